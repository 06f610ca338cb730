using System.Runtime.CompilerServices;

namespace Engine.Testing;

internal static class TestSetup
{
    /// <summary>
    /// Every fresh test world starts as a new process would, with none of the game's static state; its save passes
    /// write the files the game's own do, as the host's world gives them.
    /// </summary>
    [ModuleInitializer]
    internal static void Init()
    {
        TestWorld.Resetting += VelvetComet.GameScenes.ResetProcessState;
        TestWorld.DefaultSaveFiles = VelvetComet.LoadingScene.SaveFiles;
    }
}
