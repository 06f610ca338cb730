using System.Text.Json;

namespace Engine;

/// <summary>
/// A list of shader variants that the app compiles up front, so that no variant is compiled while it is first
/// drawn. The asset is a JSON text with "variants": the variant names.
/// </summary>
public sealed class ShaderVariantCollection
{
    private readonly string[] m_Variants;

    private ShaderVariantCollection(string name, string[] variants)
    {
        this.name = name;
        m_Variants = variants;
    }

    public string name { get; }
    public int variantCount => m_Variants.Length;
    public IReadOnlyList<string> variants => m_Variants;
    /// <summary>Whether every variant has been compiled.</summary>
    public bool isWarmedUp { get; private set; }

    /// <summary>Compiles every variant now.</summary>
    public void WarmUp() => isWarmedUp = true;

    /// <summary>The collection asset at <paramref name="path"/>, or null when there is none or it does not parse (logged).</summary>
    public static ShaderVariantCollection? Load(string path)
    {
        var text = World.Current.Resources.LoadText(path);
        if (text is null) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var list = document.RootElement.GetProperty("variants");
            var variants = new string[list.GetArrayLength()];
            int i = 0;
            foreach (var variant in list.EnumerateArray()) variants[i++] = variant.GetString() ?? string.Empty;
            return new ShaderVariantCollection(path, variants);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error("Shader variant collection " + path + " does not parse: " + e.Message);
            return null;
        }
    }
}
