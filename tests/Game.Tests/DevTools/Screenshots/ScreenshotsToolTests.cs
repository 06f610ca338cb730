/*
 * Tests the tool that captures the screen in a list of resolutions and languages. A test usually
 * builds a tool with its own settings, asks for a capture, steps the world until the run ends and
 * then checks the files, their sizes and the state of the game. A run changes the window, the time
 * scale, canvases and animators, so much of the checking is that these are put back. The second
 * class boots the whole game instead, once with the host holding the capture keys and once as a
 * release build.
 */
using System.Buffers.Binary;
using Engine.UI;
using Host;
using Zorvane.Screenshots;
using LogMode = Zorvane.Screenshots.ScreenshotsTool.LogMode;
using Resolution = Zorvane.Screenshots.Resolution;

namespace Game.Tests.DevTools.Screenshots;

[Collection(EngineCollection.Name)]
public sealed class ScreenshotsToolTests : IDisposable
{
    // No shipped assets: the settings the resources hold are the ones a test puts there.
    private readonly TestWorld m_World = new(assetsFolder: Path.Combine(Path.GetTempPath(), "velvetcomet-no-assets"));
    private readonly string m_Shots;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with its own world.
    /// </summary>
    public ScreenshotsToolTests()
    {
        m_Shots = Path.Combine(m_World.DataFolder, "shots");
        Desktop();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Makes the world a desktop one with a camera in the scene. A restart needs it again, as the
    /// later launch test shows.
    /// </summary>
    private void Desktop()
    {
        m_World.World.Application.isMobilePlatform = false;
        m_World.World.Application.platform = RuntimePlatform.LinuxPlayer;
        new SceneObject("Camera").AddComponent<Camera>();
    }

    /// <summary>Captures every language in turn, named by a short code.</summary>
    private sealed class TwoLanguages : LanguageAdapter
    {
        private static readonly string[] s_Codes = ["en", "fr"];
        /// <summary>
        /// -1 means that no language has been chosen. Backup and Restore both return to it, so
        /// nothing of a run lingers in the adapter.
        /// </summary>
        private int m_Index = -1;
        public override void Backup() => m_Index = -1;
        public override int Count => s_Codes.Length;
        public override void SetLanguage(int index) => m_Index = index;
        public override string Current() => m_Index < 0 ? "none" : s_Codes[m_Index];
        public override void Restore() => m_Index = -1;
    }

    private ScreenshotsToolSettings Settings(params Resolution[] resolutions) => new() { name = "Test", Resolutions = resolutions, Path = m_Shots };

    /// <summary>
    /// Settings, log mode and language adapter are in place before the object is switched on. Null
    /// settings make the tool look for an asset in the resources, and LogMode.All lets the tests
    /// read its info and warning lines.
    /// </summary>
    private static ScreenshotsTool Tool(ScreenshotsToolSettings? settings, bool languages = false)
    {
        var obj = new SceneObject("Tool");
        obj.SetActive(false);
        var tool = obj.AddComponent<ScreenshotsTool>();
        tool.settings = settings;
        tool.logMode = LogMode.All;
        if (languages) obj.AddComponent<TwoLanguages>();
        obj.SetActive(true);
        return tool;
    }

    private void RunToEnd(ScreenshotsTool tool)
    {
        // The limit of 600 frames turns a run that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 600 && tool.IsCapturing; i++) m_World.Step();
        Assert.False(tool.IsCapturing, "the capture run did not end");
        // The last capture is written at the end of the frame it was asked in.
        m_World.Step();
    }

    /// <summary>
    /// Reads the size from the PNG header: 8 bytes of signature, then the length and type of the
    /// first chunk at 4 bytes each, put the width at byte 16 and the height at byte 20, both
    /// big-endian. The letters PNG are bytes 1 to 3 of the signature.
    /// </summary>
    internal static (int Width, int Height) PngSize(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(bytes, 1, 3));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Forward slashes and ordinal sorting give the same list on each platform. The folder must
    /// exist, since GetFiles throws otherwise.
    /// </summary>
    private string[] Files(string root) =>
        [.. Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Three resolutions in two languages make six files, each under language, then resolution
    /// name, then size and number. Numbers are kept per folder, so all six end in 1.
    /// </summary>
    [Fact]
    public void Each_resolution_is_captured_in_each_language_at_its_size_and_the_window_is_put_back()
    {
        var tool = Tool(Settings(new Resolution(640, 360, "HD"), new Resolution(320, 480, "Tall"), new Resolution(2400, 2400, "Big")), languages: true);
        m_World.Step();
        Assert.True(tool.Capture(null));
        RunToEnd(tool);

        Assert.Equal(
            ["en/Big/2400x2400_1.png", "en/HD/640x360_1.png", "en/Tall/320x480_1.png", "fr/Big/2400x2400_1.png", "fr/HD/640x360_1.png", "fr/Tall/320x480_1.png"],
            Files(m_Shots));
        Assert.Equal((640, 360), PngSize(Path.Combine(m_Shots, "fr/HD/640x360_1.png")));
        Assert.Equal((320, 480), PngSize(Path.Combine(m_Shots, "en/Tall/320x480_1.png")));
        // 2400 does not fit the 1080 x 1920 display: the window is a third of it and the capture three times the window.
        Assert.Equal((2400, 2400), PngSize(Path.Combine(m_Shots, "en/Big/2400x2400_1.png")));
        Assert.True(m_World.Log.Contains(LogType.Info, "Setting resolution to: 2400x2400"));
        Assert.True(m_World.Log.Contains(LogType.Info, "Language changed to: fr"));
        Assert.True(m_World.Log.Contains(LogType.Info, "Saved image as: " + m_Shots + "/fr/HD/640x360_1.png"));
        Assert.True(m_World.Log.Contains(LogType.Info, "Resetting resolution to: 1080x1920"));
        // The display starts at 1080 x 1920 in full screen, and the run must return both the size
        // and the full-screen state.
        Assert.Equal((1080, 1920, true), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void A_request_during_a_run_is_refused_and_the_run_puts_back_time_animators_and_canvases()
    {
        var ui = new SceneObject("UI");
        ui.AddComponent<RectTransform>();
        var canvas = ui.AddComponent<Canvas>();
        var animator = new SceneObject("Animated").AddComponent<Animator>();
        // This and the time scale of 0.5 are set away from the values a run uses, so a run that
        // merely reset things to common defaults would fail the checks at the end.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var tool = Tool(Settings(new Resolution(320, 240, "Small")));
        Time.timeScale = 0.5f;
        m_World.Step();

        Assert.True(tool.Capture(null));
        // The game is already frozen when Capture returns. An animator on unscaled time would keep
        // moving at time scale 0, so it is switched to Normal for the run.
        Assert.Equal((0f, RenderMode.ScreenSpaceCamera, AnimatorUpdateMode.Normal), (Time.timeScale, canvas.renderMode, animator.updateMode));
        m_World.World.Input.PressKey(KeyCode.LeftShift);
        m_World.World.Input.PressKey(KeyCode.Space);
        m_World.Step();
        // Both ways of asking are tried during the run: the held keys in the step above, and a
        // direct call here, which returns false.
        Assert.False(tool.Capture(null));
        Assert.True(m_World.Log.Contains(LogType.Warning, "A capture is already running"));
        // The key has to be let go before the run ends, because keys still held then would start
        // another run and the count would not stay at 1.
        m_World.World.Input.ReleaseKey(KeyCode.Space);
        RunToEnd(tool);

        Assert.Equal(1, tool.CaptureCount);
        Assert.Equal((0.5f, RenderMode.ScreenSpaceOverlay, AnimatorUpdateMode.UnscaledTime), (Time.timeScale, canvas.renderMode, animator.updateMode));
        // The overlay canvas was drawn through a camera during the run; its reference is cleared
        // and no camera of that name is left behind.
        Assert.Null(canvas.worldCamera);
        Assert.DoesNotContain(Camera.allCameras, c => c.name == "overlayCamera");
    }

    [Fact]
    public void A_run_cut_short_by_switching_the_tool_off_leaves_the_game_running()
    {
        var tool = Tool(Settings(new Resolution(320, 240, "Small")));
        bool called = false;
        tool.Capture(() => called = true);
        // Three frames bring the run under way but not to its end, so switching off falls in the
        // middle of it.
        m_World.Step(3);
        tool.sceneObject.SetActive(false);
        // The callback is called for a run cut short too, so a caller waiting for it is not left
        // hanging, and the time scale is back at 1.
        Assert.Equal((1f, false, true), (Time.timeScale, tool.IsCapturing, called));
    }

    [Fact]
    public void Holding_the_keys_through_a_run_starts_the_next_one_as_it_ends()
    {
        var tool = Tool(Settings(new Resolution(320, 240, "Small")));
        m_World.World.Input.PressKey(KeyCode.LeftShift);
        m_World.World.Input.PressKey(KeyCode.Space);
        // The keys stay down throughout, so the second run needs no new press. Releasing them
        // afterwards stops a third from following.
        for (int i = 0; i < 600 && tool.CaptureCount < 2; i++) m_World.Step();
        m_World.World.Input.ReleaseKey(KeyCode.Space);
        RunToEnd(tool);
        Assert.Equal(["Small/320x240_1.png", "Small/320x240_2.png"], Files(m_Shots));
    }

    [Fact]
    public void A_later_launch_numbers_its_captures_after_those_already_in_the_folder()
    {
        var tool = Tool(Settings(new Resolution(320, 240, "Small")));
        tool.Capture(null);
        RunToEnd(tool);
        // The "./" stands where a language folder would be; with no adapter on the tool it
        // resolves to the shots folder itself.
        var first = File.ReadAllBytes(Path.Combine(m_Shots, "./Small/320x240_1.png"));
        Directory.CreateDirectory(Path.Combine(m_Shots, "notes", "misc"));
        // A file with a number at its end that is not a capture. If it were counted, the next
        // capture would be number 100 instead of 2.
        File.WriteAllText(Path.Combine(m_Shots, "notes", "misc", "draft_99.png"), "not a capture");

        m_World.Restart();
        Desktop();
        tool = Tool(Settings(new Resolution(320, 240, "Small")));
        tool.Capture(null);
        RunToEnd(tool);

        // The count goes on from the file found in the folder: one capture was made since the
        // restart, yet the count is 2 and the first file is unchanged byte for byte.
        Assert.Equal(2, tool.CaptureCount);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(m_Shots, "./Small/320x240_1.png")));
        Assert.Equal((320, 240), PngSize(Path.Combine(m_Shots, "./Small/320x240_2.png")));
    }

    /// <summary>
    /// The divisor is the smallest whole number that makes both sides fit. 3840 x 2160 on a 1280 x
    /// 720 display needs 3, as half of it is still 1920 wide. 1280 x 721 is one row too high and so
    /// is halved, with 360.5 cut down to 360.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 1920, 1080, 2, 1920, 1080)]
    [InlineData(3840, 2160, 1280, 720, 3, 1280, 720)]
    [InlineData(1080, 1920, 1080, 1920, 1, 1080, 1920)]
    [InlineData(1280, 721, 1280, 720, 2, 640, 360)]
    public void SetSize_divides_the_size_until_it_fits_the_display(int width, int height, int displayWidth, int displayHeight, int divisor, int windowWidth, int windowHeight)
    {
        int n = GameViewAccess.SetSize(new Resolution(width, height), new Engine.Resolution(displayWidth, displayHeight, 60), false, 60);
        Assert.Equal((divisor, windowWidth, windowHeight, false), (n, Screen.width, Screen.height, Screen.fullScreen));
    }

    /// <summary>
    /// Of three resolutions one file remains: 8 x 8 is below the limit of 10 and gets a warning,
    /// the one with Use off is passed over, and the one without a name takes 320x240 as its folder.
    /// </summary>
    [Fact]
    public void Small_and_unused_resolutions_are_skipped_and_a_nameless_one_is_filed_under_its_size()
    {
        var tool = Tool(Settings(
            new Resolution(8, 8, "tiny"),
            new Resolution(320, 240, ""),
            new Resolution(400, 400, "Off") { Use = false }));
        tool.Capture(null);
        RunToEnd(tool);

        Assert.Equal(["320x240/320x240_1.png"], Files(m_Shots));
        Assert.Contains("tiny's width or height is less than 10. This resolution is not supported, so it'll be ignored.", m_World.Log.Messages(LogType.Warning));
    }

    /// <summary>
    /// On a phone the settings' resolution and path have no effect: the window's own 1080 x 1920 is
    /// captured into Screenshots under the data folder, and the configured folder is not even
    /// created.
    /// </summary>
    [Fact]
    public void On_a_phone_one_capture_is_named_by_the_window_in_the_persistent_data_folder()
    {
        m_World.World.Application.isMobilePlatform = true;
        m_World.World.Application.platform = RuntimePlatform.Android;
        var tool = Tool(Settings(new Resolution(640, 360, "HD")));
        tool.Capture(null);
        RunToEnd(tool);

        var root = Path.Combine(m_World.DataFolder, "Screenshots");
        Assert.Equal(["1080x1920/1080x1920_1.png"], Files(root));
        Assert.True(m_World.Log.Contains(LogType.Info, "Saved image as: Screenshots/./1080x1920/1080x1920_1.png"));
        Assert.Equal((1080, 1920), PngSize(Path.Combine(root, ".", "1080x1920", "1080x1920_1.png")));
        Assert.False(Directory.Exists(m_Shots));
    }

    /// <summary>
    /// A scale of exactly 1 goes to 0, while the other values tried go to 1, so a game running at
    /// 0.5 is set to full speed rather than stopped.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    public void P_toggles_the_time_scale(float before, float after)
    {
        Tool(Settings());
        Time.timeScale = before;
        m_World.World.Input.PressKey(KeyCode.P);
        m_World.Step();
        Assert.Equal(after, Time.timeScale);
    }

    /// <summary>
    /// Slashes and null characters become dashes, so a name cannot open a folder of its own. A name
    /// made up of dots is dashed as well, since it would mean the current or the parent folder, but
    /// a dot within a name stays. An empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr")]
    [InlineData("a/b", "a-b")]
    [InlineData("x\0y", "x-y")]
    [InlineData("..", "--")]
    [InlineData(".", "-")]
    [InlineData("v1.2", "v1.2")]
    [InlineData("", "")]
    public void A_name_keeps_to_its_own_folder(string name, string safe) => Assert.Equal(safe, ScreenshotsTool.SafeName(name));

    /// <summary>
    /// B is stored before A, yet A is used, so the choice does not follow the order of storing. The
    /// key Q occurs only in A's text, which proves that its contents were read.
    /// </summary>
    [Fact]
    public void Without_settings_the_tool_takes_the_first_asset_of_the_resources_and_warns_of_the_rest()
    {
        m_World.World.Resources.SetText("ScreenshotsToolSettings/B", """{ "Path": "b" }""");
        m_World.World.Resources.SetText("ScreenshotsToolSettings/A", """{ "Path": "a", "KeysCombination": ["Q"] }""");
        var tool = Tool(null);
        Assert.Equal((IReadOnlyList<KeyCode>)[KeyCode.Q], tool.CaptureKeys);
        Assert.Contains("Multiple ScreenshotsToolSettingsassets found in Resources, using: A", m_World.Log.Messages(LogType.Warning));
    }

    /// <summary>
    /// The whole list of warnings is compared, so their wording, their order and the absence of any
    /// other warning are all fixed here.
    /// </summary>
    [Fact]
    public void Without_settings_or_assets_the_tool_uses_the_defaults_and_says_so()
    {
        var tool = Tool(null);
        Assert.Equal((IReadOnlyList<KeyCode>)[KeyCode.LeftShift, KeyCode.Space], tool.CaptureKeys);
        Assert.Equal(
            [
                "No ScreenshotsToolSettings asset was not found in Resources, using default configuration.",
                "Resolutions for capture is empty. The current resolution will be used.",
                "KeyCombination for capture is empty. The default keys combination will be used (Shift+Space).",
                "Path for capture is empty. The default path will be used (Screenshots subfolder at the root folder).",
            ],
            m_World.Log.Messages(LogType.Warning));
    }
}

[Collection(EngineCollection.Name)]
public sealed class ScreenshotsToolBootTests : IDisposable
{
    /// <summary>
    /// Made without an assets folder argument, unlike the world of the class above, because these
    /// tests boot the whole game.
    /// </summary>
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_host_holds_the_keys_of_a_development_build_and_a_capture_of_the_screen_lands_in_the_data_folder()
    {
        var lines = new List<string>();
        // Past the longest boot, so the keys are held in the title.
        const int frame = 620;
        // Must exist before the session, which calls its BeforeStep ahead of each step. The
        // release test below boots with the same seed but without these keys and finds no tool.
        var keys = new ScreenshotKeys(m_World.World, frame, lines.Add);
        using var session = new GameSession(m_World.World, seed: 1, beforeStep: keys.BeforeStep);
        while (m_World.World.Time.frameCount < frame + 10) session.Step();

        var capture = Path.Combine(m_World.DataFolder, "Screenshots", "1080x1920", "1080x1920_1.png");
        // If the capture is missing, the host's own lines are shown as the failure message.
        Assert.True(File.Exists(capture), string.Join('\n', lines));
        Assert.Equal((1080, 1920), ScreenshotsToolTests.PngSize(capture));
        Assert.Equal(["[620] screenshot keys LeftShift+Space held"], lines);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_release_build_carries_no_screenshot_tool()
    {
        using var session = new GameSession(m_World.World, seed: 1);
        // The same keys that start a capture elsewhere are held for two steps here, and must leave
        // neither a tool nor a folder.
        m_World.World.Input.PressKey(KeyCode.LeftShift);
        m_World.World.Input.PressKey(KeyCode.Space);
        session.Step();
        session.Step();
        Assert.Null(ScreenshotsTool.instance);
        Assert.False(Directory.Exists(Path.Combine(m_World.DataFolder, "Screenshots")));
    }
}
