/*
 * Checks the explosion that splits a mesh into one flying object per triangle. Crate builds a
 * source from the mesh Cube makes, and the tests run SplitMesh as a routine, which does its work
 * as the world steps rather than at the call. One test compares each piece's data and lifetime
 * with the source, one compares rendered pictures before and after the split, and the last checks
 * the burst's velocity formula alone, without a scene.
 */
using System.Numerics;

namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class TriangleExplosionTests : WorldTest
{
    private static readonly Vector3[] s_FaceNormals = [-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ];

    /// <summary>
    /// A cube of edge 2 around its object: four vertices a face (with the face's normal, texture corners and a colour
    /// each), two triangles a face wound to show outward, twelve in one group.
    /// </summary>
    private static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var n in s_FaceNormals)
        {
            // Picks an axis at right angles to the normal; the cross product then gives the face's
            // second axis, so the corners lie 1 to each side.
            var u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            Vector3[] corners = [n + u + v, n + u - v, n - u - v, n - u + v];
            // The cross product of the first two edges must point along the normal. For +X, u is
            // +Y and v is +Z, the product is (-4, 0, 0) and the order is reversed.
            if (Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), n) < 0f) Array.Reverse(corners);
            int first = vertices.Count;
            vertices.AddRange(corners);
            normals.AddRange([n, n, n, n]);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        // The four corners of a face get (0,0), (1,0), (0,1) and (1,1), and below each of the 24
        // vertices gets its own red. A piece that took the wrong vertex would therefore show up in
        // the comparison.
        var uv = vertices.Select((_, i) => new Vector2(i % 2, i / 2 % 2)).ToArray();
        var colors = vertices.Select((_, i) => new Color(i / 24f, 0.5f, 1f)).ToArray();
        return new Mesh("Cube") { vertices = [.. vertices], normals = [.. normals], uv = uv, colors = colors, triangles = [.. triangles] };
    }

    /// <summary>A crate drawn as <see cref="Cube"/>, with a collider and the explosion on it.</summary>
    private static (MeshRenderer Look, BoxCollider Collider, cTriangleExplosion Explosion) Crate(Vector3 position)
    {
        var source = new SceneObject("Crate");
        source.transform.position = position;
        source.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0f);
        source.AddComponent<MeshFilter>().sharedMesh = Cube();
        var look = source.AddComponent<MeshRenderer>();
        look.sharedMaterial = new Material("Crate") { color = new Color(0.9f, 0.5f, 0.2f) };
        var collider = source.AddComponent<BoxCollider>();
        collider.size = new Vector3(2f);
        var explosion = source.AddComponent<cTriangleExplosion>();
        explosion.PhysicsMaterial = new PhysicsMaterial("Shard") { bounciness = 0.4f };
        return (look, collider, explosion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shattering_a_cube_mesh_throws_its_twelve_triangles_away_which_fall_and_are_gone_within_ten_seconds(bool destroy)
    {
        var (look, collider, explosion) = Crate(new Vector3(0f, 1f, 10f));
        var source = look.sceneObject;
        // Taken before the split, so the source's data can still be read once its object may be
        // destroyed.
        var cube = look.GetComponent<MeshFilter>()!.sharedMesh!;
        explosion.StartRoutine(explosion.SplitMesh(destroy));
        // Starting the routine creates no pieces yet; they come with the steps below.
        Assert.Null(SceneObject.Find("Triangle 0"));

        m_World.Step();
        m_World.Step();
        var pieces = Enumerable.Range(0, 12).Select(i => SceneObject.Find("Triangle " + i)).ToArray();
        Assert.All(pieces, Assert.NotNull);
        // The cube has twelve triangles, numbered 0 to 11, so a thirteenth piece must not exist.
        Assert.Null(SceneObject.Find("Triangle 12"));
        Assert.False(look.enabled);
        Assert.False(collider.enabled);
        var corners = cube.triangles;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i]!;
            Assert.Equal(GameLayers.Player, p.layer);
            // One triangle of the source, the same corners and what they carry, shown from both sides.
            var mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
            // Piece i is made from the i-th index triple, so piece 2 takes entries 6, 7 and 8 of
            // the source's triangles.
            int[] source3 = [corners[3 * i], corners[3 * i + 1], corners[3 * i + 2]];
            Assert.Equal(source3.Select(c => cube.vertices[c]), mesh.vertices);
            Assert.Equal(source3.Select(c => cube.normals[c]), mesh.normals);
            Assert.Equal(source3.Select(c => cube.uv[c]), mesh.uv);
            Assert.Equal(source3.Select(c => cube.colors[c]), mesh.colors);
            // The second triple is the first one backwards, which gives the face turned the other
            // way.
            Assert.Equal([0, 1, 2, 2, 1, 0], mesh.triangles);
            Assert.Same(look.sharedMaterial, p.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Same(explosion.PhysicsMaterial, p.GetComponent<BoxCollider>()!.sharedMaterial);
            var flight = p.GetComponent<TriangleExplosionPiece>()!;
            // The burst comes from behind the source, so every piece flies on forward.
            Assert.True(flight.m_Velocity.Z > 0f);
            // Lives start between about 5 and 10 seconds; the lower bound allows for the frames
            // already stepped.
            Assert.InRange(flight.m_fLifeLeft, 4.9f, 10f);
        }
        // Measures the collider's centre in world space, which follows the triangle itself and not
        // just the object's origin.
        var start = pieces.Select(p => p!.transform.TransformPoint(p.GetComponent<BoxCollider>()!.center)).ToArray();

        m_World.StepSeconds(1.1f);
        // The source goes within 1.1 s when destroy is set; otherwise it stays, with its renderer
        // and collider off.
        Assert.Equal(destroy, source.IsDestroyed);
        Assert.All(pieces, p => Assert.False(p!.IsDestroyed));
        for (int i = 0; i < pieces.Length; i++) Assert.True(pieces[i]!.transform.TransformPoint(pieces[i]!.GetComponent<BoxCollider>()!.center).Z > start[i].Z);

        // Brings the total to 4.8 s, just under the shortest life accepted above.
        m_World.StepSeconds(3.7f);
        Assert.All(pieces, p => Assert.False(p!.IsDestroyed));
        // Brings the total to 10.1 s, just past the longest life.
        m_World.StepSeconds(5.3f);
        Assert.All(pieces, p => Assert.True(p!.IsDestroyed));
    }

    [Fact]
    public void The_pieces_are_drawn_as_the_cube_where_it_stood_and_then_as_triangles_flying_apart()
    {
        m_World.World.Screen.SetResolution(270, 480);
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        var (look, _, explosion) = Crate(new Vector3(0f, 0f, 12f));
        Color32 clear = camera.backgroundColor;
        var rendering = m_World.World.Rendering;
        // Renders the scene to PNG and decodes it again, so that pictures can be compared pixel by
        // pixel.
        Color32[] Picture()
        {
            var texture = new Texture2D("Picture");
            Assert.True(texture.LoadImage(rendering.RenderPng()));
            return texture.GetPixels32();
        }
        int Drawn(Color32[] pixels) => pixels.Count(p => p != clear);

        var whole = Picture();
        explosion.StartRoutine(explosion.SplitMesh(destroy: true));
        m_World.Step();
        Assert.False(look.enabled);
        // The source no longer draws: its pieces show its shape, face by face, where it stood.
        var shattered = Picture();
        // Guards the equality below: two empty pictures would be equal as well.
        Assert.True(Drawn(whole) > 1000);
        Assert.Equal(whole, shattered);

        // The pieces stood still in the frame that made them and move from this one on.
        m_World.Step();
        var flying = Picture();
        Assert.True(Drawn(flying) > 1000);
        Assert.NotEqual(whole, flying);
    }

    /// <summary>
    /// Speed is strength * (1 - distance / 5) * 0.02. At distance 1 and strength 1000 that is 1000
    /// * 0.8 * 0.02 = 16, at distance 4 and strength 5000 it is 20, and from distance 5 on it is 0
    /// rather than a pull inward.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000f, 1000f * 0.8f * 0.02f)]
    [InlineData(4f, 5000f, 5000f * 0.2f * 0.02f)]
    [InlineData(5f, 5000f, 0f)]
    [InlineData(9f, 5000f, 0f)]
    public void The_burst_throws_away_from_its_centre_fading_with_distance_to_nothing_at_the_radius(float distance, float strength, float speed)
    {
        var direction = Vector3.Normalize(new Vector3(1f, 2f, 2f));
        var velocity = cTriangleExplosion.ExplosionVelocity(direction * distance, Vector3.Zero, strength);
        Assert.Equal(speed, velocity.Length(), 3);
        // A zero velocity has no direction and can't be normalized, so the direction is compared
        // only where there is speed.
        if (speed > 0f) Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(velocity), direction), 4);
    }
}
