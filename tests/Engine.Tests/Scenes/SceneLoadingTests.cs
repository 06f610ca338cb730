/*
 * Registers scene builders under names and checks when they run and what becomes of the objects
 * they make. An asynchronous load or unload finishes during a later world step, while a direct
 * Load has run its builder by the time it returns. Objects passed to KeepAlive, during the build
 * or after it, outlive or leave the scene that made them.
 */
namespace Engine.Tests.Scenes;

[Collection(EngineCollection.Name)]
public sealed class SceneLoadingTests : WorldTest
{
    [Fact]
    public void Additive_load_holds_at_point_nine_until_activation_is_allowed()
    {
        bool built = false;
        m_World.World.Scenes.Register("Main", scene => { built = true; _ = new SceneObject("MainRoot"); });
        var load = SceneManager.LoadSceneAsync("Main");
        load.allowSceneActivation = false;
        m_World.Step(10);
        Assert.Equal(0.9f, load.progress, 3);
        Assert.False(load.isDone);
        Assert.False(built);

        load.allowSceneActivation = true;
        // One frame is enough once activation is allowed: it runs the builder, completes the load
        // and makes the scene available for SetActiveScene.
        m_World.Step();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.NotNull(SceneObject.Find("MainRoot"));
        Assert.True(SceneManager.SetActiveScene(load.Scene!));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unload_destroys_the_scene_but_not_objects_kept_alive()
    {
        SceneObject? kept = null, dropped = null;
        m_World.World.Scenes.Register("Loading", _ =>
        {
            kept = new SceneObject("Kept");
            dropped = new SceneObject("Dropped");
        });
        m_World.World.Scenes.Load("Loading", LoadSceneMode.Additive);
        // Comes before the unload, which destroys what the scene still holds, as Dropped shows.
        SceneManager.KeepAlive(kept!);
        var unload = SceneManager.UnloadSceneAsync("Loading");
        m_World.Step();
        Assert.True(unload.isDone);
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(dropped));
        Assert.Null(SceneManager.GetSceneByName("Loading"));
    }

    [Fact]
    public void An_object_kept_alive_while_its_scene_is_built_is_created_with_the_scene()
    {
        Recorder? kept = null;
        m_World.World.Scenes.Register("Loading", _ =>
        {
            var obj = new SceneObject("Saves");
            kept = obj.AddComponent<Recorder>();
            SceneManager.KeepAlive(obj);
        });
        Recorder.Journal.Clear();
        m_World.World.Scenes.Load("Loading");
        m_World.Step();
        // The exact list shows that moving the object during the build neither skips nor repeats a
        // callback, and that one step covers Start through LateUpdate.
        Assert.Equal(["Saves.Awake", "Saves.OnEnable", "Saves.Start", "Saves.Update", "Saves.LateUpdate"], Recorder.Journal);
        Assert.Same(m_World.World.Scenes.KeptAliveScene, kept!.sceneObject.Scene);
    }
}
