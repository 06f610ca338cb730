using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Metadata;

namespace Zorvane.SaveData;

/// <summary>
/// The record types that may be written to and read from save files, each with the type name and library it is stored
/// under. The reader builds objects of these types only; every other type named in a file is refused. The field
/// layout of each type is worked out once and kept.
/// </summary>
public sealed class NrbfRecordMap
{
    /// <summary>
    /// The library that the game's own record types are stored under. It is fixed rather than taken from the running
    /// assembly, so that renaming or versioning the program never orphans the files already on players' devices.
    /// </summary>
    public const string GameLibrary = "VelvetComet, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly object _gate = new();
    /// <summary>A type's stored names. A class, so that the dictionary's code is the runtime's shared one.</summary>
    private sealed record StoredName(string TypeName, string Library);

    private readonly Dictionary<Type, StoredName> _names = [];
    /// <summary>
    /// The registered types by stored type name and simple library name. The key is a record class rather than a tuple:
    /// the comparer of a tuple has no precompiled code and would be compiled at the first save or load of a process.
    /// </summary>
    private readonly Dictionary<StoredName, Type> _types = [];
    private readonly Dictionary<Type, NrbfShape> _shapes = [];

    /// <summary>Registers <typeparamref name="T"/> under the names of its <see cref="NrbfRecordAttribute"/>.</summary>
    public NrbfRecordMap Add<T>() => Add(typeof(T));

    /// <summary>
    /// Registers a type under the names of its <see cref="NrbfRecordAttribute"/>, together with the attributed record
    /// and enumeration types that its fields use (directly, as array elements or as list elements).
    /// </summary>
    public NrbfRecordMap Add(Type type)
    {
        var tag = type.GetCustomAttribute<NrbfRecordAttribute>(false)
            ?? throw new ArgumentException($"{type} carries no {nameof(NrbfRecordAttribute)}.", nameof(type));
        return Add(type, tag.TypeName, tag.Library);
    }

    /// <summary>Registers a record class or enumeration under the given stored type name and library.</summary>
    public NrbfRecordMap Add(Type type, string typeName, string library = GameLibrary)
    {
        if (!(type.IsEnum || (type.IsClass && !type.IsAbstract && !type.IsGenericType && !type.IsArray && type != typeof(string))))
        {
            throw new ArgumentException($"{type} is neither a concrete non-generic class nor an enumeration.", nameof(type));
        }
        if (!IsPlainTypeName(typeName))
        {
            throw new ArgumentException($"\"{typeName}\" is not a plain type name.", nameof(typeName));
        }
        var simpleLibrary = SimpleLibraryName(library)
            ?? throw new ArgumentException($"\"{library}\" is not a library name.", nameof(library));
        var key = new StoredName(typeName, simpleLibrary);
        lock (_gate)
        {
            if (_names.TryGetValue(type, out var known))
            {
                if (known.TypeName == typeName && known.Library == library) return this;
                throw new InvalidOperationException($"{type} is already registered as \"{known.TypeName}\".");
            }
            if (_types.TryGetValue(key, out var other))
            {
                throw new InvalidOperationException($"\"{typeName}\" is already registered for {other}.");
            }
            _names.Add(type, new StoredName(typeName, library));
            _types.Add(key, type);
        }
        if (!type.IsEnum)
        {
            foreach (var field in NrbfShape.StoredFields(type))
            {
                var used = NrbfShape.ElementOf(field.FieldType);
                if (used.GetCustomAttribute<NrbfRecordAttribute>(false) is not null && !Contains(used)) Add(used);
            }
        }
        return this;
    }

    /// <summary>
    /// A type name without library, generic arguments, array, pointer or reference marks: the form stored type names
    /// take. Checked by hand with plain loops: registering happens on the first save, and both the full type-name
    /// parser and the vectorised searches cost more to start than the whole save.
    /// </summary>
    private static bool IsPlainTypeName(string name)
    {
        if (name.Length == 0 || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        if (HasAny(name, ",[]*&\\")) return false;
        return name[0] != '.' && name[0] != '+' && name[^1] != '.' && name[^1] != '+';
    }

    /// <summary>The simple name of a library name ("Name, Version=..., Culture=..."): the part before the first comma, or null when it is empty.</summary>
    private static string? SimpleLibraryName(string library)
    {
        int comma = library.IndexOf(',');
        var simple = (comma < 0 ? library : library[..comma]).Trim();
        return simple.Length == 0 || HasAny(simple, "[]=\\") ? null : simple;
    }

    private static bool HasAny(string text, string marks)
    {
        foreach (var c in text)
        {
            if (marks.Contains(c)) return true;
        }
        return false;
    }

    /// <summary>Whether the type is registered.</summary>
    public bool Contains(Type type)
    {
        lock (_gate) return _names.ContainsKey(type);
    }

    /// <summary>The stored type name and library of a registered type.</summary>
    public bool TryGetName(Type type, out string typeName, out string library)
    {
        lock (_gate)
        {
            var found = _names.TryGetValue(type, out var names);
            typeName = names?.TypeName ?? "";
            library = names?.Library ?? "";
            return found;
        }
    }

    /// <summary>The registered type stored under a type name read from a file: matched on the full type name and the simple library name.</summary>
    internal bool TryResolve(TypeName name, [NotNullWhen(true)] out Type? type)
    {
        lock (_gate) return _types.TryGetValue(new StoredName(name.FullName, name.AssemblyName?.Name ?? ""), out type);
    }

    /// <summary>The cached layout of a registered type; a type that is not registered or not storable fails with <see cref="NrbfRecordException"/>.</summary>
    internal NrbfShape Shape(Type type)
    {
        lock (_gate)
        {
            if (_shapes.TryGetValue(type, out var shape)) return shape;
            if (!_names.TryGetValue(type, out var names)) throw new NrbfRecordException($"{type} is not a registered record type.");
            shape = NrbfShape.Build(this, type, names.TypeName, names.Library);
            _shapes.Add(type, shape);
            return shape;
        }
    }
}
