using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Testing;
using Zorvane.ZVSocial;

namespace Bench;

/// <summary>
/// The roster's id work at N friends, in one process, in the game thread's own processor time: tagging the friends
/// one at a time with their platform ids (each friend found by its id, then given the id of its platform record, as a
/// database layer that tags friends would), the merge after a database download over the tagged friends, and the
/// yardstick of plain hash tables doing the tagging's table work over the same ids (a look-up of the friend by id in a
/// table of every id, the new id put in a table of other ids).
/// <para>
/// Run with "--figures roster [--rounds R] [--repeat K] [--cap S] [--perf FIFO] [N...]". A round takes every size in
/// turn, K times over (R 3 and K 15 unless given), so that the sizes of one round meet the same machine, and the growth is taken within each round;
/// a round's figure of a step is the least of its K runs, each on a fresh roster (another process's work only ever
/// adds to a step's time), and each step starts after a full collection with the caches holding none of the roster.
/// Rounds at 1,600, untimed, each followed by a pause, first bring what the rounds run to the code the runtime
/// compiles for methods that have run a while. A tagging that passes S seconds (120 by default) stops and is reported as at least
/// that long, with the friends it tagged, and is not run again at that size; the rest are then tagged through the
/// records themselves, found without a look-up, so that the merge still runs over every friend tagged. With --perf,
/// "enable" and "disable" are written to a profiler's control pipe (perf record --control fifo:FIFO,FIFO.ack -D -1)
/// around each timed merge, so that a profile holds the merges alone.
/// </para>
/// <para>
/// On a shared machine the figures are steadier with the process held to two cores ("taskset -c 6,7 dotnet ..."): a
/// thread that moves to another core finds its caches empty, and at these sizes the steps are bound by memory, so a
/// move costs a step more than the work of a size's difference.
/// </para>
/// </summary>
public static partial class RosterFigures
{
    private const int Warmup = 1_600, WarmupRounds = 4;

    /// <summary>One size's figures of one round: thread processor time of each step, and the collections during it.</summary>
    private sealed record Figures(int N, Step Table, Step Tagging, int Tagged, Step Merge, int Left);

    private readonly record struct Step(TimeSpan Time, TimeSpan Wall, long Bytes, int Gen0, int Gen1, int Gen2)
    {
        public static Step Least(Step a, Step b) => b.Time < a.Time ? b : a;
    }

    private sealed class Options
    {
        public int Rounds = 3, Repeat = 15;
        public double Cap = 120;
        public StreamWriter? Perf;
        public StreamReader? PerfAck;
        public readonly List<int> Sizes = [];
        /// <summary>The sizes whose tagging passed the cap, with what it took.</summary>
        public readonly Dictionary<int, (Step Step, int Tagged)> Capped = [];
    }

    public static void Run(string[] args)
    {
        var options = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds":
                    options.Rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--repeat":
                    options.Repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--cap":
                    options.Cap = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--perf":
                    options.Perf = new StreamWriter(args[++i]) { AutoFlush = true };
                    options.PerfAck = new StreamReader(args[i] + ".ack");
                    break;
                default:
                    options.Sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (options.Sizes.Count == 0) options.Sizes.AddRange([3_200, 12_800, 51_200]);
        var sizes = options.Sizes;

        Console.WriteLine($"roster figures: sizes {string.Join(", ", sizes)}, {options.Rounds} rounds, least of {options.Repeat} runs, tagging capped at {options.Cap} s; load {Load()}");
        Console.WriteLine(ThreadTime.Available ? "times: the game thread's processor time (wall time in brackets)" : "times: wall time (no thread clock here)");
        using var world = new TestWorld();
        for (int i = 0; i < WarmupRounds; i++)
        {
            Measure(Warmup, options, timeMerge: false);
            Thread.Sleep(300);
        }
        var rounds = new List<Figures[]>();
        for (int round = 0; round < options.Rounds; round++)
        {
            // The runs of a round go through the sizes in turn, so that each size meets every state the machine
            // passes through in the round, and the least of each size's runs is taken from the same stretch of time.
            var figures = new Figures[sizes.Count];
            for (int k = 0; k < options.Repeat; k++)
            {
                for (int s = 0; s < sizes.Count; s++)
                {
                    var run = Measure(sizes[s], options, timeMerge: true);
                    figures[s] = k == 0 ? run : figures[s] with { Table = Step.Least(figures[s].Table, run.Table), Tagging = Step.Least(figures[s].Tagging, run.Tagging), Merge = Step.Least(figures[s].Merge, run.Merge) };
                }
            }
            foreach (var least in figures) Print(round + 1, least);
            rounds.Add(figures);
            for (int s = 1; s < sizes.Count; s++) PrintGrowth(round + 1, figures[s - 1], figures[s]);
        }
        Summary(sizes, rounds);
        Console.WriteLine($"load at the end: {Load()}");
    }

