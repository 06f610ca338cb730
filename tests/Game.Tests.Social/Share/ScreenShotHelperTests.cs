/*
 * Checks that a share press ends in one picture handed to the Android share sheet. The theory
 * drives a lone cScreenShotHelper: TakeScreenshot only arms it, a stepped frame takes the capture,
 * and WaitForUiThread has to run before shares are counted. The fact plays a booted game through
 * to its results page, presses share there, and compares the text, subject and pixels that the
 * device received.
 */
using Device.Java;
using Zorvane;
using Zorvane.ZVSocial;
using static VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Social.Share;

[Collection(EngineCollection.Name)]
public sealed class ScreenShotHelperTests
{
    /// <summary>
    /// The last press decides, because each one replaces m_Type: a pair ending in GAME_RESULT_SHARE
    /// shares once, while a pair ending in SHARE_CHARACTER_SHARE shares nothing yet still clears
    /// the armed flag.
    /// </summary>
    [Theory]
    // presses within one frame → shares after that frame
    [InlineData(new[] { GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { SHARE_CHARACTER_SHARE }, 0)]
    [InlineData(new[] { GAME_RESULT_SHARE, GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { SHARE_CHARACTER_SHARE, GAME_RESULT_SHARE }, 1)]
    [InlineData(new[] { GAME_RESULT_SHARE, SHARE_CHARACTER_SHARE }, 0)]
    public void Presses_arm_one_capture_that_the_next_drawn_frame_takes(cButton.eButton[] presses, int shares)
    {
        using var world = new TestWorld();
        using var device = AndroidDevice.Install(world.World);
        SceneObject.Create<ZorApp>("ZorApp");
        var helper = new SceneObject("UICamera").AddComponent<cScreenShotHelper>();
        Assert.Equal(cButton.eButton.COUNT, helper.m_Type);

        foreach (var press in presses) helper.TakeScreenshot(press);
        Assert.True(helper.m_bTakeScreenshot);
        Assert.Equal(presses[^1], helper.m_Type);

        // Stepping past the capturing frame lets a capture that wrongly repeats show up as an
        // extra share.
        world.Step(3);
        device.WaitForUiThread();
        Assert.False(helper.m_bTakeScreenshot);
        Assert.Equal(shares, device.Shares.Count);

        // Armed while out of the scene, the press still shares at the next drawn frame.
        helper.sceneObject.SetActive(false);
        helper.TakeScreenshot(GAME_RESULT_SHARE);
        world.Step();
        device.WaitForUiThread();
        // The device keeps earlier shares, so a row that shared once expects 2 here and a row that
        // shared nothing expects 1.
        Assert.Equal(shares + 1, device.Shares.Count);
        Assert.False(helper.m_bTakeScreenshot);
    }

    [Fact]
    public void The_results_share_button_shares_one_picture_of_the_results_page_with_the_filled_in_score_text()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 1);
        player.Press(Page.TITLE_SCREEN, TITLE_SCREEN_PLAY);
        player.Die();
        player.Press(Page.CONTINUE_SCREEN, CONTINUE_EXIT);
        player.StepToResults();
        var android = player.Session.Device.Android;

        android.WaitForUiThread();
        Assert.Empty(android.Shares);
        player.Press(Page.RESULTS_SCREEN, GAME_RESULT_SHARE);
        android.WaitForUiThread();

        var share = Assert.Single(android.Shares);
        int best = Main.SaveDataPlayer!.GetHighScore();
        // The save started with a best of 1, so a higher value proves the text below carries the
        // score of this run.
        Assert.True(best > 1);
        Assert.Equal($"I scored {best} in Velvet Comet! Can you beat it? {Main.ZorApp!.SHARE_APP_URL}", share.Text);
        Assert.Equal("Velvet Comet", share.Subject);
        var picture = new Texture2D("shared");
        Assert.True(picture.LoadImage(share.Image));
        Assert.Equal((Screen.width, Screen.height), (picture.width, picture.height));

        // The same frame without the results page differs from the picture where the page's texts are.
        var page = Main.UIManager!.TryGetPage(Page.RESULTS_SCREEN)!;
        var texts = page.GetComponentsInChildren<Engine.UI.Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToArray();
        Assert.NotEmpty(texts);
        page.sceneObject.SetActive(false);
        // No frame is stepped since the page was hidden, so pixels differ only through the page.
        var without = ScreenCapture.CaptureScreenshotAsTexture();
        foreach (var text in texts)
        {
            var rect = Engine.UI.RectTransformUtility.ScreenRect(text.rectTransform, null);
            int changed = 0;
            // Clamped to the picture, upper bound excluded: a rect from -4.5 to 20.7 scans 0 to
            // 19. A text wholly off screen scans nothing and fails the assertion.
            for (int y = Math.Max(0, (int)rect.yMin); y < Math.Min(picture.height, (int)rect.yMax); y++)
            {
                for (int x = Math.Max(0, (int)rect.xMin); x < Math.Min(picture.width, (int)rect.xMax); x++)
                    if (!picture.GetPixel(x, y).Equals(without.GetPixel(x, y))) changed++;
            }
            Assert.True(changed > 0, "the picture does not show the text " + text.text);
        }

        world.Step(3);
        android.WaitForUiThread();
        Assert.Single(android.Shares);
    }
}
