using System.Globalization;
using System.Numerics;
using Engine;
using VelvetComet;
using Zorvane;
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
/// Plays the game as a person would: it reads what the screen shows (the app and run states, the ship's wall and
/// move, the obstacles ahead on each wall, boost) and acts only by touches at screen points. From the title it starts
/// a run the way the play button does; in the tutorial it taps the wall the pointer shows; in a run it taps the
/// projected middle of a free wall when its own wall is blocked ahead; after a death it declines the continue and,
/// from the results, alternately retries and returns to the title. After <see cref="GiveUpSeconds"/> of a run it
/// stops dodging, so that every run ends by itself.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How far ahead, in seconds at the ship's speed, a blocked wall makes the player move.</summary>
    private const float LookAheadSeconds = 0.55f;
    /// <summary>Distance ahead of the ship at which a wall is tapped.</summary>
    private const float TapAhead = 30f;
    /// <summary>Frames a person takes to read a results page before pressing on.</summary>
    private const int ReadingFrames = 30;

    private static readonly eCorridorSide[] s_Sides = [eCorridorSide.DOWN, eCorridorSide.RIGHT, eCorridorSide.UP, eCorridorSide.LEFT];
    private static readonly int s_ObstacleMask = 1 << GameLayers.Obstacle;
    private static readonly int s_GemMask = 1 << GameLayers.GemPickup;

    private readonly GameSession m_Session;
    private readonly int m_Runs;
    private readonly Action<string> m_Report;
    private readonly List<RunResult> m_Results = new();
    private readonly Dictionary<eCorridorSide, Vector2> m_Lanes = new();
    private FlowState m_LastFlow = FlowState.NONE;
    private RunState m_LastRun;
    private int m_RunStartFrame;
    private int m_StateFrames;
    private bool m_GaveUp;
    private bool m_RunOpen;

    public AutoPlayer(GameSession session, int runs, Action<string>? report = null)
    {
        m_Session = session;
        m_Runs = runs;
        m_Report = report ?? (_ => { });
        foreach (var position in ShipLayout.MovePositions()) m_Lanes[position.m_MoveDirection] = position.m_Position;
        m_LastFlow = GameSession.Flow.m_State;
        m_LastRun = GameSession.Run.GetState();
    }

    /// <summary>Seconds into a run after which the player stops dodging.</summary>
    public float GiveUpSeconds { get; init; } = 60f;

    public IReadOnlyList<RunResult> Results => m_Results;

    /// <summary>
    /// Told, after the frame in which it changed, the new app state's name, or within a run the app state and the
    /// run's new state (as "PLAYING_Gameplay").
    /// </summary>
    public Action<string>? StateChanged { get; init; }

    /// <summary>True once every run has been played and the app is back in its title state.</summary>
    public bool Done => m_Results.Count >= m_Runs && m_Session.InTitle;

    /// <summary>Plays until every run is done or the frame cap is reached; a run cut off by the cap is reported as such.</summary>
    public void Play(int frameCap)
    {
        for (int frame = 0; frame < frameCap && !Done; frame++) Frame();
        if (m_RunOpen) Finish("frame cap");
    }

    /// <summary>One frame: look, touch, step, and report what changed.</summary>
    public void Frame()
    {
        Act();
        m_Session.Step();
        m_StateFrames++;
        var state = GameSession.Flow.m_State;
        var runState = GameSession.Run.GetState();
        if (state == FlowState.PLAYING && runState != m_LastRun && state == m_LastFlow) StateChanged?.Invoke(state + "_" + runState);
        m_LastRun = runState;
        if (state == m_LastFlow) return;
        m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] app state {state}"));
        m_LastFlow = state;
        m_StateFrames = 0;
        StateChanged?.Invoke(state.ToString());
    }

    private void Act()
    {
        var flow = GameSession.Flow;
        bool settled = !(Main.UIManager?.IsTransitioning() ?? false);
        if (m_RunOpen && GameSession.Run.GetState() == RunState.Dead) Finish(m_GaveUp ? "obstacle, after giving up" : "obstacle");
        switch (flow.m_State)
        {
            case FlowState.TITLE_SCREEN when settled && m_Results.Count < m_Runs:
                BeginRun(flow);
                break;
            case FlowState.PLAYING:
                Fly();
                break;
            case FlowState.LEVEL_COMPLETE when settled && m_StateFrames >= ReadingFrames:
                LeaveResults(flow);
                break;
            case FlowState.ZVMESSAGE_SCREEN when settled && m_StateFrames >= ReadingFrames:
                CloseStudioMessage();
                break;
        }
    }

    /// <summary>Reads the studio's message and taps its close button where it shows on screen.</summary>
    private void CloseStudioMessage()
    {
        if (Main.UIManager is not { } pages || !pages.m_Pages.TryGetValue(cPage.ePage.ZORVANE_MESSAGE_SCREEN, out var page) || !page.IsPageActive()) return;
        foreach (var button in page.GetComponentsInChildren<cButton>())
        {
            if (button.m_Button != cButton.eButton.ZV_MESSAGE_CLOSE || !button.sceneObject.activeInHierarchy) continue;
            if (button.GetComponent<Engine.UI.RectTransform>() is not { } rect) continue;
            var area = Engine.UI.RectTransformUtility.ScreenRect(rect, null);
            m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] tap the studio's message close button at ({area.center.X:0}, {area.center.Y:0})"));
            m_Session.Tap(area.center);
            m_StateFrames = 0;
            return;
        }
    }

    /// <summary>What the play and retry buttons do.</summary>
    private void BeginRun(cGameManager flow)
    {
        m_RunStartFrame = Time.frameCount;
        m_GaveUp = false;
        m_RunOpen = true;
        flow.StartState(FlowState.PLAYING, false);
    }

    private void LeaveResults(cGameManager flow)
    {
        if (m_Results.Count < m_Runs && m_Results.Count % 2 == 1)
        {
            BeginRun(flow);
            return;
        }
        // The results page's continue button.
        flow.m_ReturningFromGame = true;
        flow.StartState(FlowState.TITLE_SCREEN, false);
    }

    private void Fly()
    {
        var run = GameSession.Run;
        switch (run.GetState())
        {
            case RunState.FTUE:
                var pointed = Main.CameraManager!.m_eLastFtueSide;
                Move(pointed == eCorridorSide.NONE ? eCorridorSide.LEFT : pointed);
                break;
            case RunState.Gameplay:
                if ((Time.frameCount - m_RunStartFrame) * GameSession.FrameTime >= GiveUpSeconds) m_GaveUp = true;
                if (!m_GaveUp) Dodge();
                break;
            case RunState.Dead when Main.UIManager?.IsPageActive(cPage.ePage.CONTINUE_SCREEN) ?? false:
                // The continue page's decline.
                GameSession.Flow.StartStateAfterAds("Results_Int", FlowState.LEVEL_COMPLETE);
                break;
        }
    }

    private void Finish(string endedBy)
    {
        m_RunOpen = false;
        var run = GameSession.Run;
        var result = new RunResult(m_Results.Count + 1, run.GetScore(), run.GetCurrencyCollectedThisRun(), run.m_iDeathThisRun,
            run.GetSideSwapsThisRun(), run.m_iBoostModesThisRun, Time.frameCount - m_RunStartFrame, GameSession.Ship.m_Position, endedBy);
        m_Results.Add(result);
        m_Report(result.Describe());
    }

    /// <summary>Stays on a wall that is clear ahead; otherwise moves to the clearest wall, gems breaking ties.</summary>
    private void Dodge()
    {
        var ship = GameSession.Ship;
        if (ship.m_CurrentDirection != ship.m_TargetDirection) return;
        float lookAhead = MathF.Max(ship.m_ForwardSpeed, 1f) * LookAheadSeconds;
        var current = ship.GetCurrentSide();
        if (Clearance(current, lookAhead, s_ObstacleMask) >= lookAhead) return;

        var best = current;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < s_Sides.Length; i++)
        {
            var side = s_Sides[i];
            if (side == current) continue;
            float score = Clearance(side, 3f * lookAhead, s_ObstacleMask);
            if (Clearance(side, score, s_GemMask) < score) score += 1f;
            if (score > bestScore)
            {
                bestScore = score;
                best = side;
            }
        }
        if (best != current) Move(best);
    }

    /// <summary>Distance ahead along a wall's lane to the first volume of the mask, or <paramref name="range"/> when clear.</summary>
    private float Clearance(eCorridorSide side, float range, int mask)
    {
        var lane = m_Lanes[side];
        var origin = new Vector3(lane, GameSession.Ship.m_Position.Z - 1f);
        return Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit, range, mask, hitTriggers: true) ? hit.distance : range;
    }

    /// <summary>Taps the middle of a wall where it shows on screen, a little ahead of the ship.</summary>
    private void Move(eCorridorSide side)
    {
        var ship = GameSession.Ship;
        if (side == ship.GetCurrentSide() || ship.m_CurrentDirection != ship.m_TargetDirection) return;
        float h = ShipLayout.CorridorHalfWidth;
        var xy = side switch
        {
            eCorridorSide.LEFT => new Vector2(-h, 0f),
            eCorridorSide.RIGHT => new Vector2(h, 0f),
            eCorridorSide.UP => new Vector2(0f, h),
            _ => new Vector2(0f, -h),
        };
        var screen = Main.CameraManager!.m_MainCamera!.WorldToScreenPoint(new Vector3(xy, ship.m_Position.Z + TapAhead));
        m_Session.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A hash over every run's end state: score, gems, deaths, wall switches, boosts, frames and the ship's position.</summary>
    public ulong EndStateHash()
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
        foreach (var r in m_Results)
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
        return hash;
    }
}
