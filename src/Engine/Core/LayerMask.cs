namespace Engine;

/// <summary>
/// The project's layer names: 32 layers, of which the named ones are listed here. An object's
/// <see cref="SceneObject.layer"/> is the number of one of them.
/// </summary>
public static class LayerMask
{
    private static readonly string[] s_Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[5] = "UI";
        names[8] = "Player";
        return names;
    }

    /// <summary>The number of the layer with that name; -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < s_Names.Length; i++)
            if (s_Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < s_Names.Length ? s_Names[layer] : string.Empty;
}
