using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Engine;
using Engine.Testing;
using Host;
using VelvetComet;
using Zorvane.RemoteData;
using Zorvane.SaveData;

namespace Bench;

/// <summary>
/// The figures BenchmarkDotNet cannot take: costs that happen once in a process (the first save, the boot), single
/// frames picked out of a session (the frame that enters the results) and the spread of frame times (median and
/// 99th percentile) over a long steady run. Run with "--figures"; each figure is measured in this process as the
/// game would meet it, except the boot and the host sessions, which start the host itself: the one beside this
/// program, or a published host's own executable (which is how the host ships).
/// </summary>
public static class Figures
{
    /// <summary>The folder of the published host the host processes start from; the host beside this program when null.</summary>
    private static string? s_HostFolder;

    public static void Run(string? hostFolder)
    {
        s_HostFolder = hostFolder;
        // First in the process, before anything else has touched the save code.
        var (firstSave, firstKeep, firstRecord, firstPass) = FirstSave();
        Report("first save: SaveGame call", firstSave);
        Report("first save: frame that keeps the old files", firstKeep);
        Report("first save: commit record frame", firstRecord);
        Report("first save: whole pass, files in place", firstPass);
        var pass = SavePassFrames();
        Report("save pass: saving frame median", pass.Saving);
        Report("save pass: flush frame median", pass.Flush);
        Report("save pass: commit record frame median", pass.Record);
        Report("save pass: rename frame median", pass.Rename);
        Report("save pass: whole pass median", pass.Whole);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save pass: {pass.Frames} frames after the saving one"));
        var (median, p99) = GameplayFrames();
        Report("gameplay frame median", median);
        Report("gameplay frame p99", p99);
        ReportTaps();
        // Before the friend log-ins, which run the roster's code that the results page's first showing runs.
        var (results, speed) = Session();
        Report("results-entry frame median", Percentile(results, 0.5));
        Report("results-entry frame max", results.Max());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"10-minute simulated session in this process: {speed:F0}x real time"));
        ReportFriendAnswers();
        var replaced = VideoReplacements();
        Report("64 MB promotion video replaced by a new one: longest frame (median of 7)", Percentile(replaced, 0.5));
        Report("64 MB promotion video replaced by a new one: longest frame (worst of 7)", replaced.Max());
        var (draw, encode, bytes) = Picture();
        Report("1080x1920 picture as the host takes it: drawing and copying out (median of 10)", draw);
        Report("1080x1920 picture as the host takes it: PNG encoding of the copy (median of 10)", encode);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"1080x1920 picture: PNG file {bytes / 1024.0:F0} KB"));
        Report("boot to title, process time (median of 5)", Boot());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"boot to title: methods compiled at run time, re-compiles of hot methods left out: {BootCompiledMethods()}"));
        foreach (int minutes in (int[])[10, 60])
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{minutes}-minute host session as a process, boot included (median of 3): {HostSession(minutes):F0}x real time"));
        Report("host --pictures, added time per picture (median of 3)", PictureCost());
        // Looked at last: nothing of the file reading it does may run before the first save.
        Console.WriteLine(IsPrecompiled(typeof(Main).Assembly)
            ? "build: precompiled to native code (a publish for a runtime)"
            : "build: IL, compiled at first use (a plain build)");
        Console.WriteLine(s_HostFolder is null ? "host processes: the host beside this program" : $"host processes: the published host in {s_HostFolder}");
    }

    /// <summary>Whether the assembly's file carries native code beside its IL (a ReadyToRun image).</summary>
    private static bool IsPrecompiled(System.Reflection.Assembly assembly)
    {
        using var file = File.OpenRead(assembly.Location);
        using var image = new System.Reflection.PortableExecutable.PEReader(file);
        return image.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static void Report(string what, TimeSpan time) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {FormatTime(time)}"));

    private static string FormatTime(TimeSpan time) => time.TotalMilliseconds >= 1
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:F2} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{time.TotalMicroseconds:F2} us");

    /// <summary>
    /// The first full save of the process: the call, the frame that writes down and keeps the old files (the list of
    /// what the pass keeps and the old files' second names), the frame that writes its commit record, and the whole pass.
    /// </summary>
    private static (TimeSpan Call, TimeSpan Keep, TimeSpan Record, TimeSpan Pass) FirstSave()
    {
        using var world = new TestWorld();
        var manager = SaveObject(world);
        var recordName = manager.m_SaveFilePrefix + FileTransaction.RecordExtension;
        var record = Path.Combine(world.DataFolder, recordName);
        var kept = Path.Combine(world.DataFolder, "." + recordName + ".kept");
        long start = Stopwatch.GetTimestamp();
        manager.SaveGame();
        var call = Stopwatch.GetElapsedTime(start);
        TimeSpan keepFrame = TimeSpan.Zero, recordFrame = TimeSpan.Zero;
        while (manager.PendingSaveFiles > 0)
        {
            long frame = Stopwatch.GetTimestamp();
            world.Step();
            var time = Stopwatch.GetElapsedTime(frame);
            if (keepFrame == TimeSpan.Zero && File.Exists(kept)) keepFrame = time;
            if (recordFrame == TimeSpan.Zero && (File.Exists(record) || manager.PendingSaveFiles == 0)) recordFrame = time;
        }
        return (call, keepFrame, recordFrame, Stopwatch.GetElapsedTime(start));
    }

    /// <summary>The save object of the game's two records (the player's enciphered), started.</summary>
    private static cSaveDataManager SaveObject(TestWorld world)
    {
        var owner = new SceneObject("SaveData");
        var manager = owner.AddComponent<cSaveDataManager>();
        var player = owner.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = "player";
        player.m_UseEncryption = true;
        var stats = owner.AddComponent<cSaveDataComponent_Stats>();
        stats.m_SaveKey = "stats";
        world.Step();
        return manager;
    }

    /// <summary>
    /// The frames of a full save pass of the player and statistics records and the preference store, medians over 200
    /// passes after a warm-up: the saving frame (files written beside the old ones), each later frame by what it does
    /// (a file flushed to disk, the commit record written, a file put in place) and the whole pass.
    /// </summary>
    private static (TimeSpan Saving, TimeSpan Flush, TimeSpan Record, TimeSpan Rename, TimeSpan Whole, int Frames) SavePassFrames()
    {
        using var world = new TestWorld();
        var manager = SaveObject(world);
        var record = Path.Combine(world.DataFolder, manager.m_SaveFilePrefix + FileTransaction.RecordExtension);
        List<TimeSpan> saving = [], flush = [], written = [], rename = [], whole = [];
        int frames = 0;
        for (int pass = 0; pass < 220; pass++)
        {
            bool timed = pass >= 20;
            long start = Stopwatch.GetTimestamp();
            manager.SaveGame();
            if (timed) saving.Add(Stopwatch.GetElapsedTime(start));
            frames = 0;
            bool recorded = false;
            while (manager.PendingSaveFiles > 0)
            {
                long frame = Stopwatch.GetTimestamp();
                world.Step();
                var time = Stopwatch.GetElapsedTime(frame);
                frames++;
                bool nowRecorded = File.Exists(record) || manager.PendingSaveFiles == 0;
                if (timed) (nowRecorded && !recorded ? written : recorded ? rename : flush).Add(time);
                recorded = nowRecorded;
            }
            if (timed) whole.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(saving, 0.5), Percentile(flush, 0.5), Percentile(written, 0.5), Percentile(rename, 0.5), Percentile(whole, 0.5), frames);
    }

    /// <summary>
    /// A run that cannot end, as in the gameplay-frame benchmark: 60,000 timed frames after a warm-up of at least 5,000
    /// frames that lasts until the runtime has compiled nothing for a second (30 s at most), so that the frame's hot
    /// methods run their optimised re-compiles before timing starts. The runtime re-compiles them in the background, in
    /// batches, once it has gone a while without reaching new code; how long that takes depends on the build (a
    /// precompiled image starts from more code that is later replaced) and on what else the machine is doing.
    /// </summary>
    private static (TimeSpan Median, TimeSpan P99) GameplayFrames()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        for (int i = 0; i < 5000; i++) session.Step();
        long warm = Stopwatch.GetTimestamp(), quiet = warm, compiled = JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(quiet).TotalSeconds < 1 && Stopwatch.GetElapsedTime(warm).TotalSeconds < 30)
        {
            for (int i = 0; i < 100; i++) session.Step();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) (compiled, quiet) = (now, Stopwatch.GetTimestamp());
        }
        var times = new List<TimeSpan>(60_000);
        for (int i = 0; i < 60_000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            session.Step();
            times.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(times, 0.5), Percentile(times, 0.99));
    }

    /// <summary>What a run played by taps allocates from the first tap, and the build it was taken in.</summary>
    public static void ReportTaps()
    {
        var (prelude, first, later) = TapAllocation();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run before the first tap: {(double)prelude / PreludeFrames:F1} B per frame over {PreludeFrames} frames (the music decoding its blocks as it first plays)"));
        foreach (var (what, part) in (ReadOnlySpan<(string, TapPart)>)[("the first 100 taps", first), ($"the next {later.Taps}", later)])
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run played by taps from the first tap, a tap every {TapGap} frames, {what}: {(double)part.Bytes / (part.Taps * TapGap):F1} B per frame, {(double)part.Bytes / part.Taps:F0} B per tap; {part.Allocating} taps' rounds allocated, the most {part.Most} B"));
        }
        Console.WriteLine(IsPrecompiled(typeof(Main).Assembly) ? "taps: precompiled build" : "taps: plain build");
    }

    private const int TapGap = 30, PreludeFrames = 3600;

    /// <summary>A stretch of taps: their number, the bytes allocated over their rounds, how many rounds allocated and the most one did.</summary>
    private record struct TapPart(int Taps, long Bytes, int Allocating, long Most);

    /// <summary>
    /// A run that cannot end, with the host's log (warnings and errors, no developer lines): a minute in play without
    /// taps, in which the music decodes its blocks as it first plays, then 2,000 taps, one every
    /// <see cref="TapGap"/> frames, each sending the ship to the next wall round the corridor (its hit test, the move,
    /// its sound and haptics). No tap comes before the counting starts, since a precompiled build runs its first,
    /// precompiled code at the first taps: the bytes allocated on the game's thread over the minute, and over each
    /// tap's round (the tap and its frames) of the first 100 taps and of the rest.
    /// </summary>
    private static (long Prelude, TapPart First, TapPart Later) TapAllocation()
    {
        const int taps = 2000;
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        while (GameSession.Run.GetState() != cPrototypeGameManager.eState.Gameplay) session.Step();
        Log.RemoveSink(world.Log);
        var log = new HostLog();
        Log.AddSink(log);
        try
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < PreludeFrames; i++) session.Step();
            long prelude = GC.GetAllocatedBytesForCurrentThread() - start;
            ReadOnlySpan<eCorridorSide> sides = [eCorridorSide.LEFT, eCorridorSide.UP, eCorridorSide.RIGHT, eCorridorSide.DOWN];
            TapPart first = new(100, 0, 0, 0), later = new(taps - 100, 0, 0, 0);
            for (int tap = 0; tap < taps; tap++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Tap(session, sides[tap % sides.Length]);
                for (int i = 0; i < TapGap; i++) session.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                ref var part = ref tap < 100 ? ref first : ref later;
                part = part with { Bytes = part.Bytes + bytes, Allocating = part.Allocating + (bytes > 0 ? 1 : 0), Most = Math.Max(part.Most, bytes) };
            }
            if (GameSession.Run.m_iSideSwapsThisRun < taps - 1) throw new InvalidOperationException($"{taps} taps moved the ship {GameSession.Run.m_iSideSwapsThisRun} times");
            return (prelude, first, later);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// The frames of a Facebook log-in whose Graph answers are long (N friends for a page of 50, then N invitable
    /// friends for a page of 50), from the log-in until the invitable list is filled: in each of three rounds (each a
    /// fresh world) the worst frame, the worst of the two frames that took an answer into the roster or the list, and
    /// the frames over 33 and 50 ms; after a log-in with short answers that compiles what the first log-in of a
    /// process compiles.
    /// </summary>
    public static void ReportFriendAnswers()
    {
        var first = FriendAnswerFrames(50);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"log-in with Graph answers of 50 friends, the first in the process: worst frame {FormatTime(first.Worst)}"));
        foreach (int friends in (int[])[5_000, 20_000])
        {
            var rounds = new List<(TimeSpan Worst, TimeSpan Taking, int Over33, int Over50)>();
            for (int round = 0; round < 3; round++) rounds.Add(FriendAnswerFrames(friends));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"log-in with Graph answers of {friends} friends: worst frame {string.Join(" / ", rounds.Select(r => FormatTime(r.Worst)))}; worst frame taking an answer {string.Join(" / ", rounds.Select(r => FormatTime(r.Taking)))}; frames over 33 ms {string.Join(" / ", rounds.Select(r => r.Over33))}, over 50 ms {string.Join(" / ", rounds.Select(r => r.Over50))}"));
        }
    }

    private static (TimeSpan Worst, TimeSpan Taking, int Over33, int Over50) FriendAnswerFrames(int friends)
    {
        using var world = new TestWorld();
        using var client = new Device.Facebook.FacebookClient(new Device.Facebook.FacebookClientOptions
        {
            Handler = new GraphAnswers(friends),
            SessionFolder = world.DataFolder,
            Clock = world.Clock,
        })
        {
            Account = new Device.Facebook.FacebookAccount("10", "token-10"),
        };
        Zorvane.Platform.Platform.Facebook = client;
        try
        {
            var social = new SceneObject("Social");
            social.SetActive(false);
            var roster = social.AddComponent<Zorvane.ZVSocial.cSocialPlayerManager>();
            roster.m_LeaderboardModes.Add(new Zorvane.ZVSocial.cLeaderboardModes { m_LeaderboardName = "Main" });
            social.SetActive(true);
            var facebook = new SceneObject("FacebookManager");
            var manager = facebook.AddComponent<Zorvane.ZVSocial.cFacebookManager>();
            world.Step();
            manager.CallFBLogin();
            TimeSpan worst = TimeSpan.Zero, taking = TimeSpan.Zero;
            int over33 = 0, over50 = 0;
            long begin = Stopwatch.GetTimestamp();
            while (!manager.HasGotListOfInvitableFriends())
            {
                if (Stopwatch.GetElapsedTime(begin).TotalSeconds > 60) throw new InvalidOperationException("The invitable list did not come within a minute");
                int people = roster.GetNumberOfSocialPlayers();
                long start = Stopwatch.GetTimestamp();
                world.Step();
                var frame = Stopwatch.GetElapsedTime(start);
                worst = frame > worst ? frame : worst;
                if (people != roster.GetNumberOfSocialPlayers() || manager.HasGotListOfInvitableFriends()) taking = frame > taking ? frame : taking;
                if (frame.TotalMilliseconds > 33) over33++;
                if (frame.TotalMilliseconds > 50) over50++;
            }
            if (roster.GetNumberOfSocialPlayers() != 1 + Math.Min(friends, 50) || manager.GetNumberOfInvitableFriends() != Math.Min(friends, 50))
                throw new InvalidOperationException($"The roster holds {roster.GetNumberOfSocialPlayers()}, the invitable list {manager.GetNumberOfInvitableFriends()}");
            return (worst, taking, over33, over50);
        }
        finally
        {
            Zorvane.Platform.Platform.Facebook = null;
        }
    }

    /// <summary>
    /// Facebook's Graph as the figures need it, answered in the process: the granted permissions, the me-and-friends
    /// query with <c>friends</c> friends who play and the invitable-friends query with as many entries; anything else
    /// (a picture) is not found.
    /// </summary>
    private sealed class GraphAnswers(int friends) : HttpMessageHandler
    {
        private readonly byte[] m_Permissions = System.Text.Encoding.UTF8.GetBytes(
            "{\"data\":[{\"permission\":\"public_profile\",\"status\":\"granted\"},{\"permission\":\"user_friends\",\"status\":\"granted\"}]}");

        private readonly byte[] m_MeAndFriends = System.Text.Encoding.UTF8.GetBytes("{\"id\":\"10\",\"first_name\":\"Ada\",\"last_name\":\"Lovelace\",\"friends\":{\"data\":["
            + string.Join(",", Enumerable.Range(100, friends).Select(i => string.Create(CultureInfo.InvariantCulture,
                $"{{\"id\":\"{i}\",\"first_name\":\"First{i}\",\"last_name\":\"Last{i}\",\"installed\":true,\"picture\":{{\"data\":{{\"url\":\"https://pictures.example/{i}.png\"}}}}}}")))
            + "]}}");

        private readonly byte[] m_Invitable = System.Text.Encoding.UTF8.GetBytes("{\"invitable_friends\":{\"data\":["
            + string.Join(",", Enumerable.Range(0, friends).Select(i => string.Create(CultureInfo.InvariantCulture,
                $"{{\"id\":\"tok-{i}\",\"name\":\"Name {i}\",\"picture\":{{\"data\":{{\"url\":\"https://pictures.example/tok-{i}.png\"}}}}}}")))
            + "]}}");

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var query = Uri.UnescapeDataString(request.RequestUri!.PathAndQuery);
            byte[]? body = query.EndsWith("/me/permissions", StringComparison.Ordinal) ? m_Permissions
                : query.Contains("invitable_friends.limit(", StringComparison.Ordinal) ? m_Invitable
                : query.Contains("friends.limit(", StringComparison.Ordinal) ? m_MeAndFriends
                : null;
            var answer = body is null
                ? new HttpResponseMessage(System.Net.HttpStatusCode.NotFound) { Content = new StringContent("{\"error\":{\"message\":\"Unknown path\"}}") }
                : new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
            answer.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            return Task.FromResult(answer);
        }
    }

    /// <summary>A tap on a wall a little ahead of the ship, as the host's automatic player taps.</summary>
    private static void Tap(GameSession session, eCorridorSide side)
    {
        float h = ShipLayout.CorridorHalfWidth;
        var xy = side switch
        {
            eCorridorSide.LEFT => new System.Numerics.Vector2(-h, 0f),
            eCorridorSide.RIGHT => new System.Numerics.Vector2(h, 0f),
            eCorridorSide.UP => new System.Numerics.Vector2(0f, h),
            _ => new System.Numerics.Vector2(0f, -h),
        };
        var screen = Main.CameraManager!.m_MainCamera!.WorldToScreenPoint(new System.Numerics.Vector3(xy, GameSession.Ship.m_Position.Z + 30f));
        session.Tap(new System.Numerics.Vector2(screen.X, screen.Y));
    }

    /// <summary>A log sink that takes what the host's log takes (warnings and errors, no developer lines) and keeps nothing.</summary>
    private sealed class HostLog : ILogSink
    {
        public bool Wants(LogType type, string? channel) => type >= LogType.Warning && channel != Zorvane.DebugExtensions.SpamChannel;

        public void Write(in LogEntry entry)
        {
        }
    }

    /// <summary>Ten minutes of the automatic player: the time of every frame that entered the results, and the speed.</summary>
    private static (List<TimeSpan> Results, double Speed) Session()
    {
        const int frames = 10 * 60 * 60;
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        var player = new AutoPlayer(session, runs: int.MaxValue) { GiveUpSeconds = 30f };
        var results = new List<TimeSpan>();
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            var before = GameSession.Flow.m_State;
            long start = Stopwatch.GetTimestamp();
            player.Frame();
            var took = Stopwatch.GetElapsedTime(start);
            if (before != cGameManager.eState.LEVEL_COMPLETE && GameSession.Flow.m_State == cGameManager.eState.LEVEL_COMPLETE) results.Add(took);
        }
        var elapsed = Stopwatch.GetElapsedTime(begin);
        return (results, frames / 60.0 / elapsed.TotalSeconds);
    }

    /// <summary>
    /// A cross-promotion video of 64 MB held on the device and replaced by a new one of the same size that the index
    /// lists, seven times after one untimed: for each, the longest frame from the index's arrival until the new video's
    /// record is kept. The body comes from memory on a worker thread, as a real answer arrives on the client's threads,
    /// and goes to its file as the game's download writes it; what is timed is what the frames do meanwhile.
    /// </summary>
    private static List<TimeSpan> VideoReplacements()
    {
        const int bytes = 64 * 1024 * 1024;
        using var world = new TestWorld();
        var data = new SceneObject("RemoteData").AddComponent<cRemoteCrossPromoData>();
        world.Step();
        var bodies = new byte[2][];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = new byte[bytes];
            new Random(i + 1).NextBytes(bodies[i]);
        }
        var server = new MemoryServer();
        Zorvane.Platform.Platform.Http = server;
        try
        {
            // The first video in place and in the manifest, as a download leaves it.
            File.WriteAllBytes(cCrossPromoCRC.GetDLFileNamePath() + "promo.mp4", bodies[1]);
            data.SetAsset("promo.mp4", "promo.mp4", CrcText(bodies[1]), true);
            var longest = new List<TimeSpan>();
            for (int round = 0; round < 8; round++)
            {
                var body = bodies[round % 2];
                var crc = CrcText(body);
                server.Body = body;
                var frame = TimeSpan.Zero;
                long start = Stopwatch.GetTimestamp();
                data.SetData("{\"crcs\":{\"promo.mp4\":" + crc + "}}");
                data.DataHasChanged();
                frame = Stopwatch.GetElapsedTime(start);
                while (data.GetAssetCRCValue("promo.mp4") != crc || data.m_AssetDownloadStatus != cCrossPromoCRC.eDownloadStatus.IDLE)
                {
                    start = Stopwatch.GetTimestamp();
                    world.Step();
                    var took = Stopwatch.GetElapsedTime(start);
                    if (took > frame) frame = took;
                    Thread.Sleep(1);
                }
                if (round > 0) longest.Add(frame);
            }
            return longest;
        }
        finally
        {
            Zorvane.Platform.Platform.Http = null;
        }
    }

    private static string CrcText(byte[] body) =>
        unchecked((int)System.IO.Hashing.Crc32.HashToUInt32(body)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Answers every GET with <see cref="Body"/>, from a worker thread, as a content server's answer arrives.</summary>
    private sealed class MemoryServer : Zorvane.Platform.IHttpClient
    {
        public byte[] Body { get; set; } = [];

        public Task<Zorvane.Platform.HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) =>
            Task.Run(() => new Zorvane.Platform.HttpGetResponse(200, Body), cancellationToken);

        public Task<Zorvane.Platform.HttpGetStream> OpenAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) =>
            Task.Run(() => new Zorvane.Platform.HttpGetStream(200, new MemoryStream(Body, writable: false)), cancellationToken);
    }

    /// <summary>
    /// A 1080x1920 picture of a gameplay frame as the host takes one: drawing it and copying its pixels out, then
    /// encoding the copy as PNG (what the host's picture writer does), each the median of ten after one of each, and
    /// the size of the file.
    /// </summary>
    private static (TimeSpan Draw, TimeSpan Encode, int Bytes) Picture()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        for (int i = 0; i < 600; i++) session.Step();
        var copy = new PicturePixels();
        world.World.Rendering.RenderInto(copy);
        int bytes = copy.EncodeToPNG().Length;
        var draws = new List<TimeSpan>();
        var encodes = new List<TimeSpan>();
        for (int i = 0; i < 10; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.World.Rendering.RenderInto(copy);
            draws.Add(Stopwatch.GetElapsedTime(start));
            start = Stopwatch.GetTimestamp();
            copy.EncodeToPNG();
            encodes.Add(Stopwatch.GetElapsedTime(start));
        }
        return (Percentile(draws, 0.5), Percentile(encodes, 0.5), bytes);
    }

    /// <summary>
    /// The host booted to its title and quit at once (no runs), as a process of its own: its user and system processor
    /// time as /usr/bin/time reports it once the process has ended.
    /// </summary>
    private static TimeSpan Boot()
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < 5; i++) times.Add(RunHost("--runs", "0").Processor);
        return Percentile(times, 0.5);
    }

    /// <summary>
    /// The methods the runtime's JIT compiler compiles while the host boots to its title and quits, as its own summary
    /// of compiled methods lists them, less the optimised re-compiles of methods that ran hot (which run in the
    /// background and replace code that already ran).
    /// </summary>
    private static int BootCompiledMethods()
    {
        var summary = Path.Combine(Path.GetTempPath(), "velvetcomet-jit-" + Guid.NewGuid().ToString("N") + ".txt");
        RunHost(new Dictionary<string, string> { ["DOTNET_JitDisasmSummary"] = "1", ["DOTNET_JitStdOutFile"] = summary }, "--runs", "0");
        int count = File.ReadLines(summary).Count(l => l.Contains("JIT compiled", StringComparison.Ordinal) && !l.Contains("Tier1", StringComparison.Ordinal));
        File.Delete(summary);
        return count;
    }

    /// <summary>
    /// The host playing runs for <paramref name="minutes"/> simulated minutes as a process of its own, start-up and
    /// exit included: simulated time over the process's wall-clock time.
    /// </summary>
    private static double HostSession(int minutes)
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < 3; i++) times.Add(RunHost("--runs", "100000", "--frames", (minutes * 60 * 60).ToString(CultureInfo.InvariantCulture)).Wall);
        return minutes * 60 / Percentile(times, 0.5).TotalSeconds;
    }

    /// <summary>
    /// What the default session's pictures add: the wall-clock time of the host with --pictures less that of the same
    /// session without, over the number of pictures written (each pair taken back to back).
    /// </summary>
    private static TimeSpan PictureCost()
    {
        var costs = new List<TimeSpan>();
        for (int i = 0; i < 3; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "velvetcomet-pictures-" + Guid.NewGuid().ToString("N"));
            var without = RunHost().Wall;
            var with = RunHost("--pictures", folder).Wall;
            int pictures = Directory.GetFiles(folder, "*.png").Length;
            Directory.Delete(folder, recursive: true);
            costs.Add((with - without) / Math.Max(1, pictures));
        }
        return Percentile(costs, 0.5);
    }

    /// <summary>
    /// Runs the host (the one beside this program, or the published one) with a fresh data folder and
    /// <paramref name="arguments"/>: its wall-clock time, and its user and system processor time as /usr/bin/time
    /// reports it once the process has ended.
    /// </summary>
    private static (TimeSpan Wall, TimeSpan Processor) RunHost(params string[] arguments) => RunHost(null, arguments);

    private static (TimeSpan Wall, TimeSpan Processor) RunHost(Dictionary<string, string>? environment, params string[] arguments)
    {
        string[] host = s_HostFolder is null
            ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "VelvetComet.Host.dll")]
            : [Path.Combine(s_HostFolder, "VelvetComet.Host")];
        var data = Path.Combine(Path.GetTempPath(), "velvetcomet-host-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["-f", "cpu %U %S", .. host, "--data", data]) info.ArgumentList.Add(argument);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        if (environment is not null) foreach (var (name, value) in environment) info.Environment[name] = value;
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(start);
        // A session cut short by --frames ends with 1 and says so; any other failure stops the figures.
        bool cutShort = process.ExitCode == 1 && errors.Contains("not done within the session's", StringComparison.Ordinal);
        if (process.ExitCode != 0 && !cutShort) throw new InvalidOperationException($"The host {string.Join(' ', arguments)} failed: {errors}");
        var line = errors.Split('\n').Last(l => l.StartsWith("cpu ", StringComparison.Ordinal)).Split(' ');
        Directory.Delete(data, recursive: true);
        return (wall, TimeSpan.FromSeconds(double.Parse(line[1], CultureInfo.InvariantCulture) + double.Parse(line[2], CultureInfo.InvariantCulture)));
    }

    private static TimeSpan Percentile(List<TimeSpan> times, double fraction)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }
}
