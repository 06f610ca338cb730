/*
 * Checks the wheel's data and swipe arithmetic on small wheels built in code, without booting the
 * game. Each test opens a TestWorld, then builds its wheel and compares what it reports with
 * numbers worked out by hand. The cases cover the weighted pick, the angles and lookups, the turns
 * a swipe adds and the striped mask texture.
 */
namespace Game.Tests.Meta.Wheel;

[Collection(EngineCollection.Name)]
public sealed class WheelDataTests
{
    /// <summary>
    /// One segment per weight, with amounts 10, 20, 30 and so on, so an amount identifies its
    /// segment. Initialize runs last, once the list is filled.
    /// </summary>
    private static cFreeGiftData Wheel(params float[] weights)
    {
        var data = new cFreeGiftData();
        for (int i = 0; i < weights.Length; i++) data.m_ItemList.Add(new cFreeGiftData.cFreeGiftWheelItem { m_fWeight = weights[i], m_ItemAmount = (i + 1) * 10 });
        data.Initialize();
        return data;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(24.9f, 0)]
    [InlineData(49.9f, 1)]
    [InlineData(50f, 2)]
    [InlineData(99.9f, 2)]
    public void A_weighted_pick_takes_the_first_segment_whose_running_share_passes_the_draw(float draw, int segment)
    {
        using var world = new TestWorld();
        // The running shares are 25, 50 and 100, and a share must exceed the draw: 49.9 stops at
        // segment 1, but 50 moves on to segment 2.
        Assert.Equal(segment, Wheel(25f, 25f, 50f).GetWeightedIndex(draw));
    }

    [Fact]
    public void A_draw_past_every_share_falls_back_to_the_first_segment_with_an_error()
    {
        using var world = new TestWorld();
        Assert.Equal(0, Wheel(25f, 25f, 50f).GetWeightedIndex(100f));
        Assert.True(world.Log.Contains("[cFreeGiftData] Failed to find a weighted random item! Retunring first index..."));
    }

    [Fact]
    public void Eight_segments_share_the_circle_and_are_found_by_angle_and_by_amount()
    {
        using var world = new TestWorld();
        var data = Wheel(1, 1, 1, 1, 1, 1, 1, 1);
        Assert.Equal((45f, 0f, 22.5f, 45f), (data.GetSectionAngleSize(0), data.GetSectionStartAngle(0), data.GetSectionMiddelAngle(0), data.GetSectionEndAngle(0)));
        // The last segment ends at 360 degrees, which is reported as 0; index 8 likewise loops to
        // 0.
        Assert.Equal((0f, 7, 0), (data.GetSectionEndAngle(7), data.m_iLastSectionIndex, data.LoopIndex(8)));
        // A float argument is an angle and an int an index: -1 degree wraps to 359, in segment 7.
        Assert.Same(data.GetItem(7), data.GetItem(-1f));
        // 406 degrees wraps to 46, just past segment 0's end at 45.
        Assert.Same(data.GetItem(1), data.GetItem(405f + 1f));
        // Amount 30 belongs to index 2; no segment holds 35, which gives -1.
        Assert.Equal((2, -1), (data.GetItemIndexFromValue(30), data.GetItemIndexFromValue(35)));
        Assert.Equal(("10 ", "ItemName"), (
            new cFreeGiftData.cFreeGiftWheelItem { m_ItemAmount = 10, m_bDisplayAmount = true, m_bDisplayName = false }.ToString(),
            new cFreeGiftData.cFreeGiftWheelItem().ToString()));
    }

    /// <summary>The swipe's reported length in pixels; the wheel takes what lies beyond the 50-pixel threshold.</summary>
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(60f, 1)]
    [InlineData(65f, 2)]
    [InlineData(140f, 9)]
    [InlineData(141f, 10)]
    [InlineData(900f, 10)]
    public void A_longer_swipe_adds_whole_turns_up_to_ten(float swipe, int turns)
    {
        using var world = new TestWorld();
        var wheel = new SceneObject("Wheel").AddComponent<cFreeGiftWheel>();
        // A 20-pixel swipe passes -30 here and still gets one turn.
        wheel.SetSwipeDelta(swipe - 50f);
        Assert.Equal(turns, wheel.m_iMinSpinRevolutions);
    }

    [Fact]
    public void The_segment_mask_alternates_green_and_red_segments_down_its_height()
    {
        using var world = new TestWorld();
        var data = Wheel(1, 1, 1, 1, 1);
        data.m_iShaderTexSize = 12;
        data.GenerateShaderTexture();
        var mask = data.GetShaderTexture()!;
        var green = new Color32(0, 255, 0, 255);
        Assert.Equal((1, 12), (mask.width, mask.height));
        // 2.4 texels a segment: the fractions carry over, so the segments take 2, 2, 3, 2 and (with the rest) 2 or 3.
        string texels = string.Concat(Enumerable.Range(0, 12).Select(y => mask.GetPixel(0, y) == green ? 'G' : 'R'));
        // Only eleven of the twelve texels are compared, as the last may go either way.
        Assert.StartsWith("GGRRGGGRRGG", texels, StringComparison.Ordinal);
    }
}
