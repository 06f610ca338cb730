using System.Numerics;

namespace Engine;

/// <summary>
/// A shape made of triangles: vertex positions in its owner's local space, with optional normals, one set of texture
/// coordinates and vertex colours (each either empty or one per vertex), and one or more groups of triangles
/// (submeshes), each drawn with the material of the same number. A triangle is three vertex numbers; it faces the
/// side from which its corners run clockwise, and only that side is drawn. Reading an array gives a copy; setting one
/// takes a copy, so a mesh changes only through its setters.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] m_Vertices = [];
    private Vector3[] m_Normals = [];
    private Vector2[] m_Uv = [];
    private Color[] m_Colors = [];
    private int[][] m_SubMeshes = [[]];

    public Mesh() => name = string.Empty;

    public Mesh(string name) => this.name = name;

    /// <summary>A new mesh holding a copy of every array of <paramref name="source"/>.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        m_Vertices = [.. source.m_Vertices];
        m_Normals = [.. source.m_Normals];
        m_Uv = [.. source.m_Uv];
        m_Colors = [.. source.m_Colors];
        m_SubMeshes = new int[source.m_SubMeshes.Length][];
        for (int s = 0; s < m_SubMeshes.Length; s++) m_SubMeshes[s] = [.. source.m_SubMeshes[s]];
    }

    public int vertexCount => m_Vertices.Length;

    /// <summary>
    /// The vertex positions. Setting them to another number of vertices drops the normals, texture coordinates and
    /// colours, which no longer match, and refuses triangles that would name a vertex no longer there.
    /// </summary>
    public Vector3[] vertices
    {
        get => [.. m_Vertices];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != m_Vertices.Length)
            {
                foreach (var triangles in m_SubMeshes) CheckIndices(triangles, value.Length);
                m_Normals = [];
                m_Uv = [];
                m_Colors = [];
            }
            m_Vertices = [.. value];
        }
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] normals
    {
        get => [.. m_Normals];
        set => m_Normals = PerVertex(value, nameof(normals));
    }

    /// <summary>The first set of texture coordinates: one per vertex, or none.</summary>
    public Vector2[] uv
    {
        get => [.. m_Uv];
        set => m_Uv = PerVertex(value, nameof(uv));
    }

    /// <summary>One colour per vertex, or none.</summary>
    public Color[] colors
    {
        get => [.. m_Colors];
        set => m_Colors = PerVertex(value, nameof(colors));
    }

    /// <summary>The number of triangle groups; at least one. Setting fewer drops the last groups, more adds empty ones.</summary>
    public int subMeshCount
    {
        get => m_SubMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            int old = m_SubMeshes.Length;
            Array.Resize(ref m_SubMeshes, value);
            for (int s = old; s < value; s++) m_SubMeshes[s] = [];
        }
    }

    /// <summary>Every triangle of every group, group by group; setting it makes the mesh one group of those triangles.</summary>
    public int[] triangles
    {
        get
        {
            int total = 0;
            foreach (var group in m_SubMeshes) total += group.Length;
            var all = new int[total];
            int at = 0;
            foreach (var group in m_SubMeshes)
            {
                group.CopyTo(all, at);
                at += group.Length;
            }
            return all;
        }
        set
        {
            m_SubMeshes = [[]];
            SetTriangles(value, 0);
        }
    }

    /// <summary>A copy of the triangles of group <paramref name="submesh"/>.</summary>
    public int[] GetTriangles(int submesh) => [.. m_SubMeshes[CheckSubMesh(submesh)]];

    /// <summary>
    /// Makes <paramref name="triangles"/> (three vertex numbers each, every number one of the mesh's vertices) the
    /// triangles of group <paramref name="submesh"/>.
    /// </summary>
    public void SetTriangles(int[] triangles, int submesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSubMesh(submesh);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come as three vertex numbers each.", nameof(triangles));
        CheckIndices(triangles, m_Vertices.Length);
        m_SubMeshes[submesh] = [.. triangles];
    }

    /// <summary>The smallest box around every vertex, as its centre and size; zero for a mesh without vertices.</summary>
    public void GetBounds(out Vector3 center, out Vector3 size)
    {
        if (m_Vertices.Length == 0)
        {
            center = size = Vector3.Zero;
            return;
        }
        Vector3 min = m_Vertices[0], max = m_Vertices[0];
        foreach (var v in m_Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        center = 0.5f * (min + max);
        size = max - min;
    }

    // The drawing reads the arrays as they stand, without copies.
    internal ReadOnlySpan<Vector3> VertexSpan => m_Vertices;
    internal ReadOnlySpan<int> TriangleSpan(int submesh) => m_SubMeshes[submesh];

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != m_Vertices.Length)
            throw new ArgumentException($"The mesh has {m_Vertices.Length} vertices but {value.Length} {what}.", what);
        return [.. value];
    }

    private int CheckSubMesh(int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(submesh, m_SubMeshes.Length);
        return submesh;
    }

    private static void CheckIndices(int[] triangles, int vertexCount)
    {
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertexCount)
                throw new ArgumentException($"A triangle names vertex {index} of a mesh of {vertexCount} vertices.", nameof(triangles));
        }
    }
}

/// <summary>
/// Holds the mesh its object's <see cref="MeshRenderer"/> draws. <see cref="sharedMesh"/> may be shared by many
/// filters; <see cref="mesh"/> is this filter's own copy, made the first time it is asked for.
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The copy <see cref="mesh"/> made, while it is still the one held.</summary>
    private Mesh? m_Instance;

    public Mesh? sharedMesh { get; set; }

    /// <summary>
    /// This filter's own mesh: the first time (and whenever another shared mesh has been set since), a copy of the
    /// shared mesh named "(Instance)" is made and held from then on, or a new empty mesh when there is none; changing
    /// it changes no other filter. Setting it sets the shared mesh.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            var shared = sharedMesh;
            if (shared is not null && ReferenceEquals(shared, m_Instance)) return shared;
            m_Instance = shared is null ? new Mesh() : new Mesh(shared) { name = shared.name + " (Instance)" };
            sharedMesh = m_Instance;
            return m_Instance;
        }
        set => sharedMesh = value;
    }

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        // The copy holds the same mesh as its original, but as a shared one.
        m_Instance = null;
    }
}
