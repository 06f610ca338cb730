using Engine.UI;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;
using Quality = Zorvane.cQualityManager.eQuality;

namespace Game.Tests.Ui.Screens;

/// <summary>The settings page as a player uses it, by taps from the title: its switches, its quality slider, the credits and the bars.</summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsPageTests
{
    /// <summary>The game at its title with the settings opened by the bottom bar's button, the page up.</summary>
    private static BootedGame AtTheSettings()
    {
        var game = BootedGame.Booted();
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER);
        game.Settle();
        Assert.Equal(FlowState.SETTINGS, BootedGame.Flow.m_State);
        return game;
    }

    private static string StateText(B action) =>
        BootedGame.Button(Page.SETTINGS_SCREEN, action).GetComponentInChildren<Text>(true)!.text;

    /// <summary>On a phone at high quality the battery saver halves the frame rate while it is on; a second tap turns it off again.</summary>
    [Fact]
    public void The_battery_saver_switch_turns_the_saver_on_and_a_second_tap_turns_it_off()
    {
        using var game = AtTheSettings();
        Main.QualityManager!.SetQualityLevel(Quality.HIGH);
        Assert.Equal("Off", StateText(B.SETTINGS_TOGGLE_BATTERY_SAVER));

        game.Press(Page.SETTINGS_SCREEN, B.SETTINGS_TOGGLE_BATTERY_SAVER);
        Assert.Equal(("On", 1, 30), (StateText(B.SETTINGS_TOGGLE_BATTERY_SAVER), Prefs.GetInt(cQualityManager.PREFS_BATTERY_SAVER), Time.targetFrameRate));

        game.Press(Page.SETTINGS_SCREEN, B.SETTINGS_TOGGLE_BATTERY_SAVER);
        Assert.Equal(("Off", 0, 60), (StateText(B.SETTINGS_TOGGLE_BATTERY_SAVER), Prefs.GetInt(cQualityManager.PREFS_BATTERY_SAVER), Time.targetFrameRate));
    }

    /// <summary>A tap at the top end of the quality slider chooses the highest quality; the page's OK applies it and keeps it for the next launch.</summary>
    [Fact]
    public void A_quality_chosen_on_the_slider_is_applied_when_the_player_taps_OK()
    {
        using var game = AtTheSettings();
        var quality = Main.QualityManager!;
        Assert.NotEqual(Quality.HIGH, quality.GetQualityLevel());
        var slider = Main.SettingsScreen!.m_QualitySlider!;
        var track = RectTransformUtility.ScreenRect(slider.rectTransform, game.Pages.m_UICamera);

        game.Tap(new System.Numerics.Vector2(track.xMax - 2f, track.center.Y));
        Assert.Equal((float)Quality.HIGH, slider.value);
        // Chosen, not yet applied: the page applies the choice as it is left.
        Assert.NotEqual(Quality.HIGH, quality.GetQualityLevel());
        game.Press(Page.SETTINGS_SCREEN, B.SETTINGS_SCREEN_LEAVE);

        Assert.Equal(Quality.HIGH, quality.GetQualityLevel());
        Assert.Equal((int)Quality.HIGH, Prefs.GetInt(cQualityManager.PREFS_KEY_QUALITY_LEVEL));
    }

    [Fact]
    public void From_the_settings_the_bottom_bars_play_button_leads_back_to_the_title_and_not_into_a_run()
    {
        using var game = AtTheSettings();
        int runs = BootedGame.Run.m_iRunCount;

        game.Press(Page.BOTTOM_BAR_SCREEN, B.TITLE_SCREEN_ENTER);
        game.Settle();

        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.Equal(runs, BootedGame.Run.m_iRunCount);
        Assert.True(BootedGame.IsShowing(Page.TITLE_SCREEN));
    }

    /// <summary>The credits take the bottom bar's place (its buttons would leave the settings beneath them); their OK brings the bar back.</summary>
    [Fact]
    public void The_credits_put_the_bottom_bar_away_and_their_OK_brings_it_back()
    {
        using var game = AtTheSettings();

        game.Press(Page.SETTINGS_SCREEN, B.CREDITS_SCREEN_ENTER);
        game.Settle();
        Assert.False(BootedGame.IsShowing(Page.BOTTOM_BAR_SCREEN));

        game.Press(Page.CREDITS_SCREEN, B.CREDITS_SCREEN_LEAVE);
        game.Settle();
        Assert.True(BootedGame.IsShowing(Page.BOTTOM_BAR_SCREEN));
        Assert.False(BootedGame.IsShowing(Page.CREDITS_SCREEN));
        Assert.Equal(FlowState.SETTINGS, BootedGame.Flow.m_State);
    }
}
