/*
 * Checks the geometry and the lookup of the built obstacle templates directly, without a spawner
 * or a flying ship. The shape tests gather the trigger boxes of one layer with Triggers and hold
 * them against the four ship lanes with Covers, which compares X and Y only. The other tests turn
 * a template by each spawn position's roll, and resolve templates by name and by type.
 */
using System.Numerics;

namespace Game.Tests.Game.Obstacles;

public sealed class ObstacleTemplateTests
{
    /// <summary>Where the ship rides on each wall of the floor layout: one unit off the wall.</summary>
    private static readonly (string wall, Vector2 lane)[] s_Lanes =
    [
        ("drawn", new(0f, -4f)), ("opposite", new(0f, 4f)), ("left", new(-4f, 0f)), ("right", new(4f, 0f)),
    ];

    public static TheoryData<string> Obstacles => new()
    {
        ObstacleTemplates.Single, ObstacleTemplates.Double, ObstacleTemplates.Gate, ObstacleTemplates.Slalom, ObstacleTemplates.Wall3,
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Every_obstacle_closes_a_wall_and_leaves_one_free_along_its_whole_length(string name)
    {
        var template = ObstacleTemplates.Build().Resolve(name)!;
        var blocks = Triggers(template, GameLayers.Obstacle);
        Assert.NotEmpty(blocks);
        // A lane counts as blocked when a box covers it at any Z, so a lane left over is free
        // along the template's whole length.
        var blocked = s_Lanes.Where(l => blocks.Any(b => Covers(b, l.lane))).Select(l => l.wall).ToArray();
        Assert.NotEmpty(blocked);
        Assert.True(blocked.Length < s_Lanes.Length, $"{name} closes every wall");
        // The far face of a block may reach at most 4 past the template's origin, half the camera
        // offset. A copy's end distance is its position plus 8, so it lies beyond its blocks.
        Assert.All(blocks, b => Assert.InRange(b.transform.position.Z + b.size.Z / 2f, -20f, SpawnerRig.CameraOffset / 2f));
    }

    [Theory]
    [InlineData(ObstacleTemplates.GemLine, GameLayers.GemPickup)]
    [InlineData(ObstacleTemplates.GemArc, GameLayers.GemPickup)]
    [InlineData(ObstacleTemplates.BoostPickup, GameLayers.BoostPickup)]
    public void Pickups_lie_in_the_drawn_walls_lane(string name, int layer)
    {
        var template = ObstacleTemplates.Build().Resolve(name)!;
        // Assert.Single also fails when the layer holds a second trigger, so each pickup has
        // exactly one box to touch.
        var box = Assert.Single(Triggers(template, layer));
        Assert.True(Covers(box, s_Lanes[0].lane));
        Assert.False(Covers(box, s_Lanes[1].lane));
    }

    [Fact]
    public void Each_walls_roll_turns_the_floor_layout_onto_that_wall()
    {
        var expected = new Dictionary<eCorridorSide, Vector2>
        {
            [eCorridorSide.DOWN] = new(0f, -1f), [eCorridorSide.RIGHT] = new(1f, 0f), [eCorridorSide.UP] = new(0f, 1f), [eCorridorSide.LEFT] = new(-1f, 0f),
        };
        var template = ObstacleTemplates.Build().Resolve(ObstacleTemplates.Single)!;
        var block = Assert.Single(Triggers(template, GameLayers.Obstacle));
        foreach (var position in ObstacleTemplates.SpawnPositions())
        {
            // Sets the whole angle on each pass, so the rolls do not add up although one template
            // is reused.
            template.transform.localEulerAngles = new Vector3(0f, 0f, position.m_Rotation);
            var centre = block.transform.position;
            // Normalising drops the block's distance from the axis and leaves only the direction
            // to compare.
            var direction = Vector2.Normalize(new Vector2(centre.X, centre.Y));
            Assert.True(Vector2.Distance(expected[position.m_SpawnPosition], direction) < 1e-3f, $"{position.m_SpawnPosition}: {direction}");
        }
    }

    [Fact]
    public void Every_name_resolves_to_its_template_for_designer_data_and_nothing_else_does()
    {
        var templates = ObstacleTemplates.Build();
        foreach (var name in ObstacleTemplates.Names)
            Assert.Same(templates.Resolve(name), templates.Resolve(name, typeof(cObstacle)));
        Assert.All(ObstacleTemplates.Names, n => Assert.Equal(n, templates.Resolve(n)!.sceneObject.name));
        Assert.Null(templates.Resolve("Obstacle_Triple"));
        // A known name asked for as the wrong type gives null, not a template of another type.
        Assert.Null(templates.Resolve(ObstacleTemplates.Single, typeof(cGemPickup)));
    }

    /// <summary>
    /// Passing true includes inactive children, so hidden parts of a template are checked as well.
    /// </summary>
    private static List<BoxCollider> Triggers(cObstacle template, int layer) =>
        template.GetComponentsInChildren<BoxCollider>(true).Where(b => b.sceneObject.layer == layer && b.isTrigger).ToList();

    /// <summary>
    /// Treats the transform's position as the box centre and its size as world extents, which holds
    /// for unrotated, unscaled boxes. A lane exactly on an edge counts as covered.
    /// </summary>
    private static bool Covers(BoxCollider box, Vector2 lane)
    {
        var c = box.transform.position;
        return MathF.Abs(lane.X - c.X) <= box.size.X / 2f && MathF.Abs(lane.Y - c.Y) <= box.size.Y / 2f;
    }
}
