using System.Globalization;
using System.Runtime.CompilerServices;

namespace Zorvane.Platform;

/// <summary>
/// The kinds of values that cross the Java bridge: the result kinds of calls and the kinds of fields.
/// Every kind from <see cref="String"/> on is a reference; <see cref="Array"/> is an array of primitives or of texts.
/// </summary>
public enum JavaType : byte { Void, Boolean, Int, Long, Float, Double, Char, Byte, String, Object, ObjectArray, Array }

/// <summary>
/// One value passed to or returned from Java: a primitive, a text, an object reference, an array of object
/// references, or no value (the result of a void method). Built implicitly from the C# values, so argument lists
/// read <c>obj.InvokeVoid("q", true)</c>; a struct, so calls with preallocated argument arrays allocate nothing.
/// </summary>
public readonly struct JavaValue
{
    private readonly long m_Bits;
    private readonly object? m_Ref;

    private JavaValue(JavaType type, long bits, object? reference)
    {
        Type = type;
        m_Bits = bits;
        m_Ref = reference;
    }

    /// <summary>The result of a void method.</summary>
    public static JavaValue Void => default;

    /// <summary>A null object reference.</summary>
    public static JavaValue Null => new(JavaType.Object, 0, null);

    /// <summary>A null reference of a given reference kind (text, object or array).</summary>
    public static JavaValue NullOf(JavaType type) => type >= JavaType.String ? new(type, 0, null) : throw new ArgumentException("Not a reference kind: " + type, nameof(type));

    public static implicit operator JavaValue(bool value) => new(JavaType.Boolean, value ? 1 : 0, null);
    public static implicit operator JavaValue(int value) => new(JavaType.Int, value, null);
    public static implicit operator JavaValue(long value) => new(JavaType.Long, value, null);
    public static implicit operator JavaValue(float value) => new(JavaType.Float, BitConverter.SingleToInt32Bits(value), null);
    public static implicit operator JavaValue(double value) => new(JavaType.Double, BitConverter.DoubleToInt64Bits(value), null);
    public static implicit operator JavaValue(char value) => new(JavaType.Char, value, null);
    public static implicit operator JavaValue(sbyte value) => new(JavaType.Byte, value, null);
    public static implicit operator JavaValue(string? value) => new(JavaType.String, 0, value);
    public static implicit operator JavaValue(JavaObject? value) => new(JavaType.Object, 0, value);
    /// <summary>A C# object standing for a Java interface; Java sees it as an object implementing that interface.</summary>
    public static implicit operator JavaValue(JavaProxy? value) => new(JavaType.Object, 0, value);
    public static implicit operator JavaValue(JavaObject?[]? value) => new(JavaType.ObjectArray, 0, value);

    /// <summary>
    /// A Java array of primitives or texts ("[I", "[Ljava/lang/String;" …): a C# array of bool, char, sbyte, int, long,
    /// float, double or string. Any other array is refused.
    /// </summary>
    public static JavaValue ArrayOf(Array? value) => (value is null or bool[] or char[] or sbyte[] or int[] or long[] or float[] or double[] or string?[])
        ? new(JavaType.Array, 0, value)
        : throw new ArgumentException("No Java array of " + value.GetType().GetElementType()!.FullName, nameof(value));

    /// <summary>The Java descriptor of an array element kind <see cref="ArrayOf"/> carries ('Z', 'C', 'B', 'I', 'J', 'F', 'D', 'L' for texts).</summary>
    public static char ElementDescriptor(Array value) => value switch
    {
        bool[] => 'Z',
        char[] => 'C',
        sbyte[] => 'B',
        int[] => 'I',
        long[] => 'J',
        float[] => 'F',
        double[] => 'D',
        _ => 'L',
    };

    public JavaType Type { get; }

    /// <summary>True for a null text, object or array reference.</summary>
    public bool IsNull => Type >= JavaType.String && m_Ref is null;

    /// <summary>The text, object, proxy or array behind a reference value (for bridge implementations).</summary>
    public object? Reference => m_Ref;

    public bool AsBool() => Type == JavaType.Boolean ? m_Bits != 0 : throw Mismatch(JavaType.Boolean);
    public int AsInt() => Type == JavaType.Int ? (int)m_Bits : throw Mismatch(JavaType.Int);
    public long AsLong() => Type == JavaType.Long ? m_Bits : throw Mismatch(JavaType.Long);
    public float AsFloat() => Type == JavaType.Float ? BitConverter.Int32BitsToSingle((int)m_Bits) : throw Mismatch(JavaType.Float);
    public double AsDouble() => Type == JavaType.Double ? BitConverter.Int64BitsToDouble(m_Bits) : throw Mismatch(JavaType.Double);
    public char AsChar() => Type == JavaType.Char ? (char)m_Bits : throw Mismatch(JavaType.Char);
    public sbyte AsByte() => Type == JavaType.Byte ? (sbyte)m_Bits : throw Mismatch(JavaType.Byte);
    /// <summary>The C# array behind an array of primitives or texts.</summary>
    public Array? AsPrimitiveArray() => Type == JavaType.Array ? (Array?)m_Ref : throw Mismatch(JavaType.Array);
    public string? AsString() => Type == JavaType.String ? (string?)m_Ref : throw Mismatch(JavaType.String);
    public JavaObject?[]? AsArray() => Type == JavaType.ObjectArray ? (JavaObject?[]?)m_Ref : throw Mismatch(JavaType.ObjectArray);

    /// <summary>The object reference, or null for a null reference.</summary>
    public JavaObject? AsObjectOrNull() => Type == JavaType.Object
        ? m_Ref as JavaObject ?? (m_Ref is null ? null : throw new InvalidCastException("A C# proxy is not a Java object on this side of the bridge."))
        : throw Mismatch(JavaType.Object);

    /// <summary>The object reference; a null reference fails the way the bridge fails to wrap a null Java object.</summary>
    public JavaObject AsObject() => AsObjectOrNull() ?? throw new JavaNullResultException();

    /// <summary>The value as a C# value of the kind <typeparamref name="T"/> names (see <see cref="TypeOf{T}"/>).</summary>
    public T To<T>()
    {
        if (typeof(T) == typeof(bool)) { bool v = AsBool(); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(int)) { int v = AsInt(); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = AsLong(); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = AsFloat(); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = AsDouble(); return Unsafe.As<double, T>(ref v); }
        return TypeOf<T>() switch
        {
            JavaType.String => (T)(object?)AsString()!,
            JavaType.ObjectArray => (T)(object?)AsArray()!,
            _ => (T)(object)AsObject(),
        };
    }

    /// <summary>The bridge kind of a C# type: bool, int, long, float, double, string, a Java object type, or an array of them.</summary>
    public static JavaType TypeOf<T>() => Kind<T>.Value;

    private static class Kind<T>
    {
        public static readonly JavaType Value =
            typeof(T) == typeof(bool) ? JavaType.Boolean :
            typeof(T) == typeof(int) ? JavaType.Int :
            typeof(T) == typeof(long) ? JavaType.Long :
            typeof(T) == typeof(float) ? JavaType.Float :
            typeof(T) == typeof(double) ? JavaType.Double :
            typeof(T) == typeof(string) ? JavaType.String :
            typeof(JavaObject).IsAssignableFrom(typeof(T)) ? JavaType.Object :
            typeof(T) == typeof(JavaObject[]) ? JavaType.ObjectArray :
            throw new NotSupportedException(typeof(T).Name + " does not cross the Java bridge.");
    }

    private InvalidCastException Mismatch(JavaType wanted) => new($"A Java {Type} value read as {wanted}.");

    /// <summary>Java-like text of the value, for journals and failure messages.</summary>
    public override string ToString() => Type switch
    {
        JavaType.Void => "void",
        JavaType.Boolean => m_Bits != 0 ? "true" : "false",
        JavaType.Int or JavaType.Long => m_Bits.ToString(CultureInfo.InvariantCulture),
        JavaType.Float => AsFloat().ToString("R", CultureInfo.InvariantCulture),
        JavaType.Double => AsDouble().ToString("R", CultureInfo.InvariantCulture),
        JavaType.Char => ((char)m_Bits).ToString(),
        JavaType.Byte => ((sbyte)m_Bits).ToString(CultureInfo.InvariantCulture),
        JavaType.Array => m_Ref is Array p ? "array[" + p.Length.ToString(CultureInfo.InvariantCulture) + "]" : "null",
        JavaType.String => m_Ref is string s ? "\"" + s + "\"" : "null",
        JavaType.ObjectArray => m_Ref is JavaObject?[] a ? "array[" + a.Length.ToString(CultureInfo.InvariantCulture) + "]" : "null",
        _ => m_Ref?.ToString() ?? "null",
    };
}
