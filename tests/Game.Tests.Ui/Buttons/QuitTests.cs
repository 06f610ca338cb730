using Host;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Buttons;

[Collection(EngineCollection.Name)]
public sealed class QuitTests
{
    public static TheoryData<string> KeptFiles => new() { MalformedFile.Directory, MalformedFile.NoPermission };

    /// <summary>
    /// A save file the game cannot replace (a folder at its name, or a file it could not read at start) is kept as it
    /// was, while the player and statistics records land: the quit button tells the player that those were saved and
    /// which file was kept, not that the progress was lost, and the app quits once the player has read it.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void The_app_quits_with_a_folder_or_an_unreadable_file_at_a_save_files_name(string kind)
    {
        using var world = new TestWorld();
        var achievements = Path.Combine(world.DataFolder, "zvsvg01_achievements.zvg");
        byte[] bytes = [1, 2, 3];
        var placed = MalformedFile.Place(achievements, kind, new(bytes, bytes, bytes, bytes, 0));
        world.Restart();
        try
        {
            using (var session = new GameSession(world.World, seed: 1))
            {
                session.StepToTitle();
                Main.SaveDataPlayer!.TrySetHighScore(4321);
                Main.SaveDataStats!.m_nNumberOfCompletedRuns = 6;

                for (int i = 0; i < 300 && Main.UIManager!.IsTransitioning(); i++) session.Step();
                // The title's back key asks to quit.
                world.World.Input.PressKey(KeyCode.Escape);
                session.Step();
                world.World.Input.ReleaseKey(KeyCode.Escape);
                var quit = Main.UIManager!.TryGetPage(Page.QUIT_APP_CONFIRM_SCREEN)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == B.QUIT_APP_CONFIRM);
                for (int i = 0; i < 300 && (Main.UIManager.IsTransitioning() || GestureDriver.TapPoint(quit) is null); i++) session.Step();
                session.Tap(GestureDriver.TapPoint(quit)!.Value);
                for (int i = 0; i < 10; i++) session.Step();
                session.Device.Android.WaitForUiThread();

                Assert.False(world.World.Application.IsQuitting);
                Assert.DoesNotContain(session.Device.Android.ShowingDialogs, d => d.Title == "Save failed");
                var told = Assert.Single(session.Device.Android.ShowingDialogs, d => d.Title == "Progress partly saved");
                Assert.Contains("Not saved: your achievements (zvsvg01_achievements.zvg).", told.Message, StringComparison.Ordinal);
                Assert.Contains("Saved: your best score, gems, level, ships and trails (zvsvg01_player.zvg).", told.Message, StringComparison.Ordinal);
                Assert.False(world.Log.Contains(LogType.Error, "The game could not be saved"));

                told.Press("OK");
                session.Device.Android.WaitForUiThread();
                for (int i = 0; i < 10 && !world.World.Application.IsQuitting; i++) session.Step();
                Assert.True(world.World.Application.IsQuitting);
            }
            Assert.True(MalformedFile.IsKept(achievements, kind, placed));
        }
        finally
        {
            StoredFile.ReadFault = null;
        }

