using System.Diagnostics;
using System.Globalization;
using System.Runtime;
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
/// game would meet it, except the boot and the host sessions, which start the host itself: the one beside this
/// program, or a published host's own executable (which is how the host ships).
/// </summary>
public static class Figures
{
    /// <summary>The folder of the published host the host processes start from; the host beside this program when null.</summary>
    private static string? s_HostFolder;

    public static void Run(string? hostFolder)
    {
        s_HostFolder = hostFolder;
        // First in the process, before anything else has touched the save code.
        var (firstSave, firstRecord, firstPass) = FirstSave();
        Report("first save: SaveGame call", firstSave);
        Report("first save: commit record frame", firstRecord);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"10-minute simulated session in this process: {speed:F0}x real time"));
        var (draw, encode, bytes) = Picture();
        Report("1080x1920 picture as the host takes it: drawing and copying out (median of 10)", draw);
        Report("1080x1920 picture as the host takes it: PNG encoding of the copy (median of 10)", encode);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"1080x1920 picture: PNG file {bytes / 1024.0:F0} KB"));
        Report("boot to title, process time (median of 5)", Boot());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"boot to title: methods compiled at run time, re-compiles of hot methods left out: {BootCompiledMethods()}"));
        foreach (int minutes in (int[])[10, 60])
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{minutes}-minute host session as a process, boot included (median of 3): {HostSession(minutes):F0}x real time"));
        Report("host --pictures, added time per picture (median of 3)", PictureCost());
        // Looked at last: nothing of the file reading it does may run before the first save.
        Console.WriteLine(IsPrecompiled(typeof(Main).Assembly)
            ? "build: precompiled to native code (a publish for a runtime)"
            : "build: IL, compiled at first use (a plain build)");
        Console.WriteLine(s_HostFolder is null ? "host processes: the host beside this program" : $"host processes: the published host in {s_HostFolder}");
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

    /// <summary>The first full save of the process: the call, the frame that writes its commit record, and the whole pass.</summary>
    private static (TimeSpan Call, TimeSpan Record, TimeSpan Pass) FirstSave()
    {
        using var world = new TestWorld();
        var manager = SaveObject(world);
        var record = Path.Combine(world.DataFolder, manager.m_SaveFilePrefix + FileTransaction.RecordExtension);
        long start = Stopwatch.GetTimestamp();
        manager.SaveGame();
        var call = Stopwatch.GetElapsedTime(start);
        var recordFrame = TimeSpan.Zero;
        while (manager.PendingSaveFiles > 0)
        {
            long frame = Stopwatch.GetTimestamp();
            world.Step();
            if (recordFrame == TimeSpan.Zero && (File.Exists(record) || manager.PendingSaveFiles == 0)) recordFrame = Stopwatch.GetElapsedTime(frame);
        }
        return (call, recordFrame, Stopwatch.GetElapsedTime(start));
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
    /// frames that lasts until the runtime has compiled nothing for a second (30 s at most), so that the frame's hot
    /// methods run their optimised re-compiles before timing starts. The runtime re-compiles them in the background, in
    /// batches, once it has gone a while without reaching new code; how long that takes depends on the build (a
    /// precompiled image starts from more code that is later replaced) and on what else the machine is doing.
    /// </summary>
    private static (TimeSpan Median, TimeSpan P99) GameplayFrames()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        for (int i = 0; i < 5000; i++) session.Step();
        long warm = Stopwatch.GetTimestamp(), quiet = warm, compiled = JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(quiet).TotalSeconds < 1 && Stopwatch.GetElapsedTime(warm).TotalSeconds < 30)
        {
            for (int i = 0; i < 100; i++) session.Step();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) (compiled, quiet) = (now, Stopwatch.GetTimestamp());
        }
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
    /// A 1080x1920 picture of a gameplay frame as the host takes one: drawing it and copying its pixels out, then
    /// encoding the copy as PNG (what the host's picture writer does), each the median of ten after one of each, and
    /// the size of the file.
    /// </summary>
    private static (TimeSpan Draw, TimeSpan Encode, int Bytes) Picture()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        for (int i = 0; i < 600; i++) session.Step();
        var copy = new PicturePixels();
        world.World.Rendering.RenderInto(copy);
        int bytes = copy.EncodeToPNG().Length;
        var draws = new List<TimeSpan>();
        var encodes = new List<TimeSpan>();
        for (int i = 0; i < 10; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.World.Rendering.RenderInto(copy);
            draws.Add(Stopwatch.GetElapsedTime(start));
            start = Stopwatch.GetTimestamp();
            copy.EncodeToPNG();
            encodes.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(draws, 0.5), Percentile(encodes, 0.5), bytes);
    }

    /// <summary>
    /// The host booted to its title and quit at once (no runs), as a process of its own: its user and system processor
    /// time as /usr/bin/time reports it once the process has ended.
    /// </summary>
    private static TimeSpan Boot()
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < 5; i++) times.Add(RunHost("--runs", "0").Processor);
        return Percentile(times, 0.5);
    }

    /// <summary>
    /// The methods the runtime's JIT compiler compiles while the host boots to its title and quits, as its own summary
    /// of compiled methods lists them, less the optimised re-compiles of methods that ran hot (which run in the
    /// background and replace code that already ran).
    /// </summary>
    private static int BootCompiledMethods()
    {
        var summary = Path.Combine(Path.GetTempPath(), "velvetcomet-jit-" + Guid.NewGuid().ToString("N") + ".txt");
        RunHost(new Dictionary<string, string> { ["DOTNET_JitDisasmSummary"] = "1", ["DOTNET_JitStdOutFile"] = summary }, "--runs", "0");
        int count = File.ReadLines(summary).Count(l => l.Contains("JIT compiled", StringComparison.Ordinal) && !l.Contains("Tier1", StringComparison.Ordinal));
        File.Delete(summary);
        return count;
    }

    /// <summary>
    /// The host playing runs for <paramref name="minutes"/> simulated minutes as a process of its own, start-up and
    /// exit included: simulated time over the process's wall-clock time.
    /// </summary>
    private static double HostSession(int minutes)
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < 3; i++) times.Add(RunHost("--runs", "100000", "--frames", (minutes * 60 * 60).ToString(CultureInfo.InvariantCulture)).Wall);
        return minutes * 60 / Percentile(times, 0.5).TotalSeconds;
    }

    /// <summary>
    /// What the default session's pictures add: the wall-clock time of the host with --pictures less that of the same
    /// session without, over the number of pictures written (each pair taken back to back).
    /// </summary>
    private static TimeSpan PictureCost()
    {
        var costs = new List<TimeSpan>();
        for (int i = 0; i < 3; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "velvetcomet-pictures-" + Guid.NewGuid().ToString("N"));
            var without = RunHost().Wall;
            var with = RunHost("--pictures", folder).Wall;
            int pictures = Directory.GetFiles(folder, "*.png").Length;
            Directory.Delete(folder, recursive: true);
            costs.Add((with - without) / Math.Max(1, pictures));
        }
        return Percentile(costs, 0.5);
    }

    /// <summary>
    /// Runs the host (the one beside this program, or the published one) with a fresh data folder and
    /// <paramref name="arguments"/>: its wall-clock time, and its user and system processor time as /usr/bin/time
    /// reports it once the process has ended.
    /// </summary>
    private static (TimeSpan Wall, TimeSpan Processor) RunHost(params string[] arguments) => RunHost(null, arguments);

    private static (TimeSpan Wall, TimeSpan Processor) RunHost(Dictionary<string, string>? environment, params string[] arguments)
    {
        string[] host = s_HostFolder is null
            ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "VelvetComet.Host.dll")]
            : [Path.Combine(s_HostFolder, "VelvetComet.Host")];
        var data = Path.Combine(Path.GetTempPath(), "velvetcomet-host-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["-f", "cpu %U %S", .. host, "--data", data]) info.ArgumentList.Add(argument);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        if (environment is not null) foreach (var (name, value) in environment) info.Environment[name] = value;
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(start);
        // A session cut short by --frames ends with 1 and says so; any other failure stops the figures.
        bool cutShort = process.ExitCode == 1 && errors.Contains("not done within the session's", StringComparison.Ordinal);
        if (process.ExitCode != 0 && !cutShort) throw new InvalidOperationException($"The host {string.Join(' ', arguments)} failed: {errors}");
        var line = errors.Split('\n').Last(l => l.StartsWith("cpu ", StringComparison.Ordinal)).Split(' ');
        Directory.Delete(data, recursive: true);
        return (wall, TimeSpan.FromSeconds(double.Parse(line[1], CultureInfo.InvariantCulture) + double.Parse(line[2], CultureInfo.InvariantCulture)));
    }

    private static TimeSpan Percentile(List<TimeSpan> times, double fraction)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }
}
