using System.Globalization;
using Engine;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>The player account the device's game service signs in with; the avatar is encoded image bytes.</summary>
public sealed record GameServicesAccount(string PlayerId, string UserName, byte[]? Avatar = null);

/// <summary>
/// The studio's game-services module, the Java class "com.zorvane.android.modules.c", over a game service that keeps
/// one account, the best score of each board and each achievement's progress. It is driven by static calls and
/// answers, a frame later, with named messages to the scene object <see cref="CallbackObject"/>:
/// "Awake" takes up a sign-in kept from an earlier launch silently ("onAuthenticationSuccess" as below) and otherwise
/// reports the player signed out ("refreshSignInState" "0");
/// "StartSignIn" signs in <see cref="Account"/> ("onAuthenticationSuccess" with "id,user name,avatar as Base64") or,
/// without an account or with <see cref="SignInFailure"/> set, fails ("onAuthenticationFailed" with the reason);
/// "StartSignOut" signs out ("refreshSignInState" "0"). Scores ("SubmitScore") and achievements ("SubmitAchievement",
/// "SubmitAchievementsBatch" with ids and values joined by ",", values as Java parses them) count only while signed
/// in and are confirmed by "onSubmitScoreSuccess" / "onAchievementProgressChanged"; a score while signed out answers
/// "onSubmitScoreFailed". The platform's screens ("StartLeaderboardActivity", "StartAchievementsActivity") need a
/// signed-in player: while none is, they start the sign-in and open once it succeeds. Every call before "Awake" fails
/// with "java.lang.IllegalStateException".
/// </summary>
public sealed class GameServicesModule
{
    public const string ClassName = "com.zorvane.android.modules.c";
    public const string CallbackObject = "GoogleServicesManager";

    private readonly object m_Lock = new();
    private readonly World? m_Engine;
    private readonly Dictionary<string, int> m_BestScores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> m_Achievements = new(StringComparer.Ordinal);
    private readonly List<string> m_Screens = new();
    private bool m_Awake;
    private bool m_SignedIn;

    internal GameServicesModule(World? engine) => m_Engine = engine;

    /// <summary>The account on the device; null when the player has none, and sign-in fails.</summary>
    public GameServicesAccount? Account { get; set; }

    /// <summary>When set, sign-in fails with this reason (the player cancelled, no network).</summary>
    public string? SignInFailure { get; set; }

    /// <summary>
    /// Whether the service holds a signed-in player; set before "Awake" it stands for a sign-in kept from an earlier
    /// launch, which "Awake" signs in again with <see cref="Account"/>.
    /// </summary>
    public bool SignedIn
    {
        get { lock (m_Lock) return m_SignedIn; }
        set { lock (m_Lock) m_SignedIn = value; }
    }

    public bool IsAwake
    {
        get { lock (m_Lock) return m_Awake; }
    }

    /// <summary>The best score the service holds per board id.</summary>
    public IReadOnlyDictionary<string, int> BestScores
    {
        get { lock (m_Lock) return new Dictionary<string, int>(m_BestScores); }
    }

    /// <summary>The progress the service holds per achievement id, as a percentage; it never goes down.</summary>
    public IReadOnlyDictionary<string, double> Achievements
    {
        get { lock (m_Lock) return new Dictionary<string, double>(m_Achievements); }
    }

    /// <summary>The platform screens opened, in order: "leaderboard " + board id, or "achievements".</summary>
    public IReadOnlyList<string> Screens
    {
        get { lock (m_Lock) return m_Screens.ToArray(); }
    }

    internal void Register(FakeJavaVM vm) => vm.Register(new FakeClass(ClassName)
        .Static("Awake", "(Z)V", _ => Wake())
        .Static("StartSignIn", "()V", _ => SignIn())
        .Static("StartSignOut", "()V", _ =>
        {
            lock (m_Lock)
            {
                RequireAwake();
                m_SignedIn = false;
            }
            Answer("refreshSignInState", "0");
            return JavaValue.Void;
        })
        .Static("StartLeaderboardActivity", "(Ljava/lang/String;)V", args => Open("leaderboard " + args[0].AsString()))
        .Static("StartAchievementsActivity", "()V", _ => Open("achievements"))
        .Static("SubmitScore", "(Ljava/lang/String;II)V", args => SubmitScore(args[0].AsString() ?? "", args[1].AsInt()))
        .Static("SubmitAchievement", "(Ljava/lang/String;D)V", args =>
            Progress([args[0].AsString() ?? throw Null("achievementId")], [args[1].AsDouble()]))
        .Static("SubmitAchievementsBatch", "(Ljava/lang/String;Ljava/lang/String;)V", args =>
            Batch(args[0].AsString() ?? throw Null("ids"), args[1].AsString() ?? throw Null("values"))));

