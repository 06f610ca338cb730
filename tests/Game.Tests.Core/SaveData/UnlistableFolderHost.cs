using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.Core.SaveData;

/// <summary>
/// The host run as a process of its own by a user whom a data folder's mode binds: the test's own user, or, for a test
/// run as root (whom no mode bars), user 65534, started through the system's tool for that. That user must reach what it
/// runs and the data folders, which the tests' build output and temporary folder need not let it do (a clone inside a
/// private folder): so the host's build output is copied into a fresh folder that every user may enter and read, which
/// holds the tests' data folders too, and is removed with everything in it at the end.
/// </summary>
public sealed class UnlistableFolderHost : IDisposable
{
    private const int Nobody = 65534;

    /// <summary>
    /// The longest a host process may take to print or to end before the test gives up on it: only a hung host reaches
    /// it, as every wait is for the host's own line or end.
    /// </summary>
    private static readonly TimeSpan HungHost = TimeSpan.FromMinutes(10);

    /// <summary>Whether the host runs as another user than this test's own process (it does when the test runs as root).</summary>
    public static bool AsOtherUser => Environment.IsPrivilegedProcess;

    private readonly string m_Folder;
    private readonly string m_HostDll;

    public UnlistableFolderHost()
    {
        // Where the tests are skipped, nothing is made for them.
        if (!OperatingSystem.IsLinux() || WhyNotHere is not null)
        {
            m_Folder = m_HostDll = string.Empty;
            return;
        }
        m_Folder = Directory.CreateDirectory(Path.Combine(s_Temp.Value.Folder, "velvetcomet-host-" + Guid.NewGuid().ToString("N"))).FullName;
        File.SetUnixFileMode(m_Folder, Open);
        m_HostDll = Path.Combine(AsOtherUser ? CopyHost(Path.Combine(m_Folder, "host")) : AppContext.BaseDirectory, "VelvetComet.Host.dll");
    }

    private const UnixFileMode Open = (UnixFileMode)0b111_101_101;
    private const UnixFileMode Readable = (UnixFileMode)0b110_100_100;

    /// <summary>
    /// Why the host cannot be run here as the user these tests need, said as the reason they are skipped; null where it
    /// can. Only a test run as root needs another user, who must be made through setpriv and must reach the runtime and
    /// a temporary folder.
    /// </summary>
    public static string? WhyNotHere => s_Temp.Value.WhyNot;

    private static readonly Lazy<(string Folder, string? WhyNot)> s_Temp = new(FindTemp);

