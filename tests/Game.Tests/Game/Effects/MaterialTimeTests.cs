/*
 * Checks the components that drive shader properties and a light from game time and from audio
 * bands. Each test builds scene objects, steps the world by a set number of frames and reads the
 * result where the component writes it: a shared material, a renderer's property block, a shader
 * global or a light's intensity. Timers keep a running value between frames, so the first test
 * zeroes them once they have started. The audio tests write straight into cAudio's static arrays,
 * which outlive a test, and so clear them in a finally block.
 */
namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class MaterialTimeTests : WorldTest
{
    private static readonly int s_Time = Shader.PropertyToID("_MaterialTime");

    /// <summary>
    /// Gives one multiplier to both the global value and the single shared entry, so that one
    /// expected number fits both. The hold interval goes to the shared entry alone.
    /// </summary>
    private static cSharedMaterialTimeProperty Shared(Material material, float multiplier, float interval, bool global = false) =>
        SceneObject.Create<cSharedMaterialTimeProperty>("Timers", t =>
        {
            t.m_UseGlobalValue = global;
            t.m_GlobalTimeMultiplier = multiplier;
            t.m_SharedMaterials = [new() { m_SharedMaterial = material, m_TimeMultiplier = multiplier, m_TimeInterval = interval }];
        });

    /// <summary>
    /// Each time value after some frames of game time, with a maximum of 1: plain values wrap once past it (by one
    /// maximum only, however far past), a value with a hold interval ramps to it, holds and restarts at 0 once the hold
    /// has run out (exactly or past 0). They run on scaled time: unscaled time alone moves nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 30, 1f / 60f, 0.5f)]
    [InlineData(0.5f, 1f, 0f, 30, 1f / 60f, 0.25f)]
    [InlineData(0f, 1f, 0f, 30, 1f / 60f, 0f)]
    [InlineData(1f, 0f, 0f, 30, 1f / 60f, 0f)]
    [InlineData(1f, 2f, 0f, 5, 0.125f, 0.25f)]
    [InlineData(1f, 5f, 0f, 1, 0.5f, 1.5f)]
    [InlineData(1f, 2f, 0.5f, 3, 0.125f, 0.75f)]
    [InlineData(1f, 2f, 0.5f, 4, 0.125f, 1f)]
    [InlineData(1f, 2f, 0.5f, 7, 0.125f, 1f)]
    [InlineData(1f, 2f, 0.5f, 8, 0.125f, 0f)]
    [InlineData(1f, 2f, 0.5f, 9, 0.125f, 0.25f)]
    [InlineData(1f, 2f, 0.4f, 7, 0.125f, 1f)]
    [InlineData(1f, 2f, 0.4f, 8, 0.125f, 0f)]
    [InlineData(0.5f, 2f, 0.5f, 16, 0.125f, 0f)]
    [InlineData(0f, 2f, 0.5f, 8, 0.125f, 0f)]
    public void Time_values_follow_game_time(float timeScale, float multiplier, float interval, int frames, float dt, float expected)
    {
        var shared = new Material("Shared");
        // The global value gets no hold interval, so it is switched on just for the cases that
        // have none.
        var timers = Shared(shared, multiplier, interval, global: interval == 0f);
        var renderer = new SceneObject("Drawn").AddComponent<BoxRenderer>();
        // A material of its own keeps the shared timer's writes out of what this renderer shows.
        renderer.sharedMaterial = new Material("Own");
        var own = SceneObject.Create<cMaterialTimeProperty>("Timer", t =>
        {
            t.m_Renderer = renderer;
            t.m_TimeMultiplier = multiplier;
        });
        m_World.Step();
        // The step above lets the components start and may already add a frame of time. Zeroing
        // all three running values makes the counted frames begin at 0.
        timers.m_SharedMaterials[0].m_CurrentTime = timers.m_fGlobalCurrentTime = own.m_CurrentTime = 0f;
        Time.timeScale = timeScale;

        // With multiplier 2 and frames of 0.125 s a value gains 0.25 a frame: it reaches 1 at
        // frame 4, and a 0.5 s hold lasts four more, so frame 7 reads 1, frame 8 reads 0 and frame
        // 9 reads 0.25. Without a hold, multiplier 5 and one frame of 0.5 s give 2.5, less one
        // maximum: 1.5.
        m_World.Step(frames, dt);

        Assert.Equal(expected, shared.GetFloat(s_Time), 4);
        // The per-object timer was given no interval and the global value is off, so neither can
        // match a hold case.
        if (interval > 0f) return;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(expected, block.GetFloat(s_Time), 4);
        Assert.Equal(expected, Shader.GetGlobalFloat(s_Time), 4);
    }

    [Fact]
    public void Shared_values_change_the_material_of_every_user_once_a_frame_and_per_object_values_only_their_own_renderer()
    {
        var material = new Material("Glowing");
        BoxRenderer Drawn(string name)
        {
            var box = new SceneObject(name).AddComponent<BoxRenderer>();
            box.sharedMaterial = material;
            return box;
        }
        var first = Drawn("First");
        var second = Drawn("Second");
        var cube = Drawn("Cube");
        Shared(material, 1f, 0f);
        SceneObject.Create<cMaterialTimeProperty>("Timer", t =>
        {
            t.m_Renderer = first;
            t.m_PropertyName = "_Glow";
            // Thirty frames of 1/60 s at half speed give 0.25, and the maximum of 10 keeps the
            // value far from wrapping.
            t.m_TimeMultiplier = 0.5f;
            t.m_TimeMax = 10f;
        });
        var visualiser = cube.sceneObject.AddComponent<cParamCube>();
        visualiser._band = 3;
        visualiser._useBuffer = true;
        try
        {
            cAudio._audioBandBuffer[3] = 0.6f;
            cAudio._audioBand[3] = 0.2f;
            m_World.Step(30);

            // Three renderers started with this material, yet it advances by 0.5 and not 1.5: the
            // time is added per entry, not per user.
            Assert.Equal(0.5f, material.GetFloat(s_Time), 4);
            Assert.Same(material, second.sharedMaterial);
            Assert.False(material.HasProperty("_Glow"));
            var block = new MaterialPropertyBlock();
            first.GetPropertyBlock(block);
            Assert.Equal(0.25f, block.GetFloat("_Glow"), 4);
            Assert.Same(material, first.sharedMaterial);
            Assert.False(second.HasPropertyBlock());

            // The cube's component writes to a copy of the material, so its refraction can't leak
            // to the other two users.
            Assert.NotSame(material, cube.sharedMaterial);
            Assert.Equal(0.6f, cube.sharedMaterial!.GetFloat("_Refraction"));
            Assert.False(material.HasProperty("_Refraction"));
            visualiser._useBuffer = false;
            m_World.Step();
            Assert.Equal(0.2f, cube.sharedMaterial.GetFloat("_Refraction"));
        }
        finally
        {
            Array.Clear(cAudio._audioBandBuffer);
            Array.Clear(cAudio._audioBand);
        }
    }

    [Fact]
    public void The_light_follows_its_bands_falling_buffer_between_its_intensities()
    {
        var obj = new SceneObject("Light");
        var light = obj.AddComponent<Light>();
        var visualiser = obj.AddComponent<cLight>();
        visualiser._band = 5;
        visualiser._minIntensity = 0.5f;
        visualiser._maxIntensity = 2.5f;
        try
        {
            m_World.Step();
            Assert.Equal(0.5f, light.intensity);
            cAudio._audioBandBuffer[5] = 0.25f;
            // The band value blends between the two intensities: 0.5 + 0.25 * (2.5 - 0.5) = 1.
            m_World.Step();
            Assert.Equal(1f, light.intensity);
        }
        finally
        {
            Array.Clear(cAudio._audioBandBuffer);
        }
    }
}
