using System.Numerics;
using Engine.UI;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The ship and trail store: the ship and trail tabs with their titles, the scrolled list of theme cards of the open
/// tab (made from one card template), the gems-awarded effect, the call-to-action badges and the back button.
/// </summary>
public static class StoreTemplate
{
    private static readonly Vector2 CardSize = new(940f, 230f);

    public static void Build(PageTemplate t, cStoreScreen store)
    {
        t.PageBackdrop(Backdrop);
        var tabs = t.Holder("Tabs", null, Top, new Vector2(0f, -300f), new Vector2(960f, 130f));
        var shipsTab = t.Button("ShipsTab", cButton.eButton.STORE_SHIPS, TermCatalogue.UI_Store.Ships, tabs, Centre, new Vector2(-240f, 0f), new Vector2(460f, 120f));
        var trailsTab = t.Button("TrailsTab", cButton.eButton.STORE_TRAILS, TermCatalogue.UI_Store.Trails, tabs, Centre, new Vector2(240f, 0f), new Vector2(460f, 120f));
        var shipsLook = TabLook(t, shipsTab, selected: true);
        var trailsLook = TabLook(t, trailsTab, selected: false);
        // A tap on a tab marks it selected and the other one not.
        BindTabLooks(shipsTab, shipsLook, trailsLook);
        BindTabLooks(trailsTab, trailsLook, shipsLook);
        var titles = t.Holder("TabTitles", null, Top, new Vector2(0f, -430f), new Vector2(960f, 100f));
        var shipsTitle = t.Label("ShipsTitle", TermCatalogue.UI_Store.Ships, titles, Centre, Vector2.Zero, new Vector2(960f, 100f), HeadingSize);
        var trailsTitle = t.Label("TrailsTitle", TermCatalogue.UI_Store.Trails, titles, Centre, Vector2.Zero, new Vector2(960f, 100f), HeadingSize);
        trailsTitle.sceneObject.SetActive(false);
        store.m_TabTitles = [shipsTitle.sceneObject, trailsTitle.sceneObject];
        // The store shows the title of the tab it opens on, whichever button opened it: the title brings its tab's look.
        ShowTabLookWith(t, shipsTitle.sceneObject, shipsLook, trailsLook);
        ShowTabLookWith(t, trailsTitle.sceneObject, trailsLook, shipsLook);

        var view = t.Holder("Cards", null, Centre, new Vector2(0f, -60f), new Vector2(960f, 1000f));
        var viewport = t.FullScreen("Viewport", view);
        viewport.AddComponent<Image>().color = Color.clear;
        // Cards scrolled past the view's edges are cut off, not drawn (or tapped) over the rest of the page.
        viewport.AddComponent<RectMask2D>();
        var content = t.Holder("Content", viewport, Top, Vector2.Zero, new Vector2(960f, 1000f));
        content.GetComponent<RectTransform>()!.pivot = Top;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = 16f;
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = viewport.GetComponent<RectTransform>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.horizontal = false;
        store.m_ScrollRect = scroll;
        store.m_StoreItemCardTemplate = Card(t, content);

        var gems = t.Holder("GemsAwarded", null, Centre, Vector2.Zero, new Vector2(600f, 200f), active: false);
        t.Label("GemsAwardedText", "+", gems, Centre, Vector2.Zero, new Vector2(600f, 200f), TitleSize);
        store.m_GemsAwardedObject = gems;

        var badges = t.Script<cStoreCTAHandler>(t.Holder("CallToAction", null, Bottom, new Vector2(0f, 420f), new Vector2(900f, 120f)));
        badges.m_ShipCTAHolder = Badge(t, "ShipCTA", shipsTab.sceneObject);
        badges.m_TrailsCTAHolder = Badge(t, "TrailCTA", trailsTab.sceneObject);
        t.Button("BackButton", cButton.eButton.STORE_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 290f), new Vector2(480f, 130f), backKey: true, negative: true);
    }

    /// <summary>
    /// The look of a tab button: a bright band along its foot while selected, a dimming veil over it while not.
    /// </summary>
    private static cStoreTab TabLook(PageTemplate t, cButton tab, bool selected)
    {
        var look = t.Script<cStoreTab>(tab.sceneObject);
        look.m_SelectedHolder = t.Image("Selected", tab.sceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(460f, 16f), Accent).sceneObject;
        look.m_UnselectedHolder = t.Fill("Unselected", Color.black.WithAlpha(0.35f), tab.sceneObject).sceneObject;
        look.SetSelectedState(selected);
        return look;
    }

    private static void BindTabLooks(cButton tab, cStoreTab look, cStoreTab other)
    {
        var button = tab.GetComponent<Button>()!;
        button.onClick.AddPersistentListener(look, static l => l.SetSelectedState(true));
        button.onClick.AddPersistentListener(other, static l => l.SetSelectedState(false));
    }

    private static void ShowTabLookWith(PageTemplate t, SceneObject title, cStoreTab look, cStoreTab other)
    {
        var switches = t.Script<Zorvane.cOnEnable>(title);
        switches.m_EnableObjects = [look.m_SelectedHolder!, other.m_UnselectedHolder!];
        switches.m_DisableObjects = [look.m_UnselectedHolder!, other.m_SelectedHolder!];
    }

    /// <summary>A badge in the corner of a tab button.</summary>
    private static SceneObject Badge(PageTemplate t, string name, SceneObject tab)
    {
        var badge = t.Image(name, tab, TopRight, new Vector2(-30f, -30f), new Vector2(50f, 50f), Negative).sceneObject;
        t.Label("Mark", "!", badge, Centre, Vector2.Zero, new Vector2(50f, 50f), BodySize);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The card template: its panel (which presses the shown unlock button), the theme's pictures, the lock, the
    /// unlock buttons of each method, the equip button and the equipped decorations, each bound to the card.
    /// </summary>
    private static cStoreItemCard Card(PageTemplate t, SceneObject list)
    {
        var obj = new SceneObject("StoreItemCard", list);
        obj.AddComponent<RectTransform>().sizeDelta = CardSize;
        var size = obj.AddComponent<LayoutElement>();
        size.preferredWidth = CardSize.X;
        size.preferredHeight = CardSize.Y;
        var card = obj.AddComponent<cStoreItemCard>();

        t.Fill("Background", Panel, obj);
        var panelImage = t.Fill("Panel", Color.clear, obj);
        panelImage.raycastTarget = true;
        card.m_PanelPurchaseButton = panelImage.sceneObject.AddComponent<Button>();
        card.m_PanelPurchaseButton.targetGraphic = panelImage;
        card.m_PanelPurchaseButton.onClick.AddPersistentListener(card, static c => c.OnPanelPurchaseButtonPressed());

        card.m_ActiveBackground = t.Fill("ActiveBackground", new Color(0.3f, 0.16f, 0.42f, 1f), obj).sceneObject;
        card.m_ActiveGlowBorder = t.Image("ActiveGlowBorder", obj, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(CardSize.X, 12f), Accent).sceneObject;
        var left = new Vector2(0.17f, 0.5f);
        card.m_FullSizeImage = t.Image("FullSizeImage", obj, left, Vector2.Zero, new Vector2(280f, 200f), Color.white);
        card.m_IconOutlineImage = t.Image("IconOutline", obj, left, Vector2.Zero, new Vector2(150f, 150f), Color.white);
        card.m_IconImage = t.Image("Icon", obj, left, Vector2.Zero, new Vector2(130f, 130f), Color.white);
        // The model view over the pictures: the card puts no model in it, so it holds no mesh and draws nothing.
        var model = t.Holder("ModelView", obj, left, Vector2.Zero, new Vector2(200f, 200f));
        card.m_ModelMeshFilter = model.AddComponent<MeshFilter>();
        card.m_ModelMeshRenderer = model.AddComponent<MeshRenderer>();
        var locked = t.Image("LockedIcon", obj, left, Vector2.Zero, new Vector2(200f, 200f), Neutral).sceneObject;
        t.Label("LockedText", TermCatalogue.UI_Store.Locked, locked, Centre, Vector2.Zero, new Vector2(200f, 200f), BodySize);
        card.m_LockedIcon = locked;

        var right = new Vector2(0.72f, 0.5f);
        var buttonSize = new Vector2(420f, 130f);
        // The caption over the unlock buttons, in the band between their top and the card's.
        card.m_FreeLabel = t.Label("FreeLabel", TermCatalogue.UI_Store.Free, obj, new Vector2(0.72f, 0.89f), Vector2.Zero, new Vector2(420f, 50f), fontSize: 40).sceneObject;
        (card.m_CurrencyButton, card.m_CurrencyButtonValueText) = CardButton(t, "CurrencyButton", obj, right, buttonSize, Positive, card, static c => c.TryUnlockWithCurrency());
        (card.m_VideoButton, card.m_VideoButtonText) = CardButton(t, "VideoButton", obj, right, buttonSize, Accent, card, static c => c.TryUnlockWithVideos());
        (card.m_LikeButton, card.m_LikeButtonText) = CardButton(t, "LikeButton", obj, right, buttonSize, Neutral, card, static c => c.TryUnlockWithLikes());
        card.m_LikeButtonIcon = t.Image("LikeIcon", card.m_LikeButton.sceneObject, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f), Color.white);
        card.m_SelectButtonHolder = t.Holder("SelectButtonHolder", obj, right, Vector2.Zero, buttonSize);
        (card.m_EquipButton, _) = CardButton(t, "EquipButton", card.m_SelectButtonHolder, Centre, buttonSize, Neutral, card, static c => c.Equip(), TermCatalogue.UI_Store.Equip);
        card.m_ActiveIndicator = t.Label("ActiveIndicator", TermCatalogue.UI_Store.Active, obj, right, Vector2.Zero, buttonSize, ButtonLabelSize).sceneObject;
        return card;
    }

    /// <summary>A card's button with its label (empty unless given: the card writes it), bound to one handler of the card.</summary>
    private static (Button, Text) CardButton(PageTemplate t, string name, SceneObject parent, Vector2 anchor, Vector2 size, Color color,
        cStoreItemCard card, Action<cStoreItemCard> press, string caption = "")
    {
        var image = t.Image(name, parent, anchor, Vector2.Zero, size, color);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistentListener(card, press);
        var label = t.Label("Label", caption, image.sceneObject, Centre, Vector2.Zero, size, ButtonLabelSize);
        return (button, label);
    }
}
