using System.Globalization;

namespace Host.Tests;

[Collection(EngineCollection.Name)]
public sealed class ScenarioTests
{
    private static readonly string[] s_Session =
    [
        "# three runs, the first death revived by video",
        "revive with video",
        "play 3 runs",
        "double gems",
        "spin the wheel",
        "open store",
        "buy theme Trail_Flame",
        "back",
        "relaunch",
    ];

    /// <summary>What the records hold: gems, level and experience, and the unlocked themes.</summary>
    private static (int Gems, int Level, int Experience, string Themes) Records()
    {
        var player = Main.SaveDataPlayer!;
        var unlocked = player.GetShipThemesList().Concat(player.GetTrailThemesList()).Where(t => t.m_bUnlocked).Select(t => t.m_sID);
        return (player.m_iCurrency, player.GetLevel(), player.GetLevelExperience(), string.Join(",", unlocked));
    }

    /// <summary>A seed at which the scripted session's last run collects gems for the double-gems video.</summary>
    private const int ScriptSeed = 5;

    private sealed record Session(List<string> Transcript, string Hash, (int, int, int, string) Before, (int, int, int, string) After, string? Failure);

    /// <summary>
    /// Plays the steps from a first launch with a player who has saved up gems before; with <paramref name="pictures"/>,
    /// a picture at every state and page that comes up, as the host takes them. Every step must be done, back at the
    /// title, unless <paramref name="mayFail"/>: then the session's failure is answered.
    /// </summary>
    private static Session Play(IReadOnlyList<ScenarioStep> steps, int gems = 100, string? pictures = null, Action? beforeSteps = null,
        int seed = 2, float giveUpSeconds = 4f, bool mayFail = false)
    {
        using var world = new TestWorld();
        var transcript = new List<string>();
        (int, int, int, string) before = default;
        using var writer = pictures is null ? null : new PictureWriter();
        PictureTaker? taker = null;
        var runner = new ScenarioRunner(world.World, _ =>
        {
            before = Records();
            writer?.Drain();
            return world.Restart();
        }, seed, online: false, transcript.Add)
        {
            GiveUpSeconds = giveUpSeconds,
            StateChanged = pictures is null ? null : state => taker!.Take(state),
            Launched = launched => taker = pictures is null ? null : new PictureTaker(launched, pictures, writer!),
        };
        try
        {
            Main.PrototypeGameManager!.AddCurrencyAndAddToSaveData(gems, true);
            beforeSteps?.Invoke();
            var failure = runner.Play(steps, frameCap: 60 * 60 * 4);
            if (!mayFail)
            {
                Assert.True(failure is null, failure);
                Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);
            }
            return new(transcript, runner.EndStateHash().ToString("x16", CultureInfo.InvariantCulture), before, Records(), failure);
        }
        finally
        {
            runner.Dispose();
        }
    }

    /// <summary>The transcript's taps and what the player said, without their frame numbers.</summary>
    private static List<string> Said(Session session) =>
        session.Transcript.Select(l => l.StartsWith('[') ? l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..] : l).ToList();

    [Fact]
    public void A_scripted_session_plays_through_the_pages_and_the_relaunch_keeps_every_gem_theme_and_level()
    {
        var first = Play(Scenario.Parse(s_Session), seed: ScriptSeed);

        var taps = Said(first).Where(l => l.StartsWith("tap ", StringComparison.Ordinal)).ToList();
        Assert.Contains("tap WATCH at 540,880", taps);
        Assert.Contains(taps, t => t.StartsWith("tap X2 WATCH at", StringComparison.Ordinal));
        Assert.Contains(taps, t => t.StartsWith("tap COLLECT at", StringComparison.Ordinal));
        Assert.Contains(taps, t => t.StartsWith("tap 100 at", StringComparison.Ordinal));
        Assert.Contains(first.Transcript, l => l.EndsWith("then STORE: STORE_SCREEN, BOTTOM_BAR_SCREEN, TOP_BAR_SCREEN", StringComparison.Ordinal));
        Assert.Equal(3, first.Transcript.Count(l => l.StartsWith("run ", StringComparison.Ordinal)));
        Assert.Contains(first.Transcript, l => l.StartsWith("run ", StringComparison.Ordinal) && l.Contains("deaths 2", StringComparison.Ordinal));
        Assert.Contains("Trail_Flame", first.Before.Item4);
        Assert.True(first.Before.Item2 >= 2, "the runs raised no level");
        Assert.Equal(first.Before, first.After);

        var again = Play(Scenario.Parse(s_Session), seed: ScriptSeed);
        Assert.Equal(first.Transcript, again.Transcript);
        Assert.Equal(first.Hash, again.Hash);
    }

    [Fact]
    public void A_later_launch_shows_the_cross_promotion_once_it_has_loaded_and_the_first_launch_does_not()
    {
        var session = Play(Scenario.Parse(["relaunch", "open store", "back"]));
        var said = Said(session);
        int relaunch = said.FindIndex(l => l.StartsWith("step ", StringComparison.Ordinal) && l.EndsWith(": relaunch", StringComparison.Ordinal));
        Assert.True(relaunch > 0, string.Join("\n", said));

        Assert.DoesNotContain(said.Take(relaunch), l => l.StartsWith("CrossPromo", StringComparison.Ordinal));
        int shown = said.FindIndex(relaunch, l => l.StartsWith("CrossPromo", StringComparison.Ordinal));
        Assert.True(shown > relaunch, "no cross-promotion after the relaunch:\n" + string.Join("\n", said));
        Assert.Contains("close the advert", said.Skip(shown));
        Assert.Equal(session.Transcript, Play(Scenario.Parse(["relaunch", "open store", "back"])).Transcript);
    }

    [Fact]
    public void The_back_key_during_a_later_launchs_loading_screen_is_not_met_by_a_quit_question_when_the_title_shows()
    {
        var said = Said(Play(Scenario.Parse(["relaunch", "back", "open store", "back"])));
        // The cross-promotion follows the loading screen: the first back key came while the loading screen showed.
        int back = said.IndexOf("back key");
        int crossPromo = said.FindIndex(l => l.StartsWith("CrossPromo", StringComparison.Ordinal));
        Assert.True(back >= 0 && back < crossPromo, "the back key came after the loading screen:\n" + string.Join("\n", said));

        Assert.DoesNotContain(said, l => l.Contains("QUIT_APP_CONFIRM_SCREEN", StringComparison.Ordinal));
        Assert.Contains(said, l => l.StartsWith("then STORE:", StringComparison.Ordinal));
    }

    /// <summary>A seed and run length at which the second and the third run each earn a continue offer.</summary>
    private const int Seed = 2;
    private const float GiveUp = 10f;

    [Fact]
    public void The_default_session_passes_every_page_of_a_sitting_with_a_picture_of_each_and_the_same_hash_twice()
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-pictures-").FullName;
        try
        {
            var first = Play(Scenario.DefaultSession(3), pictures: folder, seed: Seed, giveUpSeconds: GiveUp);
            var said = Said(first);
            string[] expected =
            [
                "tap TAP TO PLAY at", "tap PLAY at", "continue taken by video", "tap WATCH at", "continue taken by gems", $"tap {AdvertWatcher.ReviveGems} at",
                "tap X2 WATCH at", "swipe at", "tap COLLECT at", "tap TRAILS at", "tap SHIPS at", "theme Trail_Flame for 100 of", "tap 100 at",
                "tap SETTINGS at", "tap ON at", "back key",
            ];
            int at = 0;
            foreach (var line in expected)
            {
                int found = said.FindIndex(at, l => l.StartsWith(line, StringComparison.Ordinal));
                Assert.True(found >= 0, $"\"{line}\" does not follow in the transcript:\n" + string.Join("\n", said));
                at = found;
            }
            Assert.Equal(3, said.Count(l => l.StartsWith("run ", StringComparison.Ordinal)));
            Assert.Contains("Trail_Flame", first.After.Item4);
            Assert.Equal(2, said.Count(l => l.StartsWith("step ", StringComparison.Ordinal) && l.EndsWith(": toggle music", StringComparison.Ordinal)));

            var pictures = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).ToList();
            foreach (var page in new[] { "TITLE_SCREEN_TITLE_SCREEN", "PLAYING_CONTINUE_SCREEN", "VIDEO_LOADING_SCREEN", "LEVEL_COMPLETE_RESULTS_SCREEN",
                "FREE_GIFT_FREE_GIFT_SCREEN", "STORE_STORE_SCREEN", "SETTINGS_SETTINGS_SCREEN" })
            {
                Assert.Contains(pictures, name => name!.EndsWith(page, StringComparison.Ordinal));
            }
            // Every picture is written whole by the time the session is over.
            Assert.All(Directory.GetFiles(folder), PictureTakerTests.AssertScreenPicture);

            Assert.Equal(first.Hash, Play(Scenario.DefaultSession(3), seed: Seed, giveUpSeconds: GiveUp).Hash);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A tap on the continue offer must be answered at once: declined by a tap on a way out that does nothing, the offer
    /// would still lead to the results when its count-down ends, but the session fails, naming the tap. The same runs
    /// with a way out that works decline the offer and reach the results within a few frames of the tap.
    /// </summary>
    [Fact]
    public void A_tap_on_the_continue_offer_that_does_nothing_fails_the_session()
    {
        // The script ends on the second run's results.
        string[] script = ["play 2 runs"];
        var session = Play(Scenario.Parse(script), seed: Seed, giveUpSeconds: GiveUp, mayFail: true);
        Assert.Null(session.Failure);
        var working = Said(session);
        int declined = working.IndexOf("continue declined");
        Assert.True(declined >= 0, string.Join("\n", working));
        Assert.StartsWith("tap NO THANKS at", working[declined + 1], StringComparison.Ordinal);
        Assert.Equal("app state LEVEL_COMPLETE", working[declined + 2]);

        // The offer's way out carries a reserved action, which nothing answers.
        static void DeadExit() => Main.UIManager!.TryGetPage(cPage.ePage.CONTINUE_SCREEN)!.GetComponentsInChildren<cButton>(true)
            .Single(b => b.m_Button == cButton.eButton.CONTINUE_EXIT).m_Button = (cButton.eButton)67;
        var dead = Play(Scenario.Parse(script), beforeSteps: DeadExit, seed: Seed, giveUpSeconds: GiveUp, mayFail: true);
        Assert.StartsWith("script line 1 \"play 2 runs\": the tap on ExitButton of the continue offer did nothing: the offer still waits", dead.Failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_theme_whose_card_lies_below_the_view_of_the_list_is_dragged_into_view_and_bought()
    {
        // A short view that shows the first card only; what lies outside it is masked.
        void ShortList()
        {
            var list = Main.StoreScreen!.m_ScrollRect!;
            list.rectTransform.sizeDelta = new System.Numerics.Vector2(list.rectTransform.sizeDelta.X, 300f);
            var viewport = (list.viewport ?? list.rectTransform).sceneObject;
            if (viewport.GetComponent<Engine.UI.RectMask2D>() is null) viewport.AddComponent<Engine.UI.RectMask2D>();
        }

        var session = Play(Scenario.Parse(["open store", "buy theme Ship_Jade", "back"]), gems: 400, beforeSteps: ShortList);

        var said = Said(session);
        int drag = said.FindIndex(l => l.StartsWith("drag the list from", StringComparison.Ordinal));
        int buy = said.FindIndex(l => l.StartsWith("tap 400 at", StringComparison.Ordinal));
        Assert.True(drag >= 0 && buy > drag, string.Join("\n", said));
        Assert.Contains("Ship_Jade", session.After.Item4);
    }

    /// <summary>
    /// Once a gift is collected its countdown runs: a second visit the title's button cannot make is left for later by
    /// the step the default session takes (so a later launch without a level-up still plays through), and the wheel pays
    /// once.
    /// </summary>
    [Fact]
    public void The_wheel_is_left_for_later_while_the_free_gift_countdown_runs()
    {
        var session = Play(Scenario.Parse(["spin the wheel", "spin the wheel if it is offered"]));
        Assert.Single(session.Transcript, line => line.Contains("the free gift is not ready", StringComparison.Ordinal)
            && line.EndsWith(" left, the wheel is left for later", StringComparison.Ordinal));
        Assert.Single(session.Transcript, line => line.Contains("tap COLLECT", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "play 2 runs", "fly to the moon" }, "line 2: unknown step \"fly to the moon\"")]
    [InlineData(new[] { "# comment", "", "play 0 runs" }, "line 3: unknown step \"play 0 runs\"")]
    [InlineData(new[] { "buy theme" }, "line 1: unknown step \"buy theme\"")]
    public void A_line_that_is_no_step_fails_naming_the_line(string[] lines, string message)
    {
        var failure = Assert.Throws<ScenarioException>(() => Scenario.Parse(lines));
        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
        Assert.StartsWith("--script", failure.Message, StringComparison.Ordinal);
    }
}
