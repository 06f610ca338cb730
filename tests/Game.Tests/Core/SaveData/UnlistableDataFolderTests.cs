using System.Diagnostics;

namespace Game.Tests.Core.SaveData;

/// <summary>
/// A data folder of mode 0333, which its owner may write and enter but not list, with the host run as a process of its
/// own by a user whom the folder's mode binds: the test's own user, or, for a test run as root (whom no mode bars),
/// another user, started through the system's tool for that.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UnlistableDataFolderTests
{
    private const int Nobody = 65534;

    private static string HostDll => Path.Combine(AppContext.BaseDirectory, "VelvetComet.Host.dll");

    /// <summary>Starts the host on the folder as a user whom the folder's mode binds.</summary>
    private static Process StartHost(string folder, params string[] args)
    {
        bool root = Environment.IsPrivilegedProcess;
        var start = new ProcessStartInfo(root ? "setpriv" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        string[] asNobody = [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet"];
        foreach (var arg in (string[])[.. root ? asNobody : [], HostDll, "--data", folder, .. args]) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Runs the host on the folder to its end: its exit code and what it wrote to its error stream.</summary>
    private static (int Code, string Error) RunHost(string folder, params string[] args)
    {
        using var process = StartHost(folder, args);
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the host did not end");
        return (process.ExitCode, error.Result);
    }

    /// <summary>Gives the folder's tree to the host's user and takes the folder's read right away (0333); false puts both back.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void MakeUnlistable(string folder, bool unlistable)
    {
        if (Environment.IsPrivilegedProcess)
        {
            using var owner = Process.Start("chown", ["-R", unlistable ? $"{Nobody}:{Nobody}" : "0:0", folder])!;
            owner.WaitForExit();
            Assert.Equal(0, owner.ExitCode);
        }
        File.SetUnixFileMode(folder, unlistable ? (UnixFileMode)0b011_011_011 : (UnixFileMode)0b111_101_101);
    }

    /// <summary>
    /// The booted game killed (simulated) after its pass's first rename, its record whole or damaged, then the host started as a
    /// user who cannot list the folder: the start finds the record by its name, finishes or drops the pass and says
    /// so, reports once that the folder cannot be listed, and leaves nothing staged, recorded or kept. The statistics
    /// record (which the host's own launch does not write again) is byte for byte the pass's new one or the one before,
    /// and the records read at the next launch count the runs of that same pass.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_killed_in_a_folder_that_cannot_be_listed_is_settled_at_the_next_start_and_said(bool recordDamaged)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var world = new TestWorld();
        var (before, old, record, staged) = KilledSaveTests.KillAtRename(world, 1);
        var stats = Path.Combine(world.DataFolder, KilledSaveTests.StatsFile);
        var expected = recordDamaged ? old[stats] : File.ReadAllBytes(staged[KilledSaveTests.StatsFile]);
        // The process dies here (simulated): nothing more of it reaches the disk.
        AtomicFile.FaultInjector = static (_, _) => throw new SimulatedCrashException();
        world.World.Dispose();
        AtomicFile.FaultInjector = null;
        if (recordDamaged)
        {
            var bytes = File.ReadAllBytes(record);
            bytes[bytes.Length / 2] ^= 0x01;
            File.WriteAllBytes(record, bytes);
        }

        MakeUnlistable(world.DataFolder, true);
        (int code, string error) result;
        try
        {
            result = RunHost(world.DataFolder, "--runs", "0");
        }
        finally
        {
            MakeUnlistable(world.DataFolder, false);
        }

        Assert.True(result.code == 0, result.error);
        Assert.Single(result.error.Split('\n'), static l => l.Contains("cannot be listed", StringComparison.Ordinal));
        Assert.Contains(recordDamaged ? "Dropped the save pass" : "Finished the save pass", result.error, StringComparison.Ordinal);
        Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(stats)), "the statistics are neither the pass's nor the one before");
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.commit*"));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.damaged-*"));
        world.Restart();
        using (new Host.GameSession(world.World, 5))
        {
            var totals = KilledSaveTests.Read();
            if (recordDamaged) Assert.Equal(before, totals);
            else Assert.Equal(before.Runs + 1, totals.Runs);
        }
    }

    /// <summary>
    /// Two hosts on one folder that cannot be listed, whose lock file the first one's is deleted while it runs: the
    /// second is refused with its exit code and message, as on any other folder.
    /// </summary>
    [Fact]
    public async Task A_second_host_on_a_folder_that_cannot_be_listed_is_refused_after_the_lock_file_is_deleted()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("velvetcomet-unlistable-").FullName;
        MakeUnlistable(folder, true);
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        using var first = StartHost(folder, "--runs", "30");
        try
        {
            _ = first.StandardError.ReadToEndAsync();
            // The host's first line follows the world's start, which takes the folder.
            var firstLine = await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(firstLine is not null, "the first host printed nothing");
            _ = first.StandardOutput.ReadToEndAsync();
            Assert.True(File.Exists(lockFile) && !first.HasExited, "the first host did not take the folder");
            File.Delete(lockFile);

            var (code, error) = RunHost(folder, "--runs", "0");

            Assert.False(first.HasExited, "the first host ended before the second one was tried");
            Assert.True(code == 3, error);
            Assert.Contains("in use by another instance", error, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
            MakeUnlistable(folder, false);
            Directory.Delete(folder, recursive: true);
        }
    }
}
