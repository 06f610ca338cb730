using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Host;

/// <summary>What one line of a session scenario asks for.</summary>
public enum StepKind { PlayRuns, Revive, DoubleGems, SpinWheel, SpinWheelIfOffered, OpenStore, BrowseStore, BuyTheme, OpenSettings, ToggleSetting, Back, Relaunch }

/// <summary>One step of a scenario, with the line it came from; <see cref="Name"/> is the theme to buy or the switch to flip.</summary>
public sealed record ScenarioStep(int Line, string Text, StepKind Kind, int Count = 0, string? Name = null, ReviveBy Revive = ReviveBy.Video);

/// <summary>A scenario line that is not a step: the message names the line.</summary>
public sealed class ScenarioException(string message) : ArgumentException(message);

/// <summary>
/// A session scenario: short steps, one a line, such as "play 3 runs", "revive with video", "revive with gems",
/// "double gems", "spin the wheel", "open store", "browse the store", "buy theme Trail_Flame", "buy a theme" (the
/// cheapest its gems cover), "open settings", "toggle music" (the switch by its caption), "back" and "relaunch" (a new
/// app on the same data folder, as a second launch). Blank lines and lines that begin with '#' are skipped;
/// words are matched without regard to case.
/// </summary>
public static partial class Scenario
{
    /// <summary>The most runs one step plays: its count has at most six digits.</summary>
    public const int MaxRuns = 999_999;

