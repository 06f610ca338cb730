namespace Engine;

/// <summary>The kinds of pulse the haptic actuator plays.</summary>
public enum HapticType
{
    LightImpact,
    MediumImpact,
    Failure,
    Success,
    SelectionChange,
}

/// <summary>One pulse the actuator played: its kind and the frame it was asked for in.</summary>
public readonly record struct HapticPulse(HapticType Type, int Frame);

/// <summary>
/// The device's haptic actuator. A pulse plays only while haptics are enabled and the device has an actuator; the
/// pulses played are kept (the latest <see cref="HistoryLimit"/>) for anyone who wants to see what was felt.
/// </summary>
public sealed class HapticsState
{
    public const int HistoryLimit = 256;

    private readonly TimeState m_Time;
    private readonly List<HapticPulse> m_Played = new(HistoryLimit);

    internal HapticsState(TimeState time) => m_Time = time;

    /// <summary>The switch the player's setting drives; off, every request is dropped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the device has an actuator at all; a device without one plays nothing.</summary>
    public bool IsSupported { get; set; } = true;

    /// <summary>The latest pulses played, oldest first.</summary>
    public IReadOnlyList<HapticPulse> Played => m_Played;

    /// <summary>Every pulse played since the world started.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Requests that were dropped because haptics were off or missing.</summary>
    public int SuppressedCount { get; private set; }

    /// <summary>Plays a pulse; returns whether it was played.</summary>
    public bool Play(HapticType type)
    {
        if (!Enabled || !IsSupported)
        {
            SuppressedCount++;
            return false;
        }
        if (m_Played.Count == HistoryLimit) m_Played.RemoveAt(0);
        m_Played.Add(new HapticPulse(type, m_Time.frameCount));
        PlayedCount++;
        return true;
    }
}

/// <summary>Haptic feedback of the current world.</summary>
public static class Haptics
{
    private static HapticsState State => World.Current.Haptics;

    /// <summary>Whether pulses play; the player's haptics setting switches this.</summary>
    public static bool Enabled { get => State.Enabled; set => State.Enabled = value; }

    /// <summary>Whether the device can play pulses at all.</summary>
    public static bool IsSupported => State.IsSupported;

    public static void Play(HapticType type) => State.Play(type);
}
