using System.Numerics;

namespace Engine;

/// <summary>
/// Named shader values (floats, colours and vectors) kept by property id, the base of materials, property blocks and
/// the global values. A value is stored as four floats whatever it was set as: a float reads back as the first of
/// them, a colour as red, green, blue and alpha. Reading a property that was never set gives zero (a clear colour).
/// Setting a property that is already there writes in place, so a frame that only changes values allocates nothing.
/// </summary>
public abstract class ShaderPropertyStore : EngineObject
{
    private int[] m_Ids = [];
    private Vector4[] m_Values = [];
    private int m_Count;

    /// <summary>How many properties have a value.</summary>
    public int propertyCount => m_Count;

    public bool HasProperty(int nameID) => IndexOf(nameID) >= 0;
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public void SetFloat(int nameID, float value) => Set(nameID, new Vector4(value, 0f, 0f, 0f));
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public float GetFloat(int nameID) => Get(nameID).X;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetColor(int nameID, Color value) => Set(nameID, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public Color GetColor(int nameID) => ToColor(Get(nameID));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetVector(int nameID, Vector4 value) => Set(nameID, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public Vector4 GetVector(int nameID) => Get(nameID);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>The property's value when it has one.</summary>
    public bool TryGetVector(int nameID, out Vector4 value)
    {
        int index = IndexOf(nameID);
        value = index >= 0 ? m_Values[index] : default;
        return index >= 0;
    }

    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Forgets every value.</summary>
    public void Clear() => m_Count = 0;

    /// <summary>Takes every value of <paramref name="source"/> in place of its own.</summary>
    private protected void CopyFrom(ShaderPropertyStore source)
    {
        if (ReferenceEquals(source, this)) return;
        if (m_Ids.Length < source.m_Count)
        {
            m_Ids = new int[source.m_Count];
            m_Values = new Vector4[source.m_Count];
        }
        Array.Copy(source.m_Ids, m_Ids, source.m_Count);
        Array.Copy(source.m_Values, m_Values, source.m_Count);
        m_Count = source.m_Count;
    }

    private int IndexOf(int id)
    {
        var ids = m_Ids;
        for (int i = 0; i < m_Count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private Vector4 Get(int id)
    {
        int index = IndexOf(id);
        return index >= 0 ? m_Values[index] : default;
    }

    private void Set(int id, Vector4 value)
    {
        int index = IndexOf(id);
        if (index < 0)
        {
            if (m_Count == m_Ids.Length)
            {
                int size = Math.Max(4, 2 * m_Count);
                Array.Resize(ref m_Ids, size);
                Array.Resize(ref m_Values, size);
            }
            index = m_Count++;
            m_Ids[index] = id;
        }
        m_Values[index] = value;
    }
}
