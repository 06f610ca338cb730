using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>A cosmetic theme: the ship model or the trail effect that the ship instantiates.</summary>
[Serializable]
public class cBaseTheme : IRemoteAsset
{
    /// <summary>The ship model (ship theme) or the trail effect (trail theme).</summary>
    public SceneObject? m_Template;
}

/// <summary>A ship theme: its template is the ship's model.</summary>
[Serializable]
public class cShipTheme : cBaseTheme
{
}

/// <summary>A trail theme: its template is the effect mounted at each of the model's trail attach points.</summary>
[Serializable]
public class cTrailTheme : cBaseTheme
{
}
