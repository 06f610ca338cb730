using Engine.UI;
using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// A text that shows the state of a player setting as a translated "On", "Off" or "not available". While enabled it
/// recomputes its text every frame, so it follows setting and language changes without being told; one that does not
/// need that is switched off by its designer value and refreshed by its page or through <see cref="RefreshText"/>.
/// It may also register with the page manager under its kind to show numbers it is sent.
/// </summary>
public class cTextUpdater : Behaviour
{
    public enum eText
    {
        NOT_SET = 0,
        SETTINGS_MUSIC = 1,
        SETTINGS_REPLAYKIT = 2,
        SETTINGS_SFX = 3,
        COUNT = 4,
    }

    /// <summary>Designer-set: which setting the text shows.</summary>
    public eText m_TextType;

    /// <summary>The text it writes, found on its own object when it is created.</summary>
    public Text? m_Text;

    /// <summary>Designer-set: whether the text is recomputed every frame.</summary>
    public bool m_bUpdateEnabled = true;

    /// <summary>Designer-set: whether it registers with the page manager under its kind.</summary>
    public bool m_bAccesFromManager;

    /// <summary>Designer-set: whether its page refreshes it each time the page is shown.</summary>
    public bool m_bRefreshOnPageTransition;

    protected override void Awake()
    {
        m_Text = GetComponent<Text>();
        if (m_TextType == eText.NOT_SET)
        {
            Log.Error("Text type not set!" + sceneObject.name);
            return;
        }
        if (m_bAccesFromManager) Main.UIManager?.RegisterText(m_TextType, this);
    }

    protected override void Start()
    {
        enabled = m_bUpdateEnabled;
        RefreshText();
    }

    protected override void Update() => RefreshText();

    /// <summary>Writes <paramref name="text"/> as it is.</summary>
    public void SetText(string text)
    {
        if (m_Text is not null) m_Text.text = text;
    }

    /// <summary>Writes <paramref name="value"/> with "," between groups of three digits.</summary>
    public void SetFormattedNumber(int value)
    {
        if (m_Text is not null) cGlobalData.SetFormattedNumber(m_Text, value);
    }

    /// <summary>Recomputes the setting text now; nothing without a text or a player record.</summary>
    public void RefreshText()
    {
        if (m_Text is null) return;
        var record = Main.SaveDataComponentPlayer?.m_SaveData as cSaveDataComponent_Player.cSaveDataPlayer;
        if (record is null) return;
        var text = GetSettingText(m_TextType, record, Main.ZorApp?.IsReplayKitAvailable() ?? false);
        if (text is not null) m_Text.text = text;
    }

    /// <summary>
    /// The text of a setting: music and sound effects read "Off" while their flag (switched off) is set, screen
    /// recording reads "On" while its flag (switched on) is set, or "N/A" where recording is not available; other
    /// kinds have none.
    /// </summary>
    public static string? GetSettingText(eText type, cSaveDataComponent_Player.cSaveDataPlayer record, bool bReplayKitAvailable)
    {
        switch (type)
        {
            case eText.SETTINGS_MUSIC:
                return OnOff(!record.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_AUDIO));
            case eText.SETTINGS_SFX:
                return OnOff(!record.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_SFX));
            case eText.SETTINGS_REPLAYKIT:
                return bReplayKitAvailable
                    ? OnOff(record.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_ENABLED_REPLAYKIT))
                    : TermCatalogue.UI_General.NA;
            default:
                return null;
        }
    }

    private static string OnOff(bool bOn) => bOn ? TermCatalogue.UI_General.On : TermCatalogue.UI_General.Off;
}