    /// <summary>
    /// The first temporary folder on the way to which every folder lets others through (the one the environment names,
    /// else the system's two usual ones), or why there is none the host's user can reach or it cannot run there.
    /// </summary>
    private static (string Folder, string? WhyNot) FindTemp()
    {
        string temp = Path.GetTempPath();
        if (!AsOtherUser || !OperatingSystem.IsLinux()) return (temp, null);
        const string AsRoot = "Run as root, this test runs the host as user 65534 (through setpriv), ";
        if (OnPath("setpriv") is null) return (temp, AsRoot + "but setpriv is not on the PATH.");
        if (OnPath("dotnet") is not { } dotnet) return (temp, AsRoot + "but dotnet is not on the PATH.");
        var runtime = File.ResolveLinkTarget(dotnet, returnFinalTarget: true)?.FullName ?? dotnet;
        if (BarredFolderOnTheWay(Path.GetDirectoryName(runtime)!) is { } barred)
            return (temp, AsRoot + "who cannot enter " + barred + " on the way to the runtime " + runtime + ".");
        foreach (var folder in (string[])[temp, "/tmp", "/var/tmp"])
        {
            if (Directory.Exists(folder) && BarredFolderOnTheWay(folder) is null) return (folder, null);
        }
        return (temp, AsRoot + "who cannot enter " + BarredFolderOnTheWay(temp) + " on the way to the temporary folder " + temp
            + ", nor /tmp or /var/tmp, where the host and its data folders would be put for that user.");
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    /// <summary>The first folder from the root to <paramref name="folder"/> that does not let others through; null when each does.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string? BarredFolderOnTheWay(string folder)
    {
        var on = new List<string>();
        for (var f = new DirectoryInfo(Path.GetFullPath(folder)); f is not null; f = f.Parent) on.Add(f.FullName);
        on.Reverse();
        return on.FirstOrDefault(static f => (File.GetUnixFileMode(f) & UnixFileMode.OtherExecute) == 0);
    }

    /// <summary>
    /// The host's build output copied into <paramref name="into"/>, readable by all, with the native libraries of this
    /// machine's platform alone (those of every other platform are most of its size).
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string CopyHost(string into)
    {
        var from = AppContext.BaseDirectory;
        var platform = Path.Combine(from, "runtimes", RuntimeInformation.RuntimeIdentifier);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            bool otherPlatform = relative.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Directory.Exists(platform)
                && !file.StartsWith(platform + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (otherPlatform) continue;
            var target = Path.Combine(into, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            File.SetUnixFileMode(target, Readable);
        }
        foreach (var folder in Directory.EnumerateDirectories(into, "*", SearchOption.AllDirectories).Append(into)) File.SetUnixFileMode(folder, Open);
        return into;
    }

    /// <summary>A fresh data folder that the host's user can reach.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public string NewDataFolder()
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_Folder, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        File.SetUnixFileMode(folder, Open);
        return folder;
    }

    /// <summary>Starts the host on the folder as a user whom the folder's mode binds.</summary>
    public Process Start(string folder, params string[] args)
    {
        var start = new ProcessStartInfo(AsOtherUser ? "setpriv" : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            // The test's own working folder may be one the host's user cannot enter.
            WorkingDirectory = m_Folder,
        };
        string[] asNobody = [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet"];
        foreach (var arg in (string[])[.. AsOtherUser ? asNobody : [], m_HostDll, "--data", folder, .. args]) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Waits for the process to end (a hung one is killed and fails the test).</summary>
    public static void AwaitEnd(Process process)
    {
        if (process.WaitForExit(HungHost)) return;
        process.Kill(entireProcessTree: true);
        Assert.Fail("the host did not end within " + HungHost);
    }

    /// <summary>The process's next line of output; null when it ends without one.</summary>
    public static Task<string?> AwaitLine(Process process) => process.StandardOutput.ReadLineAsync().WaitAsync(HungHost);

    /// <summary>Gives the folder's tree to the host's user and takes the folder's read right away (0333); false puts both back.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void MakeUnlistable(string folder, bool unlistable)
    {
        if (AsOtherUser)
        {
            using var owner = Process.Start("chown", ["-R", unlistable ? $"{Nobody}:{Nobody}" : "0:0", folder])!;
            AwaitEnd(owner);
            Assert.Equal(0, owner.ExitCode);
        }
        File.SetUnixFileMode(folder, unlistable ? (UnixFileMode)0b011_011_011 : Open);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A fact that runs the host through <see cref="UnlistableFolderHost"/>: skipped, saying why, where it cannot run here.</summary>
public sealed class UnlistableFolderFactAttribute : FactAttribute
{
    public UnlistableFolderFactAttribute()
    {
        if (UnlistableFolderHost.WhyNotHere is { } why) Skip = why;
    }

    /// <summary>The test needs the host run by another user than its own process's: skipped, saying why, unless the test runs as root.</summary>
    public bool AnotherUser
    {
        get => false;
        init
        {
            if (value && Skip is null && !UnlistableFolderHost.AsOtherUser)
                Skip = "Only a test run as root runs the host as another user (65534, through setpriv); this one needs the host and the process that holds the folder's name to be of two users.";
        }
    }
}

/// <summary>A theory that runs the host through <see cref="UnlistableFolderHost"/>: skipped, saying why, where it cannot run here.</summary>
public sealed class UnlistableFolderTheoryAttribute : TheoryAttribute
{
    public UnlistableFolderTheoryAttribute()
    {
        if (UnlistableFolderHost.WhyNotHere is { } why) Skip = why;
    }
}
