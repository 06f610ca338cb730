using System.Numerics;

namespace VelvetComet;

/// <summary>
/// The obstacle, gem-row and pickup templates, built in code the way a designer would lay them out, and the lookup
/// from a template name to its <see cref="cObstacle"/> that designer data resolves its entries through.
/// <para>
/// Every template is laid out for the floor: the spawner places it at x = y = 0 and its wall's roll turns it onto
/// that wall, so "the drawn wall" below is the floor of the layout. The corridor is square with its walls
/// <see cref="CorridorHalfWidth"/> from the axis; the ship rides close to its wall, inside <see cref="LaneHeight"/>.
/// Colliders are triggers on the "Obstacle", "GemPickup" and "BoostPickup" layers. Contents lie between 16 units
/// before and 1 unit past the root, so a copy is still whole when the ship reaches it and is retired only once the
/// ship has passed all of it. Every obstacle leaves at least one wall free over its whole length.
/// </para>
/// </summary>
public sealed class ObstacleTemplates
{
    public const string Single = "Obstacle_Single";
    public const string Double = "Obstacle_Double";
    public const string Gate = "Obstacle_Gate";
    public const string Slalom = "Obstacle_Slalom";
    public const string Wall3 = "Obstacle_Wall3";
    public const string GemLine = "GemRow_Line";
    public const string GemArc = "GemRow_Arc";
    public const string BoostPickup = "BoostPickup";
    public const string DebugObstacle = "DebugObstacle";

    /// <summary>Distance from the corridor's axis to each wall.</summary>
    public const float CorridorHalfWidth = 5f;

    /// <summary>How far from its wall a block, gem or pickup reaches: the band in which the ship rides.</summary>
    public const float LaneHeight = 2.5f;

    private const float BlockWidth = 6f;
    private const float BlockDepth = 2f;

    /// <summary>The walls of the layout: the drawn wall (floor), its opposite and its two neighbours.</summary>
    private enum Face { Drawn, Opposite, LeftNeighbour, RightNeighbour }

    /// <summary>The colours obstacles, gems and boost pickups are drawn in.</summary>
    public static readonly Color BlockColor = new(1f, 0.32f, 0.18f);
    public static readonly Color GemColor = new(0.2f, 1f, 0.55f);
    public static readonly Color BoostColor = new(1f, 0.85f, 0.1f);
    public static readonly Color DebugColor = new(1f, 0f, 1f);

    private const float GemSize = 0.8f;
    private const float BoostSize = 1.5f;

    private readonly Dictionary<string, cObstacle> m_Templates = new(StringComparer.Ordinal);
    private readonly Material m_Block = new("Block") { color = BlockColor };
    private readonly Material m_Gem = new(EffectShaders.Gem) { name = "Gem", color = GemColor };
    private readonly Material m_Boost = new("Boost") { color = BoostColor };
    private readonly Material m_Debug = new("Debug") { color = DebugColor };

    private ObstacleTemplates() { }

    /// <summary>The material every gem shares; its glint is driven in place.</summary>
    public Material GemMaterial => m_Gem;

    /// <summary>Every template name, in the order they are built.</summary>
    public static IReadOnlyList<string> Names { get; } = [Single, Double, Gate, Slalom, Wall3, GemLine, GemArc, BoostPickup, DebugObstacle];

    /// <summary>Builds a fresh set of every template.</summary>
    public static ObstacleTemplates Build()
    {
        var set = new ObstacleTemplates();
        set.Add(set.Obstacle(Single, (Face.Drawn, 0f)));
        set.Add(set.Obstacle(Double, (Face.Drawn, 0f), (Face.Opposite, 0f)));
        // A gate to fly through on the drawn wall: every other wall is closed.
        set.Add(set.Obstacle(Gate, (Face.Opposite, 0f), (Face.LeftNeighbour, 0f), (Face.RightNeighbour, 0f)));
        // A spiral of blocks 8 units apart; the right neighbour stays free throughout.
        set.Add(set.Obstacle(Slalom, (Face.Drawn, -16f), (Face.LeftNeighbour, -8f), (Face.Opposite, 0f)));
        // Three blocks end to end: a long barrier on the drawn wall.
        set.Add(set.Obstacle(Wall3, (Face.Drawn, -2f * BlockDepth), (Face.Drawn, -BlockDepth), (Face.Drawn, 0f)));
        set.Add(set.GemRow(GemLine, [(-8f, 0f), (-4f, 0f), (0f, 0f)]));
        set.Add(set.GemRow(GemArc, [(-12f, 0f), (-9f, 0.75f), (-6f, 1f), (-3f, 0.75f), (0f, 0f)]));
        set.Add(set.Pickup());
        set.Add(set.Debug());
        return set;
    }

    /// <summary>The template of that name, or null.</summary>
    public cObstacle? Resolve(string name) => m_Templates.TryGetValue(name, out var template) ? template : null;

    /// <summary>The resolver designer data uses: a template name asked for as an obstacle gives its template.</summary>
    public object? Resolve(string name, Type type) => type.IsAssignableFrom(typeof(cObstacle)) ? Resolve(name) : null;

    /// <summary>The four walls with the roll that turns the floor layout onto each.</summary>
    public static cObstacleSpawner.cSpawnPosition[] SpawnPositions() =>
    [
        new() { m_SpawnPosition = eCorridorSide.DOWN, m_Rotation = 0f },
        new() { m_SpawnPosition = eCorridorSide.RIGHT, m_Rotation = 90f },
        new() { m_SpawnPosition = eCorridorSide.UP, m_Rotation = 180f },
        new() { m_SpawnPosition = eCorridorSide.LEFT, m_Rotation = 270f },
    ];

