/*
 * Checks the rules a Mesh enforces on its arrays and the way a MeshFilter hands out a private copy
 * of a shared mesh. Both tests start from the same small triangle.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MeshTests : WorldTest
{
    /// <summary>
    /// Each call builds a new mesh, so a test may change it freely. The vertices must be set before
    /// the triangles, because indices are checked against the vertex count.
    /// </summary>
    private static Mesh Triangle() => new("Triangle")
    {
        vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
        normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        triangles = [0, 1, 2],
    };

    [Fact]
    public void A_mesh_refuses_triangles_and_vertex_data_that_do_not_fit_its_vertices()
    {
        var mesh = Triangle();
        // In turn: index 3 with only three vertices, a count that is not a multiple of three, one
        // uv for three vertices, and a submesh that does not exist.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 3], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentException>(() => mesh.uv = [Vector2.Zero]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 1));
        // Fewer vertices than a triangle names would leave it pointing nowhere.
        Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.Zero, Vector3.UnitY]);
        // The refused calls must leave the mesh as it was, with no half-applied change.
        Assert.Equal([0, 1, 2], mesh.triangles);
        Assert.Equal(3, mesh.normals.Length);

        // Another number of vertices drops the per-vertex data that no longer matches.
        mesh.triangles = [];
        mesh.vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One];
        Assert.Empty(mesh.normals);
    }

    [Fact]
    public void A_filters_own_mesh_is_a_copy_that_leaves_the_shared_mesh_and_other_filters_alone()
    {
        var shared = Triangle();
        var first = new SceneObject("First").AddComponent<MeshFilter>();
        var second = new SceneObject("Second").AddComponent<MeshFilter>();
        first.sharedMesh = shared;
        second.sharedMesh = shared;

        // As with a renderer's material, the first read makes the copy and puts it in place of the
        // shared mesh on this filter only.
        var own = first.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.mesh);
        Assert.Same(own, first.sharedMesh);
        own.vertices = [Vector3.One, Vector3.UnitY, Vector3.UnitX];
        Assert.Equal(Vector3.Zero, shared.vertices[0]);
        Assert.Same(shared, second.sharedMesh);

        // A filter without a mesh makes an empty one of its own.
        var empty = new SceneObject("Empty").AddComponent<MeshFilter>().mesh;
        Assert.Equal(0, empty.vertexCount);
    }
}
