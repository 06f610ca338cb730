namespace VelvetComet;

/// <summary>
/// Switches its object off, once when created, on the devices a designer ticked. The game is an Android build, so the
/// Android flag and the store-build flag decide; the iOS flag is kept for layouts shared with an iOS build.
/// </summary>
public class cDisableOnDevice : Behaviour
{
    public bool m_DisableOnAndroid;
    public bool m_DisableOniOS;
    public bool m_DisableOnStoreBuild;

    protected override void Awake()
    {
        if (m_DisableOnAndroid || m_DisableOnStoreBuild) sceneObject.SetActive(false);
    }
}
