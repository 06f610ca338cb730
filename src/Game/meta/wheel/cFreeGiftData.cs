using System.Globalization;
using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// One reward wheel as a designer describes it: its segments in order (segment 0 first), their weights, the segment
/// geometry in degrees and the weighted pick of a segment. Field names are the keys of its designer file and of remote
/// overrides. The colours and the segment mask feed the wheel's material.
/// </summary>
[Serializable]
public class cFreeGiftData : IRemoteAsset
{
    /// <summary>One segment of a wheel: a gem amount on the inner wheel, a multiplier on the outer one.</summary>
    [Serializable]
    public class cFreeGiftWheelItem
    {
        /// <summary>Relative chance of the segment.</summary>
        public float m_fWeight = 12.5f;
        /// <summary>The weight over the sum of the wheel's weights; filled by <see cref="Initialize"/>.</summary>
        public float m_fNormalizedWeight;
        /// <summary>The segment's name, also the item id of its analytics events.</summary>
        public string m_ItemName = "ItemName";
        /// <summary>The gem amount or the multiplier; scripted results find a segment by it.</summary>
        public int m_ItemAmount = 1;
        public bool m_bDisplayName = true;
        public bool m_bDisplayAmount;

        /// <summary>The segment's label: the amount and a blank when shown, then the name when shown.</summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}",
            m_bDisplayAmount ? m_ItemAmount.ToString(CultureInfo.InvariantCulture) : string.Empty,
            m_bDisplayAmount ? " " : string.Empty,
            m_bDisplayName ? m_ItemName : string.Empty);
    }

    public Color m_WheelColorA = new(0f, 0f, 1f, 1f);
    public Color m_WheelColorB = new(0f, 1f, 1f, 1f);
    public Color m_WheelColorGold = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>Height in texels of the segment mask.</summary>
    public int m_iShaderTexSize = 128;
    public List<cFreeGiftWheelItem> m_ItemList = new();

    /// <summary>The last segment mask made by <see cref="GenerateShaderTexture"/>.</summary>
    [NonSerialized] public Texture2D? m_WheelSectionShaderTex;

    [NonSerialized] private readonly int m_SegmentTexID = Shader.PropertyToID("_SegmentTex");
    [NonSerialized] private readonly int m_ColourBaseID = Shader.PropertyToID("_Colour_Base");
    [NonSerialized] private readonly int m_ColourAID = Shader.PropertyToID("_Colour_A");
    [NonSerialized] private readonly int m_ColourBID = Shader.PropertyToID("_Colour_B");
    [NonSerialized] private readonly int m_ColourCID = Shader.PropertyToID("_Colour_C");

    /// <summary>The property id the segment mask is meant for.</summary>
    public int SegmentTexID => m_SegmentTexID;

    public int m_iSectionCount => m_ItemList?.Count ?? 0;
    public int m_iLastSectionIndex => m_ItemList is null ? -1 : m_ItemList.Count - 1;

    public float GetSectionAngleSize(int index) => 360f / m_iSectionCount;
    public float GetSectionStartAngle(int index) => index * 360f / m_iSectionCount;
    public float GetSectionMiddelAngle(int index) => index * 360f / m_iSectionCount + 360f / m_iSectionCount * 0.5f;
    /// <summary>Where the segment ends; the last one ends at 0.</summary>
    public float GetSectionEndAngle(int index) => (index + m_iSectionCount + 1) % m_iSectionCount * 360f / m_iSectionCount;
    public int LoopIndex(int index) => (index + m_iSectionCount) % m_iSectionCount;

    public void Initialize() => NormalizeGiftWeights();

    public void NormalizeGiftWeights()
    {
        float sum = 0f;
        foreach (var item in m_ItemList) sum += item.m_fWeight;
        foreach (var item in m_ItemList) item.m_fNormalizedWeight = item.m_fWeight / sum;
    }

    /// <summary>A segment by weight: the first whose running share of the weights passes a draw from 0 to 100.</summary>
    public int GetWeightedRandomIndex() => GetWeightedIndex(EngineRandom.Range(0f, 100f));

    /// <summary>The segment that the draw <paramref name="r"/> (0 to 100) picks; segment 0, logged, when none does.</summary>
    public int GetWeightedIndex(float r)
    {
        float total = 0f;
        for (int i = 0; i < m_iSectionCount; i++)
        {
            total += m_ItemList[i].m_fNormalizedWeight;
            if (r / 100f < total) return i;
        }
        Log.Error("[cFreeGiftData] Failed to find a weighted random item! Retunring first index...");
        return 0;
    }

    public cFreeGiftWheelItem GetItem(int index) => m_ItemList[index];

    /// <summary>The segment that holds a wheel angle, or none (logged).</summary>
    public cFreeGiftWheelItem? GetItem(float angle)
    {
        float a = MathEx.Wrap360(angle);
        for (int i = 0; i < m_iSectionCount; i++)
        {
            if (a < (i + 1) * 360f / m_iSectionCount) return m_ItemList[i];
        }
        Log.Error("Could not find Free Gift Item for angle: " + angle.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>The first segment whose amount is <paramref name="iValue"/>; -1 when none is.</summary>
    public int GetItemIndexFromValue(int iValue)
    {
        for (int i = 0; i < m_iSectionCount; i++)
        {
            if (m_ItemList[i].m_ItemAmount == iValue) return i;
        }
        return -1;
    }

    public string GetItemDisplayName(int index) => m_ItemList[index].ToString();

    /// <summary>
    /// Tooling: a mask one texel wide and <see cref="m_iShaderTexSize"/> high, green along the even segments and red
    /// along the odd ones, spreading the rounding of texels per segment along the wheel. It replaces the previous mask.
    /// </summary>
    public void GenerateShaderTexture()
    {
        int h = m_iShaderTexSize, n = m_iSectionCount;
        var mask = new int[h];
        float acc = 0f;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            acc += (float)h / n;
            int b = (int)MathF.Floor(acc);
            for (int k = 0; k < b && write < h; k++) mask[write++] = i % 2 == 0 ? 1 : 0;
            acc -= b;
        }
        var texture = new Texture2D(1, h, "WheelSegments");
        for (int y = 0; y < h; y++) texture.SetPixel(0, y, mask[y] == 1 ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255));
        if (m_WheelSectionShaderTex is not null) EngineObject.Destroy(m_WheelSectionShaderTex);
        m_WheelSectionShaderTex = texture;
    }

    public Texture2D? GetShaderTexture() => m_WheelSectionShaderTex;

    /// <summary>Tooling: the wheel's colours on its material (the segment mask is bound by the material's shader).</summary>
    public void ApplyToWheelMaterial(Material material) => ApplyColours(material);

    /// <summary>Tooling: the same colours through the renderer's property block.</summary>
    public void ApplyToWheelMaterial(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        ApplyColours(block);
        renderer.SetPropertyBlock(block);
    }

    private void ApplyColours(ShaderPropertyStore properties)
    {
        properties.SetColor(m_ColourAID, m_WheelColorA);
        properties.SetColor(m_ColourBID, m_WheelColorB);
        properties.SetColor(m_ColourCID, m_WheelColorGold);
        properties.SetColor(m_ColourBaseID, new Color(1f, 0f, 1f, 1f));
    }
}