    private void Add(cObstacle template) => m_Templates.Add(template.sceneObject.name, template);

    private cObstacle Obstacle(string name, params (Face face, float z)[] blocks)
    {
        var root = SceneObject.CreateTemplate(name);
        var obstacle = root.AddComponent<cObstacle>();
        for (int i = 0; i < blocks.Length; i++)
            AddShape(Trigger(root, "Block" + i, GameLayers.Obstacle, blocks[i].face, blocks[i].z, BlockWidth, LaneHeight, BlockDepth), m_Block);
        return obstacle;
    }

    /// <summary>Draws the object as a box of its trigger volume's size, or of <paramref name="size"/> when given.</summary>
    private static void AddShape(SceneObject obj, Material material, float? size = null)
    {
        var box = obj.AddComponent<BoxRenderer>();
        box.size = size is float s ? new Vector3(s) : obj.GetComponent<BoxCollider>()!.size;
        box.sharedMaterial = material;
    }

    /// <summary>A row of gems along the drawn wall, collected together, with its burst placed at the row's middle.</summary>
    private cObstacle GemRow(string name, (float z, float lift)[] gems)
    {
        var root = SceneObject.CreateTemplate(name);
        var obstacle = root.AddComponent<cObstacle>();
        float first = gems[0].z, last = gems[^1].z;
        float middle = 0.5f * (first + last);

        var pickupObject = Trigger(root, "Gems", GameLayers.GemPickup, Face.Drawn, middle, 3f, LaneHeight, last - first + 2f);
        var model = new SceneObject("Model", pickupObject);
        for (int i = 0; i < gems.Length; i++)
        {
            var gem = new SceneObject("Gem" + i, model);
            gem.transform.localPosition = new Vector3(0f, gems[i].lift, gems[i].z - middle);
            AddShape(gem, m_Gem, GemSize);
        }
        var pickup = pickupObject.AddComponent<cGemPickup>();
        pickup.m_fSpinTransform = model.transform;
        pickup.m_fSpinSpeed = 90f;
        pickup.m_Obstacle = obstacle;
        pickup.m_iValue = gems.Length;

        var anchor = new SceneObject("BurstAnchor", root);
        anchor.transform.localPosition = pickupObject.transform.localPosition;

        var burst = new SceneObject("Burst", root);
        burst.transform.localPosition = anchor.transform.localPosition;
        var particles = burst.AddComponent<ParticleSystem>();
        particles.burstCount = 4 * gems.Length;
        particles.duration = 0.5f;
        particles.startLifetime = 1f;
        // The burst flies out fast and slows to a drift over its first second.
        var speed = burst.AddComponent<cParticleSystemCustomSpeed>();
        speed.m_Curve = AnimationCurve.Linear(0f, 1.5f, 1f, 0.5f);
        speed.m_ParticleSystem = [particles];
        var effects = burst.AddComponent<cGemEffects>();
        effects.m_Particles = particles;
        effects.m_Obstacle = obstacle;

        obstacle.m_ParticleEffectHolder = burst;
        obstacle.m_GemPickup = effects;
        obstacle.m_ReferenceSpawnObject = anchor;
        return obstacle;
    }

    private cObstacle Pickup()
    {
        var root = SceneObject.CreateTemplate(BoostPickup);
        var obstacle = root.AddComponent<cObstacle>();
        var pickupObject = Trigger(root, "Pickup", GameLayers.BoostPickup, Face.Drawn, 0f, 3f, LaneHeight, 3f);
        AddShape(new SceneObject("Model", pickupObject), m_Boost, BoostSize);
        pickupObject.AddComponent<cBoostModePickup>().m_Obstacle = obstacle;
        return obstacle;
    }

    /// <summary>A wide, easy to see block across the whole drawn wall.</summary>
    private cObstacle Debug()
    {
        var root = SceneObject.CreateTemplate(DebugObstacle);
        var obstacle = root.AddComponent<cObstacle>();
        AddShape(Trigger(root, "Block", GameLayers.Obstacle, Face.Drawn, 0f, 2f * CorridorHalfWidth, LaneHeight, BlockDepth), m_Debug);
        return obstacle;
    }

    /// <summary>
    /// A trigger box standing on a wall of the layout: <paramref name="width"/> along the wall, <paramref name="height"/>
    /// from the wall toward the axis, <paramref name="depth"/> along the corridor, centred at <paramref name="z"/>.
    /// </summary>
    private static SceneObject Trigger(SceneObject root, string name, int layer, Face face, float z, float width, float height, float depth)
    {
        float inward = CorridorHalfWidth - 0.5f * height;
        var (position, size) = face switch
        {
            Face.Drawn => (new Vector3(0f, -inward, z), new Vector3(width, height, depth)),
            Face.Opposite => (new Vector3(0f, inward, z), new Vector3(width, height, depth)),
            Face.LeftNeighbour => (new Vector3(-inward, 0f, z), new Vector3(height, width, depth)),
            _ => (new Vector3(inward, 0f, z), new Vector3(height, width, depth)),
        };
        var obj = new SceneObject(name, root) { layer = layer };
        obj.transform.localPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return obj;
    }
}
