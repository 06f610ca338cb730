using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// Real kills of the booted game: the process is ended by SIGKILL at a chosen write step, then the game is launched
/// again on the same data folder and the test checks what the player finds.
/// </summary>
/// <remarks>
/// A flow is a static method of a test class taking a <see cref="Child"/>: it boots the game on
/// <see cref="Child.DataFolder"/> with the booted-game rigs (<see cref="BootedGame"/>), drives it by taps up to the
/// moment under test, calls <see cref="Child.Arm"/>, and goes on (a tap, the frames until its saves have landed).
/// The parent runs the flow in a child process: this very test assembly, started through its own entry point
/// (<see cref="TestProgram"/>) as <c>dotnet &lt;assembly&gt; --kill-flow Type:Method --data DIR [--stop-at N[:K]] [-- ARG...]</c>,
/// so the child drives the game with exactly the rigs the tests use. From the arming on, the child reports each write
/// step of the atomic writer on its standard output (through the writer's test hooks, which it only watches: the
/// first byte of a file written beside its target, the file flushed to disk, the file about to be renamed over its
/// target, a pass's commit record about to be removed), numbered from 0, as a line <c>kill-rig step N KIND FILE BYTES</c>.
/// The arming first waits, without a frame, for the game's work on other threads to end, and a write on any thread but
/// the game's after it fails the run: every step comes where the frames put it, so each run reports the same steps.
/// At the step the parent named (or at byte K of the file write that step begins), the child says
/// <c>kill-rig waiting N</c> and waits on its standard input, which the parent never writes: the parent kills it there
/// with SIGKILL, so the kill lands exactly at that step, and waits for it to end. A child whose parent is gone (its
/// input closed) kills itself the same way. <see cref="Run"/> runs a flow to its end and answers its steps;
/// <see cref="KillAt"/> kills it at one step; <see cref="FindAfterEachKill"/> runs it whole, then kills it at each of
/// the steps the whole run reported and at a few random bytes in the middle of files it wrote, a few children at a
/// time, each checked to stop at the step the whole run named there, and hands every folder to the test's relaunch,
/// which reads what the player finds. Every data folder is a temporary one of its own, removed once read (or when its
/// child failed); a child still running when its run ends is killed. The parent waits on the child's lines, never on time: a cap of minutes
/// is the last resort against a child that hangs.
/// </remarks>
internal static class KillRig
{
    private const string FlowOption = "--kill-flow";
    private const string DataOption = "--data";
    private const string StopOption = "--stop-at";
    private const string Prefix = "kill-rig ";

    /// <summary>The last resort against a child that hangs: no line of it takes this long on any machine that runs the tests.</summary>
    private static readonly TimeSpan LineCap = TimeSpan.FromMinutes(5);

