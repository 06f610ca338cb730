/*
 * Puts damaged, foreign or unopenable things where the preference file, the lock file and the
 * temporary files of a data folder stand, and checks what the engine reads, keeps, sets aside,
 * removes and logs. Tests about a launch change the folder under the running world, call
 * m_World.Restart, and then look through the static Prefs and the new m_World.World. Tests about
 * the folder's hold end the world first when they need DataFolderLock.Acquire to succeed.
 * AtomicFile.FaultInjector and StoredFile.ReadFault are static, so a fault must be cleared before
 * a later step that needs working files.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another; the static fault hooks and the static
/// Prefs used here would mix between tests that ran side by side.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostileDataFolderTests : WorldTest
{
    /// <summary>
    /// Valid follows the store's own form, a type "t" and a value "v" under each key. OtherKind is
    /// sound JSON whose members are not such pairs, HugeDeclared has a number far beyond an int,
    /// and Deep asks for 100,000 levels of nesting. MaxBytes is the store's own limit, so the
    /// samples follow it when it changes.
    /// </summary>
    private static readonly MalformedFile.Samples s_Prefs = new(
        Valid: Encoding.UTF8.GetBytes("""{"runs":{"t":"int","v":7},"volume":{"t":"float","v":"0.5"}}"""),
        OtherKind: Encoding.UTF8.GetBytes("""{"version":3,"balances":{"currency_coins":5},"equipped":[]}"""),
        HugeDeclared: Encoding.UTF8.GetBytes("""{"runs":{"t":"int","v":1e999999}}"""),
        Deep: MalformedFile.DeepJson("runs", 100_000),
        MaxBytes: PreferenceStore.MaxFileBytes);

    /// <summary>
    /// Takes its rows from MalformedFile.Kinds, so a kind added there is tested here as well.
    /// </summary>
    public static TheoryData<string> PreferenceRows()
    {
        var rows = new TheoryData<string>();
        foreach (var kind in MalformedFile.Kinds) rows.Add(kind);
        // The test compares against this exact text to write its own file; a changed spelling
        // would send the row to MalformedFile.Place instead.
        rows.Add("a value of the wrong kind");
        return rows;
    }

    /// <summary>
    /// Two outcomes are accepted. A file that cannot be read stays where it is and blocks saving,
    /// while one that can be read but makes no sense is moved aside and a new file takes its name.
    /// </summary>
    [Theory]
    [MemberData(nameof(PreferenceRows))]
    public void A_hostile_preference_file_gives_an_empty_store_and_is_set_aside_or_kept_but_never_saved_over(string kind)
    {
        var path = m_World.World.Prefs.FilePath;
        // Keeps what was put in place, to compare later with the file that was kept or set aside.
        var placed = kind == "a value of the wrong kind"
            ? WriteBytes(path, """{"x":{"t":"float","v":null}}""")
            : MalformedFile.Place(path, kind, s_Prefs);
        m_World.Restart();

        // The Valid and HugeDeclared samples both have a "runs" entry, so finding the key would
        // mean that a hostile file had been taken at its word.
        Assert.False(Prefs.HasKey("runs"));
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.True(m_World.Log.Contains(LogType.Error, PreferenceStore.FileName));
        // A changed value gives Save something to write, which shows whether it would overwrite
        // the file that failed to load.
        Prefs.SetInt("runs", 1);
        bool saved = Prefs.Save();

        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.False(saved);
            // A folder at the file's name is excused from the ReadFailed check, but the refused
            // save and the untouched path are still required of it.
            Assert.True(m_World.World.Prefs.ReadFailed || kind == MalformedFile.Directory);
            Assert.True(MalformedFile.IsKept(path, kind, placed));
            Assert.Null(MalformedFile.SetAside(path));
        }
        else
        {
            Assert.True(saved);
            Assert.Equal(placed, MalformedFile.SetAside(path));
            // A read fault still set would reach the launch below, which has to read the newly
            // saved file.
            StoredFile.ReadFault = null;
            m_World.Restart();
            Assert.Equal(1, Prefs.GetInt("runs"));
        }
    }

    /// <summary>
    /// Each row mixes the same three good entries (sessions 12, volume 0.5, name Ada) with bad
    /// ones. In the third row four are dropped: "a" has a text for an int, "b" is a bare number,
    /// "c" has the type "bool" and "d" has no type. A byte order mark costs nothing: the first row
    /// has one and drops no entry.
    /// </summary>
    public static TheoryData<string, int> PartlyBadStores => new()
    {
        // the store's text, how many entries are dropped
        { "\uFEFF" + """{"sessions":{"t":"int","v":12},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"}}""", 0 },
        { """{"sessions":{"t":"int","v":12},"x":{"t":"float","v":null},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"}}""", 1 },
        { "\uFEFF" + """{"a":{"t":"int","v":"3"},"sessions":{"t":"int","v":12},"b":7,"volume":{"t":"float","v":"0.5"},"c":{"t":"bool","v":true},"name":{"t":"string","v":"Ada"},"d":{"v":1}}""", 4 },
        // A bad entry of a name read earlier takes the earlier one with it.
        { """{"sessions":{"t":"int","v":12},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"},"name2":{"t":"int","v":1},"name2":{"t":"int","v":1.5}}""", 1 },
        // A text or a name holding an escaped lone surrogate, and a value nested deeper than a reader's default.
        { """{"sessions":{"t":"int","v":12},"x":{"t":"string","v":"a\ud800b"},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"},"y":{"t":"str\udc00","v":"b"}}""", 2 },
        { """{"sessions":{"t":"int","v":12},"a\ud800b":{"t":"int","v":1},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"}}""", 1 },
        { """{"sessions":{"t":"int","v":12},"volume":{"t":"float","v":"0.5"},"deep":{"t":"int","v":""" + new string('[', 500) + new string(']', 500) + """},"name":{"t":"string","v":"Ada"}}""", 1 },
        // A byte that no UTF-8 text holds, in a name and in a text.
        { """{"sessions":{"t":"int","v":12},"vol\xFFume":{"t":"int","v":1},"volume":{"t":"float","v":"0.5"},"name":{"t":"string","v":"Ada"}}""", 1 },
        { """{"sessions":{"t":"int","v":12},"volume":{"t":"float","v":"0.5"},"x":{"t":"string","v":"a\xFFb"},"name":{"t":"string","v":"Ada"}}""", 1 },
    };

    [Theory]
    [MemberData(nameof(PartlyBadStores))]
    public void Each_entry_that_is_not_a_value_of_its_type_costs_only_itself_and_the_damaged_file_is_kept_aside(string text, int dropped)
    {
        // The path is taken before the restart; the world started there reads the bytes written
        // here.
        var path = m_World.World.Prefs.FilePath;
        var placed = WriteBytes(path, text);
        m_World.Restart();

        Assert.Equal((12, 0.5f, "Ada"), (Prefs.GetInt("sessions"), Prefs.GetFloat("volume"), Prefs.GetString("name")));
        // Reading a dropped key would just give a default, so the key list is what proves that the
        // bad entries are gone.
        Assert.Equal(["name", "sessions", "volume"], m_World.World.Prefs.Keys.Order(StringComparer.Ordinal));
        // One error is logged for each dropped entry. For the repeated "name2" that is one error,
        // although neither of its two values is kept.
        Assert.Equal(dropped, m_World.Log.Messages(LogType.Error).Count(m => m.Contains("is dropped", StringComparison.Ordinal)));
        // With nothing dropped the file is not set aside; otherwise the copy must hold the very
        // bytes placed, so that the dropped entries can still be recovered by hand.
        Assert.Equal(dropped == 0 ? null : placed, MalformedFile.SetAside(path));

        // The next save writes the kept entries alone; the launch after it finds nothing to drop.
        Assert.True(Prefs.Save());
        // Cleared so that the last check sees what the second launch logs and not the errors of
        // the first.
        m_World.Log.Clear();
        m_World.Restart();
        Assert.Equal(12, Prefs.GetInt("sessions"));
        Assert.Equal(3, m_World.World.Prefs.Keys.Count());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type >= LogType.Warning);
    }

    /// <summary>Writes the text's UTF-8 bytes, each <c>\xFF</c> in it as that raw byte.</summary>
    private static byte[] WriteBytes(string path, string text)
    {
        // A raw string literal keeps \xFF as four plain characters, which ordinary UTF-8 encoding
        // would write as they stand. The bytes are returned so that a test can compare them with
        // the file set aside.
        var bytes = MalformedFile.Utf8WithRawBytes(text);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    [Fact]
    public void A_store_whose_file_cannot_be_written_keeps_its_values_in_memory_and_saves_them_once_it_can()
    {
        var path = m_World.World.Prefs.FilePath;
        Prefs.SetInt("runs", 3);
        // Throws at every call whatever the count, so no part of the write gets through.
        AtomicFile.FaultInjector = (_, _) => throw new IOException("No space left on device");
        // The failed write comes back as false and an error in the log, not as an exception, and
        // the value still counts as unflushed.
        Assert.False(Prefs.Save());
        Assert.False(m_World.World.Prefs.IsFlushed("runs"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Preferences not saved"));

        AtomicFile.FaultInjector = null;
        // Nothing is set between the two saves, so this one can write the value only if the failed
        // save left it in memory and marked as unsaved.
        Assert.True(Prefs.Save());
        m_World.Restart();
        Assert.Equal(3, Prefs.GetInt("runs"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Temporary_files_of_interrupted_writes_are_removed_at_start_and_nothing_else()
    {
        var folder = m_World.DataFolder;
        var path = Path.Combine(folder, "save.bin");
        // A complete first write gives the contents that must outlast the interrupted one.
        AtomicFile.WriteAllText(path, "old");
        // A write cut short by the process dying (simulated): its temporary file stays behind.
        AtomicFile.FaultInjector = (_, written) => { if (written == 2) throw new SimulatedCrashException(); };
        // The simulated crash passes through the writer without its clean-up, unlike an
        // IOException, after which no temporary file remains.
        Assert.Throws<SimulatedCrashException>(() => AtomicFile.WriteAllText(path, "new contents"));
        AtomicFile.FaultInjector = null;
        var nested = Directory.CreateDirectory(Path.Combine(folder, "cache")).FullName;
        File.WriteAllText(Path.Combine(nested, ".x.dat.0123456789abcdef0123456789abcdef.tmp"), "left over");
        // Near misses of a temporary file's name, which is a dot, the file's name, 32 lower-case
        // hex digits and ".tmp". The first has no digits, the second no leading dot and the third
        // upper-case digits, so all three must stay.
        string[] kept = [".notes.tmp", "save.0123456789abcdef0123456789abcdef.tmp", ".x.0123456789ABCDEF0123456789ABCDEF.tmp"];
        foreach (var name in kept) File.WriteAllText(Path.Combine(folder, name), "mine");
        // Makes sure of the starting point: besides the three kept names there are two left-overs,
        // one from the interrupted write and one in the cache folder.
        Assert.Equal(2, Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Length - kept.Length);

        m_World.Restart();

        Assert.Equal("old", File.ReadAllText(path));
        var warning = Assert.Single(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("Removed 2 temporary files", StringComparison.Ordinal));
        Assert.Contains(Path.Combine("cache", ".x.dat.0123456789abcdef0123456789abcdef.tmp"), warning, StringComparison.Ordinal);
        // The hex part of this name is made by the writer and not known here, so just its
        // beginning is checked.
        Assert.Contains(".save.bin.", warning, StringComparison.Ordinal);
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void One_world_holds_its_data_folder_until_it_ends_and_a_lock_file_alone_holds_nothing()
    {
        // A second world on the same folder is refused within one process too, so the hold does
        // not depend on the two being separate processes.
        var second = Assert.Throws<DataFolderInUseException>(() => new World(new WorldOptions { DataFolder = m_World.DataFolder }));
        Assert.Contains(m_World.DataFolder, second.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(m_World.DataFolder, DataFolderLock.FileName)));

        // Ending the world gives up its hold, without which the next line would throw.
        m_World.World.Dispose();
        using var taken = DataFolderLock.Acquire(m_World.DataFolder);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataFolder));
        // Let go by hand before the scope ends, so Dispose runs twice on this lock, the second
        // time after "again" has been disposed. Both calls must go through without an exception.
        taken.Dispose();
        using var again = DataFolderLock.Acquire(m_World.DataFolder);
    }

    [Fact]
    public void A_folder_let_go_while_a_started_program_still_holds_copies_of_its_descriptors_can_be_taken_again()
    {
        // The test reads /proc/self/fd, which Linux provides; elsewhere it returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var folder = m_World.DataFolder;
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        // A program being started holds a copy of every descriptor of this process until its own program replaces
        // this one's; copies of the descriptors of the folder and of its lock file stand in for it.
        var held = Directory.GetFileSystemEntries("/proc/self/fd")
            .Select(entry => (Descriptor: int.Parse(Path.GetFileName(entry), System.Globalization.CultureInfo.InvariantCulture), Target: new FileInfo(entry).LinkTarget))
            .Where(open => open.Target == folder || open.Target == lockFile)
            .ToList();
        // Proves that the world has both the folder and the lock file open. The folder sorts first
        // because its path is the beginning of the lock file's path.
        Assert.Equal([folder, lockFile], held.Select(open => open.Target).Distinct().Order(StringComparer.Ordinal));
        // A duplicated descriptor shares the open file description of its source. A lock tied to
        // that description outlasts the closing of the source, so letting go has to release it
        // outright for Acquire below to succeed.
        var copies = held.Select(open => Dup(open.Descriptor)).ToList();
        try
        {
            // Stands inside the try so that, if one copy failed, the others are still closed.
            Assert.DoesNotContain(-1, copies);
            m_World.World.Dispose();
            using var next = DataFolderLock.Acquire(folder);
        }
        finally
        {
            // A failed copy is -1 and is skipped; the others would otherwise stay open for the
            // rest of the test process.
            foreach (int copy in copies.Where(copy => copy >= 0)) _ = Close(copy);
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced by a new file")]
    [InlineData("renamed away")]
    public void The_data_folder_stays_held_whatever_becomes_of_its_lock_file(string change)
    {
        var lockFile = Path.Combine(m_World.DataFolder, DataFolderLock.FileName);
        // After a delete or a rename the name leads to no file, and after a replacement to a
        // different one. A lock on the old file alone would not be met by a newcomer opening that
        // name.
        switch (change)
        {
            case "deleted": File.Delete(lockFile); break;
            case "replaced by a new file": File.Delete(lockFile); File.WriteAllBytes(lockFile, []); break;
            default: File.Move(lockFile, lockFile + ".old"); break;
        }

        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataFolder));

        // Once the world ends, the folder can be taken whether the lock file is missing or new, so
        // the change leaves nothing blocked.
        m_World.World.Dispose();
        using var next = DataFolderLock.Acquire(m_World.DataFolder);
    }

    public static TheoryData<string, string> UnopenableLockFiles()
    {
        var rows = new TheoryData<string, string>
        {
            // what stands at the lock file's name, what the failure says of it
            { MalformedFile.Directory, "a folder is in its place" },
            { MalformedFile.NoPermission, "this user may not read and write it" },
            { "a link out of its folder", "it is a link that leads out of its folder" },
        };
        // This row is added only where named pipes can be made, as the test has to place a real
        // one.
        if (MalformedFile.NamedPipesSupported) rows.Add(MalformedFile.NamedPipe, StoredFile.NotRegular);
        return rows;
    }

    [Theory]
    [MemberData(nameof(UnopenableLockFiles))]
    public void A_lock_file_that_cannot_be_opened_is_reported_as_what_it_is_and_left_in_place(string kind, string why)
    {
        var folder = m_World.DataFolder;
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        // The world must end first, or Acquire would be refused because the folder is in use and
        // not because of what stands at the lock file's name.
        m_World.World.Dispose();
        File.Delete(lockFile);
        // Nothing is created at this path, so the link made below dangles, and a file found here
        // later would mean that Acquire had opened or created through it.
        var outside = Path.Combine(Path.GetTempPath(), "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        byte[]? placed = null;
        if (kind == "a link out of its folder") File.CreateSymbolicLink(lockFile, outside);
        else placed = MalformedFile.Place(lockFile, kind, s_Prefs);

        var failure = Assert.Throws<IOException>(() => DataFolderLock.Acquire(folder));

        Assert.IsNotType<DataFolderInUseException>(failure);
        Assert.Equal("The lock file " + lockFile + " of the data folder cannot be opened: " + why + ".", failure.Message);
        Assert.False(File.Exists(outside));
        if (kind != "a link out of its folder") Assert.True(MalformedFile.IsKept(lockFile, kind, placed));
        // The failed attempt holds nothing: once the name is free the folder can be taken.
        StoredFile.ReadFault = null;
        // A dangling link does not count as an existing directory, so File.Delete removes the link
        // itself; a folder needs its own call.
        if (Directory.Exists(lockFile)) Directory.Delete(lockFile);
        else File.Delete(lockFile);
        using var taken = DataFolderLock.Acquire(folder);
    }

    [Fact]
    public void Start_up_clears_left_over_temporary_files_only_from_the_game_s_own_places_and_walks_no_foreign_tree()
    {
        var folder = m_World.DataFolder;
        // Has the full form of a temporary file's name, so what decides its fate is the folder it
        // lies in.
        const string Left = ".x.dat.0123456789abcdef0123456789abcdef.tmp";
        var images = Directory.CreateDirectory(Path.Combine(folder, "cache", "images")).FullName;
        File.WriteAllText(Path.Combine(images, Left), "left over");
        File.WriteAllText(Path.Combine(folder, Left), "left over");
        var foreign = Directory.CreateDirectory(Path.Combine(folder, "mods")).FullName;
        File.WriteAllText(Path.Combine(foreign, Left), "not ours");
        // Gives the foreign folder a deep tree as well, so that a clean-up walking into it would
        // have something to get lost in.
        DeepFolderTree.Make(Path.Combine(foreign, "deep"), 30);
        try
        {
            m_World.Restart();

            // In order: the file in cache/images is gone, the one in the data folder itself is
            // gone, the one under mods is still there.
            Assert.Equal((false, false, true), (File.Exists(Path.Combine(images, Left)), File.Exists(Path.Combine(folder, Left)), File.Exists(Path.Combine(foreign, Left))));
            Assert.Single(m_World.Log.Messages(LogType.Warning), m => m.StartsWith("Removed 2 temporary files", StringComparison.Ordinal));
        }
        finally
        {
            // Removed here even when a check fails, through the helper that goes with Make.
            DeepFolderTree.Delete(Path.Combine(foreign, "deep"));
        }
    }

    [Fact]
    public void A_file_that_is_a_link_out_of_its_folder_is_not_read()
    {
        var outside = Path.Combine(Path.GetTempPath(), "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, """{"runs":{"t":"int","v":9}}""");
        try
        {
            var inside = Path.Combine(m_World.DataFolder, "inside.json");
            File.WriteAllText(inside, """{"runs":{"t":"int","v":4}}""");
            // Creating a link fails when its name is taken, so this has to come before anything
            // saves the preferences.
            File.CreateSymbolicLink(m_World.World.Prefs.FilePath, outside);
            // The relative target is resolved from the link's own folder, which keeps this link
            // inside it.
            File.CreateSymbolicLink(Path.Combine(m_World.DataFolder, "near.json"), "inside.json");

            // Both files are far below the limit of 1000 bytes, so the refusal comes from where
            // the link leads and not from size. The link that stays inside is followed and gives
            // its target's bytes.
            Assert.Equal(StoredFileStatus.Unreadable, StoredFile.Read(m_World.World.Prefs.FilePath, 1000).Status);
            Assert.Equal(File.ReadAllBytes(inside), StoredFile.Read(Path.Combine(m_World.DataFolder, "near.json"), 1000).Bytes);
            m_World.Restart();
            // The outside file has "runs" as 9, so the key would be present had the link been
            // followed.
            Assert.False(Prefs.HasKey("runs"));
            Assert.True(m_World.World.Prefs.ReadFailed);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_device_or_a_socket_is_told_apart_from_a_file_and_not_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        var socketPath = Path.Combine(m_World.DataFolder, "prefs.sock");
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket's entry in the file system, which KindOf then meets.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        var regular = Path.Combine(m_World.DataFolder, "plain.bin");
        File.WriteAllBytes(regular, [1]);

        // The two lists match position by position: device, socket, plain file, folder, missing
        // path.
        Assert.Equal(
            [StoredFileKind.Special, StoredFileKind.Special, StoredFileKind.Regular, StoredFileKind.Folder, StoredFileKind.Absent],
            [StoredFile.KindOf("/dev/zero"), StoredFile.KindOf(socketPath), StoredFile.KindOf(regular), StoredFile.KindOf(m_World.DataFolder), StoredFile.KindOf(regular + ".missing")]);
        // Reading /dev/zero never reaches an end, so a reader that trusted the path would not stop
        // by itself. Both must be refused for their kind, with NotRegular as the reason.
        foreach (var special in new[] { "/dev/zero", socketPath })
        {
            var read = StoredFile.Read(special, 1000);
            Assert.Equal((StoredFileStatus.Unreadable, StoredFile.NotRegular), (read.Status, read.Failure));
        }
    }

    [Fact]
    public void A_file_larger_than_its_reader_accepts_is_not_read()
    {
        var path = Path.Combine(m_World.DataFolder, "big.bin");
        // One byte over the first limit and exactly at the second: 1001 bytes are refused at 1000
        // and read whole at 1001, so the limit itself is allowed.
        File.WriteAllBytes(path, new byte[1001]);
        Assert.Equal(StoredFileStatus.TooLarge, StoredFile.Read(path, 1000).Status);
        Assert.Equal(1001, StoredFile.Read(path, 1001).Bytes.Length);
        Assert.Equal(StoredFileStatus.Absent, StoredFile.Read(path + ".missing", 1000).Status);
    }

    /// <summary>
    /// Gives a new descriptor for the same open file description, or -1 on failure, which the
    /// caller must check as nothing is thrown.
    /// </summary>
    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int descriptor);

    /// <summary>
    /// To be called on descriptors made by Dup; closing one that a .NET handle owns would take it
    /// away from under that handle.
    /// </summary>
    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
