/*
 * Checks the corridor as a ring of reused segments. Each test builds a GameplayRig, places the
 * ship with MoveShip and calls DoUpdate by hand, so one call stands for one frame. The results are
 * read from the segments' Z positions and from two values that must stay in step with them:
 * m_Position, the front end where the next recycled segment goes, and m_Corridor, the list cursor.
 * The remaining tests cover an origin shift, a game over and a corridor with no segments.
 */
using System.Numerics;

namespace Game.Tests.Game.Corridor;

[Collection(EngineCollection.Name)]
public sealed class LevelSpawnerTests : WorldTest
{
    /// <summary>
    /// Each value comes from its index, not a running sum, so no rounding builds up before the
    /// exact comparisons: Range(0, 50, 10) gives 0, 50 and so on to 450.
    /// </summary>
    private static float[] Range(float from, float step, int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = from + step * i;
        return values;
    }

    [Fact]
    public void Set_up_lays_free_segments_end_to_end_from_zero_with_the_shared_wall_materials()
    {
        var rig = new GameplayRig();
        var spawner = rig.Corridor;

        // Ten segments of length 50 start at 0 to 450, so the front end, where a recycled segment
        // would go, is 500.
        Assert.Equal(Range(0f, 50f, 10), rig.SegmentZ());
        Assert.Equal(500f, spawner.m_Position);
        Assert.Equal(0, spawner.m_Corridor);
        Assert.All(spawner.m_Corridors, c =>
        {
            Assert.Null(c.sceneObject.parent);
            Assert.Same(c.transform, c.m_Transform);
            Assert.Equal(GameplayRig.TemplatePlacement.X, c.transform.position.X);
            Assert.Equal(GameplayRig.TemplatePlacement.Y, c.transform.position.Y);
            for (int wall = 0; wall < 4; wall++) Assert.Same(rig.Materials.m_WallMaterials[wall], c.m_Renderers[wall].sharedMaterial);
        });
        // The wall materials go to the laid segments only; the template they come from keeps none.
        Assert.Null(rig.Template.m_Renderers[0].sharedMaterial);
    }

    /// <summary>
    /// Segment 0 spans 0 to 50 and the camera trails the ship by 8. At 57.9 the camera is at 49.9,
    /// still inside; at 58 it reaches 50, which already counts as wholly behind, so the segment
    /// moves to 500 and the front end to 550.
    /// </summary>
    [Theory]
    [InlineData(57.9f, false)]
    [InlineData(58f, true)]
    public void The_rearmost_segment_moves_to_the_front_once_wholly_behind_the_camera(float shipZ, bool moved)
    {
        var rig = new GameplayRig(cameraBehind: 8f);
        Assert.Equal(8f, rig.Camera.m_Offset);
        rig.MoveShip(shipZ);

        rig.Corridor.DoUpdate(0f);

        Assert.Equal(moved ? 500f : 0f, rig.SegmentZ()[0]);
        Assert.Equal(moved ? 550f : 500f, rig.Corridor.m_Position);
        Assert.Equal(moved ? 1 : 0, rig.Corridor.m_Corridor);
    }

    [Fact]
    public void Segments_behind_the_camera_recycle_one_per_frame_in_list_order_and_stay_contiguous()
    {
        var rig = new GameplayRig();
        // The ship is beyond the whole tube, so several segments are due at once and the
        // one-per-frame limit shows.
        rig.MoveShip(2000f);

        for (int frame = 1; frame <= 25; frame++)
        {
            rig.Corridor.DoUpdate(1f / 60f);
            var z = rig.SegmentZ();
            // The cursor wraps to 0 at the start of the frame after it has passed the last segment.
            Assert.Equal((frame - 1) % 10 + 1, rig.Corridor.m_Corridor);
            // After the tenth move the cursor reads 10, one past the list, so the remainder is
            // needed to index the rearmost segment.
            int cursor = rig.Corridor.m_Corridor % 10;
            // From the cursor round the list the segments follow one another without gap up to the front end.
            for (int k = 0; k < 10; k++) Assert.Equal(rig.Corridor.m_Position - 50f * (10 - k), z[(cursor + k) % 10]);
        }
        // 25 moves of 50 carry the front end from 500 to 1750, which puts the rearmost segment at
        // 1250.
        Assert.Equal(Range(1250f, 50f, 10), rig.SegmentZ().Order().ToArray());
    }

    [Fact]
    public void An_origin_shift_keeps_relative_placement_and_the_cursor()
    {
        var rig = new GameplayRig(segmentLength: 60f, cameraBehind: 8f);
        rig.MoveShip(1058f);
        // The camera is at 1050, so segments starting at 990 or less are due. Seventeen moves take
        // the front end from 600 to 1620 and leave the cursor at 7; the other three updates change
        // nothing, as the segment at 1020 ends at 1080.
        for (int i = 0; i < 20; i++) rig.Corridor.DoUpdate(0f);
        var before = rig.SegmentZ();
        int cursor = rig.Corridor.m_Corridor;
        Assert.Equal(1020f, before[cursor]);
        Assert.Equal(1620f, rig.Corridor.m_Position);

        // 1000 is not a multiple of the segment length 60, so a fresh layout from zero could not
        // pass for a shift.
        rig.Corridor.DoWarpFromFarDistances(new Vector3(0f, 0f, -1000f));
        rig.MoveShip(58f);

        var after = rig.SegmentZ();
        Assert.Equal(before.Select(z => z - 1000f), after);
        Assert.Equal(20f, after[cursor]);
        Assert.Equal(620f, rig.Corridor.m_Position);
        Assert.Equal(cursor, rig.Corridor.m_Corridor);
        Assert.All(rig.Corridor.m_Corridors, c => Assert.Equal(GameplayRig.TemplatePlacement.X, c.transform.position.X));

        // Recycling must go on from the shifted places: the ship at 88 puts the camera at 80, the
        // end of the segment at 20.
        rig.MoveShip(20f + 60f + 8f);
        rig.Corridor.DoUpdate(0f);
        Assert.Equal(620f, rig.SegmentZ()[cursor]);
        Assert.Equal(680f, rig.Corridor.m_Position);
    }

    [Fact]
    public void Restart_and_game_over_lay_the_tube_out_again_from_zero()
    {
        var rig = new GameplayRig();
        // The ring is advanced first, so the checks below cannot pass on a layout that was never
        // touched.
        rig.MoveShip(700f);
        for (int i = 0; i < 7; i++) rig.Corridor.DoUpdate(0f);

        rig.Corridor.OnGameover();
        Assert.Equal(Range(0f, 50f, 10), rig.SegmentZ());
        Assert.Equal((500f, 0), (rig.Corridor.m_Position, rig.Corridor.m_Corridor));
    }

    [Fact]
    public void A_corridor_without_segments_does_nothing()
    {
        // With an empty list there is nothing at the cursor to read, and the front end must stay
        // at 0 however far the ship has flown.
        var rig = new GameplayRig(segments: 0);
        rig.MoveShip(1000f);

        rig.Corridor.DoUpdate(1f);

        Assert.Empty(rig.Corridor.m_Corridors);
        Assert.Equal((0f, 0), (rig.Corridor.m_Position, rig.Corridor.m_Corridor));
    }
}
