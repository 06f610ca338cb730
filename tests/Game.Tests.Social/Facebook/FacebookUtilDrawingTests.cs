/*
 * Checks the Graph helpers' drawing and page logging through what they leave in the test world. A
 * small behaviour calls the drawing helpers from OnGUI, and the test reads the recorded commands
 * and then the rendered pixels. The log test switches the platform and looks at the calls made to
 * the hosting page.
 */
using Zorvane.ZVSocial.ZVFacebook;

namespace Game.Tests.Social.Facebook;

/// <summary>The Graph helpers' immediate-mode drawing: a picture at a scale of its own size, a text over the screen.</summary>
[Collection(EngineCollection.Name)]
public sealed class FacebookUtilDrawingTests : WorldTest
{
    /// <summary>
    /// The 400 by 800 screen gives the text rectangle its expected size.
    /// </summary>
    public FacebookUtilDrawingTests() => m_World.World.Screen.Configure(400, 800, 420f, null);

    private sealed class Drawer : Behaviour
    {
        /// <summary>
        /// The picture is wider than high, so swapped sides would show in the drawn rectangle.
        /// </summary>
        public Texture2D Picture = Solid(4, 2, new Color32(255, 0, 0, 255));
        public GUIStyle Style = new() { fontSize = 20, padding = 0f };

        private static Texture2D Solid(int width, int height, Color32 colour)
        {
            var texture = new Texture2D(width, height);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) texture.SetPixel(x, y, colour);
            return texture;
        }

        protected override void OnGUI()
        {
            cFacebookUtil.DrawActualSizeTexture(20f, 30f, Picture, 10f);
            cFacebookUtil.DrawSimpleText(5f, 6f, Style, "Hello");
        }
    }

    [Fact]
    public void The_picture_is_drawn_at_its_scaled_size_and_the_text_over_the_whole_screen()
    {
        new SceneObject("Drawer").AddComponent<Drawer>();
        m_World.Step(2);

        var commands = m_World.World.Gui.commands;
        // A 4 by 2 picture at scale 10 covers 40 by 20, with its corner at the given point (20,
        // 30).
        Assert.Equal(new Rect(20f, 30f, 40f, 20f), Assert.Single(commands, c => c.kind == GuiCommandKind.Texture).rect);
        var text = Assert.Single(commands, c => c.kind == GuiCommandKind.Text);
        // The rectangle starts at (5, 6) but keeps the full screen size, so it reaches past the
        // right and bottom edges.
        Assert.Equal(("Hello", 20, new Rect(5f, 6f, 400f, 800f)), (text.text, text.fontSize, text.rect));

        // In the picture (rows from the bottom) the red block covers 40 x 20 pixels from (20, 30) down the screen.
        var picture = m_World.World.Rendering.Render();
        // Turns a row counted from the top into one counted from the bottom: with a height of 800,
        // row 31 is read at 768.
        Color32 Pixel(int x, int y) => picture.GetPixel(x, picture.height - 1 - y);
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(21, 31));
        // The block spans x 20 to 59 and y 30 to 49, so (21, 31) and (58, 48) lie just inside it
        // and (62, 52) just outside.
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(58, 48));
        Assert.NotEqual(new Color32(255, 0, 0, 255), Pixel(62, 52));
    }

    [Theory]
    [InlineData(RuntimePlatform.WebGLPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void A_javascript_log_reaches_the_hosting_page_of_a_web_build_only(RuntimePlatform platform, bool sent)
    {
        m_World.World.Application.platform = platform;
        cFacebookUtil.JavascriptLog("hello page");
        Assert.Equal(sent ? [("console.log", "hello page")] : [], m_World.World.Application.PageCalls);
        // On the other platforms the text is dropped, not sent to the log instead.
        Assert.Empty(m_World.Log.Entries);
    }
}
