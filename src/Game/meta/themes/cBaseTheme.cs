using Engine.UI;
using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>How a theme is unlocked.</summary>
public enum eUnlockMethod
{
    /// <summary>A gem price.</summary>
    InGameCurrency = 0,
    FacebookLike = 1,
    InstgramLike = 2,
    TwitterLike = 3,
    /// <summary>A number of rewarded videos.</summary>
    VideoWatches = 4,
}

/// <summary>Which rewarded-video purpose a video-unlock theme uses: value v above 0 is purpose 8 + v.</summary>
public enum eUnlockExtra
{
    None = 0,
    Ship1 = 1,
    Ship2 = 2,
    Ship3 = 3,
    Trail1 = 4,
    Trail2 = 5,
    Trail3 = 6,
}

/// <summary>
/// A designer-set ship or trail theme: how it is unlocked, what it costs, how the store shows it, and the template the
/// ship instantiates. Its id is the key of its save record and the equipped-theme text of the player record.
/// </summary>
[Serializable]
public class cBaseTheme : IRemoteAsset
{
    public eUnlockMethod m_eUnlockMethod = eUnlockMethod.InGameCurrency;
    public eUnlockExtra m_eUnlockExtra = eUnlockExtra.None;
    public int m_iVideoWatchesRequired = 5;
    public int m_iCurrencyPrice = 100;

    /// <summary>The theme's id, unique within its list.</summary>
    public string m_sID = string.Empty;

    /// <summary>The ship model (ship theme) or the trail effect (trail theme).</summary>
    public SceneObject? m_Template;

    public Sprite? m_StoreFullImage;
    public Material? m_StoreFullImageMaterial;
    public Sprite? m_StoreMediumImage;
    public Sprite? m_StoreMediumOutlineImage;

    /// <summary>A store model of the theme and its material; nothing reads them.</summary>
    public Mesh? m_StoreModelMesh;
    public Material? m_StoreModelMaterial;

    /// <summary>Designer-set: the colour the theme's model or trail and its store pictures are drawn in.</summary>
    public Color m_LookColor = Color.white;

    private string? m_sHashedID;
    private int m_iHashOfID;

    /// <summary>
    /// The hash of <see cref="m_sID"/>, always of the id the theme holds now: a stored value could go stale when an
    /// override or an edit changes the id, and a saved equipped id would then never find its theme again.
    /// </summary>
    public int m_iHash
    {
        get
        {
            if (!ReferenceEquals(m_sHashedID, m_sID))
            {
                m_iHashOfID = GetIDHash(m_sID);
                m_sHashedID = m_sID;
            }
            return m_iHashOfID;
        }
    }

    private string? m_sName;

    /// <summary>The asset's name, by which analytics name the theme; the id unless the designer named it otherwise.</summary>
    public string name
    {
        get => m_sName ?? m_sID;
        set => m_sName = value;
    }

    public bool GetIsSocialMediaUnlock() => m_eUnlockMethod is eUnlockMethod.FacebookLike or eUnlockMethod.InstgramLike or eUnlockMethod.TwitterLike;

    /// <summary>
    /// The one hash of a theme id, for the theme's hash and the run-time lookup of a saved id: h = h * 31 + u over the
    /// id's UTF-16 code units, in 32-bit arithmetic with wrap-around.
    /// </summary>
    public static int GetIDHash(string id)
    {
        int h = 0;
        foreach (char u in id) h = unchecked(h * 31 + u);
        return h;
    }
}

/// <summary>A ship theme: its template is the ship model.</summary>
[Serializable]
public class cShipTheme : cBaseTheme
{
}

/// <summary>A trail theme: its template is the effect mounted at each of the model's trail attach points.</summary>
[Serializable]
public class cTrailTheme : cBaseTheme
{
}
