using Engine.Testing;
using Host;
using Zorvane;

namespace Host.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}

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

    private static (List<string> Transcript, string Hash, (int, int, int, string) Before, (int, int, int, string) After) Play(string[] lines)
    {
        using var world = new TestWorld();
        var transcript = new List<string>();
        (int, int, int, string) before = default;
        var runner = new ScenarioRunner(world.World, _ =>
        {
            before = Records();
            return world.Restart();
        }, seed: 2, online: false, transcript.Add) { GiveUpSeconds = 4f };
        try
        {
            // A player who has saved up gems before, enough for the theme with what the session adds.
            Main.PrototypeGameManager!.AddCurrencyAndAddToSaveData(100, true);
            var failure = runner.Play(Scenario.Parse(lines), frameCap: 60 * 60 * 4);
            Assert.True(failure is null, failure);
            Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);
            return (transcript, runner.EndStateHash().ToString("x16"), before, Records());
        }
        finally
        {
            runner.Dispose();
        }
    }

    [Fact]
    public void A_scripted_session_plays_through_the_pages_and_the_relaunch_keeps_every_gem_theme_and_level()
    {
        var first = Play(s_Session);

        var taps = first.Transcript.Where(l => l.Contains("] tap ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToList();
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

        var again = Play(s_Session);
        Assert.Equal(first.Transcript, again.Transcript);
        Assert.Equal(first.Hash, again.Hash);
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
