/*
 * Checks how a cMilestone marker treats its two groups of labels. SetText changes the border and
 * centre texts independently, and on a world step the centre texts are turned to match the camera
 * while the border texts stay fixed to the marker. Marker builds a fresh marker with known
 * starting texts for each case.
 */
using System.Numerics;

namespace Game.Tests.Game.Corridor;

[Collection(EngineCollection.Name)]
public sealed class MilestoneTests : WorldTest
{
    /// <summary>
    /// Labels are children of the marker's object, so they turn with it unless turned themselves. A
    /// count of 0 gives an empty centre array, not null.
    /// </summary>
    private static (cMilestone Marker, TextLabel[] Border, TextLabel[] Center) Marker(int centreTexts = 2)
    {
        var root = new SceneObject("Milestone");
        var border = new[] { Label(root, "Border0", "START"), Label(root, "Border1", "START") };
        var center = new TextLabel[centreTexts];
        for (int i = 0; i < centreTexts; i++) center[i] = Label(root, "Center" + i, "50m");
        var marker = root.AddComponent<cMilestone>();
        marker.m_BorderTexts = border;
        marker.m_CenterTexts = center;
        return (marker, border, center);
    }

    private static TextLabel Label(SceneObject parent, string name, string text)
    {
        var label = new SceneObject(name, parent).AddComponent<TextLabel>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// Null and the empty string both mean "leave this group as it is", so START or 50m remains
    /// there.
    /// </summary>
    [Theory]
    [InlineData("BEST", "1200", "BEST", "1200")]
    [InlineData(null, "", "START", "50m")]
    [InlineData("", "TODAY", "START", "TODAY")]
    [InlineData("GO", null, "GO", "50m")]
    public void SetText_replaces_only_the_groups_given_a_text(string? border, string? center, string expectedBorder, string expectedCenter)
    {
        var (marker, borderTexts, centerTexts) = Marker();

        marker.SetText(border, center);

        Assert.All(borderTexts, t => Assert.Equal(expectedBorder, t.text));
        Assert.All(centerTexts, t => Assert.Equal(expectedCenter, t.text));
    }

    [Fact]
    public void Centre_texts_face_along_the_rolled_camera_and_border_texts_keep_their_turn()
    {
        var rig = new GameplayRig();
        // The camera is pitched and rolled and the marker turned a quarter, so a centre text that
        // merely kept its parent's turn would fail.
        rig.Camera.transform.localEulerAngles = new Vector3(10f, 0f, 35f);
        var (marker, border, center) = Marker();
        marker.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        // Read after the marker is turned, since the border labels turn with their parent; read
        // earlier, it would differ even if the step left them alone.
        var borderTurn = border[0].transform.rotation;

        m_World.Step();

        var camera = rig.Camera.m_Transform!;
        Assert.All(center, t =>
        {
            // Forward alone would miss a lost roll; forward and up together fix the whole
            // orientation.
            Assert.True(Vector3.Distance(camera.forward, t.transform.forward) < 1e-4f);
            Assert.True(Vector3.Distance(camera.up, t.transform.up) < 1e-4f);
        });
        Assert.Equal(borderTurn, border[0].transform.rotation);
    }

    [Fact]
    public void A_marker_without_centre_texts_does_nothing_each_frame()
    {
        var (_, border, _) = Marker(centreTexts: 0);
        var turn = border[1].transform.rotation;

        m_World.Step(3);

        // An empty centre group must pass silently: three frames leave no log entry, and the
        // border is not turned in its place.
        Assert.Empty(m_World.Log.Entries);
        Assert.Equal(turn, border[1].transform.rotation);
    }
}
