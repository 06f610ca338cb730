using System.Collections;
using System.Numerics;

namespace VelvetComet;

/// <summary>
/// Shatters its object into flying triangles. The object's shape is the box its <see cref="BoxRenderer"/> draws, twelve
/// triangles in one group (two per face); each triangle becomes a small flat box of its own, drawn with the source's
/// material, thrown by one burst of an explosion just behind the source, falling, tumbling and gone after 5 to 10 s.
/// The source vanishes at once and, when asked, is destroyed a second later.
/// </summary>
public class cTriangleExplosion : Behaviour
{
    public float ExplosionStrengthMin = 5000f;
    public float ExplosionStrengthMax = 10000f;

    private const string PieceLayerName = "Player";
    private const float ExplosionRadius = 5f;
    /// <summary>The burst is a force over one physics step of a piece of unit mass.</summary>
    private const float ForceStep = 0.02f;
    private const float PieceLifeMin = 5f;
    private const float PieceLifeRange = 5f;
    /// <summary>Triangles are flat; their boxes keep this much depth so they still draw edge-on.</summary>
    private const float PieceThickness = 0.02f;
    /// <summary>Fastest tumble of a piece about each axis, in radians a second.</summary>
    private const float MaxSpin = 12f;

    private static readonly WaitSeconds s_SourceLinger = new(1f);

    /// <summary>The twelve triangles of a unit box around the origin as corner numbers, corner i being (±½, ±½, ±½) by its bits x, y, z.</summary>
    private static readonly int[] s_BoxTriangles =
    [
        0, 2, 3, 0, 3, 1, // -z
        4, 5, 7, 4, 7, 6, // +z
        0, 4, 6, 0, 6, 2, // -x
        1, 3, 7, 1, 7, 5, // +x
        0, 1, 5, 0, 5, 4, // -y
        2, 6, 7, 2, 7, 3, // +y
    ];

    /// <summary>Runs once started by the caller: shatters the object, then destroys it after a second when <paramref name="destroy"/> is set.</summary>
    public IEnumerator SplitMesh(bool destroy)
    {
        // The shape is read on the next frame, once whatever asked for the explosion has finished placing the object.
        yield return null;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;

        var source = GetComponent<BoxRenderer>();
        if (source is not null)
        {
            var t = transform;
            Vector3 origin = t.position;
            Quaternion rotation = t.rotation;
            var centre = origin - new Vector3(0f, 0f, EngineRandom.Range(1f, 2f));
            int layer = LayerMask.NameToLayer(PieceLayerName);
            for (int i = 0; i < s_BoxTriangles.Length / 3; i++)
            {
                Corners(source, i, out var a, out var b, out var c);
                SpawnPiece(i, source.sharedMaterial, origin, rotation, a, b, c, layer, centre);
            }
            source.enabled = false;
        }
        yield return s_SourceLinger;
        if (destroy) EngineObject.Destroy(sceneObject);
    }

    private static void Corners(BoxRenderer box, int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Corner(box, s_BoxTriangles[triangle * 3]);
        b = Corner(box, s_BoxTriangles[triangle * 3 + 1]);
        c = Corner(box, s_BoxTriangles[triangle * 3 + 2]);
    }

    private static Vector3 Corner(BoxRenderer box, int corner)
    {
        var half = box.size * 0.5f;
        return box.center + new Vector3((corner & 1) != 0 ? half.X : -half.X, (corner & 2) != 0 ? half.Y : -half.Y, (corner & 4) != 0 ? half.Z : -half.Z);
    }

    /// <summary>
    /// One triangle "Triangle n" as a flat box around its centre, placed where the triangle lies in the world (the
    /// source's local corners under its position and rotation, at unit scale), with a box collider of its size.
    /// </summary>
    private void SpawnPiece(int number, Material? material, Vector3 origin, Quaternion rotation, Vector3 a, Vector3 b, Vector3 c, int layer, Vector3 explosionCentre)
    {
        var piece = new SceneObject("Triangle " + number);
        if (layer >= 0) piece.layer = layer;
        var middle = (a + b + c) / 3f;
        var t = piece.transform;
        t.SetPositionAndRotation(origin + Vector3.Transform(middle, rotation), rotation);
        var size = Vector3.Max(Vector3.Max(a, b), c) - Vector3.Min(Vector3.Min(a, b), c);
        size = Vector3.Max(size, new Vector3(PieceThickness));
        var look = piece.AddComponent<BoxRenderer>();
        look.sharedMaterial = material;
        look.size = size;
        piece.AddComponent<BoxCollider>().size = size;

        var flight = piece.AddComponent<TriangleExplosionPiece>();
        flight.m_Velocity = ExplosionVelocity(t.position, explosionCentre, EngineRandom.Range(ExplosionStrengthMin, ExplosionStrengthMax));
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

/// <summary>A flying piece of a shattered object: it falls, tumbles and destroys itself when its life runs out.</summary>
public class TriangleExplosionPiece : Behaviour
{
    private static readonly Vector3 s_Gravity = new(0f, -9.81f, 0f);

    public Vector3 m_Velocity;
    /// <summary>Radians a second about each local axis.</summary>
    public Vector3 m_Spin;
    public float m_fLifeLeft;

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
        t.SetPositionAndRotation(t.position + m_Velocity * dt, t.rotation * Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z));
    }
}
