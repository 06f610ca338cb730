/*
 * Checks how cEnvironmentMaterialManager drives the four wall materials and the sky. The
 * constructor links a ship, an obstacle spawner and the materials through a cPrototypeGameManager;
 * tests then set the ship's wall with On or the spawner's boost flag, advance time with Run and
 * read the levels back from the materials. Levels move at fixed rates per second, so each expected
 * value depends on all the time run before it in the same test.
 */
namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class EnvironmentMaterialTests : IDisposable
{
    private const float Dt = 0.05f;

    /// <summary>
    /// Field initialisers run in order before the constructor body, so the world exists before any
    /// object is created in it. xUnit makes a new instance for each test, and Dispose ends that
    /// test's world.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly cPlayer m_Ship;
    private readonly cObstacleSpawner m_Spawner;
    private readonly cEnvironmentMaterialManager m_Materials;
    private readonly Material m_Sky = new("Sky");

    public EnvironmentMaterialTests()
    {
        m_Ship = new SceneObject("Ship").AddComponent<cPlayer>();
        m_Spawner = new SceneObject("Spawner").AddComponent<cObstacleSpawner>();
        m_Materials = SceneObject.Create<cEnvironmentMaterialManager>("Trippy", m =>
        {
            m.m_ReferenceWallMaterial = new Material("Wall") { color = ShipLayout.WallColor };
            m.m_SkyBoxMaterial = m_Sky;
            m.m_fOnWallAlphaTarget = 1f;
        });
        SceneObject.Create<cPrototypeGameManager>("Run", r =>
        {
            r.m_Player = m_Ship;
            r.m_ObstacleSpawner = m_Spawner;
            r.m_TrippyManager = m_Materials;
            // Disabled so that it serves only as the link between the objects; time reaches the
            // materials through Run alone.
            r.enabled = false;
        });
        On(eCorridorSide.DOWN);
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Current and target direction are set together, so the ship rests on the wall with no change
    /// under way.
    /// </summary>
    private void On(eCorridorSide side) => m_Ship.m_CurrentDirection = m_Ship.m_TargetDirection = side;

    private void Run(float seconds)
    {
        // Rounded because a quotient such as 0.25 / 0.05 may fall just under a whole number, and a
        // plain cast would then lose a frame.
        for (int i = 0, frames = (int)MathF.Round(seconds / Dt); i < frames; i++) m_Materials.DoUpdate(Dt);
    }

    /// <summary>Each wall's light-strip level and boost glow as its material holds them, in wall order.</summary>
    private (float Strip, float Glow)[] Walls() => [.. m_Materials.m_WallMaterials.Select(m => (m!.GetFloat("_LightStripBrightness"), m.GetFloat("_BoostModeOpacity")))];

    private static void Near((float Strip, float Glow)[] expected, (float Strip, float Glow)[] actual)
    {
        // Compared to four decimals, since the levels are sums of many small float steps.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Strip, actual[i].Strip, 4);
            Assert.Equal(expected[i].Glow, actual[i].Glow, 4);
        }
    }

    [Fact]
    public void The_walls_are_four_copies_of_the_reference_shared_by_every_segment()
    {
        var walls = m_Materials.m_WallMaterials;
        Assert.Equal(4, walls.Distinct().Count());
        Assert.All(walls, w => Assert.Equal(ShipLayout.WallColor, w!.color));
        // If the reference were itself one of the walls, changing that wall's levels would alter
        // the material the copies are made from.
        Assert.DoesNotContain(m_Materials.m_ReferenceWallMaterial, walls);
    }

    /// <summary>
    /// In wall order, index 0 is LEFT, 2 is UP and 3 is DOWN, the wall the constructor puts the
    /// ship on.
    /// </summary>
    [Fact]
    public void The_ships_wall_rises_to_its_target_and_the_others_settle_at_theirs()
    {
        // First frame: the other walls jump to their level, the ship's wall starts rising at 2 per second.
        Run(Dt);
        Near([(0.8f, 0f), (0.8f, 0f), (0.8f, 0f), (0.1f, 0f)], Walls());
        Run(1f);
        Near([(0.8f, 0f), (0.8f, 0f), (0.8f, 0f), (1f, 0f)], Walls());

        // Leaving the floor for the left wall: the floor falls to 0.8 in 0.4 s, the left wall reaches 1 in 0.1 s.
        On(eCorridorSide.LEFT);
        Run(0.1f);
        // The left wall climbs 0.2 at 2 per second and is done in 0.1 s; the floor falls at 0.5
        // per second, so it has lost only 0.05.
        Near([(1f, 0f), (0.8f, 0f), (0.8f, 0f), (0.95f, 0f)], Walls());
        Run(0.3f);
        Near([(1f, 0f), (0.8f, 0f), (0.8f, 0f), (0.8f, 0f)], Walls());
    }

    [Fact]
    public void Boost_mode_makes_the_ships_wall_glow_and_tints_the_sky_and_both_fade_out_over_two_seconds()
    {
        m_Spawner.m_bBoostModeActive = true;
        Run(0.25f);
        // Glow rises at 2 per second and the sky at 0.5, so 0.25 s gives 0.5 and 0.125. The glow
        // then holds at 1 while the sky needs the full two seconds.
        GlowAndSky(3, 0.5f, 0.125f);
        Run(1.75f);
        GlowAndSky(3, 1f, 1f);

        // A wall change in boost: the floor's glow fades while the new wall's rises.
        On(eCorridorSide.UP);
        Run(0.5f);
        // In 0.5 s the new wall's glow goes from 0 to 1, while the floor's falls at 0.5 per second
        // from 1 to 0.75.
        Near([(0.8f, 0f), (0.8f, 0f), (1f, 1f), (0.8f, 0.75f)], Walls());

        m_Spawner.m_bBoostModeActive = false;
        // With boost off, glow and sky both fall at 0.5 per second from 1, reaching 0.5 after one
        // second and 0 after two.
        Run(1f);
        GlowAndSky(2, 0.5f, 0.5f);
        Run(1f);
        GlowAndSky(2, 0f, 0f);
    }

    private void GlowAndSky(int wall, float glow, float sky)
    {
        Assert.Equal(glow, Walls()[wall].Glow, 4);
        Assert.Equal(sky, m_Sky.GetFloat("_BoostColourOverride"), 4);
    }
}
