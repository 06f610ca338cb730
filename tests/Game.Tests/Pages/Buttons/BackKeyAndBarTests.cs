using Device.Ads;
using Host;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.UI;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Pages.Buttons;

[Collection(EngineCollection.Name)]
public sealed class BackKeyAndBarTests
{
    private static void PressBack(BootedGame game)
    {
        game.World.World.Input.PressKey(KeyCode.Escape);
        game.Step();
        game.World.World.Input.ReleaseKey(KeyCode.Escape);
        game.Step();
        game.Settle();
    }

    [Fact]
    public void A_button_that_does_not_take_input_or_a_press_during_a_flow_transition_does_nothing()
    {
        using var game = BootedGame.Booted();
        var play = game.ButtonFor(B.TITLE_SCREEN_PLAY);
        var haptics = game.World.World.Haptics;
        int pulses = haptics.PlayedCount;

        play.m_ButtonComponent!.interactable = false;
        Assert.DoesNotContain(game.Press(play), l => l.StartsWith("state", StringComparison.Ordinal));

        play.m_ButtonComponent.interactable = true;
        GameSession.Flow.m_TransitionTimer = 5f;
        Assert.False(play.BackButtonPressed());
        Assert.DoesNotContain(game.Press(play), l => l.StartsWith("state", StringComparison.Ordinal));
        Assert.Equal(pulses, haptics.PlayedCount);
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);

