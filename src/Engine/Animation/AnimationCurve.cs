namespace Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes leaving and arriving at it.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time { get; set; }
    public float value { get; set; }
    /// <summary>Slope of the curve arriving at this key (value per unit of time).</summary>
    public float inTangent { get; set; }
    /// <summary>Slope of the curve leaving this key.</summary>
    public float outTangent { get; set; }
}

/// <summary>
/// A value over time given by keys. Between two keys the curve is the cubic Hermite spline through their values with
/// the first key's out-slope and the second key's in-slope; an infinite slope on either side holds the first key's
/// value up to the second key (a step). Before the first key and after the last the curve keeps their values; a curve
/// without keys is 0. Data files give it as <c>{"keys":[{"time":…,"value":…,"inTangent":…,"outTangent":…}]}</c>.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_Keys;

    public AnimationCurve() => m_Keys = [];

    public AnimationCurve(params Keyframe[] keys) => m_Keys = Sorted(keys);

    /// <summary>A copy of the keys in time order; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_Keys.Clone();
        set => m_Keys = Sorted(value);
    }

    /// <summary>Number of keys.</summary>
    public int length => m_Keys.Length;

    public Keyframe this[int index] => m_Keys[index];

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A curve that leaves the start and arrives at the end with zero slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Inserts a key in time order and returns its index, or -1 when a key already stands at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var keys = m_Keys;
        int index = 0;
        while (index < keys.Length && keys[index].time < key.time) index++;
        if (index < keys.Length && keys[index].time == key.time) return -1;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        m_Keys = grown;
        return index;
    }

    /// <summary>Inserts a flat key (both slopes 0).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = m_Keys;
        int count = keys.Length;
        if (count == 0) return 0f;
        if (time <= keys[0].time || count == 1) return keys[0].value;
        if (time >= keys[count - 1].time) return keys[count - 1].value;

        // The last key at or before the time: keys[low].time <= time < keys[low + 1].time.
        int low = 0, high = count - 1;
        while (high - low > 1)
        {
            int mid = (low + high) >> 1;
            if (keys[mid].time <= time) low = mid;
            else high = mid;
        }
        return Segment(keys[low], keys[low + 1], time);
    }

    private static float Segment(in Keyframe from, in Keyframe to, float time)
    {
        float span = to.time - from.time;
        if (float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent)) return from.value;
        float s = (time - from.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * from.value + h10 * span * from.outTangent + h01 * to.value + h11 * span * to.inTangent;
    }

    /// <summary>A copy in time order; insertion sort keeps keys that share a time in their given order.</summary>
    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return [];
        var sorted = (Keyframe[])keys.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].time > key.time)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = key;
        }
        return sorted;
    }
}
