/*
 * Checks how a world copes with damaged, blocked, linked or oversized files in its data folder.
 * The tests plant a file or a fault while a world is running, then restart it, because the
 * preferences are read from disk when a world starts. The rule throughout is that stored data is
 * not lost: contents that can be read but not used are set aside, contents that cannot be read are
 * left in place, and failed writes keep their values in memory. Faults are injected through static
 * hooks, which have to be cleared before the part of a test that expects success.
 */
using System.Text;
using Engine.Testing;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Valid, and the huge and deep samples built around it, use the key "runs", so the later
    /// HasKey check would notice a value salvaged from a bad file.
    /// </summary>
    private static readonly MalformedFile.Samples s_Prefs = new(
        Valid: Encoding.UTF8.GetBytes("""{"runs":{"t":"int","v":7},"volume":{"t":"float","v":"0.5"}}"""),
        OtherKind: Encoding.UTF8.GetBytes("""{"version":3,"balances":{"currency_coins":5},"equipped":[]}"""),
        HugeDeclared: Encoding.UTF8.GetBytes("""{"runs":{"t":"int","v":1e999999}}"""),
        Deep: MalformedFile.DeepJson("runs", 100_000));

    public static TheoryData<string> PreferenceRows()
    {
        var rows = new TheoryData<string>();
        foreach (var kind in MalformedFile.Kinds) rows.Add(kind);
        // This row is well-formed JSON whose value does not suit its declared type. It is not
        // among the shared kinds, so the test writes it by itself.
        rows.Add("a value of the wrong kind");
        return rows;
    }

    [Theory]
    [MemberData(nameof(PreferenceRows))]
    public void A_hostile_preference_file_gives_an_empty_store_and_is_set_aside_or_kept_but_never_saved_over(string kind)
    {
        var path = m_World.World.Prefs.FilePath;
        // Holds the bytes put on disk, to be compared later, or null where a directory was placed
        // instead of a file.
        var placed = kind == "a value of the wrong kind"
            ? WriteBytes(path, """{"x":{"t":"float","v":null}}""")
            : MalformedFile.Place(path, kind, s_Prefs);
        m_World.Restart();

        Assert.False(Prefs.HasKey("runs"));
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        Assert.True(m_World.Log.Contains(LogType.Error, PreferenceStore.FileName));
        Prefs.SetInt("runs", 1);
        bool saved = Prefs.Save();

        // When the contents could not be read, nobody knows what saving would wipe out, so Save
        // has to refuse and leave the path as it was.
        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.False(saved);
            // A directory in the file's place is allowed not to count as a failed read.
            Assert.True(m_World.World.Prefs.ReadFailed || kind == MalformedFile.Directory);
            if (placed is null) Assert.True(Directory.Exists(path));
            else Assert.Equal(placed, File.ReadAllBytes(path));
            Assert.Null(MalformedFile.SetAside(path));
        }
        else
        {
            Assert.True(saved);
            // The set-aside copy must match the planted bytes exactly, so nothing is lost when the
            // new store takes over the path.
            Assert.Equal(placed, MalformedFile.SetAside(path));
            // Cleared so that the second start reads the file just saved.
            StoredFile.ReadFault = null;
            m_World.Restart();
            Assert.Equal(1, Prefs.GetInt("runs"));
        }
    }

    private static byte[] WriteBytes(string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    [Fact]
    public void A_store_whose_file_cannot_be_written_keeps_its_values_in_memory_and_saves_them_once_it_can()
    {
        var path = m_World.World.Prefs.FilePath;
        Prefs.SetInt("runs", 3);
        // The hook throws whenever it is called, which makes the write fail as on a full disk.
        AtomicFile.FaultInjector = (_, _) => throw new IOException("No space left on device");
        Assert.False(Prefs.Save());
        Assert.False(m_World.World.Prefs.IsFlushed("runs"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Preferences not saved"));

        AtomicFile.FaultInjector = null;
        // No value is set again before this call, so it can only succeed in storing 3 if the
        // failed save left the value pending.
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
        AtomicFile.WriteAllText(path, "old");
        // Breaks off the second write partway, which leaves its temporary file behind and "old" in
        // the target.
        AtomicFile.FaultInjector = (_, written) => { if (written == 2) throw new SimulatedCrashException(); };
        Assert.Throws<SimulatedCrashException>(() => AtomicFile.WriteAllText(path, "new contents"));
        AtomicFile.FaultInjector = null;
        // The second leftover lies in a subfolder, so the clean-up has to search below the data
        // folder too.
        var nested = Directory.CreateDirectory(Path.Combine(folder, "cache")).FullName;
        File.WriteAllText(Path.Combine(nested, ".x.dat.0123456789abcdef0123456789abcdef.tmp"), "left over");
        // Near misses of the temporary name, a leading dot and 32 lowercase hex digits before
        // ".tmp": the first has no digits, the second no leading dot, the third uppercase digits.
        string[] kept = [".notes.tmp", "save.0123456789abcdef0123456789abcdef.tmp", ".x.0123456789ABCDEF0123456789ABCDEF.tmp"];
        foreach (var name in kept) File.WriteAllText(Path.Combine(folder, name), "mine");
        // Confirms the setup: five matching files less the three to keep leaves the interrupted
        // write's file and the nested one.
        Assert.Equal(2, Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Length - kept.Length);

        m_World.Restart();

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Contains(m_World.Log.Messages(LogType.Warning), static m => m.Contains("Removed 2 temporary files", StringComparison.Ordinal) && m.Contains(".x.dat.", StringComparison.Ordinal));
        // Both sides are sorted because the order of a directory listing is not guaranteed.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void One_world_holds_its_data_folder_until_it_ends_and_a_lock_file_alone_holds_nothing()
    {
        var second = Assert.Throws<DataFolderInUseException>(() => new World(new WorldOptions { DataFolder = m_World.DataFolder }));
        Assert.Contains(m_World.DataFolder, second.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(m_World.DataFolder, DataFolderLock.FileName)));

        m_World.World.Dispose();
        using var taken = DataFolderLock.Acquire(m_World.DataFolder);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(m_World.DataFolder));
        // Releases the lock early so that the next line can take it. The using declaration
        // disposes it once more at the end of the method, so a second Dispose must do no harm.
        taken.Dispose();
        using var again = DataFolderLock.Acquire(m_World.DataFolder);
    }

    [Fact]
    public void A_file_that_is_a_link_out_of_its_folder_is_not_read()
    {
        // The unique name keeps runs that share the temporary folder from colliding.
        var outside = Path.Combine(Path.GetTempPath(), "velvetcomet-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, """{"runs":{"t":"int","v":9}}""");
        try
        {
            var inside = Path.Combine(m_World.DataFolder, "inside.json");
            File.WriteAllText(inside, """{"runs":{"t":"int","v":4}}""");
            // Creating a link fails if the path exists, so the preferences must not have been
            // saved before this.
            File.CreateSymbolicLink(m_World.World.Prefs.FilePath, outside);
            // The relative target is resolved from the link's own folder, so this link stays
            // inside and must still be followed.
            File.CreateSymbolicLink(Path.Combine(m_World.DataFolder, "near.json"), "inside.json");

            Assert.Equal(StoredFileStatus.Unreadable, StoredFile.Read(m_World.World.Prefs.FilePath).Status);
            Assert.Equal(File.ReadAllBytes(inside), StoredFile.Read(Path.Combine(m_World.DataFolder, "near.json")).Bytes);
            m_World.Restart();
            Assert.False(Prefs.HasKey("runs"));
            Assert.True(m_World.World.Prefs.ReadFailed);
        }
        finally
        {
            // The file lies outside the world's data folder, so the test removes it itself.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_file_larger_than_its_reader_accepts_is_not_read()
    {
        var path = Path.Combine(m_World.DataFolder, "big.bin");
        // One byte above the first limit; the second read shows that a file of exactly the limit
        // is accepted.
        File.WriteAllBytes(path, new byte[1001]);
        Assert.Equal(StoredFileStatus.TooLarge, StoredFile.Read(path, 1000).Status);
        Assert.Equal(1001, StoredFile.Read(path, 1001).Bytes.Length);
        Assert.Equal(StoredFileStatus.Absent, StoredFile.Read(path + ".missing").Status);
    }
}
