using System.Globalization;
using System.Numerics;
using Engine;
using VelvetComet;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Host;

/// <summary>One played run as it ended.</summary>
public sealed record RunResult(int Number, int Score, int Gems, int Deaths, int WallSwitches, int Boosts, int Frames, Vector3 ShipPosition, string EndedBy)
{
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"run {Number}: score {Score}, gems {Gems}, deaths {Deaths}, wall switches {WallSwitches}, boosts {Boosts}, {Frames} frames, ended by {EndedBy}");
}

/// <summary>
/// What the player tells of the session: the "[frame] ..." lines, the app and run states and newly shown pages (to
/// <see cref="StateChanged"/>), what the screen showed after a touch, the records' count of completed runs, and the
/// runs played with a hash over how they ended.
/// </summary>
public sealed class SessionReport
{
    /// <summary>Frames after a tap at which what followed it is reported.</summary>
    private const int AfterTapFrames = 2;

    /// <summary>Pages that frame the others rather than being visited: they take no picture of their own.</summary>
    private static readonly cPage.ePage[] s_Frames =
        [cPage.ePage.TOP_BAR_SCREEN, cPage.ePage.BOTTOM_BAR_SCREEN, cPage.ePage.PICKUP_OVERLAY_SCREEN, cPage.ePage.TRANSITION_SCREEN];

    private readonly GameSession m_Session;
    private readonly Action<string> m_Report;
    private readonly List<RunResult> m_Results = new();
    private FlowState m_LastFlow = FlowState.NONE;
    private RunState m_LastRun;
    private int m_LastCompletedRuns = -1;
    private bool m_ThenPending;
    private int m_ThenFrames;
    /// <summary>The pages shown when last looked over; looked over only while a listener is told of newly shown ones.</summary>
    private long m_Pages;

    public SessionReport(GameSession session, Action<string>? report)
    {
        m_Session = session;
        m_Report = report ?? (_ => { });
        m_LastFlow = GameSession.Flow.m_State;
        m_LastRun = GameSession.Run.GetState();
    }

    /// <summary>Told what <see cref="AutoPlayer.StateChanged"/> is told; newly shown pages are looked for from the pages shown when it is set.</summary>
    public Action<string>? StateChanged
    {
        get => m_StateChanged;
        set
        {
            m_StateChanged = value;
            m_Pages = ShownPages();
        }
    }
    private Action<string>? m_StateChanged;

    public IReadOnlyList<RunResult> Results => m_Results;

    public void Say(string line) => m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] {line}"));

    /// <summary>Asks for what the screen shows once the pages settle after a touch, an advert or a key.</summary>
    public void ExpectThen() => m_ThenPending = true;

    /// <summary>A run as it ended, kept and told.</summary>
    public void Add(RunResult result)
    {
        m_Results.Add(result);
        m_Report(result.Describe());
    }

    /// <summary>
    /// After a frame: the run's new state, a new app state or else a newly settled page, and what followed a touch once
    /// the pages settled. True when the app state changed.
    /// </summary>
    public bool ReportStates()
    {
        bool changed = false;
        var state = GameSession.Flow.m_State;
        var runState = GameSession.Run.GetState();
        if (state == FlowState.PLAYING && runState != m_LastRun && state == m_LastFlow) StateChanged?.Invoke(state + "_" + runState);
        m_LastRun = runState;
        bool settled = !(Main.UIManager?.IsTransitioning() ?? false);
        if (state != m_LastFlow)
        {
            Say($"app state {state}");
            m_LastFlow = state;
            changed = true;
            StateChanged?.Invoke(state.ToString());
        }
        // The pages are only looked over for a listener told of newly shown ones.
        else if (settled && m_StateChanged is not null)
        {
            ReportNewPage(state);
        }
        if (m_ThenPending && settled && ++m_ThenFrames >= AfterTapFrames && m_Session.Device.AdLibrary.Showing is null)
        {
            m_ThenPending = false;
            m_ThenFrames = 0;
            Say($"then {state}: {string.Join(", ", PageNames(ShownPages()))}");
        }
        return changed;
    }

    /// <summary>A page that came up once the pages settled, within one app state, is reported to <see cref="StateChanged"/>.</summary>
    private void ReportNewPage(FlowState state)
    {
        long pages = ShownPages();
        long added = pages & ~m_Pages;
        m_Pages = pages;
        if (added == 0) return;
        foreach (var page in Enum.GetValues<cPage.ePage>())
            if (Bit(page) is long bit && (added & bit) != 0 && Array.IndexOf(s_Frames, page) < 0) StateChanged?.Invoke(state + "_" + page);
    }

    /// <summary>The pages shown now, one bit a page.</summary>
    public static long ShownPages()
    {
        long pages = 0;
        if (Main.UIManager is not { } ui) return 0;
        foreach (var page in ui.m_PageList)
            if (page.IsPageActive() && Bit(page.m_Page) is long bit) pages |= bit;
        return pages;
    }

    private static long? Bit(cPage.ePage page) => (int)page is >= 0 and < 64 ? 1L << (int)page : null;

    public static List<string> PageNames(long pages)
    {
        var names = new List<string>();
        foreach (var page in Main.UIManager!.m_PageList)
            if (Bit(page.m_Page) is long bit && (pages & bit) != 0) names.Add(page.m_Page.ToString());
        return names;
    }

    /// <summary>The statistics record's completed runs, reported when the results page counted one more.</summary>
    public void ReportCompletedRuns()
    {
        int completed = Main.SaveDataComponentStats is null ? -1 : Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? -1;
        if (completed == m_LastCompletedRuns) return;
        if (m_LastCompletedRuns >= 0) Say($"completed runs {completed}");
        m_LastCompletedRuns = completed;
    }

    /// <summary>A hash over every run's end state and what the records hold now (see <see cref="EndStateHash(IReadOnlyList{RunResult})"/>).</summary>
    public ulong EndStateHash() => EndStateHash(m_Results);

    /// <summary>
    /// A hash over the runs' end states (score, gems, deaths, wall switches, boosts, frames and the ship's position) and
    /// the player record as it stands: gems, level and experience, and each theme's unlock and video count.
    /// </summary>
    public static ulong EndStateHash(IReadOnlyList<RunResult> results)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(int value)
        {
            for (int b = 0; b < 4; b++)
            {
                hash ^= (byte)(value >> (8 * b));
                hash *= 1099511628211UL;
            }
        }
        foreach (var r in results)
        {
            Mix(r.Score);
            Mix(r.Gems);
            Mix(r.Deaths);
            Mix(r.WallSwitches);
            Mix(r.Boosts);
            Mix(r.Frames);
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.X));
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.Y));
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.Z));
        }
        if (Main.SaveDataComponentPlayer is null || Main.SaveDataPlayer is not { } player) return hash;
        Mix(player.m_iCurrency);
        Mix(player.GetLevel());
        Mix(player.GetLevelExperience());
        foreach (var theme in player.GetShipThemesList().Concat(player.GetTrailThemesList()))
        {
            Mix(theme.m_bUnlocked ? 1 : 0);
            Mix(theme.m_iVideosWatched);
        }
        return hash;
    }
}
