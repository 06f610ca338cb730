using System.Numerics;
using Engine.UI;
using Host;
using Quality = Zorvane.cQualityManager.eQuality;

namespace Game.Tests.Scenes;

/// <summary>
/// Every component class of the game is placed somewhere in the booted scenes: the loading scene while it runs, the
/// main scene with every page the UI creates, and the objects kept alive across scenes, in a store build and in a
/// development build. Only the classes listed below are exempt, each for the reason given.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScenePlacementTests
{
    /// <summary>Classes whose objects are made only while the game is played, from templates or by code.</summary>
    private static readonly Type[] s_MadeDuringPlay =
    [
        // The reward icons, made by the pickup manager's pools from the icon types' templates.
        typeof(cPickup),
        // The flying pieces of a shattered object.
        typeof(TriangleExplosionPiece),
    ];

    /// <summary>Base classes that are placed only as their subclasses.</summary>
    private static readonly Type[] s_PlacedAsSubclasses =
    [
        // As the cross-promotion data on the remote-data object.
        typeof(Zorvane.RemoteData.cCrossPromoCRC),
        // As the debug bar's frame-rate window.
        typeof(Zorvane.cWindowBase),
    ];

    /// <summary>Classes the game gives nothing to do in a scene.</summary>
    private static readonly Type[] s_NoScenePlace =
    [
        // A pair of designer ranges that nothing reads.
        typeof(Zorvane.cRangedFloats),
        // The frame-rate slot of the service locator: no fields, no behaviour, and nothing fills the slot.
        typeof(Zorvane.cHUDFPS),
        // The debug menu's example lists, which nothing uses.
        typeof(Examples.cEnumObjectList),
        typeof(Examples.SceneObjectList),
        typeof(Examples.cSerializedObjectList),
        // A capture button a developer adds to a page of their own; the screenshot tool itself works on keys.
        typeof(Zorvane.Screenshots.CaptureButton),
        // An image for a material that reads each vertex's place in the image; no material of this game does.
        typeof(cNormalisedImage),
        // Nothing in the game shatters an object, and no effect type exists for an animation event to spawn.
        typeof(cTriangleExplosion),
        typeof(cEffectAnimationEvent),
        // The level-map family: used only with one another and the scroll view wrapper, and no page of the game is a
        // level map.
        typeof(Zorvane.UI.cScrollNodePooler), typeof(Zorvane.UI.cScrollNodeHolder), typeof(Zorvane.UI.cScrollNodeBase),
        typeof(Zorvane.UI.cScrollLevelNode), typeof(Zorvane.UI.cScrollLinePath),
    ];

    /// <summary>The component classes on every object of every loaded scene and of the kept-alive objects.</summary>
    private static void CollectPlaced(World world, HashSet<Type> placed)
    {
        var scenes = world.Scenes;
        foreach (var scene in scenes.LoadedScenes) Collect(scene, placed);
        Collect(scenes.KeptAliveScene, placed);
    }

    private static void Collect(Scene scene, HashSet<Type> placed)
    {
        foreach (var root in scene.rootObjects)
        {
            foreach (var component in root.GetComponentsInChildren<Component>(true))
                placed.Add(component.GetType());
        }
    }

    /// <summary>Boots the game, collecting the classes placed before every frame of the boot and once it is at the title.</summary>
    private static HashSet<Type> PlacedInBootedGame(bool developmentBuild)
    {
        var placed = new HashSet<Type>();
        using var world = new TestWorld();
        world.World.Application.isDebugBuild = developmentBuild;
        using var session = new GameSession(world.World, seed: 1, beforeStep: () => CollectPlaced(world.World, placed));
        session.Step();
        CollectPlaced(world.World, placed);
        return placed;
    }

    [Fact]
    public void Every_component_class_of_the_game_is_placed_in_the_booted_scenes()
    {
        var placed = PlacedInBootedGame(developmentBuild: false);
        placed.UnionWith(PlacedInBootedGame(developmentBuild: true));
        var exempt = s_MadeDuringPlay.Concat(s_PlacedAsSubclasses).Concat(s_NoScenePlace).ToHashSet();

        var missing = typeof(Main).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !placed.Contains(t) && !exempt.Contains(t))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(missing.Count == 0, "Not placed in any booted scene: " + string.Join(", ", missing));
        // An exemption that is placed after all is out of date.
        Assert.Empty(exempt.Where(placed.Contains).Select(t => t.Name));
    }

    /// <summary>The first object of that name at or under <paramref name="root"/>, depth first, inactive ones included.</summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    private static SceneObject Named(SceneObject root, string name) => Find(root, name) ?? throw new InvalidOperationException("no object " + name);

    private static SceneObject InScene(string name) =>
        World.Current.Scenes.LoadedScenes.SelectMany(s => s.rootObjects).Select(o => Find(o, name)).First(o => o is not null)!;

    private static SceneObject OnPage(cPage.ePage page, string name) => Named(Main.UIManager!.TryGetPage(page)!.sceneObject, name);

    [Theory]
    [InlineData(Quality.LOW, false)]
    [InlineData(Quality.MEDIUM, true)]
    [InlineData(Quality.HIGH, true)]
    public void The_chosen_graphics_quality_decides_on_the_next_launch_whether_the_light_and_material_effects_run(Quality quality, bool run)
    {
        using var world = new TestWorld();
        using (new GameSession(world.World, seed: 1))
        {
            // As the settings page applies the player's choice.
            Main.QualityManager!.SetQualityLevel(quality);
        }
        world.Restart();
        using var session = new GameSession(world.World, seed: 1);

        Assert.Equal(run, InScene("MusicLight").activeSelf);
        Assert.Equal(run, InScene("MaterialTimers").GetComponent<cSharedMaterialTimeProperty>()!.enabled);
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>Whether the game-service buttons of the settings page and the bottom bar are shown once their pages are up.</summary>
    private static (bool Achievements, bool Leaderboards) GameServiceButtons(TestWorld world)
    {
        Main.UIManager!.ShowPage(cPage.ePage.SETTINGS_SCREEN, false);
        Main.UIManager.ShowPage(cPage.ePage.BOTTOM_BAR_SCREEN, false);
        world.Step(30);
        return (OnPage(cPage.ePage.SETTINGS_SCREEN, "AchievementsButton").activeSelf, OnPage(cPage.ePage.BOTTOM_BAR_SCREEN, "LeaderboardButton").activeSelf);
    }

    [Fact]
    public void The_game_service_buttons_show_with_the_platform_agent_and_go_without_one()
    {
        using (var world = new TestWorld())
        using (new GameSession(world.World, seed: 1))
        {
            Assert.Equal((true, true), GameServiceButtons(world));
            // Screen recording belongs to the other platform: an Android build drops its row.
            Assert.False(OnPage(cPage.ePage.SETTINGS_SCREEN, "ReplayKitRow").activeSelf);
        }

        GameScenes.ResetProcessState();
        using (var world = new TestWorld())
        {
            MainScene.BuildUI(PageRegistry.CreateDrawOrder());
            world.Step();
            Assert.False(Zorvane.ZVSocial.cNativeSocial.AgentSet);
            Assert.Equal((false, false), GameServiceButtons(world));
        }
    }

    [Theory]
    [InlineData(1920, 1f)]
    [InlineData(2340, 0.83f)]
    public void The_top_bar_is_drawn_smaller_on_a_screen_taller_than_16_by_9(int height, float scale)
    {
        using var world = new TestWorld();
        world.World.Screen.Configure(1080, height, 420f, null);
        using var session = new GameSession(world.World, seed: 1);
        world.Step(30);

        var bar = OnPage(cPage.ePage.TOP_BAR_SCREEN, "Bar").GetComponent<RectTransform>()!;
        Assert.True(bar.sceneObject.activeInHierarchy);
        Assert.Equal(new Vector3(scale, scale, 1f), bar.transform.localScale);
        Assert.Equal(1080f * scale, RectTransformUtility.ScreenRect(bar, null).width, 1f);
    }

    [Theory]
    // the game's time scale while the sparkles show → seconds they advance in half a second of real time
    [InlineData(1f, 0.5f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_wheel_sparkles_keep_real_time_at_any_time_scale_and_stand_still_while_the_game_is_paused(float timeScale, float advanced)
    {
        using var game = BootedGame.Relaunchable();
        game.OpenWheel();
        game.SwipeAndWaitForTheSpin();
        var glow = BootedGame.Wheel.m_GemsAwardedObject!;
        Assert.True(glow.activeInHierarchy);
        var sparkles = Named(glow, "Sparkles").GetComponent<ParticleSystem>()!;
        float before = sparkles.time;

        Time.timeScale = timeScale;
        game.World.Step(30);

        Assert.True(glow.activeInHierarchy);
        // The sparkles loop: what they moved on is read within one cycle.
        Assert.Equal(advanced, (sparkles.time - before + sparkles.duration) % sparkles.duration, 0.02f);
    }

    [Fact]
    public void The_music_light_turns_with_the_rolling_camera()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 3);
        // Past the tutorial runs, with a ship that survives, so the camera rolls.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        world.Step(600);

        var rig = Main.CameraManager!.transform.rotation;
        Assert.NotEqual(Quaternion.Identity, rig);
        Assert.Equal(rig, InScene("MusicLight").transform.rotation);
    }

    [Fact]
    public void The_booted_scene_hides_the_effect_preview_and_registers_the_reward_icons_start_and_landing_points()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);

        Assert.False(InScene(EffectsLayout.EffectPreviewObject).activeSelf);
        var icons = Main.PickupManager!;
        Assert.Same(OnPage(cPage.ePage.TOP_BAR_SCREEN, "GemBurst"), Assert.Single(icons.m_PickupSources.Values).sceneObject);
        Assert.Same(OnPage(cPage.ePage.TOP_BAR_SCREEN, "CurrencyHolder"), Assert.Single(icons.m_PickupDestinations.Values).sceneObject);
    }

    [Fact]
    public void The_settings_page_opens_again_without_the_invite_panel_left_open()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        var flow = GameSession.Flow;
        flow.StartState(cGameManager.eState.SETTINGS, false);
        world.Step(60);
        var panel = OnPage(cPage.ePage.SETTINGS_SCREEN, "InvitePanel");
        panel.SetActive(true);

        flow.StartState(cGameManager.eState.TITLE_SCREEN, false);
        world.Step(60);
        flow.StartState(cGameManager.eState.SETTINGS, false);
        world.Step(60);

        Assert.True(OnPage(cPage.ePage.SETTINGS_SCREEN, "AchievementsButton").activeInHierarchy);
        Assert.False(panel.activeSelf);
    }
}