    /// <summary>
    /// A sign-in kept from an earlier launch is taken up silently, as the service does at start: the kept account signs
    /// in again and is answered as a sign-in is. Without a kept sign-in, or when the silent sign-in cannot be made (no
    /// account on the device any more, a sign-in failure), the player is reported signed out, without a failure: the
    /// player asked for nothing.
    /// </summary>
    private JavaValue Wake()
    {
        GameServicesAccount? account;
        lock (m_Lock)
        {
            m_Awake = true;
            account = m_SignedIn && SignInFailure is null ? Account : null;
            m_SignedIn = account is not null;
        }
        if (account is null) Answer("refreshSignInState", "0");
        else AnswerSignedIn(account);
        return JavaValue.Void;
    }

    private JavaValue SignIn()
    {
        lock (m_Lock) RequireAwake();
        SignInNow();
        return JavaValue.Void;
    }

    /// <summary>Signs <see cref="Account"/> in, or fails with the reason; answered as "StartSignIn" answers. True when signed in.</summary>
    private bool SignInNow()
    {
        GameServicesAccount? account;
        string? failure;
        lock (m_Lock)
        {
            account = Account;
            failure = SignInFailure ?? (account is null ? "no account on the device" : null);
            m_SignedIn = failure is null;
        }
        if (failure is not null) Answer("onAuthenticationFailed", failure);
        else AnswerSignedIn(account!);
        return failure is null;
    }

    private void AnswerSignedIn(GameServicesAccount account) =>
        Answer("onAuthenticationSuccess", account.PlayerId + "," + account.UserName + "," + Convert.ToBase64String(account.Avatar ?? []));

    /// <summary>
    /// Opens a platform screen. A screen needs a signed-in player, so while nobody is signed in the sign-in is started
    /// first, answered as "StartSignIn" is, and the screen opens once it succeeds; a failed sign-in opens nothing.
    /// </summary>
    private JavaValue Open(string screen)
    {
        bool signedIn;
        lock (m_Lock)
        {
            RequireAwake();
            signedIn = m_SignedIn;
        }
        if (!signedIn && !SignInNow()) return JavaValue.Void;
        lock (m_Lock) m_Screens.Add(screen);
        return JavaValue.Void;
    }

    private JavaValue SubmitScore(string board, int score)
    {
        bool counted;
        lock (m_Lock)
        {
            RequireAwake();
            counted = m_SignedIn;
            if (counted && (!m_BestScores.TryGetValue(board, out int best) || score > best)) m_BestScores[board] = score;
        }
        Answer(counted ? "onSubmitScoreSuccess" : "onSubmitScoreFailed", board);
        return JavaValue.Void;
    }

    /// <summary>"a,b" with "1.5,100": each value must parse as Java's Double.parseDouble reads it, and the counts must match.</summary>
    private JavaValue Batch(string ids, string values)
    {
        if (ids.Length == 0 && values.Length == 0)
        {
            lock (m_Lock) RequireAwake();
            return JavaValue.Void;
        }
        var idList = ids.Split(',');
        var valueTexts = values.Split(',');
        if (idList.Length != valueTexts.Length)
            throw new JavaException("java.lang.IllegalArgumentException", idList.Length + " achievement ids but " + valueTexts.Length + " values");
        var parsed = new double[valueTexts.Length];
        for (int i = 0; i < valueTexts.Length; i++)
        {
            if (!double.TryParse(valueTexts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[i]))
                throw new JavaException("java.lang.NumberFormatException", "For input string: \"" + valueTexts[i] + "\"");
        }
        return Progress(idList, parsed);
    }

    private JavaValue Progress(string[] ids, double[] values)
    {
        bool counted;
        lock (m_Lock)
        {
            RequireAwake();
            counted = m_SignedIn;
            if (counted)
            {
                for (int i = 0; i < ids.Length; i++)
                {
                    if (!m_Achievements.TryGetValue(ids[i], out double held) || values[i] > held) m_Achievements[ids[i]] = values[i];
                }
            }
        }
        if (counted) Answer("onAchievementProgressChanged", string.Join(",", ids));
        return JavaValue.Void;
    }

    private void RequireAwake()
    {
        if (!m_Awake) throw new JavaException(JavaException.IllegalState, "the game-services module is not awake");
    }

    private static JavaException Null(string what) => new("java.lang.NullPointerException", what);

    private void Answer(string method, string text) => m_Engine?.NativeMessages.Send(CallbackObject, method, text);
}
