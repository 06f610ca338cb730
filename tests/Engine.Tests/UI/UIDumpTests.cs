/*
 * Builds two canvases on a small screen and compares the text dump of the UI, line by line, with
 * what should be visible. The lower sorting order comes first although its canvas is made second,
 * and parents come before their children. Positions are in screen pixels: 720 / 1080 scales by
 * 2/3, so Play's x of 390 becomes 260 and its y of 860 becomes 573.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class UIDumpTests : WorldTest
{
    [Fact]
    public void The_dump_lists_what_a_person_sees_in_draw_order()
    {
        m_World.World.Screen.Configure(720, 1280, 420f, null);
        var bar = UIRig.Canvas("Bar", sortingOrder: 4, referenceResolution: new Vector2(1080f, 1920f));
        var score = UIRig.Element(bar.sceneObject, "Score", new Rect(0f, 1800f, 540f, 120f)).sceneObject.AddComponent<Text>();
        score.text = "<b>12</b>\n\"best\"";
        var page = UIRig.Canvas("Title", sortingOrder: 1, referenceResolution: new Vector2(1080f, 1920f));
        var play = UIRig.Button(page.sceneObject, "Play", new Rect(390f, 860f, 300f, 200f), () => { });
        UIRig.Stretched(play.sceneObject, "Label").sceneObject.AddComponent<Text>().text = "Play";
        UIRig.Button(page.sceneObject, "Shop", new Rect(0f, 0f, 200f, 200f), () => { }).interactable = false;
        // Three elements must be missing from the dump: one with alpha 0, one inactive, and a
        // spacer with nothing to draw.
        var faded = UIRig.Button(page.sceneObject, "Faded", new Rect(0f, 300f, 200f, 200f), () => { });
        faded.sceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        UIRig.Button(page.sceneObject, "Hidden", new Rect(0f, 600f, 200f, 200f), () => { }).sceneObject.SetActive(false);
        var spacer = UIRig.Element(page.sceneObject, "Spacer", new Rect(0f, 900f, 10f, 10f));
        m_World.Step();

        var lines = m_World.World.DumpUI().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // A button reports its child label's text. Markup is removed, while line feeds and quotes
        // are escaped so that an element stays on one line.
        Assert.Equal(
        [
            "/Title/Play rect=(260,573,200,133) text=\"Play\" interactable=true order=1",
            "/Title/Play/Label rect=(260,573,200,133) text=\"Play\" interactable=false order=1",
            "/Title/Shop rect=(0,0,133,133) text=\"\" interactable=false order=1",
            "/Bar/Score rect=(0,1200,360,80) text=\"12\\n\\\"best\\\"\" interactable=false order=4",
        ], lines);
        Assert.NotNull(spacer);
    }
}
