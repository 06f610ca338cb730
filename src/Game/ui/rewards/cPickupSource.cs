namespace VelvetComet;

/// <summary>A named point reward icons can start from; it registers with the icon manager when created.</summary>
public class cPickupSource : Behaviour
{
    public Transform? m_Transform;
    public cPickupManager.ePickupSource m_PickupSource = cPickupManager.ePickupSource.NOT_SET;

    protected override void Awake()
    {
        m_Transform ??= transform;
        var manager = Main.PickupManager;
        if (manager is null) Log.Warning("[cPickupSource] " + name + " was created before the pickup manager and is not registered.");
        else manager.RegisterPickupSource(this);
    }
}
