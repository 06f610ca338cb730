using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Equality of an enumeration's values by their numbers, for dictionaries and sets keyed by an enumeration. A
/// container over an enumeration without a comparer of its own asks the value itself for its hash and equality, which
/// code precompiled ahead of time does by boxing the value: a look-up then allocates. This comparer reads the number
/// directly, in every build.
/// </summary>
public sealed class EnumKeys<T> : IEqualityComparer<T>
    where T : unmanaged, Enum
{
    public static readonly EnumKeys<T> Comparer = new();

    private EnumKeys()
    {
    }

    public bool Equals(T x, T y) => Number(x) == Number(y);

    public int GetHashCode(T obj) => Number(obj).GetHashCode();

    private static long Number(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
