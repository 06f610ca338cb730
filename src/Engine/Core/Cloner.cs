using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components. Each component is copied field by field; references to objects or
/// components inside the copied tree are pointed at their copies, arrays and lists are copied so that copies never
/// share them (an empty array, which holds nothing, stays as it is), and everything else (assets, texts, data records)
/// is shared as a reference.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    public static SceneObject Clone(SceneObject original, SceneObject? parent) => Clone(original, parent, out _);

    public static SceneObject Clone(SceneObject original, SceneObject? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(CountTree(original), ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component component) Remap(component, map);
        }

        var world = World.Current;
        if (parent is not null)
        {
            parent.AddClonedChild(copy);
            copy.SetSceneRecursive(parent.Scene);
            copy.SetActiveInHierarchyWithoutCallbacks(false);
            if (!parent.IsTemplate) copy.UpdateHierarchyActivation(parent.activeInHierarchy);
        }
        else
        {
            var scene = world.Scenes.SceneForNewObjects;
            copy.SetSceneRecursive(scene);
            scene.m_Roots.Add(copy);
            copy.UpdateHierarchyActivation(true);
        }
        return copy;
    }

    /// <summary>The objects and components of the tree, an upper bound of what its copy maps, so the map is made once at its size.</summary>
    private static int CountTree(SceneObject source)
    {
        int count = 1 + source.m_Components.Count;
        foreach (var child in source.m_Children) count += CountTree(child);
        return count;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = SceneObject.CreateDetached(source.name, source.activeSelf, source.layer, source.tag);
        map[source] = copy;
        var sourceTransform = source.TransformIfCreated;
        if (sourceTransform is not null) copy.transform.CopyFrom(sourceTransform);
        foreach (var component in source.m_Components)
        {
            if (component.IsDestroyed) continue;
            var clone = component.ShallowCopy();
            clone.ResetForCopy(copy);
            copy.m_Components.Add(clone);
            copy.ComponentsChanged();
            map[component] = clone;
        }
        foreach (var child in source.m_Children)
        {
            if (child.IsDestroyed) continue;
            copy.AddClonedChild(CopyTree(child, map));
        }
        return copy;
    }

    private static void Remap(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in s_Fields.GetOrAdd(component.GetType(), CollectFields))
        {
            var value = field.GetValue(component);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(component, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject or Transform:
                return MapElement(value, map);
            case ITreeCopyable copyable:
                return copyable.CopyInto(map);
            case Array { Length: 0 }:
                // An empty array holds nothing a copy could change or share: it stays, as a new component's empty
                // arrays are the one shared empty array of their type.
                return value;
            case Array array:
                {
                    var result = (Array)array.Clone();
                    if (result is object?[] items)
                    {
                        // A one-dimensional array of references (whatever its element type): its elements are read and
                        // written in place, without boxed indexing.
                        for (int i = 0; i < items.Length; i++)
                        {
                            if (items[i] is { } item) items[i] = MapElement(item, map);
                        }
                    }
                    else if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < result.Length; i++)
                        {
                            var item = result.GetValue(i);
                            if (item is not null) result.SetValue(MapElement(item, map), i);
                        }
                    }
                    return result;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The parameterless constructor is called without an invoke stub being made for it.
                    var result = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                        result.Add(item is null ? null : MapElement(item, map));
                    return result;
                }
            default:
                return value;
        }
    }

    /// <summary>An element of a copied array or list: objects, components and transforms of the tree map to their copies.</summary>
    private static object MapElement(object item, Dictionary<EngineObject, EngineObject> map) => item switch
    {
        EngineObject engineObject => map.TryGetValue(engineObject, out var copy) ? copy : engineObject,
        Transform transform => map.TryGetValue(transform.sceneObject, out var owner) ? ((SceneObject)owner).transform : transform,
        _ => item,
    };

    /// <summary>
    /// The fields of a component type that a copy may have to change: those whose declared type admits a value that
    /// <see cref="MapValue"/> copies or points into the copy. The others are left out, since reading them could only
    /// give back what the shallow copy already holds.
    /// </summary>
    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (MayNeedCopying(field.FieldType)) fields.Add(field);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Whether a field of this declared type can hold a value that <see cref="MapValue"/> does not give back unchanged.</summary>
    private static bool MayNeedCopying(Type type)
    {
        if (type.IsValueType)
        {
            // Plain value types are never looked at; a generic one (a nullable included, boxed as its underlying
            // value) only matters when it copies itself into the tree.
            if (!type.IsGenericType) return false;
            return typeof(ITreeCopyable).IsAssignableFrom(Nullable.GetUnderlyingType(type) ?? type);
        }
        if (type == typeof(string)) return false;
        if (type.IsArray) return true;
        // Only the tree's own objects and components are in the map: a field that can hold neither (a texture, a
        // sprite, a material) keeps what it shares.
        if (typeof(EngineObject).IsAssignableFrom(type))
            return type.IsAssignableFrom(typeof(SceneObject)) || type.IsAssignableFrom(typeof(Component)) || typeof(Component).IsAssignableFrom(type);
        // Any other class the field may hold is decided by its value; a sealed one holds only itself.
        if (!type.IsSealed) return true;
        return type == typeof(Transform) || typeof(ITreeCopyable).IsAssignableFrom(type);
    }
}

/// <summary>A field value that a copied tree must not share with its original (events bound to components of the tree).</summary>
internal interface ITreeCopyable
{
    object CopyInto(IReadOnlyDictionary<EngineObject, EngineObject> map);
}
