using System.Numerics;
using Engine;
using VelvetComet;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Host;

/// <summary>
/// Flies the ship through a run by taps on the corridor's walls: the wall the tutorial's pointer shows, or a free wall
/// when its own is blocked ahead. After <see cref="GiveUpSeconds"/> of a run it stops dodging, so that every run ends by
/// itself; a run's end is kept in the session's report.
/// </summary>
public sealed class RunPilot
{
    /// <summary>How far ahead, in seconds at the ship's speed, a blocked wall makes the player move.</summary>
    private const float LookAheadSeconds = 0.55f;
    /// <summary>Distance ahead of the ship at which a wall is tapped.</summary>
    private const float TapAhead = 30f;

    private static readonly eCorridorSide[] s_Sides = [eCorridorSide.DOWN, eCorridorSide.RIGHT, eCorridorSide.UP, eCorridorSide.LEFT];
    private static readonly int s_ObstacleMask = 1 << GameLayers.Obstacle;
    private static readonly int s_GemMask = 1 << GameLayers.GemPickup;

    private readonly GameSession m_Session;
    private readonly SessionReport m_Log;
    private readonly AdvertWatcher m_Adverts;
    private readonly Dictionary<eCorridorSide, Vector2> m_Lanes = new(EnumKeys<eCorridorSide>.Comparer);
    private int m_RunStartFrame;
    private bool m_GaveUp;
    private int m_OfferFrames;

    public RunPilot(GameSession session, SessionReport log, AdvertWatcher adverts)
    {
        m_Session = session;
        m_Log = log;
        m_Adverts = adverts;
        foreach (var position in ShipLayout.MovePositions()) m_Lanes[position.m_MoveDirection] = position.m_Position;
    }

    /// <summary>Seconds into a run after which the player stops dodging.</summary>
    public float GiveUpSeconds { get; set; } = 60f;

    /// <summary>True from a run's start until its end is kept.</summary>
    public bool RunOpen { get; private set; }

    /// <summary>Starts a run that began and ends one the app has left for its results.</summary>
    public void FollowRun(FlowState state)
    {
        // A run is over once the app has left it for its results; a death with a continue offer may still be revived.
        if (RunOpen && state != FlowState.PLAYING && GameSession.Run.GetState() == RunState.Dead)
            Finish(m_GaveUp ? "obstacle, after giving up" : "obstacle");
        if (!RunOpen && state == FlowState.PLAYING && GameSession.Run.GetState() != RunState.Dead) BeginRun();
    }

    private void BeginRun()
    {
        m_RunStartFrame = Time.frameCount;
        m_GaveUp = false;
        RunOpen = true;
    }

    /// <summary>One frame of a run; true when a continue offer has been read and waits for an answer.</summary>
    public bool Fly()
    {
        var run = GameSession.Run;
        bool offered = run.GetState() == RunState.Dead && (Main.UIManager?.IsPageActive(cPage.ePage.CONTINUE_SCREEN) ?? false)
            && !(Main.UIManager?.IsTransitioning() ?? false) && !(Main.VideoAdsManager?.IsBusy() ?? false);
        m_OfferFrames = offered ? m_OfferFrames + 1 : 0;
        switch (run.GetState())
        {
            case RunState.FTUE:
                var pointed = Main.CameraManager!.m_eLastFtueSide;
                Move(pointed == eCorridorSide.NONE ? eCorridorSide.LEFT : pointed);
                break;
            case RunState.Gameplay:
                if (!m_Adverts.OfferReady) m_Adverts.ReadyNextOffer();
                if ((Time.frameCount - m_RunStartFrame) * GameSession.FrameTime >= GiveUpSeconds) m_GaveUp = true;
                if (!m_GaveUp) Dodge();
                break;
            case RunState.Dead when m_OfferFrames == AutoPlayer.ReadingFrames:
                return true;
        }
        return false;
    }

    public void Finish(string endedBy)
    {
        RunOpen = false;
        var run = GameSession.Run;
        var result = new RunResult(m_Log.Results.Count + 1, run.GetScore(), run.GetCurrencyCollectedThisRun(), run.m_iDeathThisRun,
            run.GetSideSwapsThisRun(), run.m_iBoostModesThisRun, Time.frameCount - m_RunStartFrame, GameSession.Ship.m_Position, endedBy);
        m_Log.Add(result);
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
}
