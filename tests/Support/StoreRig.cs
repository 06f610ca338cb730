using Device.Inventory;
using Zorvane.Platform;
using Zorvane.Store;

namespace Game.Tests.Support;

/// <summary>
/// A test world with the inventory package installed and the store facade on a scene object, as the main scene
/// holds it. <see cref="Settle"/> runs frames until the package has no event left to deliver.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    public StoreRig() => Boot();

    public TestWorld World { get; } = new();
    public InventoryPackage Package { get; private set; } = null!;
    public cZorStoreManager Store { get; private set; } = null!;
    public string FilePath => Path.Combine(World.DataFolder, InventoryPackage.FileName);

    private void Boot()
    {
        Package = new InventoryPackage();
        Platform.Inventory = Package;
        Store = new SceneObject("Store").AddComponent<cZorStoreManager>();
    }

    /// <summary>Ends the app and starts it again on the same data folder, with a fresh package and facade.</summary>
    public void Restart()
    {
        World.Restart();
        Boot();
    }

    public void Settle()
    {
        World.Step();
        for (int i = 0; i < 10 && Package.PendingEvents > 0; i++) World.Step();
    }

    public void Dispose() => World.Dispose();
}
