using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>A designer-set ship or trail theme: its id, the key of its save record and of the equipped-theme text.</summary>
[Serializable]
public class cBaseTheme : IRemoteAsset
{
    /// <summary>The ship model (ship theme) or the trail effect (trail theme).</summary>
    public SceneObject? m_Template;

    /// <summary>Hash of <see cref="m_sID"/> by <see cref="GetIDHash"/>, stored with the asset.</summary>
    public int m_iHash;

    /// <summary>The theme's id, unique within its list.</summary>
    public string m_sID = string.Empty;

    /// <summary>Run whenever the asset is edited: the stored hash follows the id.</summary>
    public virtual void OnValidate() => m_iHash = GetIDHash(m_sID);

    /// <summary>
    /// The one hash of a theme id, for the stored hash and the run-time lookup of a saved id: h = h * 31 + u over the
    /// id's UTF-16 code units, in 32-bit arithmetic with wrap-around.
    /// </summary>
    public static int GetIDHash(string id)
    {
        int h = 0;
        foreach (char u in id) h = unchecked(h * 31 + u);
        return h;
    }
}

public class cShipTheme : cBaseTheme
{
}

/// <summary>A trail theme: its template is the effect mounted at each of the model's trail attach points.</summary>
[Serializable]
public class cTrailTheme : cBaseTheme
{
}