    /// <summary>One write step the child reported: its number from the arming on, what it is, the file's name and its bytes (the whole file's once flushed).</summary>
    public sealed record Step(int Index, string Kind, string File, long Bytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index} {Kind} {File} {Bytes}");
    }

    /// <summary>Where the child stops: at a step, or at byte <paramref name="Byte"/> (above 0) of the file write that the step begins.</summary>
    public readonly record struct Moment(int Step, long Byte = 0)
    {
        public override string ToString() => Byte == 0
            ? Step.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{Step}:{Byte}");

        public static Moment Parse(string text)
        {
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            return colon < 0
                ? new Moment(int.Parse(text, CultureInfo.InvariantCulture))
                : new Moment(int.Parse(text[..colon], CultureInfo.InvariantCulture), long.Parse(text[(colon + 1)..], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A data folder as a child left it: at the end of its flow, or killed at <see cref="KilledAt"/>. Disposing removes the folder.</summary>
    public sealed class Outcome : IDisposable
    {
        internal Outcome(string dataFolder, IReadOnlyList<Step> steps, string? killedAt)
        {
            DataFolder = dataFolder;
            Steps = steps;
            KilledAt = killedAt;
        }

        public string DataFolder { get; }

        /// <summary>The write steps the child reported from the arming on (up to the kill).</summary>
        public IReadOnlyList<Step> Steps { get; }

        /// <summary>Where the kill landed, as a test's message names it; null for a flow run to its end.</summary>
        public string? KilledAt { get; }

        public void Dispose() => RemoveFolder(DataFolder);
    }

    // ---- The parent's side ----

    /// <summary>Runs the flow in a child on a fresh data folder to its end; answers the folder and the steps it reported.</summary>
    public static Outcome Run(Action<Child> flow, params string[] arguments)
    {
        var folder = NewFolder();
        try
        {
            using var child = new ChildProcess(FlowName(flow), folder, null, arguments);
            var steps = new List<Step>();
            while (true)
            {
                var line = child.NextLine();
                if (line == "done") break;
                if (line == "armed") continue;
                if (TryStep(line, out var step)) steps.Add(step);
                else child.Fail("unexpected line \"" + line + "\"");
            }
            child.WaitForExit();
            return new Outcome(folder, steps, null);
        }
        catch
        {
            // The child is gone (its disposal kills it); its folder goes too.
            RemoveFolder(folder);
            throw;
        }
    }

    /// <summary>Runs the flow in a child on a fresh data folder and kills it at <paramref name="moment"/>; answers the folder as the kill left it.</summary>
    public static Outcome KillAt(Action<Child> flow, Moment moment, params string[] arguments)
    {
        var folder = NewFolder();
        try
        {
            using var child = new ChildProcess(FlowName(flow), folder, moment, arguments);
            var steps = new List<Step>();
            while (true)
            {
                var line = child.NextLine();
                if (line == "done") child.Fail("the flow ended before step " + moment);
                if (line.StartsWith("waiting ", StringComparison.Ordinal)) break;
                if (line == "armed") continue;
                if (TryStep(line, out var step)) steps.Add(step);
                else child.Fail("unexpected line \"" + line + "\"");
            }
            child.Kill();
            var at = steps.Count == 0 ? "before any step" : (moment.Byte == 0 ? "step " : "byte " + moment.Byte.ToString(CultureInfo.InvariantCulture) + " of step ") + steps[^1];
            return new Outcome(folder, steps, at);
        }
        catch
        {
            RemoveFolder(folder);
            throw;
        }
    }

    /// <summary><paramref name="count"/> moments drawn by <paramref name="seed"/>: each a byte after the first of a file that <paramref name="steps"/> write.</summary>
    private static List<Moment> RandomBytes(IReadOnlyList<Step> steps, int count, int seed)
    {
        // Each write step with the length its flush reported for the same file.
        var writes = new List<(Step Write, long Bytes)>();
        foreach (var step in steps)
        {
            if (step.Kind != "write") continue;
            var flushed = steps.FirstOrDefault(f => f.Index > step.Index && f.Kind == "flushed" && f.File == step.File);
            if (flushed is { Bytes: > 1 }) writes.Add((step, flushed.Bytes));
        }
        if (count > 0) Assert.NotEmpty(writes);
        var random = new Random(seed);
        var moments = new List<Moment>(count);
        for (int i = 0; i < count; i++)
        {
            var (write, bytes) = writes[random.Next(writes.Count)];
            moments.Add(new Moment(write.Index, random.NextInt64(1, bytes)));
        }
        return moments;
    }

    /// <summary>What the player found on the folder of a flow run whole, and on the folder of each kill of it.</summary>
    public sealed class Findings<T>
    {
        internal Findings(T whole, IReadOnlyList<Step> steps, IReadOnlyList<(string KilledAt, T Found, string[] SetAside)> killed, int seed)
        {
            Whole = whole;
            Steps = steps;
            Killed = killed;
            Seed = seed;
        }

        /// <summary>What the flow run to its end left.</summary>
        public T Whole { get; }

        /// <summary>What the kill at step 0 left: the disk as it stood at the arming, before any write of the flow.</summary>
        public T Before => Killed[0].Found;

        /// <summary>The steps of the whole run.</summary>
        public IReadOnlyList<Step> Steps { get; }

        /// <summary>
        /// Each kill, at every step in order and then at the random moments, with what its relaunch found and the files
        /// the relaunch set aside as damaged (a kill never leaves one).
        /// </summary>
        public IReadOnlyList<(string KilledAt, T Found, string[] SetAside)> Killed { get; }

        /// <summary>The seed that drew the random moments.</summary>
        public int Seed { get; }

        /// <summary>
        /// Fails, naming every kill whose finding <paramref name="allowed"/> refuses or whose relaunch set a file aside
        /// (and the seed), unless there is none.
        /// </summary>
        public void AssertEach(Func<T, bool> allowed)
        {
            var wrong = Killed.Where(k => !allowed(k.Found) || k.SetAside.Length > 0)
                .Select(k => "killed at " + k.KilledAt + ": " + k.Found + (k.SetAside.Length > 0 ? ", set aside " + string.Join(", ", k.SetAside) : string.Empty)).ToList();
            Assert.True(wrong.Count == 0, "moments drawn with seed " + Seed.ToString(CultureInfo.InvariantCulture) + Environment.NewLine + string.Join(Environment.NewLine, wrong));
        }
    }

    /// <summary>
    /// Runs the flow whole, then kills it at each step the whole run reported and at <paramref name="randomMoments"/>
    /// moments in the middle of its files (drawn anew each time, the seed in the answer), and hands each folder to
    /// <paramref name="find"/>, which launches the game again on it and reads what the player finds there. The
    /// relaunches run in this process while the next children are being killed; each folder is removed once read.
    /// </summary>
    public static Findings<T> FindAfterEachKill<T>(Action<Child> flow, Func<string, T> find, int randomMoments = 3, params string[] arguments)
    {
        T whole;
        IReadOnlyList<Step> steps;
        using (var run = Run(flow, arguments))
        {
            steps = run.Steps;
            whole = find(run.DataFolder);
            Assert.Empty(SetAside(run.DataFolder));
        }
        Assert.NotEmpty(steps);
        int seed = Guid.NewGuid().GetHashCode();
        var moments = steps.Select(static s => new Moment(s.Index)).Concat(RandomBytes(steps, randomMoments, seed)).ToList();
        var found = new (string, T, string[])[moments.Count];
        using var ready = new System.Collections.Concurrent.BlockingCollection<(int Index, Outcome Outcome)>();
        using var stop = new CancellationTokenSource();
        var killing = Task.Run(() =>
        {
            try
            {
                var options = new ParallelOptions { MaxDegreeOfParallelism = ChildrenAtOnce, CancellationToken = stop.Token };
                Parallel.For(0, moments.Count, options, i => ready.Add((i, KillChecked(flow, steps, moments[i], arguments))));
            }
            catch (AggregateException e)
            {
                // The first child's failure, as its own assertion says it.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
            }
            finally
            {
                ready.CompleteAdding();
            }
        });
        try
        {
            foreach (var (index, outcome) in ready.GetConsumingEnumerable())
            {
                using (outcome) found[index] = (outcome.KilledAt!, find(outcome.DataFolder), SetAside(outcome.DataFolder));
            }
        }
        catch
        {
            // The children under way end; their folders go with them.
            stop.Cancel();
            foreach (var (_, outcome) in ready.GetConsumingEnumerable()) outcome.Dispose();
            killing.ContinueWith(static t => t.Exception, TaskScheduler.Default).Wait();
            throw;
        }
        killing.GetAwaiter().GetResult();
        return new Findings<T>(whole, steps, found, seed);
    }

    /// <summary>The files of a data folder that a start set aside as damaged.</summary>
    private static string[] SetAside(string folder) =>
        Directory.GetFiles(folder, "*.damaged-*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).ToArray();

    /// <summary>How many children are killed at once: a few, and fewer on a small machine.</summary>
    private static int ChildrenAtOnce => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Kills the flow at <paramref name="moment"/> and checks that the child stopped at the very step the whole run reported there.</summary>
    private static Outcome KillChecked(Action<Child> flow, IReadOnlyList<Step> steps, Moment moment, string[] arguments)
    {
        var outcome = KillAt(flow, moment, arguments);
        if (outcome.Steps.Count == moment.Step + 1 && outcome.Steps[^1] == steps[moment.Step]) return outcome;
        outcome.Dispose();
        Assert.Fail("the child killed at " + moment + " stopped after " + (outcome.Steps.Count > 0 ? outcome.Steps[^1].ToString() : "no step") + ", where the whole run reported " + steps[moment.Step]);
        return null!;
    }

    private static bool TryStep(string line, out Step step)
    {
        step = null!;
        var parts = line.Split(' ');
        if (parts is not ["step", var index, var kind, var file, var bytes]) return false;
        step = new Step(int.Parse(index, CultureInfo.InvariantCulture), kind, file, long.Parse(bytes, CultureInfo.InvariantCulture));
        return true;
    }

    private static void RemoveFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velvetcomet-tests", "killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string FlowName(Action<Child> flow)
    {
        var method = flow.Method;
        Assert.True(method.IsStatic && method.DeclaringType is not null, "a flow that a child runs is a static method of a class");
        return method.DeclaringType!.FullName + ":" + method.Name;
    }

    /// <summary>The dotnet host that runs this process, or the one on the path.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet") return path;
        return "dotnet";
    }

    /// <summary>One child process running a flow; its protocol lines are read one at a time, its error stream kept for the messages.</summary>
    private sealed class ChildProcess : IDisposable
    {
        private readonly Process m_Process;
        private readonly StringBuilder m_Errors = new();
        private readonly string m_Name;

        public ChildProcess(string flow, string folder, Moment? stop, string[] arguments)
        {
            var assembly = typeof(KillRig).Assembly.Location;
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(assembly)!,
            };
            string[] stopAt = stop is { } moment ? [StopOption, moment.ToString()] : [];
            foreach (var arg in (string[])["exec", assembly, FlowOption, flow, DataOption, folder, .. stopAt, "--", .. arguments]) start.ArgumentList.Add(arg);
            m_Name = flow + (stop is { } s ? " stopped at " + s : string.Empty) + (arguments.Length > 0 ? " (" + string.Join(", ", arguments) + ")" : string.Empty);
            m_Process = new Process { StartInfo = start };
            m_Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (m_Errors) m_Errors.AppendLine(e.Data);
            };
            m_Process.Start();
            m_Process.BeginErrorReadLine();
        }

        /// <summary>The child's next protocol line (without its prefix); fails, with what the child wrote to its error stream, when it ends first.</summary>
        public string NextLine()
        {
            while (true)
            {
                var read = m_Process.StandardOutput.ReadLineAsync();
                if (!read.Wait(LineCap)) Fail("no line within " + LineCap.TotalMinutes.ToString(CultureInfo.InvariantCulture) + " minutes");
                var line = read.Result;
                if (line is null)
                {
                    m_Process.WaitForExit();
                    Fail("the child ended with exit code " + m_Process.ExitCode.ToString(CultureInfo.InvariantCulture));
                }
                if (!line!.StartsWith(Prefix, StringComparison.Ordinal)) continue;
                line = line[Prefix.Length..];
                if (line.StartsWith("failed ", StringComparison.Ordinal)) Fail(line);
                return line;
            }
        }

        /// <summary>Waits for a child that said its flow is done to end, and checks that it ended well.</summary>
        public void WaitForExit()
        {
            if (!m_Process.WaitForExit(LineCap)) Fail("the child did not end");
            if (m_Process.ExitCode != 0) Fail("the child ended with exit code " + m_Process.ExitCode.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>SIGKILL, and the wait for the child to be gone.</summary>
        public void Kill()
        {
            m_Process.Kill();
            if (!m_Process.WaitForExit(LineCap)) Fail("the killed child did not end");
        }

        public void Fail(string what)
        {
            string errors;
            lock (m_Errors) errors = m_Errors.ToString();
            Assert.Fail(m_Name + ": " + what + (errors.Length > 0 ? Environment.NewLine + errors : string.Empty));
        }

        public void Dispose()
        {
            try
            {
                if (!m_Process.HasExited)
                {
                    m_Process.Kill(entireProcessTree: true);
                    m_Process.WaitForExit(LineCap);
                }
            }
            catch (InvalidOperationException)
            {
                // It had ended already.
            }
            m_Process.Dispose();
        }
    }

    // ---- The child's side ----

    /// <summary>
    /// What a flow gets in the child: the data folder, the arguments after "--", and the arming from which the write
    /// steps are reported (and the child stops at the step the parent named).
    /// </summary>
    public sealed class Child
    {
        private readonly object m_Gate = new();
        private readonly Moment? m_Stop;
        private readonly Dictionary<string, Write> m_Writes = new(StringComparer.Ordinal);
        private bool m_Armed;
        private int m_Steps;

        internal Child(string dataFolder, IReadOnlyList<string> arguments, Moment? stop)
        {
            DataFolder = dataFolder;
            Arguments = arguments;
            m_Stop = stop;
        }

        public string DataFolder { get; }

        public IReadOnlyList<string> Arguments { get; }

        /// <summary>
        /// From now on each write step is reported, and the child stops at the one the parent named. The game's work on
        /// other threads (a manifest being written, a file being put in place, a request) ends first, without a frame:
        /// its writes land wherever a busy machine lets its thread run, so none of them may fall among the steps, and
        /// what it brings back waits for the first frame after the arming.
        /// </summary>
        public void Arm()
        {
            if (World.HasCurrent && !World.Current.WaitUntilNoneAway(LineCap)) throw new TimeoutException("The game's work on other threads did not end before the arming.");
            lock (m_Gate)
            {
                m_Armed = true;
                m_GameThread = Environment.CurrentManagedThreadId;
            }
            AtomicFile.FaultInjector = OnWrite;
            AtomicFile.FlushFault = OnFlush;
            Say("armed");
        }

        /// <summary>The thread that armed: the one that steps the game's frames, whose writes come in the same order on every run.</summary>
        private int m_GameThread;

        /// <summary>
        /// A write step on another thread than the game's falls among the steps wherever that thread happens to run, so
        /// no two runs need agree on it: the child says so, which fails the run, rather than report it.
        /// </summary>
        private bool OffTheGameThread(string path)
        {
            if (Environment.CurrentManagedThreadId == m_GameThread) return false;
            if (!m_SaidOffTheGameThread) Say("failed a write of " + Path.GetFileName(path) + " on a thread other than the game's: its place among the steps depends on timing");
            m_SaidOffTheGameThread = true;
            return true;
        }

        private bool m_SaidOffTheGameThread;

        private enum Phase { Writing, Flushing, Flushed, Placed }

        /// <summary>A file write in progress: where it stands and the step that began it.</summary>
        private sealed class Write(int step)
        {
            public int Step { get; } = step;
            public Phase Phase { get; set; }
        }

        /// <summary>
        /// The writer's byte hook: before each byte of a file written beside its target (the first is a step), with the
        /// whole count once the file is flushed (a step) and again before it is renamed over its target (a step), and
        /// with -1 before a pass's commit record is removed (a step). The flush hook tells the first whole count from a
        /// further byte.
        /// </summary>
        private void OnWrite(string path, long written)
        {
            lock (m_Gate)
            {
                if (!m_Armed || OffTheGameThread(path)) return;
                var name = Path.GetFileName(path);
                m_Writes.TryGetValue(path, out var write);
                if (written == -1)
                {
                    Reached("remove", name, -1);
                }
                else if (write is { Phase: Phase.Flushing })
                {
                    write.Phase = Phase.Flushed;
                    Reached("flushed", name, written);
                }
                else if (written == 0)
                {
                    // A new write of the file (one flushed and then dropped included).
                    m_Writes[path] = new Write(m_Steps);
                    Reached("write", name, 0);
                }
                else if (write is { Phase: Phase.Flushed })
                {
                    write.Phase = Phase.Placed;
                    Reached("place", name, written);
                }
                else if (write is { Phase: Phase.Writing } && m_Stop is { Byte: > 0 } stop && stop.Step == write.Step && stop.Byte == written)
                {
                    Wait(write.Step);
                }
            }
        }

        /// <summary>The writer's flush hook: a file being written is about to be flushed. Nothing fails.</summary>
        private int OnFlush(string path)
        {
            lock (m_Gate)
            {
                if (m_Armed && OffTheGameThread(path)) return 0;
                if (m_Writes.TryGetValue(path, out var write) && write.Phase == Phase.Writing) write.Phase = Phase.Flushing;
            }
            return 0;
        }

        private void Reached(string kind, string file, long bytes)
        {
            int index = m_Steps++;
            Say(string.Create(CultureInfo.InvariantCulture, $"step {index} {kind} {file} {bytes}"));
            if (m_Stop is { Byte: 0 } stop && stop.Step == index) Wait(index);
        }

        /// <summary>Says where it stands and waits for the kill; an input that ends (the parent is gone) is a kill too.</summary>
        private static void Wait(int step)
        {
            Say("waiting " + step.ToString(CultureInfo.InvariantCulture));
            Console.In.ReadLine();
            Process.GetCurrentProcess().Kill();
        }

        internal static void Say(string line) => Console.Out.WriteLine(Prefix + line);
    }

    /// <summary>
    /// The child's entry: runs the named flow on the data folder; 0 once the flow is done, 1 when it failed (said on
    /// standard output, the trace on the error stream), 2 for arguments that name no flow.
    /// </summary>
    public static int RunChild(string[] args)
    {
        string? flow = null, folder = null;
        Moment? stop = null;
        var arguments = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--")
            {
                arguments.AddRange(args[(i + 1)..]);
                break;
            }
            if (i + 1 >= args.Length) return Usage();
            switch (args[i])
            {
                case FlowOption: flow = args[++i]; break;
                case DataOption: folder = args[++i]; break;
                case StopOption: stop = Moment.Parse(args[++i]); break;
                default: return Usage();
            }
        }
        if (flow is null || folder is null) return Usage();
        int colon = flow.LastIndexOf(':');
        var type = colon < 0 ? null : typeof(KillRig).Assembly.GetType(flow[..colon]);
        var method = type?.GetMethod(flow[(colon + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Child)]);
        if (method is null)
        {
            Console.Error.WriteLine("No flow " + flow + " in " + typeof(KillRig).Assembly.GetName().Name + ".");
            return 2;
        }
        Engine.Log.AddSink(new ConsoleLogSink(Console.Error, LogType.Warning));
        try
        {
            method.Invoke(null, [new Child(folder, arguments, stop)]);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            Child.Say("failed " + inner.Message.ReplaceLineEndings(" "));
            Console.Error.WriteLine(inner);
            return 1;
        }
        Child.Say("done");
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("Usage: dotnet <test assembly> " + FlowOption + " Type:Method " + DataOption + " DIR [" + StopOption + " N[:K]] [-- ARG...]");
        return 2;
    }
}
