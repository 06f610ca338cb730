using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// One type of a Java type signature: a primitive ("Z", "I", "J", "F", "D", "V"), a class ("Ljava/lang/String;", kept
/// with its dotted name) or an array ("[Landroid/content/pm/ProviderInfo;"). Parsed once when a member is declared.
/// </summary>
internal readonly struct JavaTypeRef
{
    public const string ObjectClass = "java.lang.Object";
    public const string StringClass = "java.lang.String";

    private JavaTypeRef(char kind, string? className, JavaType? type, char element = '\0')
    {
        Kind = kind;
        ClassName = className;
        Type = type;
        Element = element;
    }

    /// <summary>For an array of primitives or texts, the element's descriptor character ('I', 'L' for texts …).</summary>
    public char Element { get; }

    /// <summary>The descriptor's first character.</summary>
    public char Kind { get; }
    /// <summary>The dotted class name of a class type.</summary>
    public string? ClassName { get; }
    /// <summary>The bridge kind, or null for types that do not cross the bridge (byte, char, short, primitive arrays …).</summary>
    public JavaType? Type { get; }

    public bool IsReference => Kind is 'L' or '[';

    /// <summary>Parses "(II)V" into its parameters and result.</summary>
    public static JavaTypeRef[] ParseSignature(string signature, out JavaTypeRef result)
    {
        if (signature.Length < 3 || signature[0] != '(') throw BadSignature(signature);
        // An array grown by hand, not a list: a list of this value type would be compiled at run time.
        var parameters = new JavaTypeRef[4];
        int count = 0;
        int i = 1;
        while (i < signature.Length && signature[i] != ')')
        {
            if (count == parameters.Length)
            {
                var larger = new JavaTypeRef[count * 2];
                Array.Copy(parameters, larger, count);
                parameters = larger;
            }
            parameters[count++] = Parse(signature, ref i);
        }
        if (i >= signature.Length) throw BadSignature(signature);
        i++;
        result = Parse(signature, ref i);
        if (i != signature.Length) throw BadSignature(signature);
        if (count == parameters.Length) return parameters;
        var exact = new JavaTypeRef[count];
        Array.Copy(parameters, exact, count);
        return exact;
    }

    /// <summary>Parses a field descriptor ("F", "Landroid/app/Activity;").</summary>
    public static JavaTypeRef ParseDescriptor(string descriptor)
    {
        int i = 0;
        var type = Parse(descriptor, ref i);
        if (i != descriptor.Length || type.Kind == 'V') throw BadSignature(descriptor);
        return type;
    }

    private static JavaTypeRef Parse(string text, ref int i)
    {
        if (i >= text.Length) throw BadSignature(text);
        char kind = text[i];
        switch (kind)
        {
            case 'Z': i++; return new(kind, null, JavaType.Boolean);
            case 'I': i++; return new(kind, null, JavaType.Int);
            case 'J': i++; return new(kind, null, JavaType.Long);
            case 'F': i++; return new(kind, null, JavaType.Float);
            case 'V': i++; return new(kind, null, JavaType.Void);
            case 'D': i++; return new(kind, null, JavaType.Double);
            case 'C': i++; return new(kind, null, JavaType.Char);
            case 'B': i++; return new(kind, null, JavaType.Byte);
            case 'S': i++; return new(kind, null, null);
            case 'L':
                {
                    int end = text.IndexOf(';', i);
                    if (end < 0) throw BadSignature(text);
                    string name = text.Substring(i + 1, end - i - 1).Replace('/', '.');
                    i = end + 1;
                    return new(kind, name, name == StringClass ? JavaType.String : JavaType.Object);
                }
            case '[':
                {
                    i++;
                    var element = Parse(text, ref i);
                    if (element.Kind == 'V') throw BadSignature(text);
                    if (element.Kind == 'L' && element.Type == JavaType.Object) return new(kind, element.ClassName, JavaType.ObjectArray);
                    if (element.Kind == 'L' || (element.Kind != '[' && element.Type is not null)) return new(kind, element.ClassName, JavaType.Array, element.Kind);
                    return new(kind, element.ClassName, null);
                }
            default: throw BadSignature(text);
        }
    }

    private static ArgumentException BadSignature(string text) => new("Not a Java type signature: " + text);

    /// <summary>Whether a value may be passed where this type is expected.</summary>
    public bool Accepts(in JavaValue value, FakeJavaVM vm)
    {
        if (Type is not { } type) return false;
        if (type == JavaType.Array) return value.Type == type && (value.Reference is not Array a || JavaValue.ElementDescriptor(a) == Element);
        if (Kind != 'L') return value.Type == type || (Kind == '[' && value.IsNull && value.Type == JavaType.Object);
        return value.Type switch
        {
            JavaType.String => ClassName is StringClass or ObjectClass or "java.lang.CharSequence",
            JavaType.Object => value.Reference is not JavaObject obj || vm.IsInstance(obj, ClassName!),
            _ => false,
        };
    }

    /// <summary>The value as stored or returned for this type: a null reference takes this type's kind.</summary>
    public JavaValue Normalize(in JavaValue value) => IsReference && value.IsNull ? JavaValue.NullOf(Type ?? JavaType.Object) : value;

    /// <summary>The initial value of a field of this type.</summary>
    public JavaValue Zero => Type switch
    {
        JavaType.Boolean => false,
        JavaType.Int => 0,
        JavaType.Long => 0L,
        JavaType.Float => 0f,
        JavaType.Double => 0d,
        JavaType.Char => '\0',
        JavaType.Byte => (sbyte)0,
        { } t when t >= JavaType.String => JavaValue.NullOf(t),
        _ => JavaValue.Void,
    };
}