    [GeneratedRegex(@"^play (\d{1,6}) runs?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PlayRuns();

    [GeneratedRegex(@"^buy theme (\S+)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BuyTheme();

    [GeneratedRegex(@"^toggle (.+)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Toggle();

    private static readonly (string Text, StepKind Kind, ReviveBy Revive)[] s_Fixed =
    [
        ("revive with video", StepKind.Revive, ReviveBy.Video), ("revive with gems", StepKind.Revive, ReviveBy.Gems),
        ("double gems", StepKind.DoubleGems, default), ("spin the wheel", StepKind.SpinWheel, default), ("spin the wheel if it is offered", StepKind.SpinWheelIfOffered, default), ("open store", StepKind.OpenStore, default),
        ("browse the store", StepKind.BrowseStore, default), ("buy a theme", StepKind.BuyTheme, default), ("open settings", StepKind.OpenSettings, default), ("back", StepKind.Back, default), ("relaunch", StepKind.Relaunch, default),
    ];

    /// <summary>The steps of a scenario's lines; a line that is no step fails with a message naming its number and text.</summary>
    public static List<ScenarioStep> Parse(IReadOnlyList<string> lines, string source = "script")
    {
        var steps = new List<ScenarioStep>();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = string.Join(' ', lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            if (text.Length == 0 || text.StartsWith('#')) continue;
            steps.Add(ParseStep(i + 1, text) ?? throw new ScenarioException(
                string.Create(CultureInfo.InvariantCulture, $"--script: {source} line {i + 1}: unknown step \"{text}\".")));
        }
        return steps;
    }

    private static ScenarioStep? ParseStep(int line, string text)
    {
        foreach (var (name, kind, revive) in s_Fixed)
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase)) return new ScenarioStep(line, text, kind, Revive: revive);
        if (PlayRuns().Match(text) is { Success: true } play && int.Parse(play.Groups[1].Value, CultureInfo.InvariantCulture) is > 0 and var runs)
            return new ScenarioStep(line, text, StepKind.PlayRuns, Count: runs);
        if (BuyTheme().Match(text) is { Success: true } buy) return new ScenarioStep(line, text, StepKind.BuyTheme, Name: buy.Groups[1].Value);
        if (Toggle().Match(text) is { Success: true } toggle) return new ScenarioStep(line, text, StepKind.ToggleSetting, Name: toggle.Groups[1].Value);
        return null;
    }

    /// <summary>
    /// The session the host plays when no scenario is given: what a person does in one sitting. The first continue offer
    /// is taken by video and the second by gems; after the runs, the results' double-gems video, the reward wheel (when it
    /// is offered: after a level-up or once the free gift is ready; a later launch may find its countdown running), the
    /// store (both tabs, and the cheapest theme the gems cover), the settings (music off and on again) and the back key
    /// to the title. No runs: the app boots to its title and the session ends.
    /// </summary>
    public static List<ScenarioStep> DefaultSession(int runs) => runs == 0 ? [] : Parse(
    [
        "revive with video",
        "revive with gems",
        string.Create(CultureInfo.InvariantCulture, $"play {runs} run{(runs == 1 ? "" : "s")}"),
        "double gems",
        "spin the wheel if it is offered",
        "open store",
        "browse the store",
        "buy a theme",
        "open settings",
        "toggle music",
        "toggle music",
        "back",
    ], "the default session");

    /// <summary>The most bytes a scenario file may hold: a scenario is a few dozen short lines, and a million bytes is tens of thousands.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>
    /// Reads a scenario file; a file that cannot be read fails like a bad line. Only a regular file of at most
    /// <see cref="MaxScriptBytes"/> is read: a named pipe would wait for ever for a writer, and a device such as
    /// /dev/zero, or a file larger than any scenario, would be read into memory without end.
    /// </summary>
    public static List<ScenarioStep> Load(string path)
    {
        var lines = new List<string>();
        try
        {
            switch (StoredFile.KindOf(path))
            {
                case StoredFileKind.Special: throw new ScenarioException($"--script: {path} is not a regular file (a named pipe, device or socket); a script is a text file.");
                // Opening a folder fails as if access were denied, for every user: say what stands there instead.
                case StoredFileKind.Folder: throw new ScenarioException($"--script: {path} is a folder, not a regular file; a script is a text file.");
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            if (file.Length > MaxScriptBytes) throw TooLarge(path);
            var bytes = new byte[MaxScriptBytes + 1];
            int read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            // A file that grows while it is read is held to the same bound.
            if (read > MaxScriptBytes) throw TooLarge(path);
            using var text = new StreamReader(new MemoryStream(bytes, 0, read), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            while (text.ReadLine() is { } line) lines.Add(line);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) and not ScenarioException)
        {
            throw new ScenarioException($"--script: {path} cannot be read ({e.Message}).");
        }
        return Parse(lines, Path.GetFileName(path));
    }

    private static ScenarioException TooLarge(string path) =>
        new(string.Create(CultureInfo.InvariantCulture, $"--script: {path} holds more than the {MaxScriptBytes} bytes a script may hold."));
}

/// <summary>
/// Plays a scenario's steps one after the other through an <see cref="AutoPlayer"/>, launching the app again on the
/// same data folder for "relaunch". Every line it reports goes to one transcript; the same steps and seed give the
/// same transcript and the same end-state hash.
/// </summary>
public sealed class ScenarioRunner : IDisposable
{
    private readonly Func<World, World> m_Relaunch;
    private readonly int m_Seed;
    private readonly bool m_Online;
    private readonly Action<string> m_Report;
    private readonly List<RunResult> m_Results = new();

    /// <param name="world">The first launch's world.</param>
    /// <param name="relaunch">Ends the given world and starts a new one on the same data folder.</param>
    /// <param name="beforeStep">Called before every frame of the first launch, its boot included.</param>
    public ScenarioRunner(World world, Func<World, World> relaunch, int seed, bool online, Action<string> report, Action? beforeStep = null)
    {
        m_Relaunch = relaunch;
        m_Seed = seed;
        m_Online = online;
        m_Report = report;
        Launch(world, beforeStep);
    }

    public GameSession Session { get; private set; } = null!;
    public AutoPlayer Player { get; private set; } = null!;

    /// <summary>Seconds into a run after which the player stops dodging.</summary>
    public float GiveUpSeconds { get; init; } = 60f;

    /// <summary>Told what <see cref="AutoPlayer.StateChanged"/> is told, in every launch.</summary>
    public Action<string>? StateChanged { get; init; }

    /// <summary>Told of each new launch's world, before its first state is reported.</summary>
    public Action<World>? Launched { get; init; }

    /// <summary>Every run played, in every launch.</summary>
    public IReadOnlyList<RunResult> Results => m_Results;

    private void Launch(World world, Action? beforeStep = null)
    {
        Session = new GameSession(world, m_Seed, m_Online, beforeStep);
        Player = null!;
    }

    private AutoPlayer NewPlayer()
    {
        var player = new AutoPlayer(Session, 0, m_Report) { GiveUpSeconds = GiveUpSeconds, StateChanged = StateChanged };
        m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] app state {GameSession.Flow.m_State}"));
        return player;
    }

    /// <summary>
    /// Plays the steps within <paramref name="frameCap"/> frames in all (and, when <paramref name="runCap"/> is set, until
    /// that many runs have been played); answers why it stopped short, or null when every step was done.
    /// </summary>
    public string? Play(IReadOnlyList<ScenarioStep> steps, int frameCap, int? runCap = null)
    {
        Launched?.Invoke(Session.World);
        Player = NewPlayer();
        int frames = 0;
        foreach (var step in steps)
        {
            m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] step {step.Line}: {step.Text}"));
            switch (step.Kind)
            {
                case StepKind.Revive:
                    Player.OrderRevive(step.Revive);
                    continue;
                case StepKind.Relaunch:
                    Relaunch();
                    continue;
            }
            Player.Begin(GoalOf(step.Kind), step.Count, step.Name);
            while (!Player.GoalDone && Player.GoalFailure is null && frames < frameCap)
            {
                Player.Frame();
                frames++;
                if (runCap is not int cap || Total < cap || Player.GoalDone) continue;
                m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] the session's {cap} runs are played: the script stops at line {step.Line}"));
                return null;
            }
            if (Player.GoalFailure is { } failure) return Stop(step, failure);
            if (!Player.GoalDone) return Stop(step, string.Create(CultureInfo.InvariantCulture, $"not done within the session's {frameCap} frames"));
        }
        return null;
    }

    private int Total => m_Results.Count + Player.Results.Count;

    private string Stop(ScenarioStep step, string why) =>
        string.Create(CultureInfo.InvariantCulture, $"script line {step.Line} \"{step.Text}\": {why}");

    private static PlayerGoal GoalOf(StepKind kind) => kind switch
    {
        StepKind.PlayRuns => PlayerGoal.PlayRuns,
        StepKind.DoubleGems => PlayerGoal.DoubleGems,
        StepKind.SpinWheel => PlayerGoal.SpinWheel,
        StepKind.SpinWheelIfOffered => PlayerGoal.SpinWheelIfOffered,
        StepKind.OpenStore => PlayerGoal.OpenStore,
        StepKind.BrowseStore => PlayerGoal.BrowseStore,
        StepKind.BuyTheme => PlayerGoal.BuyTheme,
        StepKind.OpenSettings => PlayerGoal.OpenSettings,
        StepKind.ToggleSetting => PlayerGoal.ToggleSetting,
        StepKind.Back => PlayerGoal.Back,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The app is closed (its saves finish) and launched again on the same data folder.</summary>
    private void Relaunch()
    {
        m_Results.AddRange(Player.Results);
        var world = Session.World;
        world.Quit();
        Session.Dispose();
        var next = m_Relaunch(world);
        Launch(next);
        Launched?.Invoke(next);
        Player = NewPlayer();
    }

    /// <summary>A hash over every run's end state and what the records hold now (see <see cref="SessionReport.EndStateHash(IReadOnlyList{RunResult})"/>).</summary>
    public ulong EndStateHash() => SessionReport.EndStateHash([.. m_Results, .. Player.Results]);

    public void Dispose() => Session.Dispose();
}
