/*
 * Runs the Google services agent against a simulated Android device and checks what crosses to the
 * device's Java module, what comes back into the player roster and which static sign-in events are
 * raised. The constructor builds the world, the device, the roster and then the agent, and xUnit
 * does this anew for each test. A typical test sets the account or failure the device should
 * answer with, calls the agent, steps the world so that the module's answer is delivered, and then
 * compares state. Outgoing calls are read from the virtual machine's journal, incoming ones from
 * the roster and from the recorded events.
 */
using System.Globalization;
using Device.Java;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cSaveDataComponent_Achievements.cAchievements.eAchievements;

namespace Game.Tests.Social.Native;

/// <summary>
/// xUnit runs the tests of one collection one after another, which this class needs because it
/// hooks static events and reads static state such as Main and Prefs.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GoogleServicesAgentTests : IDisposable
{
    private const string BoardId = "board_main";
    /// <summary>
    /// Opaque, so that AssertAvatar can tell this corner pixel from the transparent rest of a
    /// decoded picture.
    /// </summary>
    private static readonly Color32 s_Marker = new(200, 10, 30, 255);
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below s_Marker; above it, the
    /// picture would be drawn with an unset colour.
    /// </summary>
    private static readonly byte[] s_Avatar = Png(64, 64, s_Marker);
    /// <summary>
    /// Compared by reference, so a test can tell the roster's default picture from a decoded one of
    /// any size.
    /// </summary>
    private static readonly Texture2D s_Default = new(4, 4, "default");

    /// <summary>A PNG of that size, transparent but for its lower left pixel.</summary>
    private static byte[] Png(int width, int height, Color32 corner)
    {
        var picture = new Texture2D(width, height);
        picture.SetPixel(0, 0, corner);
        return picture.EncodeToPNG();
    }

    private readonly TestWorld m_World = new();
    private readonly AndroidDevice m_Device;
    private readonly cSocialPlayerManager m_Roster;
    private readonly cGoogleServicesManager m_Agent;
    /// <summary>
    /// Event names in order of arrival; tests compare the whole list, so an extra or repeated event
    /// fails them too.
    /// </summary>
    private readonly List<string> m_Events = new();

    public GoogleServicesAgentTests()
    {
        m_Device = AndroidDevice.Install(m_World.World);
        m_Roster = SocialFixture.MakeRoster();
        m_Roster.m_DefaultPlayerTexture = s_Default;
        // The object must bear the callback name, since native messages are addressed to it by
        // that name. The two definitions give each platform board its game board, which lets tests
        // ask for a board by either name.
        m_Agent = SceneObject.Create<cGoogleServicesManager>(cGoogleServicesManager.CallbackObjectName, a =>
        {
            a.m_GPGSLeaderboardDefinitions.Add(new cGoogleServicesLeaderboard { m_Name = BoardId, m_LinkToLeaderboardName = "Main" });
            a.m_GPGSLeaderboardDefinitions.Add(new cGoogleServicesLeaderboard { m_Name = "board_weekly", m_LinkToLeaderboardName = "Weekly" });
        });
        // Hooked before the first step, so that whatever the agent raises from its first frame on
        // is recorded.
        cNativeSocialManager.OnFirstEverAuthenticatedSuccess += First;
        cNativeSocialManager.OnAuthenticatedSuccess += Success;
        cNativeSocialManager.OnAuthenticatedFailed += Failed;
        cNativeSocialManager.OnAchievementProgressChanged += Progress;
        m_World.Step();
    }

    private void First() => m_Events.Add("first");
    private void Success() => m_Events.Add("success");
    private void Failed() => m_Events.Add("failed");
    private void Progress() => m_Events.Add("progress");

    /// <summary>
    /// The events are static and would keep this instance alive and called during later tests if
    /// the handlers stayed. The device goes before the world it was installed in, the reverse of
    /// their creation.
    /// </summary>
    public void Dispose()
    {
        cNativeSocialManager.OnFirstEverAuthenticatedSuccess -= First;
        cNativeSocialManager.OnAuthenticatedSuccess -= Success;
        cNativeSocialManager.OnAuthenticatedFailed -= Failed;
        cNativeSocialManager.OnAchievementProgressChanged -= Progress;
        m_Device.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// Static calls on the module's class only, oldest first, written as source text: a string
    /// argument appears in quotes and a number bare, as in SubmitScore("board_main", 250, 0).
    /// </summary>
    private string[] ModuleCalls() => m_Device.Vm.Journal.Snapshot()
        .Where(c => c.ClassName == GameServicesModule.ClassName && c.Kind == JavaCallKind.StaticCall)
        .Select(c => c.Member + "(" + string.Join(", ", c.Args) + ")").ToArray();

    /// <summary>
    /// Null while my roster entry holds no native account, which is how tests recognise a refused
    /// or undone sign-in.
    /// </summary>
    private cSocialPlayerData? MyNativeAccount() => m_Roster.GetMe().m_PlayerData.GetValueOrDefault(eSocialType.SOCIAL_NATIVE);

    [Fact]
    public void Signing_in_through_the_module_gives_me_a_native_account_and_marks_the_first_sign_in_once()
    {
        Assert.Same(m_Agent, cNativeSocial.Agent);
        Assert.Same(m_Agent, Main.GoogleServicesManager);
        Assert.Equal(TrunkState.Running, m_Device.Trunk.State);
        m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed, the Bold", s_Avatar);

        m_Agent.DoLogInButtonAction();
        // The call only starts the sign-in; its answer waits for the next step.
        Assert.False(m_Agent.IsLoggedIn());
        m_World.Step();

        Assert.Equal(["first", "success"], m_Events);
        Assert.True(m_Agent.IsLoggedIn());
        Assert.Equal(1, Prefs.GetInt(cGoogleServicesManager.m_GPGSFirstTimeKey));
        var account = MyNativeAccount()!;
        // The name holds a comma, the same character that separates the fields of the answer, and
        // must still arrive whole. Both name fields receive the full name.
        Assert.Equal(("P1", "Zed, the Bold", "Zed, the Bold"), (account.ID, account.FirstName, account.LastName));
        AssertAvatar("64x64", account.Avatar);

        // Sign-out takes effect when the module reports it; the account stays in the roster.
        m_Agent.DoLogOutButtonAction();
        Assert.True(m_Agent.IsLoggedIn());
        m_World.Step();
        Assert.False(m_Agent.IsLoggedIn());
        Assert.NotNull(MyNativeAccount());

        // Two sign-ins start before a single step. The first is answered with the account and the
        // second with the failure set in between; both answers arrive in that step in order, so
        // "success" precedes "failed" and the agent ends signed out.
        m_Agent.DoLogInButtonAction();
        m_Device.GameServices.SignInFailure = "cancelled";
        m_Agent.DoLogInButtonAction();
        m_World.Step();

        Assert.Equal(["first", "success", "success", "failed"], m_Events);
        Assert.False(m_Agent.IsLoggedIn());
        // Signing in again with the same account does not list its id twice.
        Assert.Equal(["P1"], m_Agent.m_Players);
        Assert.Equal(["Awake(true)", "StartSignIn()", "StartSignOut()", "StartSignIn()", "StartSignIn()"], ModuleCalls());
    }

    [Fact]
    public void The_reset_takes_the_platform_account_it_added_out_of_the_roster_and_forgets_its_id()
    {
        m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        m_Agent.DoLogInButtonAction();
        m_World.Step();
        Assert.NotNull(MyNativeAccount());

        SocialFixture.ResetAgent(m_Agent);

        Assert.Null(MyNativeAccount());
        Assert.Null(m_Roster.GetSocialPlayerWithID("P1", eSocialType.SOCIAL_NATIVE));
        // Only my own entry may remain: the reset removes the native account from it without
        // removing me.
        Assert.Same(m_Roster.GetMe(), Assert.Single(m_Roster.SocialPlayers));
        Assert.Empty(m_Agent.m_Players);
        Assert.False(m_Agent.IsBusy());
    }

    [Theory]
    // a sign-in kept from an earlier launch, the account on the device, a sign-in failure → signed in at wake-up
    [InlineData(true, true, null, true)]
    [InlineData(true, false, null, false)]
    [InlineData(true, true, "no network", false)]
    [InlineData(false, true, null, false)]
    public void A_sign_in_kept_from_an_earlier_launch_signs_in_again_at_wake_up_with_my_native_account(bool kept, bool account, string? failure, bool signedIn)
    {
        // With the first-time mark already set, a successful sign-in raises "success" alone,
        // without "first".
        Prefs.SetInt(cGoogleServicesManager.m_GPGSFirstTimeKey, 1);
        if (account) m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        m_Device.GameServices.SignInFailure = failure;
        m_Device.GameServices.SignedIn = kept;
        // The constructor has already woken the module, before the kept state was set, so the
        // wake-up is repeated here by hand.
        m_Device.Vm.Class(GameServicesModule.ClassName).InvokeStaticVoid("Awake", true);
        m_World.Step();

        Assert.Equal(signedIn, m_Agent.IsLoggedIn());
        Assert.Equal(signedIn, m_Device.GameServices.SignedIn);
        Assert.Equal(signedIn ? "P1" : null, MyNativeAccount()?.ID);
        // A wake-up that cannot sign in stays silent: even the "no network" row expects no
        // "failed" event.
        Assert.Equal(signedIn ? ["success"] : [], m_Events);
    }

    /// <summary>
    /// Null opens the first configured board, "Main" is matched through its linked game board and
    /// "board_weekly" by platform id. "main" opens nothing, so the match is case-sensitive.
    /// </summary>
    [Theory]
    // the board asked for → the screen the module opened (null: none)
    [InlineData(null, "leaderboard " + BoardId)]
    [InlineData("Main", "leaderboard " + BoardId)]
    [InlineData("board_weekly", "leaderboard board_weekly")]
    [InlineData("", null)]
    [InlineData("main", null)]
    public void Leaderboards_open_by_platform_id_or_game_board_name(string? board, string? screen)
    {
        SignIn();
        m_Agent.ShowLeaderboard(board);
        Assert.Equal(screen is null ? [] : [screen], m_Device.GameServices.Screens);
    }

    [Theory]
    // an account on the device, a sign-in failure → the board opened after the sign-in
    [InlineData(true, null, true)]
    [InlineData(true, "cancelled", false)]
    [InlineData(false, null, false)]
    public void A_board_asked_for_while_signed_out_opens_once_the_sign_in_it_starts_succeeds(bool account, string? failure, bool opened)
    {
        if (account) m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        m_Device.GameServices.SignInFailure = failure;
        // Called while signed out, so this has to start the sign-in itself and keep the request
        // until the answer arrives in the step below.
        m_Agent.ShowLeaderboard("Main");
        m_World.Step();

        Assert.Equal(opened, m_Agent.IsLoggedIn());
        Assert.Equal(opened ? ["leaderboard " + BoardId] : [], m_Device.GameServices.Screens);
        Assert.Equal(opened ? ["first", "success"] : ["failed"], m_Events);
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Warning);
    }

    /// <summary>
    /// Unlike a leaderboard, the achievements screen is not remembered across the sign-in: the
    /// first call only signs in, and a second one is needed to open the screen.
    /// </summary>
    [Fact]
    public void Achievements_open_when_signed_in_and_start_the_sign_in_otherwise()
    {
        m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        m_Agent.ShowAchievements();
        m_World.Step();
        Assert.True(m_Agent.IsLoggedIn());
        Assert.Empty(m_Device.GameServices.Screens);

        m_Agent.ShowAchievements();
        Assert.Equal(["achievements"], m_Device.GameServices.Screens);
    }

    [Fact]
    public void My_improved_score_reaches_the_platform_board_it_is_linked_to()
    {
        SignIn();
        m_Roster.UpdateMyScore(250, "Main", 0, 0);
        // Lower than the 250 before it, so it must not reach the module; nor must the unknown
        // board below. Two submissions therefore remain in the journal.
        m_Roster.UpdateMyScore(100, "Main", 0, 0);
        m_Agent.SubmitScore("Unknown", 999, 0);
        m_Agent.SubmitScore("board_weekly", 40, 3);

        Assert.Equal(new Dictionary<string, int> { [BoardId] = 250, ["board_weekly"] = 40 }, m_Device.GameServices.BestScores);
        Assert.Equal(["SubmitScore(\"board_main\", 250, 0)", "SubmitScore(\"board_weekly\", 40, 3)"], ModuleCalls().Where(c => c.StartsWith("SubmitScore", StringComparison.Ordinal)));
    }

    [Fact]
    public void Achievement_values_cross_in_the_invariant_culture_whatever_the_players_culture()
    {
        SignIn();
        var achievements = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 as "2,5". The batch separates its values with commas, so "2,5,100"
            // would read as three values for two achievements.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Progress is a fraction here and a percentage at the module: 0.025 crosses as 2.5 and
            // 1 as 100. The direct submission below passes its percentage, 12.75, unchanged.
            Assert.True(achievements.SetAchievementProgress(ACHIEVEMENT_1, 0.025f, false));
            Assert.True(achievements.SetAchievementProgress(ACHIEVEMENT_3, 1f, true));
            m_Agent.SubmitAchievement("achievement_2_ID", 12.75, true);
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // code that runs later.
            CultureInfo.CurrentCulture = culture;
        }
        m_World.Step();

        Assert.Contains("SubmitAchievementsBatch(\"achievement_1_ID,achievement_3_ID\", \"2.5,100\")", ModuleCalls());
        Assert.Equal(new Dictionary<string, double> { ["achievement_1_ID"] = 2.5, ["achievement_2_ID"] = 12.75, ["achievement_3_ID"] = 100 },
            m_Device.GameServices.Achievements);
        Assert.Equal(["progress", "progress"], m_Events.Where(e => e == "progress"));
    }

    [Fact]
    public void An_empty_batch_is_still_one_call_with_two_empty_texts()
    {
        // No sign-in comes first, so the call crosses even while signed out.
        m_Agent.SubmitAchievements(new Dictionary<string, double>(), true);
        Assert.Contains("SubmitAchievementsBatch(\"\", \"\")", ModuleCalls());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Warning);
    }

    /// <summary>"64x64": the decoded marker picture; "default": the roster's default picture; null: no account.</summary>
    private static void AssertAvatar(string? expected, Texture2D? avatar)
    {
        switch (expected)
        {
            case null:
                Assert.Null(avatar);
                break;
            case "default":
                Assert.Same(s_Default, avatar);
                break;
            default:
                Assert.NotNull(avatar);
                Assert.Equal(expected, $"{avatar.width}x{avatar.height}");
                Assert.Equal(s_Marker, avatar.GetPixel(0, 0));
                Assert.Equal(new Color32(0, 0, 0, 0), avatar.GetPixel(1, 1));
                break;
        }
    }

    /// <summary>
    /// The first comma ends the id and the last one starts the avatar, so "P1,Ann, Lee,..." yields
    /// the name "Ann, Lee". An 8x8 picture gives way to the default without a warning, while 8x9 is
    /// kept. The row with only a PNG signature and three more bytes is valid Base64 but no picture,
    /// so it fails one stage later than "not*base64". A bad avatar still signs in; fewer than three
    /// fields refuse the whole answer.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> SignInPayloads => new()
    {
        // the module's answer → my native account's user name (null: refused), the warning logged, the avatar shown
        { "P1,Zed," + Convert.ToBase64String(s_Avatar), "Zed", null, "64x64" },
        { "P1,Zed,", "Zed", null, "default" },
        { "P1,Zed," + Convert.ToBase64String(Png(8, 8, s_Marker)), "Zed", null, "default" },
        { "P1,Zed," + Convert.ToBase64String(Png(8, 9, s_Marker)), "Zed", null, "8x9" },
        { "P1,Zed," + Convert.ToBase64String([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]), "Zed", "does not decode", "default" },
        { "P1,Ann, Lee," + Convert.ToBase64String(s_Avatar), "Ann, Lee", null, "64x64" },
        { "P1,Zed,not*base64", "Zed", "avatar is not Base64", "default" },
        { "P1,Zed", null, "2 of 3 fields refused", null },
        { "", null, "1 of 3 fields refused", null },
    };

    [Theory]
    [MemberData(nameof(SignInPayloads))]
    public void Sign_in_answers_are_split_safely_and_bad_avatars_or_short_answers_are_logged(string payload, string? username, string? warning, string? avatar)
    {
        // Sent straight to the agent's callback, past the simulated module, so that malformed
        // answers can be tried as well.
        m_World.World.NativeMessages.Send(cGoogleServicesManager.CallbackObjectName, "onAuthenticationSuccess", payload);
        m_World.Step();

        var account = MyNativeAccount();
        Assert.Equal(username, account?.FirstName);
        Assert.Equal(username is not null, m_Agent.IsLoggedIn());
        // A refused answer raises no event at all, not even "failed".
        Assert.Equal(username is null ? [] : ["first", "success"], m_Events);
        AssertAvatar(avatar, account?.Avatar);
        var warnings = m_World.Log.Messages(LogType.Warning);
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the exact text "1" means signed in; "true" and an empty report both sign out.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("true", false)]
    public void The_sign_in_state_follows_the_modules_report_exactly(string report, bool signedIn)
    {
        // Starts signed in, so that the false rows prove a change of state.
        SignIn();
        m_World.World.NativeMessages.Send(cGoogleServicesManager.CallbackObjectName, "refreshSignInState", report);
        m_World.Step();
        Assert.Equal(signedIn, m_Agent.IsLoggedIn());
    }

    [Fact]
    public void A_failing_module_call_is_logged_and_changes_nothing()
    {
        m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        // Breaks one call only. The exception must end as a warning in the log instead of reaching
        // the caller, and it raises no "failed" event.
        m_Device.Vm.FailOn(GameServicesModule.ClassName, "StartSignIn", "java.lang.RuntimeException", "module broken", times: 1);
        m_Agent.DoLogInButtonAction();
        m_World.Step();

        Assert.Contains(m_World.Log.Messages(LogType.Warning), w => w.EndsWith("StartSignIn failed: java.lang.RuntimeException: module broken", StringComparison.Ordinal));
        Assert.False(m_Agent.IsLoggedIn());
        Assert.Empty(m_Events);
    }

    /// <summary>
    /// Brings the agent to the signed-in state and fails at once if that does not work. It leaves
    /// "first" and "success" in m_Events, so tests that look at later events have to filter them.
    /// </summary>
    private void SignIn()
    {
        m_Device.GameServices.Account = new GameServicesAccount("P1", "Zed");
        m_Agent.DoLogInButtonAction();
        m_World.Step();
        Assert.True(m_Agent.IsLoggedIn());
    }
}
