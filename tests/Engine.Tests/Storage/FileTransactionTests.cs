using Engine.Testing;

namespace Engine.Tests.Storage;

/// <summary>What the start does with a save pass that an earlier run left between its commit record and its end.</summary>
[Collection(EngineCollection.Name)]
public sealed class FileTransactionTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private string PathOf(string name) => Path.Combine(m_World.DataFolder, name);

    /// <summary>
    /// A recorded pass is finished at the relaunch however far its renames got; a record that is torn, or whose staged
    /// files are not all there (save the ones already put in place), is dropped with its staged files and the old
    /// files stay. Either way nothing staged and no record is left, and the log says what was done.
    /// </summary>
    [Theory]
    [InlineData("recorded", "new", "Finished the save pass")]
    [InlineData("first file in place", "new", "Finished the save pass")]
    [InlineData("every file in place, record left", "new", null)]
    [InlineData("a staged file missing", "old", "Dropped the save pass")]
    [InlineData("record torn", "old", "Dropped the save pass")]
    [InlineData("record of another kind", "old", "Dropped the save pass")]
    public void A_pass_left_by_a_killed_run_lands_whole_or_not_at_all(string state, string expected, string? logged)
    {
        AtomicFile.WriteAllText(PathOf("a.dat"), "old");
        AtomicFile.WriteAllText(PathOf("b.dat"), "old");
        var pass = new FileTransaction(PathOf("game.commit"), "save 7");
        pass.Add(AtomicFile.Stage(PathOf("a.dat"), static s => s.Write("new"u8)));
        var b = AtomicFile.Stage(PathOf("b.dat"), static s => s.Write("new"u8));
        pass.Add(b);
        while (!pass.IsRecorded) Assert.True(pass.Step());
        switch (state)
        {
            case "first file in place": pass.Step(); break;
            case "every file in place, record left":
                AtomicFile.FaultInjector = static (_, written) => { if (written == -1) throw new SimulatedCrashException(); };
                pass.Step();
                Assert.Throws<SimulatedCrashException>(() => pass.Step());
                AtomicFile.FaultInjector = null;
                Assert.True(File.Exists(PathOf("game.commit")));
                break;
            case "a staged file missing": File.Delete(b.StagedPath); break;
            case "record torn":
                var bytes = File.ReadAllBytes(PathOf("game.commit"));
                File.WriteAllBytes(PathOf("game.commit"), bytes[..(bytes.Length - 4)]);
                break;
            case "record of another kind": File.WriteAllText(PathOf("game.commit"), "{\"files\":[\"a.dat\"]}"); break;
        }

        m_World.KillAndRestart();

        Assert.Equal((expected, expected), (File.ReadAllText(PathOf("a.dat")), File.ReadAllText(PathOf("b.dat"))));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));
        if (logged is not null) Assert.Contains(m_World.Log.Messages(LogType.Warning), m => m.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pass_without_files_ends_without_writing_a_record()
    {
        var pass = new FileTransaction(PathOf("game.commit"), "empty");
        Assert.True(pass.Finish());
        Assert.Equal((true, 0), (pass.IsDone, pass.StepsLeft));
        Assert.False(File.Exists(PathOf("game.commit")));
    }

    [Fact]
    public void A_record_never_touches_a_name_outside_its_folder_or_one_the_writer_does_not_stage()
    {
        File.WriteAllText(PathOf("a.dat"), "old");
        var outside = Path.Combine(Path.GetDirectoryName(m_World.DataFolder)!, "outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "keep");
        try
        {
            File.WriteAllText(PathOf("game.commit"), $"pass\tevil\nfile\ta.dat\t../{Path.GetFileName(outside)}\nend\t1\n");
            File.WriteAllText(PathOf("x.commit"), "pass\tevil\nfile\ta.dat\tnotes.txt\nend\t1\n");
            File.WriteAllText(PathOf("notes.txt"), "mine");

            m_World.KillAndRestart();

            Assert.Equal(("old", "keep", "mine"), (File.ReadAllText(PathOf("a.dat")), File.ReadAllText(outside), File.ReadAllText(PathOf("notes.txt"))));
            Assert.Empty(Directory.GetFiles(m_World.DataFolder, "*.commit"));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
