namespace Zorvane;

/// <summary>
/// The engine's own touch list read as fingers, one state per finger and frame. The engine keeps every touch that
/// arrived since the last frame as an entry of its own, several for one finger when it moved or lifted meanwhile. A
/// finger's state is at its last entry's position; it has ended when its last entry ends it, else it began when it went
/// down this frame, else its last entry's phase holds (a press that began and lifted within one frame is seen only
/// lifting). Fingers are counted in the order of their first entries.
/// </summary>
internal static class EngineFingers
{
    public static int Count
    {
        get
        {
            int fingers = 0;
            for (int i = 0; i < Input.touchCount; i++)
            {
                if (IsFirstEntry(i)) fingers++;
            }
            return fingers;
        }
    }

    /// <summary>The state this frame of finger <paramref name="index"/>.</summary>
    public static Touch Get(int index)
    {
        int entries = Input.touchCount;
        for (int first = 0, finger = 0; first < entries; first++)
        {
            if (!IsFirstEntry(first) || finger++ != index) continue;
            var touch = Input.GetTouch(first);
            bool began = touch.phase == TouchPhase.Began;
            for (int i = first + 1; i < entries; i++)
            {
                var next = Input.GetTouch(i);
                if (next.fingerId != touch.fingerId) continue;
                began |= next.phase == TouchPhase.Began;
                touch = next;
            }
            if (began && touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) touch = touch with { phase = TouchPhase.Began };
            return touch;
        }
        throw new ArgumentOutOfRangeException(nameof(index), "No finger " + index + " is down.");
    }

    private static bool IsFirstEntry(int entry)
    {
        int id = Input.GetTouch(entry).fingerId;
        for (int i = 0; i < entry; i++)
        {
            if (Input.GetTouch(i).fingerId == id) return false;
        }
        return true;
    }
}