    private static void Print(int round, Figures f)
    {
        string tagged = f.Tagged < f.N ? $" (capped: at least this; {f.Tagged} of {f.N} tagged)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}, {f.N} friends: table {Format(f.Table)}; tagging {Format(f.Tagging)}{tagged}; tagging / table {f.Tagging.Time / f.Table.Time:F1}x; merge {Format(f.Merge)}, {f.Left} records left"));
    }

    private static void PrintGrowth(int round, Figures from, Figures to) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}, {from.N} -> {to.N} friends: table {to.Table.Time / from.Table.Time:F2}x, tagging {to.Tagging.Time / from.Tagging.Time:F2}x, merge {to.Merge.Time / from.Merge.Time:F2}x"));

    /// <summary>The ranges over the rounds: each step's time per size, its growth from the size before, and the tagging against the tables.</summary>
    private static void Summary(List<int> sizes, List<Figures[]> rounds)
    {
        static string Range(IEnumerable<double> values, string format, string unit)
        {
            var list = values.ToList();
            string low = list.Min().ToString(format, CultureInfo.InvariantCulture), high = list.Max().ToString(format, CultureInfo.InvariantCulture);
            return (low == high ? low : low + "-" + high) + unit;
        }
        var steps = new (string Name, Func<Figures, Step> Of)[] { ("table", f => f.Table), ("tagging", f => f.Tagging), ("merge", f => f.Merge) };
        foreach (var (name, of) in steps)
        {
            var parts = new List<string>();
            for (int s = 0; s < sizes.Count; s++)
            {
                string part = string.Create(CultureInfo.InvariantCulture, $"{sizes[s]}: {Range(rounds.Select(r => of(r[s]).Time.TotalMilliseconds), "G3", " ms")}");
                if (s > 0) part += $" ({Range(rounds.Select(r => of(r[s]).Time / of(r[s - 1]).Time), "F2", "x")})";
                parts.Add(part);
            }
            Console.WriteLine($"summary, {name}: {string.Join("; ", parts)}");
        }
        Console.WriteLine("summary, tagging / table: " + string.Join("; ", sizes.Select((n, s) => $"{n}: {Range(rounds.Select(r => r[s].Tagging.Time / r[s].Table.Time), "F1", "x")}")));
    }

    private static string Format(Step step) => string.Create(CultureInfo.InvariantCulture,
        $"{Millis(step.Time)} [{Millis(step.Wall)}], {step.Bytes / 1024.0:F0} KB, collections {step.Gen0}/{step.Gen1}/{step.Gen2}");

    private static string Millis(TimeSpan time) => time.TotalMilliseconds >= 100
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:F0} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:F2} ms");

    /// <summary>The machine's load averages over 1, 5 and 15 minutes.</summary>
    private static string Load()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>A roster of the local player (signed in to the platform), N friends and N platform records.</summary>
    private static (cSocialPlayerManager Roster, cSocialPlayer[] Friends) Roster(string[] friendIds, string[] nativeIds)
    {
        var roster = FriendListBenchmarks.FreshRoster();
        var friends = new cSocialPlayer[friendIds.Length];
        for (int i = 0; i < friendIds.Length; i++)
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK,
                new Dictionary<string, string> { ["id"] = friendIds[i], ["first_name"] = "First" + friendIds[i], ["last_name"] = "Last", ["installed"] = "true" }, false);
            friends[i] = roster.SocialPlayers[^1];
        }
        for (int i = 0; i < nativeIds.Length; i++)
            roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = nativeIds[i], ["username"] = "Player" + nativeIds[i] }, false);
        return (roster, friends);
    }

    private static Figures Measure(int n, Options options, bool timeMerge)
    {
        var friendIds = new string[n];
        var nativeIds = new string[n];
        for (int i = 0; i < n; i++)
        {
            friendIds[i] = "1000" + i.ToString(CultureInfo.InvariantCulture);
            nativeIds[i] = "N" + i.ToString(CultureInfo.InvariantCulture);
        }

        // The yardstick: the same ids in plain tables, the friends and platform records standing for the records.
        var (roster, friends) = Roster(friendIds, nativeIds);
        var ids = new Dictionary<string, object> { ["Me"] = roster.GetMe(), ["X"] = roster.GetMe() };
        for (int i = 0; i < n; i++)
        {
            ids.Add(friendIds[i], friends[i]);
            ids.Add(nativeIds[i], roster.SocialPlayers[1 + n + i]);
        }
        var others = new Dictionary<string, object>();
        var table = Timed(() =>
        {
            for (int i = 0; i < friendIds.Length; i++)
            {
                ids.TryGetValue(friendIds[i], out var holder);
                others.Add(nativeIds[i], holder!);
            }
        });
        if (others.Count != n) throw new InvalidOperationException("The tables lost an id");
        ids = null;
        others = null;

        int tagged = 0;
        Step tagging;
        if (options.Capped.TryGetValue(n, out var capped))
        {
            (tagging, tagged) = capped;
            for (int i = 0; i < friends.Length; i++) friends[i].AddAdditionalSocialID(nativeIds[i]);
        }
        else
        {
            tagging = Timed(() =>
            {
                var clock = ThreadTime.Start();
                for (; tagged < friendIds.Length; tagged++)
                {
                    if ((tagged & 63) == 0 && clock.Elapsed.TotalSeconds > options.Cap) break;
                    roster.GetSocialPlayerWithID(friendIds[tagged], false)!.AddAdditionalSocialID(nativeIds[tagged]);
                }
            });
            if (tagged < n) options.Capped[n] = (tagging, tagged);
            for (int i = tagged; i < friends.Length; i++) friends[i].AddAdditionalSocialID(nativeIds[i]);
        }

        var merge = Timed(() =>
        {
            if (timeMerge) Profile(options, "enable");
            roster.HasDownloadedDataFromDatabase();
            if (timeMerge) Profile(options, "disable");
        });
        int left = roster.GetNumberOfSocialPlayers();
        if (left != 1 + 2 * n - Math.Min(n, 10_000)) throw new InvalidOperationException($"The merge left {left} records of {1 + 2 * n}");
        if (!ReferenceEquals(roster.GetSocialPlayerWithID(friendIds[0], false), roster.GetSocialPlayerWithID(nativeIds[0], false)))
            throw new InvalidOperationException("The merge left a friend apart from its platform record");
        EngineObject.Destroy(roster.sceneObject);
        return new Figures(n, table, tagging, tagged, merge, left);
    }

    /// <summary>128 MB, four times this machine's last-level cache.</summary>
    private static readonly long[] s_Evictor = new long[16 * 1024 * 1024];

    /// <summary>
    /// Writes a line of every 64 bytes of <see cref="s_Evictor"/>, so that a step starts with none of the roster in the
    /// caches: the full collection before it has just walked every record, which would leave a small roster in the
    /// cache and a large one not. A roster the game merges after a download has not been walked just before.
    /// </summary>
    private static void Evict()
    {
        var lines = s_Evictor;
        for (int i = 0; i < lines.Length; i += 8) lines[i]++;
    }

    /// <summary>Tells the profiler, when one listens, to start or stop, and waits for it to answer.</summary>
    private static void Profile(Options options, string command)
    {
        if (options.Perf is null) return;
        options.Perf.WriteLine(command);
        options.PerfAck!.ReadLine();
    }

    /// <summary>Runs the step after a full collection, in the thread's processor time, with what it allocated and collected.</summary>
    private static Step Timed(Action step)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        Evict();
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long wall = Stopwatch.GetTimestamp();
        var clock = ThreadTime.Start();
        step();
        var time = clock.Elapsed;
        var elapsed = Stopwatch.GetElapsedTime(wall);
        return new Step(ThreadTime.Available ? time : elapsed, elapsed, GC.GetAllocatedBytesForCurrentThread() - bytes,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }

    /// <summary>The calling thread's processor time (Linux), or the wall clock where the thread clock cannot be read.</summary>
    private readonly partial struct ThreadTime
    {
        private const int ThreadCpuClock = 3;

        private readonly long m_Start;

        private ThreadTime(long start) => m_Start = start;

        public static readonly bool Available = OperatingSystem.IsLinux() && Read(out _);

        public static ThreadTime Start() => new(Now());

        public TimeSpan Elapsed => TimeSpan.FromTicks((Now() - m_Start) / 100);

        /// <summary>Nanoseconds.</summary>
        private static long Now() => Available && Read(out long ns) ? ns : Stopwatch.GetTimestamp() * (1_000_000_000 / Stopwatch.Frequency);

        private static bool Read(out long nanoseconds)
        {
            nanoseconds = 0;
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var time) != 0) return false;
                nanoseconds = time.Seconds * 1_000_000_000 + time.Nanoseconds;
                return true;
            }
            catch (DllNotFoundException)
            {
                return false;
            }
            catch (EntryPointNotFoundException)
            {
                return false;
            }
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [LibraryImport("libc", EntryPoint = "clock_gettime")]
        private static partial int ClockGetTime(int clock, out TimeSpec time);
    }
}
