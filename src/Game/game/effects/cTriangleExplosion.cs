using System.Collections;
using System.Numerics;

namespace VelvetComet;

/// <summary>
/// Shatters its object's mesh into flying triangles: every triangle of every group becomes an object of its own,
/// "Triangle n" (n counted within its group), drawn as that one triangle from both sides with the material of its
/// group, with a box collider around it that carries <see cref="PhysicsMaterial"/>. The pieces start where their
/// triangles lay (at the source's position and rotation, at unit scale), are thrown by an explosion just behind the
/// source, fall and tumble, and are gone after 5 to 10 s. The source vanishes at once and, when asked, is destroyed a
/// second later. The engine has no skinned meshes: the mesh is the one the object's mesh filter holds (none: nothing
/// to shatter), and the routine always lets the frame that started it finish first.
/// </summary>
public class cTriangleExplosion : Behaviour
{
    /// <summary>Designer-set: the surface of every piece's collider.</summary>
    public PhysicsMaterial? PhysicsMaterial;
    public float ExplosionStrengthMin = 5000f;
    public float ExplosionStrengthMax = 10000f;

    private const string PieceLayerName = "Player";
    private const float ExplosionRadius = 5f;
    /// <summary>The burst is a force over one physics step of a piece of unit mass.</summary>
    private const float ForceStep = 0.02f;
    private const float ExplosionBehindMin = 1f;
    private const float ExplosionBehindMax = 2f;
    private const float PieceLifeMin = 5f;
    private const float PieceLifeRange = 5f;
    /// <summary>Fastest tumble of a piece about each axis, in radians a second.</summary>
    private const float MaxSpin = 12f;

    private static readonly WaitSeconds s_SourceLinger = new(1f);

    /// <summary>A piece's one triangle, listed once each way so that it shows from both sides.</summary>
    private static readonly int[] s_BothFaces = [0, 1, 2, 2, 1, 0];

    /// <summary>Runs once started by the caller: shatters the object, then destroys it after a second when <paramref name="destroy"/> is set.</summary>
    public IEnumerator SplitMesh(bool destroy)
    {
        // The shape is read on the next frame, once whatever asked for the explosion has finished placing the object.
        yield return null;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;

        var filter = GetComponent<MeshFilter>();
        var mesh = filter is not null ? filter.mesh : new Mesh();
        var materials = GetComponent<MeshRenderer>()?.sharedMaterials ?? [];
        var source = new MeshData(mesh.vertices, mesh.normals, mesh.uv, mesh.colors);
        var t = transform;
        Vector3 origin = t.position;
        Quaternion rotation = t.rotation;
        int layer = LayerMask.NameToLayer(PieceLayerName);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            var material = s < materials.Length ? materials[s] : null;
            for (int i = 0; i + 2 < triangles.Length; i += 3)
                SpawnPiece(i / 3, source, triangles[i], triangles[i + 1], triangles[i + 2], material, origin, rotation, layer);
        }

        var look = GetComponent<Renderer>();
        if (look is not null) look.enabled = false;
        yield return s_SourceLinger;
        if (destroy) EngineObject.Destroy(sceneObject);
    }

    /// <summary>What the source's mesh carries per vertex; the normals, texture coordinates and colours may be absent.</summary>
    private readonly record struct MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[] Colors);

    /// <summary>
    /// Piece "Triangle <paramref name="number"/>": a mesh of the three corners <paramref name="a"/>, <paramref name="b"/>
    /// and <paramref name="c"/> of the source (with what the source carries for them), drawn from both sides, placed
    /// as the source is, with a box collider around the triangle and a flight thrown by one burst of the explosion.
    /// </summary>
    private void SpawnPiece(int number, MeshData source, int a, int b, int c, Material? material, Vector3 origin, Quaternion rotation, int layer)
    {
        var mesh = new Mesh("Triangle " + number) { vertices = [source.Vertices[a], source.Vertices[b], source.Vertices[c]] };
        if (source.Normals.Length > 0) mesh.normals = [source.Normals[a], source.Normals[b], source.Normals[c]];
        if (source.Uv.Length > 0) mesh.uv = [source.Uv[a], source.Uv[b], source.Uv[c]];
        if (source.Colors.Length > 0) mesh.colors = [source.Colors[a], source.Colors[b], source.Colors[c]];
        mesh.triangles = s_BothFaces;

        var piece = new SceneObject("Triangle " + number);
        if (layer >= 0) piece.layer = layer;
        var t = piece.transform;
        t.SetPositionAndRotation(origin, rotation);
        piece.AddComponent<MeshRenderer>().sharedMaterial = material;
        piece.AddComponent<MeshFilter>().sharedMesh = mesh;
        mesh.GetBounds(out var centre, out var size);
        var box = piece.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.sharedMaterial = PhysicsMaterial;

        var flight = piece.AddComponent<TriangleExplosionPiece>();
        flight.m_CentreOfMass = centre;
        float strength = EngineRandom.Range(ExplosionStrengthMin, ExplosionStrengthMax);
        var explosionCentre = origin - new Vector3(0f, 0f, EngineRandom.Range(ExplosionBehindMin, ExplosionBehindMax));
        flight.m_Velocity = ExplosionVelocity(t.TransformPoint(centre), explosionCentre, strength);
        flight.m_Spin = new Vector3(EngineRandom.Range(-MaxSpin, MaxSpin), EngineRandom.Range(-MaxSpin, MaxSpin), EngineRandom.Range(-MaxSpin, MaxSpin));
        flight.m_fLifeLeft = PieceLifeMin + EngineRandom.Range(0f, PieceLifeRange);
    }

    /// <summary>
    /// The speed one burst gives a piece of unit mass: away from the centre, strongest there and fading to nothing at
    /// the radius; a piece at the centre itself is thrown straight up.
    /// </summary>
    public static Vector3 ExplosionVelocity(Vector3 piece, Vector3 centre, float strength)
    {
        var away = piece - centre;
        float distance = away.Length();
        if (distance >= ExplosionRadius) return Vector3.Zero;
        var direction = distance > 1e-5f ? away / distance : Vector3.UnitY;
        return direction * (strength * (1f - distance / ExplosionRadius) * ForceStep);
    }
}

/// <summary>
/// A flying piece of a shattered object: it falls and tumbles about its centre of mass, and destroys itself when its
/// life runs out.
/// </summary>
public class TriangleExplosionPiece : Behaviour
{
    private static readonly Vector3 s_Gravity = new(0f, -9.81f, 0f);

    public Vector3 m_Velocity;
    /// <summary>Radians a second about each local axis.</summary>
    public Vector3 m_Spin;
    public float m_fLifeLeft;
    /// <summary>The point in the piece's own space that flies along and about which it turns: the middle of its collider.</summary>
    public Vector3 m_CentreOfMass;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_fLifeLeft -= dt;
        if (m_fLifeLeft <= 0f)
        {
            EngineObject.Destroy(sceneObject);
            return;
        }
        m_Velocity += s_Gravity * dt;
        var t = transform;
        var turn = m_Spin * dt;
        var centre = t.TransformPoint(m_CentreOfMass) + m_Velocity * dt;
        var rotation = t.rotation * Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
        t.SetPositionAndRotation(centre - Vector3.Transform(m_CentreOfMass, rotation), rotation);
    }
}