        world.Restart();
        using var next = new GameSession(world.World, seed: 1);
        world.Step();
        Assert.Equal((4321, 6), (Main.SaveDataPlayer!.m_HighScore, Main.SaveDataStats!.GetNumberOfCompletedRuns()));
    }

    /// <summary>The save files in the save's order, each with the term that names what it holds.</summary>
    private static readonly (string File, string Holds)[] s_Files =
    [
        ("zvsvg01_player.zvg", "UI/QuitScreen/PlayerRecord"),
        ("zvsvg01_stats.zvg", "UI/QuitScreen/StatsRecord"),
        ("zvsvg01_achievements.zvg", "UI/QuitScreen/AchievementsRecord"),
    ];

    /// <summary>
    /// The player's record or the statistics could not be read at start, or a folder stands at its name: the session
    /// runs on what it could read, and what it plays into that record cannot be saved, while the other records are.
    /// QUIT, tapped in the player's language, says file by file what was saved and what was kept as it was, and the app
    /// quits once the player answers. The next launch has this session's progress in the saved records and what was
    /// saved before in the kept one; where the kept statistics count no completed run, they count one beside the best.
    /// </summary>
    [Theory]
    [InlineData("zvsvg01_player.zvg", MalformedFile.NoPermission, "en", 500, 7)]
    [InlineData("zvsvg01_player.zvg", MalformedFile.Directory, "fr", 0, 7)]
    [InlineData("zvsvg01_stats.zvg", MalformedFile.NoPermission, "he", 900, 3)]
    [InlineData("zvsvg01_stats.zvg", MalformedFile.Directory, "en", 900, 1)]
    public void Quitting_with_a_record_kept_says_file_by_file_what_was_saved_and_what_was_kept(string file, string kind, string language, int best, int runs)
    {
        using var game = BootedGame.Relaunchable();
        game.StepToTitle();
        Main.SaveDataPlayer!.TrySetHighScore(500);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 3;
        Assert.True(Main.SaveDataManager!.SaveAndFinish());
        var path = Path.Combine(game.World.DataFolder, file);
        if (kind == MalformedFile.Directory)
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            StoredFile.ReadFault = p => p == path ? new UnauthorizedAccessException("Access to the path '" + p + "' is denied.") : null;
        }
        try
        {
            game.KillAndRelaunch();
            game.StepToTitle();
            Main.SaveDataPlayer!.TrySetHighScore(900);
            Main.SaveDataStats!.m_nNumberOfCompletedRuns = 7;
            if (language != "en") Languages.Choose(game, language);
            game.Press(game.ButtonFor(B.QUIT_APP_CONFIRM));
            game.Session.Device.Android.WaitForUiThread();

            var terms = Languages.Terms(language);
            var told = Assert.Single(game.Session.Device.Android.ShowingDialogs);
            var lines = s_Files.Select(f => terms[f.File == file ? "UI/QuitScreen/FileKept" : "UI/QuitScreen/FileSaved"]
                .Replace("[WHAT]", terms[f.Holds], StringComparison.Ordinal).Replace("[FILE]", f.File, StringComparison.Ordinal));
            Assert.Equal((terms["UI/QuitScreen/PartlySavedTitle"], string.Join("\n", lines)), (told.Title, told.Message));
            Assert.False(game.World.World.Application.IsQuitting);
            told.Press(terms["UI/General/OKButton"]);
            game.Session.Device.Android.WaitForUiThread();
            game.StepUntil(() => game.World.World.Application.IsQuitting, "the app did not quit once the player answered");
        }
        finally
        {
            StoredFile.ReadFault = null;
        }

        game.KillAndRelaunch();
        game.StepToTitle();
        Assert.Equal((best, runs), (Main.SaveDataPlayer!.m_HighScore, Main.SaveDataStats!.GetNumberOfCompletedRuns()));
    }

    /// <summary>
    /// A save that cannot be written when the player quits keeps the app open and says so in the player's language, as
    /// the other quit messages do; nothing is lost by answering it.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("he")]
    public void A_save_that_fails_at_quit_says_so_in_the_players_language_and_the_app_stays_open(string language)
    {
        using var game = BootedGame.Relaunchable();
        game.StepToTitle();
        if (language != "en") Languages.Choose(game, language);
        var terms = Languages.Terms(language);
        try
        {
            AtomicFile.FaultInjector = (_, _) => throw new IOException("disk full");
            game.Press(game.ButtonFor(B.QUIT_APP_CONFIRM));
            game.Session.Device.Android.WaitForUiThread();
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }

        var told = Assert.Single(game.Session.Device.Android.ShowingDialogs);
        Assert.Equal((terms["UI/QuitScreen/SaveFailedTitle"], terms["UI/QuitScreen/SaveFailedMessage"]), (told.Title, told.Message));
        told.Press(terms["UI/General/OKButton"]);
        game.Session.Device.Android.WaitForUiThread();
        for (int i = 0; i < 10; i++) game.Step();
        Assert.False(game.World.World.Application.IsQuitting);
    }
}