        // Once the transition is over the same press starts the run.
        GameSession.Flow.m_TransitionTimer = 0f;
        Assert.Contains("state PLAYING", game.Press(play));
    }

    /// <summary>What covers the pages when the back key goes down on a later launch.</summary>
    public enum Overlay { LoadingScreen, CrossPromotion, StudiosMessage }

    private static void SettlePages(BootedGame launch)
    {
        for (int i = 0; i < 180 && Main.UIManager!.IsTransitioning(); i++) launch.World.Step();
    }

    [Theory]
    [InlineData(Overlay.LoadingScreen)]
    [InlineData(Overlay.CrossPromotion)]
    [InlineData(Overlay.StudiosMessage)]
    public void On_a_later_launch_the_back_key_over_a_full_screen_overlay_leaves_the_title_without_asking_to_quit(Overlay overlay)
    {
        using var world = new TestWorld();
        using (var first = BootedGame.Start(world)) first.StepToTitle();
        world.Restart();
        using var launch = BootedGame.Start(world);
        var ads = launch.Device.AdLibrary;
        // The title comes up beneath the loading screen, which waits for the cross-promotion to load.
        launch.StepToTitle();
        SettlePages(launch);
        Assert.NotNull(BootedGame.Screen);
        Assert.True(Main.UIManager!.IsPageActive(Page.TITLE_SCREEN));
        if (overlay != Overlay.LoadingScreen)
        {
            for (int i = 0; i < 1200 && ads.Showing is null; i++) world.Step();
            Assert.Null(BootedGame.Screen);
            Assert.Equal(AdKind.CrossPromo, ads.Showing);
        }
        if (overlay == Overlay.StudiosMessage)
        {
            ads.EndAdvert();
            world.Step(30);
            // The title's message button, once it shows that a message can come.
            var button = Main.UIManager.TryGetPage(Page.TITLE_SCREEN)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == B.ZV_MESSAGE_SHOW);
            launch.StepUntil(() => button.m_ButtonComponent!.interactable, "the message button did not wake");
            launch.Tap(button);
            Assert.Equal(AdKind.ZVMessage, ads.Showing);
        }

        launch.Back();

        if (overlay == Overlay.LoadingScreen)
        {
            // The loading screen has no way out: it stays, and the cross-promotion follows it as on any later launch.
            Assert.NotNull(BootedGame.Screen);
            for (int i = 0; i < 1200 && ads.Showing is null; i++) world.Step();
            Assert.Equal(AdKind.CrossPromo, ads.Showing);
            ads.EndAdvert();
        }
        else
        {
            // The advert took the key and closed, as its own close would.
            Assert.Null(ads.Showing);
        }
        world.Step(30);
        SettlePages(launch);
        Assert.True(Main.UIManager.IsPageActive(Page.TITLE_SCREEN));
        Assert.False(Main.UIManager.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));

        // With nothing over the title, its own back key asks to quit.
        launch.Back();
        SettlePages(launch);
        Assert.True(Main.UIManager.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));
    }

    [Fact]
    public void The_back_key_goes_to_the_newest_page_then_at_the_title_asks_to_quit_and_leaving_saves_first()
    {
        using var game = BootedGame.Booted();
        game.Settle();
        game.Pages.ShowPage(Page.CREDITS_SCREEN, false);
        game.Settle();

        PressBack(game);
        Assert.False(game.Pages.IsPageActive(Page.CREDITS_SCREEN));
        Assert.False(game.Pages.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));

        PressBack(game);
        Assert.True(game.Pages.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));

        // The confirmation page's own back button cancels; the title's is older and is not asked.
        PressBack(game);
        Assert.False(game.Pages.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);

        PressBack(game);
        var quit = game.Find(B.QUIT_APP_CONFIRM)!.Value.Button;
        try
        {
            // A save pass that cannot write leaves the app running and tells the player.
            AtomicFile.FaultInjector = (_, _) => throw new IOException("disk full");
            var lines = game.Press(quit);
            Assert.DoesNotContain("quit", lines);
            Assert.Contains("error The game could not be saved; the app does not quit", lines);
            game.Session.Device.Android.WaitForUiThread();
            Assert.Contains(game.Session.Device.Android.ShowingDialogs, d => d.Title == "Save failed");
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        try
        {
            // So does one whose files are written but cannot be flushed to the disk (the system call reports an I/O error).
            AtomicFile.FlushFault = static _ => 5;
            var lines = game.Press(quit);
            Assert.DoesNotContain("quit", lines);
            Assert.Contains("error The game could not be saved; the app does not quit", lines);
        }
        finally
        {
            AtomicFile.FlushFault = null;
        }
        int saves = 0;
        void Saved() => saves++;
        cSaveDataManager.OnGameDataSaved += Saved;
        try
        {
            Assert.Contains("quit", game.Press(quit));
            Assert.NotEqual(0, saves);
        }
        finally
        {
            cSaveDataManager.OnGameDataSaved -= Saved;
        }
    }

    /// <summary>
    /// The settings page with its music and sound switches also set to answer the back key, in that order after the
    /// page's own leave button, the sound switch greyed out: one press is taken by one control, the newest that takes
    /// input, and the others are not asked.
    /// </summary>
    [Fact]
    public void One_back_press_runs_the_newest_control_of_the_page_that_takes_input_and_no_other()
    {
        using var game = BootedGame.Booted();
        game.Press(game.ButtonFor(B.SETTINGS_SCREEN_ENTER));
        Assert.True(game.Pages.IsPageActive(Page.SETTINGS_SCREEN));
        var settings = game.Pages.TryGetPage(Page.SETTINGS_SCREEN)!;
        cButton Switch(B action) => settings.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action);
        var music = Switch(B.TOGGLE_MUSIC);
        var sound = Switch(B.TOGGLE_SFX);
        foreach (var control in new[] { music, sound })
        {
            control.m_RespondToBackButton = true;
            control.sceneObject.SetActive(false);
            control.sceneObject.SetActive(true);
        }
        sound.m_ButtonComponent!.interactable = false;

        var before = game.Read();
        PressBack(game);
        Assert.Equal(["setting PLAYER_HAS_DISBLED_AUDIO True"], game.Changes(before));

        before = game.Read();
        PressBack(game);
        Assert.Equal(["setting PLAYER_HAS_DISBLED_AUDIO False"], game.Changes(before));

        // With the music switch gone from the page the key reaches the page's own leave button.
        music.sceneObject.SetActive(false);
        PressBack(game);
        Assert.False(game.Pages.IsPageActive(Page.SETTINGS_SCREEN));
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);
        Assert.False(Main.SaveDataPlayer!.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_SFX));
    }

    /// <summary>
    /// The settings page over the title, its music switch also set to answer the back key: one press is taken by the
    /// top page and by no page below it, also when the title's control registered after the page's; when every control
    /// of the top page declines the key (greyed out), the title below takes it and asks to quit.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void One_back_press_is_taken_by_the_top_page_that_takes_it_and_by_no_page_below(bool titleRegisteredLast, bool topDeclines)
    {
        using var game = BootedGame.Booted();
        game.Settle();
        game.Pages.ShowPage(Page.SETTINGS_SCREEN, false);
        game.Settle();
        Assert.True(game.Pages.IsPageActive(Page.TITLE_SCREEN));
        var settings = game.Pages.TryGetPage(Page.SETTINGS_SCREEN)!.GetComponentsInChildren<cButton>(true);
        static void Register(cButton control)
        {
            control.m_RespondToBackButton = true;
            control.sceneObject.SetActive(false);
            control.sceneObject.SetActive(true);
        }
        Register(settings.Single(b => b.m_Button == B.TOGGLE_MUSIC));
        if (titleRegisteredLast) Register(game.Find(B.TITLE_QUIT_APP)!.Value.Button);
        if (topDeclines)
        {
            foreach (var control in settings.Where(b => b.m_RespondToBackButton)) control.m_ButtonComponent!.interactable = false;
        }

        PressBack(game);

        Assert.Equal(!topDeclines, Main.SaveDataPlayer!.GetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_AUDIO));
        Assert.Equal(topDeclines, game.Pages.IsPageActive(Page.QUIT_APP_CONFIRM_SCREEN));
    }

    [Fact]
    public void A_flagged_button_enabled_before_the_back_key_manager_registers_when_the_manager_is_created()
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Back");
        obj.SetActive(false);
        obj.AddComponent<Engine.UI.Button>();
        var button = obj.AddComponent<cButton>();
        button.m_RespondToBackButton = true;
        obj.SetActive(true);

        var manager = new SceneObject("BackButtonManager").AddComponent<cUIBackButtonManager>();

        Assert.Equal([button], manager.m_ButtonContainers);
        obj.SetActive(false);
        Assert.Empty(manager.m_ButtonContainers);
    }

    [Theory]
    [InlineData("https://news.zorvane.example/velvet", true)]
    [InlineData("HTTPS://news.zorvane.example/", true)]
    [InlineData("market://details?id=com.zorvane.other", true)]
    [InlineData("http://news.zorvane.example/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///data/data/com.zorvane.velvetcomet/files/save.dat", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("https:", false)]
    [InlineData("", false)]
    public void The_studio_message_opens_only_secure_web_and_store_links(string url, bool opened)
    {
        using var game = BootedGame.Booted();
        Prefs.SetString(cRemoteDataManager.m_zv_message_url_key, url);
        var ok = game.ButtonFor(B.ZV_MESSAGE_OK);

        var lines = game.Press(ok);

        Assert.Equal(opened, lines.Contains("url " + url));
        Assert.Equal(!opened && url.Length > 0, lines.Any(l => l.StartsWith("error Refused to open the remote link", StringComparison.Ordinal)));
        Assert.Contains("hide ZORVANE_MESSAGE_SCREEN", lines);
    }

    [Fact]
    public void The_title_bar_without_a_best_score_hides_it_and_its_effect_and_shows_gems_and_no_ads()
    {
        using var game = BootedGame.Booted();
        var bar = Main.TopBar!;
        Assert.Equal(0, Main.SaveDataPlayer!.GetHighScore());
        bar.m_ScoreUI!.m_HighscoreSFXAnim!.sceneObject.SetActive(true);

        bar.Setup(eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.NO_ADS);

        Assert.False(bar.m_BestScoreHolder!.activeSelf);
        Assert.False(bar.m_ScoreUI.m_HighscoreSFXAnim.sceneObject.activeSelf);
        Assert.True(bar.m_CurrencyHolder!.activeSelf && bar.m_NoAdsHolder!.activeSelf);
        Assert.False(bar.m_PauseButton!.activeSelf || bar.m_RunScoreHolder!.activeSelf || bar.m_FreeGemsVideoHolder!.activeSelf);
        Assert.True(game.Pages.IsPageActive(Page.TOP_BAR_SCREEN));
    }

    /// <summary>
    /// With a best score saved, the title's bar shows it beside the gem balance; the store's bar shows the balance and
    /// no best; back at the title the best shows again.
    /// </summary>
    [Fact]
    public void The_title_bar_shows_the_saved_best_and_the_store_bar_only_the_gems()
    {
        using var game = BootedGame.Booted();
        var bar = Main.TopBar!;
        Main.SaveDataPlayer!.TrySetHighScore(4321);
        game.Press(game.ButtonFor(B.STORE_ENTER));
        Assert.False(bar.m_BestScoreHolder!.activeInHierarchy);
        Assert.True(bar.m_CurrencyHolder!.activeInHierarchy);

        game.Press(game.ButtonFor(B.STORE_LEAVE));

        Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);
        Assert.True(bar.m_BestScoreHolder.activeInHierarchy && bar.m_CurrencyHolder.activeInHierarchy);
        Assert.Equal("4321", bar.m_ScoreUI!.m_HighScoreText!.text);
    }

    /// <summary>With a best score saved, each part of the bar is shown exactly with its flag, whatever flags come with it.</summary>
    [Theory]
    [InlineData(eTopBarFlags.SCORE)]
    [InlineData(eTopBarFlags.BEST_SCORE)]
    [InlineData(eTopBarFlags.CURRENCY | eTopBarFlags.PAUSE)]
    [InlineData(eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.NO_ADS)]
    public void Each_part_of_the_bar_follows_its_flag(eTopBarFlags flags)
    {
        using var game = BootedGame.Booted();
        var bar = Main.TopBar!;
        Main.SaveDataPlayer!.TrySetHighScore(4321);
        bar.Setup(eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.PAUSE | eTopBarFlags.NO_ADS);

        bar.Setup(flags);

        bool Has(eTopBarFlags flag) => (flags & flag) != 0;
        Assert.Equal(
            (Has(eTopBarFlags.SCORE), Has(eTopBarFlags.BEST_SCORE), Has(eTopBarFlags.CURRENCY), Has(eTopBarFlags.PAUSE), Has(eTopBarFlags.NO_ADS)),
            (bar.m_RunScoreHolder!.activeSelf, bar.m_BestScoreHolder!.activeSelf, bar.m_CurrencyHolder!.activeSelf, bar.m_PauseButton!.activeSelf, bar.m_NoAdsHolder!.activeSelf));
    }

    [Fact]
    public void The_free_gems_button_shows_only_in_the_open_store_while_a_video_can_play_and_its_label_follows_the_offer()
    {
        using var game = BootedGame.Booted();
        var library = game.Session.Device.AdLibrary;
        var location = library.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo);
        location.RewardValue = 25;
        var bar = Main.TopBar!;

        bar.Setup(eTopBarFlags.CURRENCY | eTopBarFlags.FREE_CURRENCY_VIDEO);
        game.Step();
        Assert.False(bar.m_FreeGemsVideoHolder!.activeSelf);
        Assert.Equal("+25", bar.m_FreeGemsVideoText!.text);

        game.Press(game.ButtonFor(B.STORE_ENTER));
        Assert.True(bar.m_FreeGemsVideoHolder.activeSelf);

        location.Fill = false;
        game.Step();
        Assert.False(bar.m_FreeGemsVideoHolder.activeSelf);
    }

    [Fact]
    public void The_score_widget_starts_the_new_best_effect_once_when_the_run_passes_the_best_and_a_new_run_hides_it()
    {
        using var game = BootedGame.Booted();
        Main.SaveDataPlayer!.TrySetHighScore(120);
        var score = Main.TopBar!.m_ScoreUI!;
        var effect = score.m_HighscoreSFXAnim!.sceneObject;
        var run = GameSession.Run;
        // The run stands still; the test sets its score.
        run.enabled = false;
        game.Step();
        // Shown since launch without a run passing the best.
        Assert.False(effect.activeSelf);
        Assert.Equal("120", score.m_HighScoreText!.text);

        run.m_iCurrentScore = 120;
        game.Step();
        Assert.False(effect.activeSelf);
        run.m_iCurrentScore = 121;
        game.Step();
        Assert.True(effect.activeSelf);
        Assert.Equal("121", score.m_HighScoreText.text);

        run.m_iCurrentScore = 0;
        game.Step();
        Assert.False(effect.activeSelf);
    }

    [Fact]
    public void The_active_bottom_button_is_drawn_twice_as_wide_as_the_others()
    {
        using var game = BootedGame.Booted();
        var bar = Main.BottomBar!;
        bar.SetActiveButton(eBottomBarButton.Play);
        game.Step();

        var widths = bar.m_LayoutElements.Select(e => e.GetComponent<Engine.UI.RectTransform>()!.rect.width).ToArray();
        Assert.All(widths.Where((_, i) => i != (int)eBottomBarButton.Play), w => Assert.Equal(widths[0], w, 0.5f));
        Assert.True(widths[(int)eBottomBarButton.Play] > 1.5f * widths[0]);
        Assert.Equal([false, false, true, false, false], bar.m_ActiveElementImages.Select(o => o.activeSelf));
    }

    [Fact]
    public void Authoring_the_bottom_bar_rebuilds_a_short_element_list_from_its_row_or_logs_without_one()
    {
        using var world = new TestWorld();
        var bar = new SceneObject("Bar").AddComponent<cBottomBarScreen>();
        bar.m_LayoutElements = [];
        bar.OnValidate();
        Assert.True(world.Log.Contains(LogType.Error, "Bottom bar screen: Not as many buttons as there are enums are assinged!"));

        var row = new SceneObject("Row", bar.sceneObject).AddComponent<Engine.UI.HorizontalLayoutGroup>();
        var elements = Enumerable.Range(0, 7).Select(i => new SceneObject("Button" + i, row.sceneObject).AddComponent<Engine.UI.LayoutElement>()).ToArray();
        elements[1].ignoreLayout = true;
        elements[2].sceneObject.SetActive(false);
        bar.OnValidate();
        Assert.Same(row, bar.m_LayoutGroup);
        Assert.Equal(["Button0", "Button3", "Button4", "Button5", "Button6"], bar.m_LayoutElements.Select(e => e.sceneObject.name));

        // A list of one entry per button is kept as it is.
        var kept = bar.m_LayoutElements;
        elements[1].ignoreLayout = false;
        bar.OnValidate();
        Assert.Same(kept, bar.m_LayoutElements);
    }
}
