/*
 * Tests the journaling analytics and attribution clients: each call takes effect in memory and is
 * appended as a JSON line to a file in the world's data folder. Lines are written at the end of
 * the frame or on a pause, so a test makes its calls, steps the world and then reads the file, the
 * client's state or the log. Several tests put an obstacle at the journal's name first, to show
 * that a write that fails does not undo the call.
 */
using System.Text.Json;
using Device.Analytics;
using Device.Attribution;
using Zorvane.Platform;

namespace Device.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class JournalClientTests : WorldTest
{
    /// <summary>The journal's lines once the frame in which the calls were made has ended.</summary>
    private JsonElement[] JournalLines(string fileName)
    {
        // The step ends the current frame, which is what writes the waiting lines.
        m_World.Step();
        var lines = File.ReadAllLines(Path.Combine(m_World.DataFolder, fileName));
        // Clone makes each element independent of the document it was parsed from.
        return Array.ConvertAll(lines, line => JsonDocument.Parse(line).RootElement.Clone());
    }

    [Fact]
    public void Every_call_is_appended_as_one_json_line_across_runs_and_kept_in_memory()
    {
        var first = new JournalAnalyticsClient();
        // Made before Start, so it is journaled with accepted set to false and is missing from
        // Events.
        first.NewDesignEvent("early", null, null);
        first.Start();
        first.NewDesignEvent("Death:Score:0", 1.5f, new Dictionary<string, object> { ["extra"] = 2 });
        first.NewResourceEvent(eResourceFlowType.Source, "Diamonds", 12f, "Play", "ResultsPage", null);

        Prefs.Save();
        // The new client stands for a second run; its line must be added after the four already in
        // the file.
        m_World.Restart();
        new JournalAnalyticsClient().SetErrorReporting(true);

        var lines = JournalLines(JournalAnalyticsClient.JournalFileName);
        Assert.Equal(["design", "start", "design", "resource", "errorReporting"], Array.ConvertAll(lines, l => l.GetProperty("call").GetString()!));
        Assert.False(lines[0].GetProperty("accepted").GetBoolean());
        Assert.Equal(("Death:Score:0", 1.5f, 2), (lines[2].GetProperty("name").GetString(), lines[2].GetProperty("value").GetSingle(), lines[2].GetProperty("fields").GetProperty("extra").GetInt32()));
        Assert.Equal("Source", lines[3].GetProperty("flow").GetString());
        // Design events carry a name and resource events an itemId, hence the fallback from one to
        // the other.
        Assert.Equal(["Death:Score:0", "ResultsPage"], first.Events.Select(e => (string)(e["name"] ?? e["itemId"])!));
    }

    [Fact]
    public void A_faulted_call_throws_has_no_effect_and_is_journaled_as_failed()
    {
        var client = new JournalAnalyticsClient();
        // Asked for every call: a returned exception is thrown to the caller and null lets the
        // call through, so only start fails here.
        client.Journal.Fault = call => call.Name == "start" ? new TimeoutException("no answer") : null;

        Assert.Throws<TimeoutException>(client.Start);
        Assert.False(client.IsStarted);
        Assert.True(JournalLines(JournalAnalyticsClient.JournalFileName)[0].GetProperty("failed").GetBoolean());

        client.Journal.Fault = null;
        client.Start();
        Assert.Equal(1, client.StartCount);
    }

    [Fact]
    public void A_journal_that_cannot_be_written_is_logged_and_the_call_still_takes_effect()
    {
        var blocked = Path.Combine(m_World.DataFolder, "blocked");
        // A directory bearing the journal's file name makes every append fail.
        Directory.CreateDirectory(Path.Combine(blocked, JournalAttributionClient.JournalFileName));
        var client = new JournalAttributionClient(blocked);

        client.StopTracking(true);
        m_World.Step();

        Assert.True(client.IsTrackingStopped);
        Assert.Single(client.Journal.Calls);
        Assert.True(m_World.Log.Contains(LogType.Warning, "Could not append to the journal"));
    }

