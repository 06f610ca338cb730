using System.Numerics;

namespace Zorvane;

/// <summary>The one receiver of the touch router's gestures at a time (the ship during a run, the reward wheel while it is open).</summary>
public interface IReceiveInput
{
    /// <summary>The swipe threshold before it is scaled to the screen's density.</summary>
    float GetMinimumSwipeLength();

    /// <summary>A press began at <paramref name="position"/> (screen pixels from the lower left).</summary>
    void ProcessTapDown(Vector2 position);

    /// <summary>The press that began at <paramref name="start"/> ended at <paramref name="end"/>.</summary>
    void ProcessTapUp(Vector2 start, Vector2 end);

    /// <summary>The press that began at <paramref name="start"/> has moved far enough to be a swipe; <paramref name="end"/> is where it is now.</summary>
    void ProcessSwipe(Vector2 start, Vector2 end);
}
