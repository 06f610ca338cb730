using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Testing;
using Host;
using VelvetComet;
using Zorvane.SaveData;

namespace Bench;

/// <summary>
/// The figures BenchmarkDotNet cannot take: costs that happen once in a process (the first save, the boot), single
/// frames picked out of a session (the frame that enters the results) and the spread of frame times (median and
/// 99th percentile) over a long steady run. Run with "--figures"; each figure is measured in this process as the
/// game would meet it, except the boot, which starts the host itself.
/// </summary>
public static class Figures
{
    public static void Run()
    {
        // First in the process, before anything else has touched the save code.
        var (firstSave, firstPass) = FirstSave();
        Report("first save: SaveGame call", firstSave);
        Report("first save: whole pass, files in place", firstPass);
        var pass = SavePassFrames();
        Report("save pass: saving frame median", pass.Saving);
        Report("save pass: flush frame median", pass.Flush);
        Report("save pass: commit record frame median", pass.Record);
        Report("save pass: rename frame median", pass.Rename);
        Report("save pass: whole pass median", pass.Whole);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save pass: {pass.Frames} frames after the saving one"));
        var (median, p99) = GameplayFrames();
        Report("gameplay frame median", median);
        Report("gameplay frame p99", p99);
        var (results, speed) = Session();
        Report("results-entry frame median", Percentile(results, 0.5));
        Report("results-entry frame max", results.Max());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"10-minute simulated session: {speed:F0}x real time"));
        Report("boot to title, process time (median of 5)", Boot());
        // Looked at last: nothing of the file reading it does may run before the first save.
        Console.WriteLine(IsPrecompiled(typeof(Main).Assembly)
            ? "build: precompiled to native code (a publish for a runtime)"
            : "build: IL, compiled at first use (a plain build)");
    }

    /// <summary>Whether the assembly's file carries native code beside its IL (a ReadyToRun image).</summary>
    private static bool IsPrecompiled(System.Reflection.Assembly assembly)
    {
        using var file = File.OpenRead(assembly.Location);
        using var image = new System.Reflection.PortableExecutable.PEReader(file);
        return image.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static void Report(string what, TimeSpan time) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {FormatTime(time)}"));

    private static string FormatTime(TimeSpan time) => time.TotalMilliseconds >= 1
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:F2} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{time.TotalMicroseconds:F2} us");

    private static (TimeSpan Call, TimeSpan Pass) FirstSave()
    {
        using var world = new TestWorld();
        var manager = SaveObject(world);
        long start = Stopwatch.GetTimestamp();
        manager.SaveGame();
        var call = Stopwatch.GetElapsedTime(start);
        while (manager.PendingSaveFiles > 0) world.Step();
        return (call, Stopwatch.GetElapsedTime(start));
    }

    /// <summary>The save object of the game's two records (the player's enciphered), started.</summary>
    private static cSaveDataManager SaveObject(TestWorld world)
    {
        var owner = new SceneObject("SaveData");
        var manager = owner.AddComponent<cSaveDataManager>();
        var player = owner.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = "player";
        player.m_UseEncryption = true;
        var stats = owner.AddComponent<cSaveDataComponent_Stats>();
        stats.m_SaveKey = "stats";
        world.Step();
        return manager;
    }

    /// <summary>
    /// The frames of a full save pass of the player and statistics records and the preference store, medians over 200
    /// passes after a warm-up: the saving frame (files written beside the old ones), each later frame by what it does
    /// (a file flushed to disk, the commit record written, a file put in place) and the whole pass.
    /// </summary>
    private static (TimeSpan Saving, TimeSpan Flush, TimeSpan Record, TimeSpan Rename, TimeSpan Whole, int Frames) SavePassFrames()
    {
        using var world = new TestWorld();
        var manager = SaveObject(world);
        var record = Path.Combine(world.DataFolder, manager.m_SaveFilePrefix + FileTransaction.RecordExtension);
        List<TimeSpan> saving = [], flush = [], written = [], rename = [], whole = [];
        int frames = 0;
        for (int pass = 0; pass < 220; pass++)
        {
            bool timed = pass >= 20;
            long start = Stopwatch.GetTimestamp();
            manager.SaveGame();
            if (timed) saving.Add(Stopwatch.GetElapsedTime(start));
            frames = 0;
            bool recorded = false;
            while (manager.PendingSaveFiles > 0)
            {
                long frame = Stopwatch.GetTimestamp();
                world.Step();
                var time = Stopwatch.GetElapsedTime(frame);
                frames++;
                bool nowRecorded = File.Exists(record) || manager.PendingSaveFiles == 0;
                if (timed) (nowRecorded && !recorded ? written : recorded ? rename : flush).Add(time);
                recorded = nowRecorded;
            }
            if (timed) whole.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(saving, 0.5), Percentile(flush, 0.5), Percentile(written, 0.5), Percentile(rename, 0.5), Percentile(whole, 0.5), frames);
    }

    /// <summary>
    /// A run that cannot end, as in the gameplay-frame benchmark: 60,000 timed frames after a warm-up of at least 5,000
    /// frames and two seconds, so that the runtime has finished re-compiling the frame's hot methods (that waits 100 ms
    /// after start-up and then compiles in the background) before timing starts.
    /// </summary>
    private static (TimeSpan Median, TimeSpan P99) GameplayFrames()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        long warm = Stopwatch.GetTimestamp();
        for (int i = 0; i < 5000 || Stopwatch.GetElapsedTime(warm).TotalSeconds < 2; i++) session.Step();
        var times = new List<TimeSpan>(60_000);
        for (int i = 0; i < 60_000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            session.Step();
            times.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(times, 0.5), Percentile(times, 0.99));
    }

    /// <summary>Ten minutes of the automatic player: the time of every frame that entered the results, and the speed.</summary>
    private static (List<TimeSpan> Results, double Speed) Session()
    {
        const int frames = 10 * 60 * 60;
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        var player = new AutoPlayer(session, runs: int.MaxValue) { GiveUpSeconds = 30f };
        var results = new List<TimeSpan>();
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            var before = GameSession.Flow.m_State;
            long start = Stopwatch.GetTimestamp();
            player.Frame();
            var took = Stopwatch.GetElapsedTime(start);
            if (before != cGameManager.eState.LEVEL_COMPLETE && GameSession.Flow.m_State == cGameManager.eState.LEVEL_COMPLETE) results.Add(took);
        }
        var elapsed = Stopwatch.GetElapsedTime(begin);
        return (results, frames / 60.0 / elapsed.TotalSeconds);
    }

    /// <summary>
    /// The host booted to its title and quit at once (no runs), as a process of its own: its user and system processor
    /// time as /usr/bin/time reports it once the process has ended.
    /// </summary>
    private static TimeSpan Boot()
    {
        var host = Path.Combine(AppContext.BaseDirectory, "VelvetComet.Host.dll");
        var times = new List<TimeSpan>();
        for (int i = 0; i < 5; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "velvetcomet-boot-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { "-f", "cpu %U %S", "dotnet", host, "--runs", "0", "--data", data }) info.ArgumentList.Add(argument);
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            var line = errors.Split('\n').Last(l => l.StartsWith("cpu ", StringComparison.Ordinal)).Split(' ');
            times.Add(TimeSpan.FromSeconds(double.Parse(line[1], CultureInfo.InvariantCulture) + double.Parse(line[2], CultureInfo.InvariantCulture)));
            Directory.Delete(data, recursive: true);
        }
        return Percentile(times, 0.5);
    }

    private static TimeSpan Percentile(List<TimeSpan> times, double fraction)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }
}
