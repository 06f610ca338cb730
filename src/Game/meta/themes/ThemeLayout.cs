using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The game's ship and trail themes as the designer sets them up: each theme's id, how it unlocks, its price or
/// video count, and its look (the colours of the ship's body and wings and the wings' span; the colour and width of
/// a trail), from which its model or trail template, its store pictures and its store model (a small shape of its
/// kind, a dart for a ship and a tapering ribbon for a trail, in the look's colour) are made. The first theme of each
/// list is the default. Ids are stored in save files and must never change.
/// </summary>
public static class ThemeLayout
{
    private readonly record struct ShipLook(string Id, eUnlockMethod Method, int Price, eUnlockExtra Video, int Videos, Color Body, Color Wings, float WingSpan);

    private readonly record struct TrailLook(string Id, eUnlockMethod Method, int Price, eUnlockExtra Video, int Videos, Color Color, float Width);

    private static readonly ShipLook[] s_Ships =
    [
        new("Ship_Default", eUnlockMethod.InGameCurrency, 0, eUnlockExtra.None, 0, ShipLayout.ShipBodyColor, ShipLayout.ShipWingColor, ShipLayout.ShipSize.X),
        new("Ship_Ember", eUnlockMethod.InGameCurrency, 150, eUnlockExtra.None, 0, new(1f, 0.55f, 0.3f), new(0.95f, 0.2f, 0.1f), 1.9f),
        new("Ship_Jade", eUnlockMethod.InGameCurrency, 400, eUnlockExtra.None, 0, new(0.75f, 1f, 0.85f), new(0.1f, 0.8f, 0.45f), 2.3f),
        new("Ship_Nova", eUnlockMethod.VideoWatches, 0, eUnlockExtra.Ship1, 3, new(1f, 0.95f, 0.6f), new(1f, 0.8f, 0.1f), 1.7f),
        new("Ship_Aurora", eUnlockMethod.VideoWatches, 0, eUnlockExtra.Ship2, 5, new(0.9f, 0.75f, 1f), new(0.7f, 0.3f, 1f), 2.6f),
        new("Ship_Frost", eUnlockMethod.InstgramLike, 0, eUnlockExtra.None, 0, new(0.85f, 0.95f, 1f), new(0.55f, 0.75f, 1f), 2f),
    ];

    private static readonly TrailLook[] s_Trails =
    [
        new("Trail_Default", eUnlockMethod.InGameCurrency, 0, eUnlockExtra.None, 0, ShipLayout.ShipWingColor, 0.5f),
        new("Trail_Flame", eUnlockMethod.InGameCurrency, 100, eUnlockExtra.None, 0, new(1f, 0.4f, 0.1f), 0.8f),
        new("Trail_Mint", eUnlockMethod.VideoWatches, 0, eUnlockExtra.Trail1, 3, new(0.3f, 1f, 0.6f), 0.6f),
        new("Trail_Plasma", eUnlockMethod.TwitterLike, 0, eUnlockExtra.None, 0, new(0.95f, 0.35f, 0.75f), 1f),
    ];

    /// <summary>Fills a theme manager's lists and defaults with a fresh copy of the game's themes.</summary>
    public static void Design(cThemeManager manager)
    {
        var shipModel = ShipModelMesh();
        manager.m_ShipThemes = new List<cShipTheme>(s_Ships.Length);
        foreach (var look in s_Ships) manager.m_ShipThemes.Add(BuildShip(look, shipModel));
        var trailModel = TrailModelMesh();
        manager.m_TrailThemes = new List<cTrailTheme>(s_Trails.Length);
        foreach (var look in s_Trails) manager.m_TrailThemes.Add(BuildTrail(look, trailModel));
        manager.m_DefaultShipTheme = manager.m_ShipThemes[0];
        manager.m_DefaultTrailTheme = manager.m_TrailThemes[0];
    }

    /// <summary>
    /// A theme manager on a template object, which runs nothing: the reference through which the player record sizes
    /// its theme saves before the main scene exists.
    /// </summary>
    public static cThemeManager BuildTemplate()
    {
        var manager = SceneObject.CreateTemplate("Themes").AddComponent<cThemeManager>();
        Design(manager);
        return manager;
    }

    private static cShipTheme BuildShip(ShipLook look, Mesh storeModel)
    {
        var model = SceneObject.CreateTemplate(look.Id);
        model.AddComponent<cShipEffects>().m_TrailAttachPoints = [new SceneObject("TrailPoint", model)];
        ShipLayout.AddShipShape(model, look.Body, look.Wings, look.WingSpan);
        var theme = new cShipTheme { m_Template = model, m_LookColor = look.Wings };
        Describe(theme, look.Id, look.Method, look.Price, look.Video, look.Videos, storeModel);
        return theme;
    }

    private static cTrailTheme BuildTrail(TrailLook look, Mesh storeModel)
    {
        var theme = new cTrailTheme { m_Template = ShipLayout.BuildTrail(look.Id, look.Color, look.Width), m_LookColor = look.Color };
        Describe(theme, look.Id, look.Method, look.Price, look.Video, look.Videos, storeModel);
        return theme;
    }

    private static void Describe(cBaseTheme theme, string id, eUnlockMethod method, int price, eUnlockExtra video, int videos, Mesh storeModel)
    {
        theme.m_sID = id;
        theme.m_eUnlockMethod = method;
        theme.m_iCurrencyPrice = price;
        theme.m_eUnlockExtra = video;
        if (videos > 0) theme.m_iVideoWatchesRequired = videos;
        // The store shows the theme in its look's colour: a full-size picture, an icon and its outline.
        theme.m_StoreFullImage = Swatch(id + "_Full", theme.m_LookColor);
        theme.m_StoreMediumImage = Swatch(id + "_Icon", theme.m_LookColor);
        theme.m_StoreMediumOutlineImage = Swatch(id + "_Outline", Color.white);
        theme.m_StoreModelMesh = storeModel;
        theme.m_StoreModelMaterial = new Material(id + "_Model") { color = theme.m_LookColor };
    }

    /// <summary>
    /// The ship themes' store model: a flat dart pointing along z, its nose at (0, 0, 1), its wing tips at (±1, 0, -1)
    /// and the notch between them at (0, 0, -0.5), shown from above and below.
    /// </summary>
    private static Mesh ShipModelMesh() => new("ShipStoreModel")
    {
        vertices = [new(0f, 0f, 1f), new(-1f, 0f, -1f), new(0f, 0f, -0.5f), new(1f, 0f, -1f)],
        triangles = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// The trail themes' store model: a ribbon along z that tapers from one unit wide at the origin to a point two
    /// units back, in two segments, shown from above and below.
    /// </summary>
    private static Mesh TrailModelMesh() => new("TrailStoreModel")
    {
        vertices = [new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(-0.25f, 0f, -1f), new(0.25f, 0f, -1f), new(0f, 0f, -2f)],
        triangles = [0, 1, 3, 0, 3, 2, 2, 3, 4, 0, 3, 1, 0, 2, 3, 2, 4, 3],
    };

    private static Sprite Swatch(string name, Color color)
    {
        var texture = new Texture2D(1, 1, name);
        texture.SetPixel(0, 0, color);
        return new Sprite(name, new System.Numerics.Vector2(1f, 1f), texture);
    }
}