    [Fact]
    public void Attribution_events_count_only_while_started_and_tracking_and_the_key_stays_out_of_the_journal()
    {
        var client = new JournalAttributionClient();
        var parameters = new Dictionary<string, string> { ["af_content_type"] = "Interstitial", ["af_content_id"] = "Results_Int" };
        client.TrackEvent("af_content_view", parameters);
        client.SetDeveloperKey("AbCdEfGhIjKlMnOpQrStUv");
        client.Start("AbCdEfGhIjKlMnOpQrStUv", "Callbacks");
        client.TrackEvent("af_content_view", parameters);
        client.StopTracking(true);
        client.TrackEvent("af_content_view", parameters);

        // Every call takes a number, counted or not: early event 1, key 2, start 3, event 4, stop
        // 5, late event 6. Only number 4 falls between the start and the stop.
        Assert.Equal([4L], client.TrackedEvents.Select(e => e.Sequence));
        Assert.Equal("Results_Int", JournalLines(JournalAttributionClient.JournalFileName)[3].GetProperty("parameters").GetProperty("af_content_id").GetString());
        // A search for the first letters of the key also catches one written in part.
        Assert.DoesNotContain("AbCdEf", File.ReadAllText(client.Journal.FilePath!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_frames_calls_reach_the_file_at_its_end_and_a_pause_writes_what_is_left()
    {
        var client = new JournalAnalyticsClient();
        var path = Path.Combine(m_World.DataFolder, JournalAnalyticsClient.JournalFileName);
        client.Start();
        client.NewDesignEvent("one", null, null);

        Assert.False(File.Exists(path));
        m_World.Step();
        Assert.Equal(2, File.ReadAllLines(path).Length);

        client.NewDesignEvent("two", null, null);
        m_World.World.SetApplicationPaused(true);
        // No step was made after the second event, so the third line can only come from the pause.
        Assert.Equal(3, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_named_pipe_at_the_journals_name_is_not_opened_and_the_call_still_takes_effect()
    {
        // Where named pipes are not supported the test passes without checking anything.
        if (!MalformedFile.NamedPipesSupported) return;
        var path = Path.Combine(m_World.DataFolder, JournalAttributionClient.JournalFileName);
        MalformedFile.MakeNamedPipe(path);
        var client = new JournalAttributionClient();

        client.StopTracking(true);
        m_World.Step();

        Assert.True(client.IsTrackingStopped);
        // The pipe must still be there, neither replaced nor opened; opening one that has no
        // reader can block the caller.
        Assert.Equal(StoredFileKind.Special, StoredFile.KindOf(path));
        Assert.True(m_World.Log.Contains(LogType.Warning, "not a regular file"));
    }

    [Fact]
    public void A_journal_at_its_size_limit_is_put_aside_and_a_new_one_begun()
    {
        var path = Path.Combine(m_World.DataFolder, JournalAnalyticsClient.JournalFileName);
        // A journal of 3 GB from earlier runs (sparse: it takes no room on the disk).
        using (var earlier = new FileStream(path, FileMode.CreateNew)) earlier.SetLength(3L << 30);
        var client = new JournalAnalyticsClient();

        client.Start();
        m_World.Step();

        // The large file is moved as a whole to the suffixed name, and the new journal holds just
        // the one call.
        Assert.Equal(3L << 30, new FileInfo(path + ClientJournal.RotatedSuffix).Length);
        Assert.Equal("start", Assert.Single(JournalLines(JournalAnalyticsClient.JournalFileName)).GetProperty("call").GetString());

        // The journal put aside at the next limit replaces the one before.
        File.AppendAllText(path, new string(' ', (int)ClientJournal.MaxFileBytes));
        client.NewDesignEvent("after", null, null);
        m_World.Step();

        // The 1000 bytes leave room for the start line written before the padding. A file still at
        // 3 GB would show that the earlier one had not been replaced.
        Assert.True(new FileInfo(path + ClientJournal.RotatedSuffix).Length <= ClientJournal.MaxFileBytes + 1000);
        Assert.Equal("design", Assert.Single(JournalLines(JournalAnalyticsClient.JournalFileName)).GetProperty("call").GetString());
    }

    [Fact]
    public void Memory_keeps_only_the_latest_calls()
    {
        var client = new JournalAnalyticsClient();
        client.Start();
        for (int i = 0; i < ClientJournal.MaxCallsKept + 10; i++) client.NewDesignEvent("event", i, null);

        var calls = client.Journal.Calls;
        Assert.Equal(ClientJournal.MaxCallsKept, calls.Count);
        // The start takes number 1 and the events 2 to MaxCallsKept + 11. Keeping the last
        // MaxCallsKept of them drops the first 11, so the oldest left is 12; the file keeps them
        // all.
        Assert.Equal(12L, calls[0].Sequence);
        Assert.Equal(ClientJournal.MaxCallsKept + 11L, calls[^1].Sequence);
        Assert.Equal(ClientJournal.MaxCallsKept + 11, JournalLines(JournalAnalyticsClient.JournalFileName).Length);
    }

    [Fact]
    public void A_symbolic_link_at_the_journals_name_is_not_followed()
    {
        // Lies outside the world's data folder under a unique name, so the test has to delete it
        // itself.
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "kept\n");
        try
        {
            File.CreateSymbolicLink(Path.Combine(m_World.DataFolder, JournalAttributionClient.JournalFileName), outside);
            var client = new JournalAttributionClient();

            client.StopTracking(true);
            m_World.Step();

            Assert.True(client.IsTrackingStopped);
            // Unchanged text shows that nothing was appended through the link.
            Assert.Equal("kept\n", File.ReadAllText(outside));
            Assert.True(m_World.Log.Contains(LogType.Warning, "Could not append to the journal"));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
