/*
 * Tests the trail that follows a moving object and the line drawn through given points. The trail
 * tests put a Mover and a trail on one object, so after n frames x equals n and the recorded
 * points read as frame numbers. Xs copies those points out for comparison, and the line test sets
 * its points and widths directly.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class TrailAndLineRendererTests : WorldTest
{
    /// <summary>Moves its object one unit along x in every update.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Not scaled by delta time, so whole steps give exact positions that can be compared
        /// without a tolerance.
        /// </summary>
        protected override void Update() => transform.position += Vector3.UnitX;
    }

    private TrailRenderer MovingTrail(float time)
    {
        var obj = new SceneObject("ship");
        obj.AddComponent<Mover>();
        var trail = obj.AddComponent<TrailRenderer>();
        trail.time = time;
        return trail;
    }

    private static float[] Xs(TrailRenderer trail)
    {
        var points = new Vector3[trail.positionCount];
        trail.GetPositions(points);
        return points.Select(p => p.X).ToArray();
    }

    [Fact]
    public void A_trail_records_its_object_s_path_and_drops_points_older_than_its_time()
    {
        var trail = MovingTrail(0.11f);

        m_World.Step(30);

        // At 1/60 s a frame, points of the last 0.11 s are those of the last six frames and this one.
        Assert.Equal([24f, 25f, 26f, 27f, 28f, 29f, 30f], Xs(trail));
    }

    [Fact]
    public void A_trail_stands_still_with_game_time_and_keeps_one_point_where_its_object_rests()
    {
        var trail = MovingTrail(0.11f);
        m_World.Step(10);
        Time.timeScale = 0f;
        // The mover is switched off as well as the time, so the object rests at 10. Points do not
        // age at time scale 0; afterwards 30 frames, 0.5 s, outlast the 0.11 s and leave only the
        // point at the object.
        trail.GetComponent<Mover>()!.enabled = false;
        m_World.Step(30);
        float[] paused = Xs(trail);
        Time.timeScale = 1f;
        m_World.Step(30);

        Assert.Equal([4f, 5f, 6f, 7f, 8f, 9f, 10f], paused);
        Assert.Equal([10f], Xs(trail));
    }

    [Fact]
    public void Clearing_or_a_time_of_zero_or_less_erases_the_trail()
    {
        var trail = MovingTrail(1f);
        m_World.Step(10);
        trail.Clear();
        int cleared = trail.positionCount;
        m_World.Step();
        int afterClear = trail.positionCount;

        // The frame at x = 12 wipes the trail and records nothing, so the points that follow start
        // at 13.
        trail.time = -1f;
        m_World.Step();
        int wiped = trail.positionCount;
        trail.time = 1f;
        m_World.Step(3);

        Assert.Equal((0, 1, 0), (cleared, afterClear, wiped));
        Assert.Equal([13f, 14f, 15f], Xs(trail));
    }

    [Fact]
    public void A_trail_skips_moves_shorter_than_its_minimum_vertex_distance()
    {
        var trail = MovingTrail(1f);
        trail.minVertexDistance = 2.5f;

        // From x = 1 the moves to 2 and 3 are too short, and 4 is 3 away and is kept; likewise 7.
        // The last position, 9, is only 2 from 7 and is left out.
        m_World.Step(9);

        Assert.Equal([1f, 4f, 7f], Xs(trail));
    }

    [Fact]
    public void A_line_holds_the_points_it_is_given_and_narrows_from_start_to_end_width()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(2, new Vector3(1f, 2f, 3f));
        // Giving two points drops the third one set above: once the count is raised to 4, both
        // remaining slots read zero.
        line.SetPositions([Vector3.One, Vector3.UnitY]);
        line.positionCount = 4;
        line.startWidth = 2f;
        line.endWidth = 1f;
        line.widthMultiplier = 0.5f;

        var points = new Vector3[4];
        line.GetPositions(points);
        Assert.Equal([Vector3.One, Vector3.UnitY, Vector3.Zero, Vector3.Zero], points);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));
        // The width runs evenly from start to end and is then multiplied: halfway, 1.5 × 0.5 =
        // 0.75.
        Assert.Equal((1f, 0.75f, 0.5f), (line.WidthAt(0f), line.WidthAt(0.5f), line.WidthAt(1f)));
    }
}
