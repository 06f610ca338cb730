namespace Game.Tests.Core.SaveData;

/// <summary>
/// A data folder of mode 0333, which its owner may write and enter but not list, with the host run as a process of its
/// own by a user whom the folder's mode binds: the test's own user, or, for a test run as root (whom no mode bars),
/// another user, started through the system's tool for that (see <see cref="UnlistableFolderHost"/>).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UnlistableDataFolderTests(UnlistableFolderHost host) : IClassFixture<UnlistableFolderHost>
{
    /// <summary>Runs the host on the folder to its end: its exit code and what it wrote to its error stream.</summary>
    private (int Code, string Error) RunHost(string folder, params string[] args)
    {
        using var process = host.Start(folder, args);
        var error = process.StandardError.ReadToEndAsync();
        // The output ends when the host does.
        process.StandardOutput.ReadToEnd();
        UnlistableFolderHost.AwaitEnd(process);
        return (process.ExitCode, error.Result);
    }

    /// <summary>
    /// The booted game killed (simulated) after its pass's first rename, its record whole or damaged, then the host started as a
    /// user who cannot list the folder: the start finds the record by its name, finishes or drops the pass and says
    /// so, reports once that the folder cannot be listed, and leaves nothing staged, recorded or kept. The statistics
    /// record (which the host's own launch does not write again) is byte for byte the pass's new one or the one before,
    /// and the records read at the next launch count the runs of that same pass.
    /// </summary>
    [UnlistableFolderTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_killed_in_a_folder_that_cannot_be_listed_is_settled_at_the_next_start_and_said(bool recordDamaged)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var world = new TestWorld(dataFolder: host.NewDataFolder());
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

        host.MakeUnlistable(world.DataFolder, true);
        (int code, string error) result;
        try
        {
            result = RunHost(world.DataFolder, "--runs", "0");
        }
        finally
        {
            host.MakeUnlistable(world.DataFolder, false);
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
    /// second is refused with its exit code and message, as on any other folder. The first one's session is far longer
    /// than any test (it is ended when the second has been tried), so it still holds the folder however slow the machine.
    /// </summary>
    [UnlistableFolderFact]
    public async Task A_second_host_on_a_folder_that_cannot_be_listed_is_refused_after_the_lock_file_is_deleted()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = host.NewDataFolder();
        host.MakeUnlistable(folder, true);
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        using var first = host.Start(folder, "--runs", "999999", "--frames", "2000000000");
        try
        {
            _ = first.StandardError.ReadToEndAsync();
            // The host's first line follows the world's start, which takes the folder.
            var firstLine = await UnlistableFolderHost.AwaitLine(first);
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
            await first.WaitForExitAsync();
            host.MakeUnlistable(folder, false);
        }
    }

    /// <summary>
    /// A socket of this test's process at the folder's name that takes every call, each on a thread of its own so that
    /// the host never waits for it, and hangs up at once or first answers with <paramref name="answer"/>.
    /// </summary>
    private static System.Net.Sockets.Socket Squat(string folder, string? answer)
    {
        var squatter = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        squatter.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + DataFolderLock.HeldNameOf(folder)));
        squatter.Listen(4);
        new Thread(() =>
        {
            try
            {
                while (true)
                {
                    using var call = squatter.Accept();
                    if (answer is not null) call.Send(System.Text.Encoding.UTF8.GetBytes(answer));
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
            {
            }
        })
        { IsBackground = true }.Start();
        return squatter;
    }

    /// <summary>
    /// The folder's name taken before the host starts by a process that is no instance of the game run by the host's
    /// user: this test's own process, which is of another user when the test runs as root, and otherwise takes calls on
    /// the name but hangs up without the answer an instance gives. The host starts all the same, its lock file alone
    /// holding the folder, and its log says what holds the name.
    /// </summary>
    [UnlistableFolderFact]
    public void A_host_starts_on_a_folder_that_cannot_be_listed_whose_name_a_process_that_is_no_instance_took_and_says_what_holds_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = host.NewDataFolder();
        host.MakeUnlistable(folder, true);
        try
        {
            using var squatter = Squat(folder, answer: null);

            var (code, error) = RunHost(folder, "--runs", "0");

            Assert.True(code == 0, error);
            var warning = Assert.Single(error.Split('\n'), static l => l.Contains("cannot be protected from a second instance", StringComparison.Ordinal));
            Assert.Contains("its name is held by process " + Environment.ProcessId + " of ", warning, StringComparison.Ordinal);
            Assert.Contains(Environment.IsPrivilegedProcess ? "of user 0, which is not this game run by this user" : "of this user, which does not answer as an instance", warning, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName)), "the host did not save");
        }
        finally
        {
            host.MakeUnlistable(folder, false);
        }
    }

    /// <summary>
    /// The folder's name held before the host starts by a process of another user that answers every call with the
    /// name, as an instance of the game run by that user does: this test's own process, run as root, while the host
    /// runs as user 65534. The answer is the one an instance gives, but it comes from another user's process, so the
    /// host starts, its lock file alone holding the folder, and its log names the holder and its user.
    /// </summary>
    [UnlistableFolderFact(AnotherUser = true)]
    public void A_host_starts_on_a_folder_whose_name_a_process_of_another_user_holds_and_answers_as_an_instance()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = host.NewDataFolder();
        host.MakeUnlistable(folder, true);
        try
        {
            using var squatter = Squat(folder, DataFolderLock.HeldNameOf(folder) + "\n");

            var (code, error) = RunHost(folder, "--runs", "0");

            Assert.True(code == 0, error);
            var warning = Assert.Single(error.Split('\n'), static l => l.Contains("cannot be protected from a second instance", StringComparison.Ordinal));
            Assert.Contains("its name is held by process " + Environment.ProcessId + " of user 0, which is not this game run by this user", warning, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName)), "the host did not save");
        }
        finally
        {
            host.MakeUnlistable(folder, false);
        }
    }

    /// <summary>
    /// A data folder of mode 0000, which the host's user may not even enter: the host refuses the folder (exit code 2)
    /// and says that this user may not enter it, not that it may not make files there.
    /// </summary>
    [UnlistableFolderFact]
    public void A_host_on_a_folder_its_user_may_not_enter_says_so()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = host.NewDataFolder();
        host.MakeUnlistable(folder, true);
        File.SetUnixFileMode(folder, UnixFileMode.None);
        try
        {
            var (code, error) = RunHost(folder, "--runs", "0");

            Assert.True(code == 2, error);
            Assert.Contains("The lock file " + Path.Combine(folder, DataFolderLock.FileName) + " of the data folder cannot be opened: this user may not enter the folder.", error, StringComparison.Ordinal);
        }
        finally
        {
            host.MakeUnlistable(folder, false);
        }
    }
}
