namespace VelvetComet;

/// <summary>The settings page: applies a changed graphics quality when the player leaves it.</summary>
public class cSettingsScreen : Behaviour, IPageInit
{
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
    public Engine.UI.Slider? m_QualitySlider;

    /// <summary>The quality level last applied or read; -1 at first.</summary>
    public int m_iSliderValueOriginal = -1;

    /// <summary>The quality level chosen on the slider; -1 at first.</summary>
    public int m_iSliderValueAltered = -1;

    public void OnPageInit()
    {
        Main.SettingsScreen = this;
        var quality = Main.QualityManager;
        if (quality is null) return;
        m_iSliderValueOriginal = m_iSliderValueAltered = (int)quality.GetQualityLevel();
    }

    /// <summary>Switches the quality to the chosen level when it differs from the one last applied.</summary>
    public virtual void TryApplyQualityChanges()
    {
        if (m_iSliderValueAltered == m_iSliderValueOriginal) return;
        m_iSliderValueOriginal = m_iSliderValueAltered;
        Main.QualityManager?.SetQualityLevel((Zorvane.cQualityManager.eQuality)m_iSliderValueAltered);
    }

    // --- Reached from the settings buttons ---

    /// <summary>
    /// Re-reads every indicator: the applied and chosen quality levels, the game-service button, the haptics row, and
    /// the markers of disabled music, sounds, haptics and battery saver.
    /// </summary>
    public virtual void Refresh()
    {
        if (Main.QualityManager is { } quality) m_iSliderValueOriginal = m_iSliderValueAltered = (int)quality.GetQualityLevel();
        m_GooglePlayButton?.SetActive(true);
        m_HapticRootObject?.SetActive(Haptics.IsSupported);
        var audio = Main.AudioManager;
        m_MusicDisabledHolder?.SetActive(!(audio?.IsMusicEnabled() ?? true));
        m_SoundDisabledHolder?.SetActive(!(audio?.IsAudioEnabled() ?? true));
        var player = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        m_HapticDisabledHolder?.SetActive(player?.GetPlayerSetting(Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_HAPTIC_DISABLED) ?? false);
        m_BatterySaverDisabledHolder?.SetActive(Prefs.GetInt(Zorvane.cQualityManager.PREFS_BATTERY_SAVER, 0) == 0);
    }
}
