using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Zorvane;

/// <summary>Finds a template object or component by the name a data file uses for it.</summary>
public delegate object? TemplateResolver(string name, Type type);

/// <summary>
/// The field-name mapping of designer data: a JSON object's keys are the field names of a data class. It reads
/// designer assets, overwrites fields of a live asset (remote overrides), and writes an asset back. Supported field
/// kinds: numbers, booleans, texts, enums (by name or value), arrays and lists, nested data objects, and references
/// to template objects by name. Keys that name no field are logged and skipped; a value of the wrong kind, or a number
/// out of its member's range (an infinity for a floating member), leaves its field as it was. An overwrite that must
/// fit whole (a remote override) is refused, every field it set put back, when any value does not fit its member: a
/// wrong kind, a number out of range, or null for anything but a nullable number; or when it leaves an asset that knows
/// its bounds (<see cref="IBoundedAsset"/>) with a value outside them.
/// </summary>
public static class DataAssetJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    /// <summary>Makes a new asset of type <typeparamref name="T"/> from its JSON text.</summary>
    public static T Load<T>(string json, TemplateResolver? resolver = null) where T : new()
    {
        var asset = new T();
        Overwrite(asset, json, resolver);
        return asset;
    }

    /// <summary>
    /// The changes of an overwrite that must fit whole: how to put back each member it set, and whether some value did
    /// not fit its member.
    /// </summary>
    private sealed class WholeOverwrite
    {
        public readonly List<Action> Undo = new();
        public bool Misfit;
    }

    /// <summary>
    /// Overwrites the fields that the JSON object names; returns false when the text is not a JSON object. With
    /// <paramref name="fitWhole"/>, a value that does not fit its member (null included), or one that leaves a bounded
    /// asset out of its bounds, refuses the whole text: every member keeps the value it had, and the result is false.
    /// </summary>
    public static bool Overwrite(object target, string json, TemplateResolver? resolver = null, string? sourceName = null, bool fitWhole = false)
    {
        string source = sourceName ?? target.GetType().Name;
        var whole = fitWhole ? new WholeOverwrite() : null;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[DataAssetJson] {source}: expected a JSON object.");
                return false;
            }
            Populate(target, document.RootElement, resolver, source, whole);
            if (whole is null) return true;
            string? outOfBounds = whole.Misfit ? null : (target as IBoundedAsset)?.FindValueOutOfBounds();
            if (!whole.Misfit && outOfBounds is null) return true;
            for (int i = whole.Undo.Count - 1; i >= 0; i--) whole.Undo[i]();
            Log.Warning($"[DataAssetJson] {source}: {outOfBounds ?? "a value does not fit its member"}; the whole text is refused and every member keeps its value.");
            return false;
        }
        catch (JsonException e)
        {
            Log.Warning($"[DataAssetJson] {sourceName ?? target.GetType().Name}: malformed JSON: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes every field of the asset, in declaration order, as a JSON object.</summary>
    public static string Write(object source)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            WriteObject(writer, source);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The data fields of a type, base class first, each in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (var c = t; c is not null && c != typeof(object) && c.Assembly != typeof(EngineObject).Assembly; c = c.BaseType) chain.Push(c);
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            var declared = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly || f.Name.Contains('<')) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static void Populate(object target, JsonElement json, TemplateResolver? resolver, string source, WholeOverwrite? whole)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            var field = Array.Find(fields, f => f.Name == property.Name);
            if (field is null)
            {
                if (TryProperty(target, property, resolver, source, whole)) continue;
                Log.Warning($"[DataAssetJson] {source}: no field named {property.Name}.");
                continue;
            }
            var old = field.GetValue(target);
            // Listed before the nested values' own undo, so it runs after them: a nested value is restored in its box first.
            whole?.Undo.Add(() => field.SetValue(target, old));
            if (TryConvert(property.Value, field.FieldType, old, resolver, source + "." + field.Name, whole, out var value))
            {
                field.SetValue(target, value);
            }
            else
            {
                Log.Warning($"[DataAssetJson] {source}: {property.Name} does not hold a {field.FieldType.Name}.");
                whole?.Misfit = true;
            }
        }
    }

    /// <summary>Engine value types (curves, key frames) expose settable properties rather than fields.</summary>
    private static bool TryProperty(object target, JsonProperty json, TemplateResolver? resolver, string source, WholeOverwrite? whole)
    {
        if (TryCurveProperty(target, json, resolver, source, whole, out bool set)) return set;
        var property = target.GetType().GetProperty(json.Name, BindingFlags.Instance | BindingFlags.Public);
        if (property is null || !property.CanWrite || target.GetType().Assembly != typeof(EngineObject).Assembly) return false;
        var old = property.GetValue(target);
        whole?.Undo.Add(() => property.SetValue(target, old));
        if (!TryConvert(json.Value, property.PropertyType, old, resolver, source + "." + json.Name, whole, out var value))
        {
            whole?.Misfit = true;
            return false;
        }
        property.SetValue(target, value);
        return true;
    }

    /// <summary>
    /// The properties of curves and their keys, which most designer assets hold, set directly: through reflection every
    /// accessor would have an invoke stub compiled for it at start. Each is set exactly as the reflective path would.
    /// </summary>
    private static bool TryCurveProperty(object target, JsonProperty json, TemplateResolver? resolver, string source, WholeOverwrite? whole, out bool set)
    {
        set = false;
        if (target is AnimationCurve curve && json.Name == nameof(AnimationCurve.keys))
        {
            var oldKeys = curve.keys;
            if (!TryConvert(json.Value, typeof(Keyframe[]), oldKeys, resolver, source + "." + json.Name, whole, out var keys))
            {
                whole?.Misfit = true;
                return true;
            }
            whole?.Undo.Add(() => curve.keys = oldKeys);
            curve.keys = (Keyframe[])keys!;
            set = true;
            return true;
        }
        if (target is not Keyframe || json.Name is not (nameof(Keyframe.time) or nameof(Keyframe.value) or nameof(Keyframe.inTangent) or nameof(Keyframe.outTangent)))
            return false;
        if (!TryConvert(json.Value, typeof(float), null, resolver, source + "." + json.Name, whole, out var number))
        {
            whole?.Misfit = true;
            return true;
        }
        // The key is boxed: it is changed in its box, as a reflective set would change it.
        ref var key = ref Unsafe.Unbox<Keyframe>(target);
        if (whole is not null)
        {
            var before = key;
            whole.Undo.Add(() => Unsafe.Unbox<Keyframe>(target) = before);
        }
        switch (json.Name)
        {
            case nameof(Keyframe.time): key.time = (float)number!; break;
            case nameof(Keyframe.value): key.value = (float)number!; break;
            case nameof(Keyframe.inTangent): key.inTangent = (float)number!; break;
            default: key.outTangent = (float)number!; break;
        }
        set = true;
        return true;
    }

    private static bool TryConvert(JsonElement json, Type type, object? current, TemplateResolver? resolver, string source, WholeOverwrite? whole, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits only a nullable number when the text must fit whole: a member set to null is one the game cannot use.
        if (whole is not null && json.ValueKind == JsonValueKind.Null && underlying is null) return false;
        if (underlying is not null)
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }
        try
        {
            if (type == typeof(string))
            {
                if (json.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) return false;
                value = json.GetString();
                return true;
            }
            if (type == typeof(bool))
            {
                if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = json.GetBoolean();
                return true;
            }
            if (type.IsEnum)
            {
                if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named))
                {
                    value = named;
                    return true;
                }
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var raw))
                {
                    value = Enum.ToObject(type, raw);
                    return true;
                }
                return false;
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (json.ValueKind != JsonValueKind.Number) return false;
                // The reader takes a number beyond a floating type's range as an infinity, which no member can use: a
                // speed of infinity makes every run end at once. Such a number does not fit, as one beyond an int's.
                if (type == typeof(float))
                {
                    float single = json.GetSingle();
                    if (!float.IsFinite(single)) return false;
                    value = single;
                    return true;
                }
                if (type == typeof(double))
                {
                    double number = json.GetDouble();
                    if (!double.IsFinite(number)) return false;
                    value = number;
                    return true;
                }
                value = type == typeof(decimal) ? json.GetDecimal() : Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture);
                return true;
            }
            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                if (json.ValueKind == JsonValueKind.Null) return true;
                if (json.ValueKind != JsonValueKind.String) return false;
                var name = json.GetString()!;
                value = resolver?.Invoke(name, type);
                if (value is null) Log.Warning($"[DataAssetJson] {source}: no template named {name}.");
                return value is not null;
            }
            if (type.IsArray)
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var elementType = type.GetElementType()!;
                var array = Array.CreateInstance(elementType, json.GetArrayLength());
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryConvert(item, elementType, null, resolver, source + "[" + i + "]", whole, out var element)) return false;
                    array.SetValue(element, i++);
                }
                value = array;
                return true;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var elementType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryConvert(item, elementType, null, resolver, source + "[" + i++ + "]", whole, out var element)) return false;
                    list.Add(element);
                }
                value = list;
                return true;
            }
            if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;
            if (json.ValueKind != JsonValueKind.Object) return false;
            var nested = current ?? Activator.CreateInstance(type)!;
            Populate(nested, json, resolver, source, whole);
            value = nested;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or InvalidCastException or MissingMethodException)
        {
            return false;
        }
    }

    private static void WriteObject(Utf8JsonWriter writer, object source)
    {
        writer.WriteStartObject();
        var fields = FieldsOf(source.GetType());
        if (fields.Length == 0 && source.GetType().Assembly == typeof(EngineObject).Assembly)
        {
            foreach (var property in source.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0) continue;
                writer.WritePropertyName(property.Name);
                WriteValue(writer, property.GetValue(source));
            }
        }
        foreach (var field in fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(source));
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case EngineObject o: writer.WriteStringValue(o.name); break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                if (value.GetType().IsPrimitive) writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                else WriteObject(writer, value);
                break;
        }
    }
}
