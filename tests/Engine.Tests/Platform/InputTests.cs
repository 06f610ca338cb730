using System.Numerics;

namespace Engine.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class InputTests : WorldTest
{
    /// <summary>
    /// Frames of touches ("{finger}{phase letter}", B began, M moved, E ended) and the entries readable in each frame;
    /// with multi-touch off only the finger that went down while none was is kept, until it lifts.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "0B 1B", "1M 0E" }, new[] { "0B 1B", "1M 0E" })]
    [InlineData(false, new[] { "0B 1B", "1M 0M", "0E 1E", "1B" }, new[] { "0B", "0M", "0E", "1B" })]
    [InlineData(false, new[] { "1M 0B", "0E 1B 1E" }, new[] { "0B", "0E 1B 1E" })]
    public void Multi_touch_off_follows_one_finger(bool multiTouch, string[] frames, string[] expected)
    {
        var input = m_World.World.Input;
        input.multiTouchEnabled = multiTouch;
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            foreach (var e in frame.Split(' '))
            {
                var phase = e[1] switch { 'B' => TouchPhase.Began, 'M' => TouchPhase.Moved, _ => TouchPhase.Ended };
                input.InjectTouch(new Touch(e[0] - '0', Vector2.Zero, Vector2.Zero, phase));
            }
            m_World.Step();
            var entries = new List<string>();
            for (int i = 0; i < Input.touchCount; i++) entries.Add(Input.GetTouch(i).fingerId + Input.GetTouch(i).phase.ToString()[..1]);
            seen.Add(string.Join(" ", entries));
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>Every key the engine names goes down, is held and comes up, each in its own frame.</summary>
    [Fact]
    public void Every_key_is_read_down_held_and_up()
    {
        var input = m_World.World.Input;
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            input.PressKey(key);
            m_World.Step();
            Assert.True(Input.GetKeyDown(key) && Input.GetKey(key), $"{key} down");
            m_World.Step();
            Assert.True(!Input.GetKeyDown(key) && Input.GetKey(key), $"{key} held");
            input.ReleaseKey(key);
            m_World.Step();
            Assert.True(Input.GetKeyUp(key) && !Input.GetKey(key), $"{key} up");
        }
    }
}
