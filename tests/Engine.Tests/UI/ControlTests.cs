/*
 * Checks sliders and toggles both through their properties and through taps, looking at the value,
 * the change events and the graphics that follow it. The tap tests need an event system, an image
 * on the control to be hit, and one step after the set-up before the first tap.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ControlTests : WorldTest
{
    [Theory]
    [InlineData(0f, 4f, false, 2.5f, 2.5f)]
    [InlineData(0f, 4f, true, 2.5f, 2f)]
    [InlineData(0f, 4f, true, 2.6f, 3f)]
    [InlineData(0f, 4f, false, 9f, 4f)]
    [InlineData(1f, 4f, false, -3f, 1f)]
    public void A_slider_keeps_its_value_in_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var canvas = UIRig.Canvas();
        var slider = UIRig.Element(canvas.sceneObject, "Quality", new Rect(0f, 0f, 400f, 40f)).sceneObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var seen = new List<float>();
        // Added after the range is set, so only the assignments below are recorded.
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = set;
        // Setting the same value again must not raise a second event. The last case raises none at
        // all: the value is already at the minimum of 1, and -3 is clamped to 1.
        slider.value = set;

        Assert.Equal(expected, slider.value);
        // Whole numbers round a tie to the even side, so 2.5 gives 2, while 2.6 gives 3.
        Assert.Equal(expected == min ? [] : new[] { expected }, seen.ToArray());
    }

    [Fact]
    public void A_press_on_a_slider_sets_the_value_under_it_and_moves_fill_and_handle()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var track = UIRig.Element(canvas.sceneObject, "Quality", new Rect(100f, 100f, 400f, 40f));
        track.sceneObject.AddComponent<Image>();
        var slider = track.sceneObject.AddComponent<Slider>();
        var fill = UIRig.Stretched(track.sceneObject, "Fill");
        var handle = UIRig.Stretched(track.sceneObject, "Handle");
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.maxValue = 3f;
        slider.wholeNumbers = true;
        m_World.Step();

        // At 0.7 of the track the raw value is 0.7 * 3 = 2.1, which rounds to 2, so fill and
        // handle stand at 2/3 and not at 0.7.
        m_World.Tap(new Vector2(100f + 400f * 0.7f, 120f));

        Assert.Equal(2f, slider.value);
        Assert.Equal(2f / 3f, fill.anchorMax.X, 4);
        Assert.Equal(2f / 3f, handle.anchorMin.X, 4);

        slider.interactable = false;
        // This point is 10/400 along the track and would give 0 if the slider still reacted.
        m_World.Tap(new Vector2(110f, 120f));
        Assert.Equal(2f, slider.value);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas();
        var box = UIRig.Element(canvas.sceneObject, "Music", new Rect(0f, 0f, 200f, 200f));
        box.sceneObject.AddComponent<Image>();
        var toggle = box.sceneObject.AddComponent<Toggle>();
        var check = UIRig.Stretched(box.sceneObject, "Check").sceneObject.AddComponent<Image>();
        // The check mark covers the whole box; taken out of ray casts, it leaves the tap to the
        // box's own image.
        check.raycastTarget = false;
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        m_World.Step();

        m_World.Tap(new Vector2(100f, 100f));
        // The toggle starts on, so the tap reports false. This call turns it on again and updates
        // the check mark without adding to the list.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([false], seen.ToArray());
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
    }
}
