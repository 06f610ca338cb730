using B = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;
using Sound = VelvetComet.cAudioManager.eSound;

namespace Game.Tests.Pages.Buttons;

/// <summary>What a press does besides its action, as a player hears and sees it: the press sound, and no press while a page comes in.</summary>
[Collection(EngineCollection.Name)]
public sealed class ButtonPressTests
{
    /// <summary>The game at its title, the settings opened by the bottom bar when <paramref name="settings"/> says so, the pages up.</summary>
    private static BootedGame Open(bool settings)
    {
        var game = BootedGame.Booted();
        game.Settle();
        if (settings) game.Press(Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER);
        game.Settle();
        return game;
    }

    /// <summary>The press sound some channel plays now: "press", "negative", both or "none".</summary>
    private static string Heard()
    {
        var audio = Main.AudioManager!;
        bool Playing(Sound sound) => audio.m_Channels.Where((channel, i) => audio.m_SoundsPlayedOnChannel[i] == sound && channel.isPlaying).Any();
        bool press = Playing(Sound.BUTTON_PRESS), negative = Playing(Sound.BUTTON_PRESS_NEGATIVE);
        return press && negative ? "both" : press ? "press" : negative ? "negative" : "none";
    }

    /// <summary>The page and action tapped, whether sounds are on before the tap, and the press sound heard after it.</summary>
    public static TheoryData<Page, B, bool, string> Presses => new()
    {
        { Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER, true, "press" },
        // A way back sounds negative.
        { Page.SETTINGS_SCREEN, B.SETTINGS_SCREEN_LEAVE, true, "negative" },
        // The sound switch is heard only when it switches the sounds on.
        { Page.SETTINGS_SCREEN, B.TOGGLE_SFX, true, "none" },
        { Page.SETTINGS_SCREEN, B.TOGGLE_SFX, false, "press" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_tap_on_a_button_is_heard_and_a_way_back_sounds_negative(Page page, B action, bool soundsOn, string heard)
    {
        using var game = Open(settings: page == Page.SETTINGS_SCREEN);
        if (!soundsOn) game.Press(Page.SETTINGS_SCREEN, B.TOGGLE_SFX);
        Assert.Equal(soundsOn, Main.AudioManager!.IsAudioEnabled());
        game.World.StepSeconds(0.5f);
        Assert.Equal("none", Heard());

        game.Tap(BootedGame.Button(page, action));

        Assert.Equal(heard, Heard());
    }

    /// <summary>
    /// The back key while the credits come in over the settings is taken by no button, neither the credits' OK (which
    /// takes no input yet) nor the settings' OK beneath; once the credits are up, it closes them.
    /// </summary>
    [Fact]
    public void The_back_key_does_nothing_while_a_page_comes_in_and_closes_it_once_it_is_up()
    {
        using var game = Open(settings: true);
        game.Press(Page.SETTINGS_SCREEN, B.CREDITS_SCREEN_ENTER);
        Assert.True(game.Pages.IsTransitioning());

        game.Back();
        game.Settle();
        Assert.Equal(FlowState.SETTINGS, BootedGame.Flow.m_State);
        Assert.True(BootedGame.IsShowing(Page.CREDITS_SCREEN));

        game.Back();
        game.Settle();
        Assert.False(BootedGame.IsShowing(Page.CREDITS_SCREEN));
        Assert.True(BootedGame.IsShowing(Page.SETTINGS_SCREEN));
        Assert.Equal(FlowState.SETTINGS, BootedGame.Flow.m_State);
    }
}
