using System.Runtime.CompilerServices;
using Engine.Testing;

namespace Game.Tests;

internal static class TestSetup
{
    /// <summary>Every fresh test world also starts with an empty service locator and no installed outside services.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        TestWorld.Resetting += Main.Reset;
        TestWorld.Resetting += Zorvane.Platform.Platform.Reset;
        TestWorld.Resetting += Zorvane.ZorApp.ResetRunState;
        TestWorld.Resetting += Zorvane.RemoteData.cRemoteDataManager.ResetRunState;
    }
}
