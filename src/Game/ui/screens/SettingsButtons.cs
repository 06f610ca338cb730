using Zorvane;
using Zorvane.SaveData;
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using Page = VelvetComet.cPage.ePage;
using Settings = Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings;

namespace VelvetComet;

/// <summary>
/// The button actions of the settings page and the pages it leads to (credits, language select), and of the privacy
/// page: the switches, whose state texts are read again after each flip, and the ways in and out.
/// </summary>
public static class SettingsButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.TOGGLE_REPLAY_KIT:
                ToggleReplayKit();
                break;
            case eButton.TOGGLE_MUSIC:
                Main.AudioManager?.ToggleMusicGlobal(FlipSetting(Settings.PLAYER_HAS_DISBLED_AUDIO));
                RefreshSettings();
                break;
            case eButton.TOGGLE_SFX:
                Main.AudioManager?.ToggleSoundsGlobal(FlipSetting(Settings.PLAYER_HAS_DISBLED_SFX));
                RefreshSettings();
                Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS);
                break;
            case eButton.SETTINGS_SCREEN_ENTER:
                FlowButtons.EnterUnlessCurrent(eState.SETTINGS);
                break;
            case eButton.SETTINGS_SCREEN_LEAVE:
                Main.SettingsScreen?.TryApplyQualityChanges();
                Main.GameManager?.StartStateAfterAds("Settings", eState.TITLE_SCREEN);
                break;
            case eButton.CREDITS_SCREEN_ENTER:
                PageActions.Hide(Page.BOTTOM_BAR_SCREEN);
                PageActions.ShowOver(Page.CREDITS_SCREEN, button);
                break;
            case eButton.CREDITS_SCREEN_LEAVE:
                PageActions.Hide(Page.CREDITS_SCREEN);
                PageActions.Show(Page.BOTTOM_BAR_SCREEN);
                break;
            case eButton.LANGUAGE_SELECT_ENTER:
                PageActions.ShowOver(Page.LANGUAGE_SELECT_SCREEN, button);
                break;
            case eButton.LANGUAGE_SELECT_LEAVE:
                PageActions.Hide(Page.LANGUAGE_SELECT_SCREEN);
                break;
            case eButton.SETTINGS_HAPTICS_TOGGLE:
                // The stored setting says "disabled", and the flip answers its old value: haptics are on now exactly
                // when they were disabled before.
                Haptics.Enabled = FlipSetting(Settings.PLAYER_HAS_HAPTIC_DISABLED);
                RefreshSettings();
                break;
            case eButton.SETTINGS_TOGGLE_BATTERY_SAVER:
                ToggleBatterySaver();
                break;
            case eButton.ACCEPT_PRIVACY:
                cPrivacyHelper.SetConsentGiven(true);
                PageActions.Hide(Page.PRIVACY_SCREEN);
                break;
            case eButton.SHOW_PRIVACY_POLICY:
                Application.OpenURL(PRIVACY_POLICY_URL);
                break;
            default:
                return false;
        }
        return true;
    }

    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord() =>
        Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    /// <summary>Flips a player setting and answers what it was before the flip (false without a record).</summary>
    private static bool FlipSetting(Settings setting)
    {
        var player = PlayerRecord();
        if (player is null) return false;
        bool was = player.GetPlayerSetting(setting);
        player.SetPlayerSetting(setting, !was);
        return was;
    }

    private static void RefreshSettings() => Main.SettingsScreen?.Refresh();

    /// <summary>Only where screen recording exists: a running recording stops when the setting was on, then the setting flips.</summary>
    private static void ToggleReplayKit()
    {
        var app = Main.ZorApp;
        if (app is null || !app.IsReplayKitAvailable()) return;
        var player = PlayerRecord();
        if (player is null) return;
        if (player.GetPlayerSetting(Settings.PLAYER_HAS_ENABLED_REPLAYKIT) && app.IsReplayKitRecording()) app.ReplayKitStopRecording();
        FlipSetting(Settings.PLAYER_HAS_ENABLED_REPLAYKIT);
    }

    private static void ToggleBatterySaver()
    {
        const string key = cQualityManager.PREFS_BATTERY_SAVER;
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 0);
        Prefs.SetInt(key, Prefs.GetInt(key) == 0 ? 1 : 0);
        Main.QualityManager?.UpdateTargetFrameRate();
        RefreshSettings();
    }
}
