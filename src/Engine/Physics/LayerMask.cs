namespace Engine;

/// <summary>
/// A set of physics layers as bits: bit n stands for layer n (0 to 31). Converts to and from its integer value, the
/// form in which designer data stores it.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    /// <summary>Whether layer <paramref name="layer"/> is in the set; layers outside 0 to 31 never are.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32u && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; names that are not registered add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var layerName in layerNames)
        {
            int layer = LayerTable.NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName) => LayerTable.NameToLayer(layerName);

    /// <summary>The name of a layer, or an empty text when it has none.</summary>
    public static string LayerToName(int layer) => LayerTable.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

/// <summary>
/// The project's layer names: 32 slots, slot 0 named "Default". Layers are a project setting, shared by every
/// world; the game registers its own names at start.
/// </summary>
public static class LayerTable
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly object s_Lock = new();
    private static readonly string[] s_Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        for (int i = 0; i < names.Length; i++) names[i] = string.Empty;
        names[0] = DefaultName;
        return names;
    }

    /// <summary>Names layer <paramref name="layer"/>. Naming a slot again with its own name is allowed; a second name for a slot, or one name for two slots, is refused.</summary>
    public static void Register(int layer, string layerName)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        lock (s_Lock)
        {
            if (s_Names[layer] == layerName) return;
            if (s_Names[layer].Length > 0) throw new InvalidOperationException($"Layer {layer} is already named \"{s_Names[layer]}\".");
            if (Array.IndexOf(s_Names, layerName) >= 0) throw new InvalidOperationException($"Layer name \"{layerName}\" is already used.");
            s_Names[layer] = layerName;
        }
    }

    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_Lock) return Array.IndexOf(s_Names, layerName);
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return string.Empty;
        lock (s_Lock) return s_Names[layer];
    }
}
