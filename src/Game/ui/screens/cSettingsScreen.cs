using Engine.UI;
using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The settings page: the markers of the music, sound, haptics and battery-saver switches (the switches themselves are
/// button actions, which refresh the page after they switched), and the graphics-quality slider, whose choice is
/// applied only when the player leaves the page.
/// </summary>
public class cSettingsScreen : Behaviour, IPageInit
{
    /// <summary>The integer preference of the battery saver; missing reads as 0, which shows its marker.</summary>
    public const string PREFS_BATTERY_SAVER = cGlobalData.PREF_KEY_BATTERY_SAVER;

    /// <summary>Designer-set: the platform game-service button (optional).</summary>
    public SceneObject? m_GooglePlayButton;
    /// <summary>Designer-set: the markers shown while music, sounds, haptics or the battery saver are off (optional).</summary>
    public SceneObject? m_MusicDisabledHolder;
    public SceneObject? m_SoundDisabledHolder;
    public SceneObject? m_HapticDisabledHolder;
    public SceneObject? m_BatterySaverDisabledHolder;
    /// <summary>Designer-set: the haptics row.</summary>
    public SceneObject? m_HapticRootObject;
    /// <summary>Designer-set: the graphics-quality slider.</summary>
    public Slider? m_QualitySlider;

    /// <summary>The quality level last applied or read; -1 at first.</summary>
    public int m_iSliderValueOriginal = -1;

    /// <summary>The quality level chosen on the slider; -1 at first.</summary>
    public int m_iSliderValueAltered = -1;

    public void OnPageInit()
    {
        Main.SettingsScreen = this;
        int level = CurrentLevel();
        if (level < 0) return;
        if (m_QualitySlider is not null) m_QualitySlider.SetValueWithoutNotify(level);
        m_iSliderValueOriginal = m_iSliderValueAltered = level;
    }

    /// <summary>Each showing starts from the applied level: the slider shows it again and nothing is chosen.</summary>
    protected override void OnEnable()
    {
        m_iSliderValueAltered = CurrentLevel();
        Refresh();
    }

    /// <summary>
    /// Re-reads every indicator. The applied level becomes the current one; a level chosen on the slider and not yet
    /// applied stays chosen, since the slider still shows it and leaving the page applies it (a switch pressed in
    /// between does not undo the player's choice).
    /// </summary>
    public void Refresh()
    {
        int current = CurrentLevel();
        if (m_iSliderValueAltered == m_iSliderValueOriginal) m_iSliderValueAltered = current;
        m_iSliderValueOriginal = current;
        m_GooglePlayButton?.SetActive(true);
        m_HapticRootObject?.SetActive(Haptics.IsSupported);
        var audio = Main.AudioManager;
        m_MusicDisabledHolder?.SetActive(!(audio?.IsMusicEnabled() ?? true));
        m_SoundDisabledHolder?.SetActive(!(audio?.IsAudioEnabled() ?? true));
        var player = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        m_HapticDisabledHolder?.SetActive(player?.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_HAPTIC_DISABLED) ?? false);
        m_BatterySaverDisabledHolder?.SetActive(Prefs.GetInt(PREFS_BATTERY_SAVER, 0) == 0);
    }

    /// <summary>The slider moved: its value, rounded half to even, becomes the chosen level.</summary>
    public void OnQualitySliderChanged(Slider slider)
    {
        int chosen = (int)MathF.Round(slider.value);
        if (chosen != m_iSliderValueAltered) m_iSliderValueAltered = chosen;
    }

    /// <summary>Switches the quality to the chosen level when it differs from the one last applied.</summary>
    public virtual void TryApplyQualityChanges()
    {
        if (m_iSliderValueAltered == m_iSliderValueOriginal) return;
        m_iSliderValueOriginal = m_iSliderValueAltered;
        Main.QualityManager?.SetQualityLevel((cQualityManager.eQuality)m_iSliderValueAltered);
    }

    private static int CurrentLevel() => Main.QualityManager is { } quality ? (int)quality.GetQualityLevel() : -1;
}
