/*
 * Checks that presses arm one capture, that the last press of a frame decides its kind, and that
 * drawing disarms it. Shares are counted from the log.
 */
using Engine.Testing;
using Zorvane.ZVSocial;
using static VelvetComet.cButton.eButton;

namespace Game.Tests.Social;

[Collection(EngineCollection.Name)]
public sealed class ScreenShotHelperTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Counts since the world was made, so a later share adds to the earlier ones.
    /// </summary>
    private int Shares => m_World.Log.Messages(LogType.Info).Count(m => m == "Trying to Share Screenshot");

    [Theory]
    // presses within one frame → shares after that frame
    [InlineData(new[] { GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { SHARE_CHARACTER_SHARE }, 0)]
    [InlineData(new[] { GAME_RESULT_SHARE, GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { SHARE_CHARACTER_SHARE, GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { GAME_RESULT_SHARE, SHARE_CHARACTER_SHARE }, 0)]
    public void Presses_arm_one_capture_that_the_next_drawn_frame_takes(cButton.eButton[] presses, int shares)
    {
        var helper = new SceneObject("UICamera").AddComponent<cScreenShotHelper>();
        Assert.Equal(cButton.eButton.COUNT, helper.m_Type);

        foreach (var press in presses) helper.TakeScreenshot(press);
        Assert.True(helper.m_bTakeScreenshot);
        Assert.Equal(presses[^1], helper.m_Type);

        // Three frames rather than one, to show that the capture is not repeated.
        m_World.Step(3);
        Assert.False(helper.m_bTakeScreenshot);
        Assert.Equal(shares, Shares);

        // A helper that has fired can be armed again, whatever kind came before.
        helper.TakeScreenshot(GAME_RESULT_SHARE);
        m_World.Step();
        Assert.Equal(shares + 1, Shares);
    }
}
