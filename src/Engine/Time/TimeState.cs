namespace Engine;

/// <summary>The world's frame clocks: scaled and unscaled frame time, time scale and frame count.</summary>
public sealed class TimeState
{
    private float m_TimeScale = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since the world started; stops while the time scale is 0.</summary>
    public double time { get; private set; }
    /// <summary>Unscaled time since the world started.</summary>
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>The frame rate the host is asked to aim for; -1 for the platform default.</summary>
    public int targetFrameRate { get; set; } = -1;

    public float timeScale
    {
        get => m_TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            m_TimeScale = value;
        }
    }

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt));
        unscaledDeltaTime = dt;
        deltaTime = dt * m_TimeScale;
        unscaledTime += dt;
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>Frame time of the current world.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;
    public static float deltaTime => State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float time => (float)State.time;
    public static float unscaledTime => (float)State.unscaledTime;
    /// <summary>Seconds since the world started, unaffected by the time scale.</summary>
    public static float timeSinceStartup => (float)State.unscaledTime;
    public static int frameCount => State.frameCount;
    public static float timeScale { get => State.timeScale; set => State.timeScale = value; }
    public static int targetFrameRate { get => State.targetFrameRate; set => State.targetFrameRate = value; }
}

/// <summary>Wall-clock time and the device time zone, from the world's injectable clock.</summary>
public static class WallClock
{
    private static TimeProvider Provider => World.Current.Clock;
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
    public static TimeZoneInfo TimeZone => Provider.LocalTimeZone;
    public static DateTime LocalNow => TimeZoneInfo.ConvertTime(Provider.GetUtcNow(), Provider.LocalTimeZone).DateTime;
    /// <summary>Unix seconds (UTC).</summary>
    public static long UnixSeconds => Provider.GetUtcNow().ToUnixTimeSeconds();
}

/// <summary>A clock that stands still until told to move, with a chosen time zone.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset m_UtcNow;
    private TimeZoneInfo m_TimeZone;

    public ManualTimeProvider(DateTimeOffset utcNow, TimeZoneInfo? timeZone = null)
    {
        m_UtcNow = utcNow.ToUniversalTime();
        m_TimeZone = timeZone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => m_UtcNow;
    public override TimeZoneInfo LocalTimeZone => m_TimeZone;

    public void SetUtcNow(DateTimeOffset value) => m_UtcNow = value.ToUniversalTime();
    public void Advance(TimeSpan span) => m_UtcNow += span;
    public void SetTimeZone(TimeZoneInfo zone) => m_TimeZone = zone;
}

/// <summary>Another clock's time, read in a chosen time zone: a device set to that zone.</summary>
public sealed class ZonedTimeProvider(TimeProvider time, TimeZoneInfo zone) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => time.GetUtcNow();
    public override long GetTimestamp() => time.GetTimestamp();
    public override long TimestampFrequency => time.TimestampFrequency;
    public override TimeZoneInfo LocalTimeZone => zone;
}
