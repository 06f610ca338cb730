using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI element's mesh: its position in the element's own space, its colour and two texture coordinate sets.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    /// <summary>The first texture coordinates: where the vertex samples the texture.</summary>
    public Vector2 uv0;
    /// <summary>The second texture coordinates: free for a material's own use.</summary>
    public Vector2 uv1;
}

/// <summary>
/// The vertex list a graphic fills when its mesh is built: vertices in order, read and written back by index. Kept
/// by its graphic and cleared for each build, so building the mesh every frame allocates nothing.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] m_Vertices = new UIVertex[4];

    public int currentVertCount { get; private set; }

    public void Clear() => currentVertCount = 0;

    public void AddVert(Vector3 position, Color color, Vector2 uv0)
    {
        if (currentVertCount == m_Vertices.Length) Array.Resize(ref m_Vertices, m_Vertices.Length * 2);
        m_Vertices[currentVertCount++] = new UIVertex { position = position, color = color, uv0 = uv0 };
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = m_Vertices[Checked(i)];

    public void SetUIVertex(UIVertex vertex, int i) => m_Vertices[Checked(i)] = vertex;

    private int Checked(int i) => (uint)i < (uint)currentVertCount ? i : throw new ArgumentOutOfRangeException(nameof(i), $"Vertex {i} of {currentVertCount}.");
}
