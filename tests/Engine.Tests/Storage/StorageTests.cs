/*
 * Checks that preferences survive a save and a new start, that the saved text has a fixed order,
 * layout and escaping, and that the atomic writer leaves the old file whole when it fails. Values
 * go into memory through Prefs or a PreferenceStore and reach the disk on Save. They are then read
 * back either by m_World.Restart, which replaces the world behind Prefs, or by a second
 * PreferenceStore opened on the same path. Tests of the layout compare the whole file, so a change
 * to how the store writes shows up there first.
 */
namespace Engine.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class StorageTests : WorldTest
{
    [Fact]
    public void Preferences_are_flushed_by_save_and_read_back_by_a_fresh_engine()
    {
        Prefs.SetInt("runs", 7);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("name", "Zoë");
        Assert.False(m_World.World.Prefs.IsFlushed("runs"));
        Prefs.Save();
        Assert.True(m_World.World.Prefs.IsFlushed("runs"));
        // Left unsaved on purpose: the restart must bring back 7, which also shows that ending a
        // world does not save what is pending.
        Prefs.SetInt("runs", 8);
        Assert.False(m_World.World.Prefs.IsFlushed("runs"));

        m_World.Restart();
        Assert.Equal(7, Prefs.GetInt("runs"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal("Zoë", Prefs.GetString("name"));
        // "name" holds a text, so reading it as an int gives the default of 0 and not an error.
        Assert.Equal(0, Prefs.GetInt("name"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));
        Prefs.DeleteKey("runs");
        Assert.False(Prefs.HasKey("runs"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("name"));
    }

    /// <summary>
    /// A key read as another type than the one it holds, or one that is not there, gives the default asked for, in
    /// memory and read back from the file; only its own type reads its value.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    [InlineData("nothing")]
    public void A_key_read_as_another_type_than_it_holds_gives_the_default(string held)
    {
        // The row "nothing" matches none of the branches below, so its key is absent and all three
        // reads must give their defaults.
        var store = m_World.World.Prefs;
        if (held == "int") store.SetInt("key", 7);
        else if (held == "float") store.SetFloat("key", 0.25f);
        else if (held == "string") store.SetString("key", "text");
        store.Save();

        // The first store answers from memory and the second from the file just saved, so a type
        // lost in writing or parsing fails on the second pass.
        foreach (var read in new[] { store, new PreferenceStore(store.FilePath) })
        {
            // The defaults differ from the stored values (-1 against 7, 2.5 against 0.25), so a
            // default cannot pass for a value that was read.
            Assert.Equal(held == "int" ? 7 : -1, read.GetInt("key", -1));
            Assert.Equal(held == "float" ? 0.25f : 2.5f, read.GetFloat("key", 2.5f));
            Assert.Equal(held == "string" ? "text" : "default", read.GetString("key", "default"));
        }
    }

    [Fact]
    public void The_preference_file_lists_keys_in_ordinal_order_through_sets_deletes_and_repeated_saves()
    {
        var store = m_World.World.Prefs;
        // Set out of order on purpose. Ordinal order compares character codes, which puts "C"
        // before "a", and "a" before the longer "ab".
        store.SetString("b", "x");
        store.SetInt("a", 1);
        store.SetFloat("C", 0.1f);
        store.SetInt("ab", 2);
        store.Save();
        // Deleting "a" and setting it again after a save would move it behind "ab" in a store that
        // kept the order of insertion.
        store.DeleteKey("a");
        store.SetInt("a", 3);
        store.DeleteKey("b");
        // A deleted key counts as unflushed for as long as the file still holds it.
        Assert.False(store.IsFlushed("b"));
        store.Save();

        Assert.True(store.IsFlushed("b"));
        Assert.True(store.IsFlushed("a"));
        var expected = """
            {
              "C": {
                "t": "float",
                "v": "0.1"
              },
              "a": {
                "t": "int",
                "v": 3
              },
              "ab": {
                "t": "int",
                "v": 2
              }
            }
            """;
        // The raw literal takes its line ends from the source file, so both sides are brought to
        // the same ones before comparing.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(store.FilePath).ReplaceLineEndings("\n"));

        store.DeleteAll();
        Assert.False(store.IsFlushed("ab"));
        store.Save();
        Assert.True(store.IsFlushed("ab"));
        // An emptied store is written as an empty object; the file is neither deleted nor left
        // with its old entries.
        Assert.Equal("{}", File.ReadAllText(store.FilePath));
        Assert.Empty(new PreferenceStore(store.FilePath).Keys);
    }

    /// <summary>
    /// Keys and texts are written in the file as JSON's default escaping writes them: printable ASCII as it is, but for
    /// the quote, the backslash and the characters HTML gives meaning to, which are escaped, as are control and
    /// non-ASCII characters. A store with nothing to escape and one with a single character to escape (here a number's
    /// plus sign) are laid out alike.
    /// </summary>
    [Theory]
    [InlineData("plain key", "Plain text, 0-9 (and) [all] {of} ~this~ @ #$%*=?!;:/|^_.", 0.5f, "plain key", "Plain text, 0-9 (and) [all] {of} ~this~ @ #$%*=?!;:/|^_.", "0.5")]
    [InlineData("plain", "text", 1e20f, "plain", "text", "1E\\u002B20")]
    [InlineData("q\"uote", "back\\slash", 0.5f, "q\\u0022uote", "back\\\\slash", "0.5")]
    [InlineData("html<&>", "it's a+b `c`", 0.5f, "html\\u003C\\u0026\\u003E", "it\\u0027s a\\u002Bb \\u0060c\\u0060", "0.5")]
    [InlineData("line\nbreak", "tab\there\u0001\u007f", 0.5f, "line\\nbreak", "tab\\there\\u0001\\u007F", "0.5")]
    [InlineData("Zoë", "日本 \U0001F600", 0.5f, "Zo\\u00EB", "\\u65E5\\u672C \\uD83D\\uDE00", "0.5")]
    public void The_preference_file_escapes_keys_and_texts_as_json_s_default_escaping_does(string key, string text, float real, string writtenKey, string writtenText, string writtenReal)
    {
        var store = m_World.World.Prefs;
        store.SetString(key, text);
        // An exclamation mark sorts before letters, so "!n" and "!real" come ahead of the row's
        // key in each case and the expected text can have a fixed order.
        store.SetFloat("!real", real);
        store.SetInt("!n", -5);
        store.Save();

        // With two dollar signs a hole needs double braces, so the single braces of the JSON stand
        // for themselves.
        var expected = $$"""
            {
              "!n": {
                "t": "int",
                "v": -5
              },
              "!real": {
                "t": "float",
                "v": "{{writtenReal}}"
              },
              "{{writtenKey}}": {
                "t": "string",
                "v": "{{writtenText}}"
              }
            }
            """;
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(store.FilePath).ReplaceLineEndings("\n"));
        // The escapes must also be undone on reading: the text comes back as it was set, not as it
        // was written.
        Assert.Equal(text, new PreferenceStore(store.FilePath).GetString(key));
    }

    /// <summary>One entry of a compact store, in the file's text, holding what each row's entries hold.</summary>
    private static string StoreEntry(string kind, int i) => kind switch
    {
        "whole numbers" => $$"""
            "entry_{{i:D6}}":{"t":"int","v":{{i}}}
            """,
        "texts the default writer escapes" => $$"""
            "t{{i}}":{"t":"string","v":"<&>'+`<&>'+`"}
            """,
        "texts beyond ASCII" => $$"""
            "é{{i}}":{"t":"string","v":"日本😀"}
            """,
        "reals written short" => $$"""
            "r{{i}}":{"t":"float","v":"1e8"}
            """,
        // The characters JSON escapes, each after a plain one, in keys and texts alike.
        "texts escaped after their first character" => $$"""
            "k{{i}}\"q\\":{"t":"string","v":"a\"b\\c\nd"}
            """,
        _ => $$"""
            "\u0041{{i}}":{"t":"string","v":"\n\u0001\/"}
            """,
    };

    /// <summary>
    /// The row "escaped texts" has no arm of its own in StoreEntry and gets the last one. Escaping
    /// can make a store grow when saved: the twelve characters of
    /// "&lt;&amp;&gt;'+`&lt;&amp;&gt;'+`" take 12 bytes as read but 72 when each becomes a
    /// six-character escape. A store that fits the limit when read must still be saved and load
    /// again.
    /// </summary>
    [Theory]
    [InlineData("whole numbers")]
    [InlineData("texts the default writer escapes")]
    [InlineData("texts beyond ASCII")]
    [InlineData("reals written short")]
    [InlineData("escaped texts")]
    [InlineData("texts escaped after their first character")]
    public void A_store_read_at_the_size_limit_is_saved_with_the_game_s_own_entries_and_read_back_at_every_launch(string kind)
    {
        var path = m_World.World.Prefs.FilePath;
        var (bytes, entries) = CompactPreferenceFile.Fill(PreferenceStore.MaxFileBytes, i => StoreEntry(kind, i));
        File.WriteAllBytes(path, bytes);
        m_World.Restart();
        var stored = Values();
        // Makes sure that the first launch took in the whole file, as the later comparisons rest
        // on this snapshot.
        Assert.Equal(entries, stored.Count);

        // From the second round on, the store reads a file it wrote itself, so a loss caused by
        // its own output would show there.
        for (int launch = 1; launch <= 3; launch++)
        {
            // The game's own entries come beside the ones read.
            Prefs.SetInt("LS_SESSION_COUNT", launch);
            // The same 40 keys are set in each round, so with the session count the store has 41
            // entries more than at first, however many launches there were.
            for (int key = 0; key < 40; key++) Prefs.SetString("game_entry_" + key, new string('x', 60));
            Assert.True(Prefs.Save());
            m_World.Restart();

            Assert.Equal(launch, Prefs.GetInt("LS_SESSION_COUNT"));
            var now = Values();
            Assert.Equal(entries + 41, now.Count);
            Assert.All(stored, entry => Assert.Equal(entry.Value, now[entry.Key]));
        }
        // Neither set aside nor reported: going past the read size through saving must not make
        // the store look damaged.
        Assert.Null(MalformedFile.SetAside(path));
        Assert.Empty(m_World.Log.Messages(LogType.Error));
    }

    /// <summary>
    /// Reads each key as all three types. The two that do not fit give their defaults, so the tuple
    /// tells an entry's type as well as its value.
    /// </summary>
    private static Dictionary<string, (int, float, string)> Values() =>
        World.Current.Prefs.Keys.ToDictionary(k => k, k => (Prefs.GetInt(k), Prefs.GetFloat(k), Prefs.GetString(k)), StringComparer.Ordinal);

    [Fact]
    public void A_damaged_preference_file_is_set_aside_and_the_store_starts_empty()
    {
        // This is not JSON at all, so there are no single entries to save and the file is set
        // aside as a whole.
        File.WriteAllText(m_World.World.Prefs.FilePath, "{ not json");
        m_World.Restart();
        Assert.False(Prefs.HasKey("anything"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "Set aside unreadable file"));
        Assert.Single(Directory.GetFiles(m_World.DataFolder, PreferenceStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void The_atomic_writer_keeps_the_old_file_whole_when_a_write_fails_midway()
    {
        var path = Path.Combine(m_World.DataFolder, "save.bin");
        AtomicFile.WriteAllText(path, "old contents");
        // Fails once the count reaches 5, which is short of the new text's length, so the write
        // has begun but cannot be complete.
        AtomicFile.FaultInjector = (_, written) => { if (written == 5) throw new IOException("disk full"); };
        // The writer passes the failure on to its caller; it is Prefs.Save that turns it into
        // false.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new contents that never land"));
        AtomicFile.FaultInjector = null;

        Assert.Equal("old contents", File.ReadAllText(path));
        // Leaves out the preference and lock files, which belong to the running world. That
        // save.bin alone remains shows that the failed write removed its temporary file.
        Assert.Equal([path], Directory.GetFiles(m_World.DataFolder).Where(static f => !f.EndsWith(PreferenceStore.FileName, StringComparison.Ordinal) && !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)));
    }
}
