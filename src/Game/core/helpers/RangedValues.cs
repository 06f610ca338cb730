namespace Zorvane;

/// <summary>A designer-set range of floats; the constructor orders the two bounds.</summary>
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float min, float max)
    {
        minValue = Math.Min(min, max);
        maxValue = Math.Max(min, max);
    }

    /// <summary>A random value from <see cref="minValue"/> to <see cref="maxValue"/>, both included.</summary>
    public readonly float Random() => EngineRandom.Range(minValue, maxValue);

    public readonly float Lerp(float t) => MathEx.Lerp(minValue, maxValue, t);

    public readonly float LerpUnclamped(float t) => MathEx.LerpUnclamped(minValue, maxValue, t);

    public readonly float SmoothStep(float t) => MathEx.SmoothStep(minValue, maxValue, t);
}

/// <summary>A designer-set range of integers; the constructor orders the two bounds.</summary>
public struct RangedInt
{
    public int minValue;
    public int maxValue;

    public RangedInt(int min, int max)
    {
        minValue = Math.Min(min, max);
        maxValue = Math.Max(min, max);
    }

    /// <summary>A random integer from <see cref="minValue"/> up to <see cref="maxValue"/>, which is included only when asked.</summary>
    public readonly int Random(bool maxInclusive) => EngineRandom.Range(minValue, maxInclusive ? maxValue + 1 : maxValue);
}

/// <summary>Holds one designer-set range of each kind.</summary>
public sealed class cRangedFloats : Component
{
    public RangedFloat m_RangedFloat;
    public RangedInt m_RangedInt;
}

/// <summary>Marks a designer-set field as a range for the editing tools' range slider.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public MinMaxRangeAttribute(float min, float max, float increment)
    {
        Min = Math.Min(min, max);
        Max = Math.Max(min, max);
        Increment = increment;
    }

    public MinMaxRangeAttribute(int min, int max, int increment) : this((float)min, (float)max, (float)increment) { }

    public float Min { get; }
    public float Max { get; }
    public float Increment { get; }
}

/// <summary>A base whose objects read as true in a condition exactly when they exist.</summary>
public abstract class NullCheckable
{
    public static implicit operator bool(NullCheckable? obj) => obj is not null;
}
