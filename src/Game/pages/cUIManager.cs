using System.Globalization;
using System.Numerics;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// The page manager: when it starts it creates one page per draw-order entry under the "UI" canvas, each hidden, and
/// any subsystem then shows or hides a page by its value. The app-flow state machine hears every page that starts to
/// show or to hide. It also turns the platform's safe-area insets and an open advert banner into the four UI borders
/// (canvas units) that the layout components keep clear of, and widens the gameplay camera once on screens taller
/// than 16:9.
/// </summary>
public class cUIManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the app flow, the touch router, the popup
    // manager and the camera rig (see CollectMissingCollaborators), and the UI holder found when it starts.
    /// <summary>Hears every page that starts to show or to hide.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>Its UI input is blocked while the transition page shows.</summary>
    private static cInputManager? InputManager => Main.InputManager;
    /// <summary>Owns the popup pages.</summary>
    private static cPopupManager? PopupManager => Main.PopupManager;
    /// <summary>The gameplay camera widened on tall screens.</summary>
    private static cCameraManager? CameraManager => Main.CameraManager;
    /// <summary>The registered page manager, whose borders a new safe area refits.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>The native screen height the borders are measured in.</summary>
    private static cQualityManager? QualityManager => Main.QualityManager;

    /// <summary>One entry of the draw order: a page value and its template.</summary>
    public sealed record sPageResource(cPage.ePage m_Type, SceneObject? m_Template);

    /// <summary>Name of the canvas object the pages are placed under.</summary>
    public const string UIHolderName = "UI";
    public const string UICameraName = "UICamera";

    /// <summary>Height over width of a 16:9 portrait screen; taller screens widen the gameplay camera.</summary>
    private const float TallScreenRatio = 1.7777778f;
    private const float TallScreenCameraScale = 1.15f;

    /// <summary>Registered pages.</summary>
    public readonly Dictionary<cPage.ePage, cPage> m_Pages = new(32, EnumKeys<cPage.ePage>.Comparer);

    /// <summary>Registered pages in registration order.</summary>
    public readonly List<cPage> m_PageList = new(32);

    /// <summary>Text updaters registered for number updates, by kind.</summary>
    public readonly Dictionary<cTextUpdater.eText, List<cTextUpdater>> m_TextToUpdate = new(64, EnumKeys<cTextUpdater.eText>.Comparer);

    /// <summary>Designer-set: the pages to create, bottom first; a later entry draws above an earlier one.</summary>
    public List<sPageResource> m_PageDrawOrder = new();

    /// <summary>The camera the UI is seen through; designer-set, else the camera named "UICamera" (none for an overlay UI).</summary>
    public Camera? m_UICamera;

    public bool m_AdBannerOpen;
    public bool m_AdBannerTop;
    /// <summary>Height of the open banner in native screen pixels.</summary>
    public int m_AdBannerHeight;

    /// <summary>The UI borders in canvas units: safe-area insets plus the open banner.</summary>
    public float m_UIBorderTop, m_UIBorderBottom, m_UIBorderLeft, m_UIBorderRight;

    public RectTransform? m_UIHolder;
    public CanvasScaler? m_CanvasScaler;
    public Vector2 m_OriginalReferenceRes;

    /// <summary>Designer-set factors of the safe-area insets: x top, y bottom, z left, w right.</summary>
    public Vector4 m_SafeBorderScaling = Vector4.One;

    /// <summary>The safe-area insets in native screen pixels as the platform last reported them; kept across page managers.</summary>
    public static float m_SafeBorderTop { get; private set; }
    public static float m_SafeBorderBottom { get; private set; }
    public static float m_SafeBorderLeft { get; private set; }
    public static float m_SafeBorderRight { get; private set; }

    private bool m_SubscribedToBanner;

    protected override void Awake() => Main.UIManager = this;

    /// <summary>The pages report to the app flow, the transition page blocks the touch router's UI input, popups own their pages, and tall screens widen the gameplay camera.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, GameManager, nameof(GameManager));
        CollaboratorCheck.Require(missing, InputManager, nameof(InputManager));
        CollaboratorCheck.Require(missing, PopupManager, nameof(PopupManager));
        CollaboratorCheck.Require(missing, CameraManager, nameof(CameraManager));
        CollaboratorCheck.Require(missing, m_UIHolder, UIHolderName);
    }

    protected override void Start()
    {
        CreatePages();
        AdFrameworkManager.BannerAdvertOpened += OnBannerAdvertOpened;
        m_SubscribedToBanner = true;
        RecalculateUIBorders();
        WidenCameraOnTallScreens();
    }

    protected override void OnDestroy()
    {
        if (m_SubscribedToBanner) AdFrameworkManager.BannerAdvertOpened -= OnBannerAdvertOpened;
        m_SubscribedToBanner = false;
    }

    /// <summary>Creates one hidden page per draw-order entry under the UI holder, placed in draw order.</summary>
    private void CreatePages()
    {
        m_UICamera ??= FindCamera(UICameraName);
        var holder = SceneObject.Find(UIHolderName)?.GetComponent<CanvasScaler>();
        if (holder is null)
        {
            Log.Error("Couldn't find UI holder object, make sure that it is present in the scene and has Canvas Scaler component assigned");
            return;
        }
        m_CanvasScaler = holder;
        m_UIHolder = holder.sceneObject.GetComponent<RectTransform>() ?? holder.sceneObject.AddComponent<RectTransform>();
        m_OriginalReferenceRes = holder.referenceResolution;

        var placed = new Dictionary<cPage.ePage, int>(m_PageDrawOrder.Count, EnumKeys<cPage.ePage>.Comparer);
        var copies = new List<SceneObject>(m_PageDrawOrder.Count);
        for (int i = 0; i < m_PageDrawOrder.Count; i++)
        {
            var entry = m_PageDrawOrder[i];
            if (entry.m_Template is null)
            {
                Log.Error("UI page template was not found for the page " + entry.m_Type);
                continue;
            }
            if (entry.m_Type == cPage.ePage.NOT_SET)
            {
                Log.Error("Page enum on the " + entry.m_Template.name + " was not set");
                continue;
            }
            var copy = SceneObject.Instantiate(entry.m_Template, holder.sceneObject);
            copy.name = entry.m_Template.name;
            if (copy.childCount > 0) copy.GetChild(0).SetActive(false);
            placed.TryAdd(entry.m_Type, i);
            copies.Add(copy);
        }
        for (int i = 0; i < copies.Count; i++)
        {
            var page = copies[i].GetComponent<cPage>();
            if (page is not null && placed.TryGetValue(page.m_Page, out int index)) copies[i].transform.SetSiblingIndex(index);
        }
    }

    private static Camera? FindCamera(string name)
    {
        var cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].sceneObject.name == name) return cameras[i];
        }
        return null;
    }

    /// <summary>On a screen taller than 16:9 the gameplay camera sees 15 % more, once.</summary>
    private static void WidenCameraOnTallScreens()
    {
        if ((float)Screen.height / (float)Screen.width / TallScreenRatio <= 1f) return;
        var camera = CameraManager?.m_MainCamera;
        if (camera is null) return;
        if (camera.orthographic) camera.orthographicSize *= TallScreenCameraScale;
        else camera.fieldOfView *= TallScreenCameraScale;
    }

    /// <summary>Adds a text updater to the list of its kind.</summary>
    public void RegisterText(cTextUpdater.eText text, cTextUpdater textUpdater)
    {
        if (!m_TextToUpdate.TryGetValue(text, out var updaters)) m_TextToUpdate.Add(text, updaters = new List<cTextUpdater>(4));
        updaters.Add(textUpdater);
    }

    /// <summary>Shows <paramref name="amount"/> on every updater of a kind whose object is active, or on all of them with <paramref name="bUpdateInactive"/>.</summary>
    public void UpdateText(cTextUpdater.eText text, int amount, bool bUpdateInactive)
    {
        if (!m_TextToUpdate.TryGetValue(text, out var updaters)) return;
        for (int i = 0; i < updaters.Count; i++)
        {
            var updater = updaters[i];
            if (bUpdateInactive || updater.sceneObject.activeSelf) updater.SetFormattedNumber(amount);
        }
    }

    /// <summary>Stores the safe-area insets the platform reports (native pixels) and refits the borders when the page manager exists.</summary>
    public static void SetSafeAreas(float fTop, float fBottom, float fLeft, float fRight)
    {
        m_SafeBorderTop = fTop;
        m_SafeBorderBottom = fBottom;
        m_SafeBorderLeft = fLeft;
        m_SafeBorderRight = fRight;
        UIManager?.RecalculateUIBorders();
    }

    /// <summary>The advert banner opened or closed: its place and height count in the top or bottom border.</summary>
    public void OnBannerAdvertOpened(bool bOpened, bool bTop, int nHeight)
    {
        Log.Info("Banner ad was " + (bOpened ? "opened" : "closed"));
        m_AdBannerOpen = bOpened;
        m_AdBannerTop = bTop;
        m_AdBannerHeight = nHeight;
        RecalculateUIBorders();
    }

    /// <summary>
    /// The largest share of the screen's height (top, bottom) or width (left, right) one safe-area inset may take: a
    /// notch or a rounded corner takes a few percent, and an inset held to a quarter keeps the bars on the screen and
    /// clear of each other whatever the platform reports.
    /// </summary>
    public const float MaxSafeAreaShare = 0.25f;

    /// <summary>
    /// The four borders: the insets, each held from 0 to <see cref="MaxSafeAreaShare"/> of the screen, scale by the
    /// holder's height in canvas units per native pixel (and by the designer factors, except at the edge an open banner
    /// takes), the banner's height by the reference resolution's.
    /// </summary>
    public void RecalculateUIBorders()
    {
        if (m_UIHolder is null) return;
        float nativeHeight = NativeScreenHeight();
        if (nativeHeight <= 0f) return;
        float canvasPerPixel = m_UIHolder.rect.height / nativeHeight;
        float referencePerPixel = m_OriginalReferenceRes.Y / nativeHeight;
        float maxVertical = nativeHeight * MaxSafeAreaShare;
        float maxHorizontal = NativeScreenWidth() * MaxSafeAreaShare;
        bool bannerTop = m_AdBannerOpen && m_AdBannerTop;
        bool bannerBottom = m_AdBannerOpen && !m_AdBannerTop;
        float top = bannerTop ? 1f : m_SafeBorderScaling.X;
        float bottom = bannerBottom ? 1f : m_SafeBorderScaling.Y;
        m_UIBorderTop = canvasPerPixel * top * Math.Clamp(m_SafeBorderTop, 0f, maxVertical) + (bannerTop ? referencePerPixel * m_AdBannerHeight : 0f);
        m_UIBorderBottom = canvasPerPixel * bottom * Math.Clamp(m_SafeBorderBottom, 0f, maxVertical) + (bannerBottom ? referencePerPixel * m_AdBannerHeight : 0f);
        m_UIBorderLeft = canvasPerPixel * Math.Clamp(m_SafeBorderLeft, 0f, maxHorizontal) * m_SafeBorderScaling.Z;
        m_UIBorderRight = canvasPerPixel * Math.Clamp(m_SafeBorderRight, 0f, maxHorizontal) * m_SafeBorderScaling.W;
    }

    /// <summary>The window's native height in pixels as the quality manager read it; the screen's height without one.</summary>
    private static float NativeScreenHeight() => QualityManager is { m_NativeResolution.height: > 0 } quality ? quality.m_NativeResolution.height : Screen.height;

    /// <summary>The window's native width in pixels, read as its height is.</summary>
    private static float NativeScreenWidth() => QualityManager is { m_NativeResolution.width: > 0 } quality ? quality.m_NativeResolution.width : Screen.width;

    /// <summary>Adds a page; a value may be registered once only, and a second registration keeps the first.</summary>
    public void RegisterPage(cPage.ePage page, cPage pageObject)
    {
        if (!m_Pages.TryAdd(page, pageObject))
        {
            Log.Error("[RegisterPage] Page " + page + " is already registered!");
            return;
        }
        m_PageList.Add(pageObject);
    }

    public void ShowPage(cPage.ePage page, bool bIsPopupManager)
    {
        if (!bIsPopupManager && IsPopupManaged(page))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to show a page that is managed by the PopupManager outside of popupManager {0}", page));
        if (!m_Pages.TryGetValue(page, out var target))
        {
            Log.Error("[ShowPage] Page " + page + " doesn't exist in the scene!");
            return;
        }
        GameManager?.PageTransitionInStarted(page);
        target.Show();
    }

    /// <summary>
    /// Shows <paramref name="page"/> over <paramref name="below"/>, the page it is opened from: it stays up only as long
    /// as that page does, and goes as soon as that page starts to hide, whatever hides it (its own button, the back key,
    /// a change of app state), so that it never stands over a screen it was not opened on.
    /// </summary>
    public void ShowPageOver(cPage.ePage page, cPage.ePage below)
    {
        ShowPage(page, false);
        if (m_Pages.TryGetValue(page, out var target)) target.m_ShownOver = below;
    }

    /// <summary>Hides a page, and with it every page shown over it.</summary>
    public void HidePage(cPage.ePage page, bool bIsPopupManager)
    {
        if (!bIsPopupManager && IsPopupManaged(page))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to close a page that is managed by the PopupManager outside of popupManager {0}", page));
        if (!m_Pages.TryGetValue(page, out var target)) return;
        GameManager?.PageTransitionOutStarted(page);
        target.Hide();
        target.m_ShownOver = cPage.ePage.NOT_SET;
        var pages = m_PageList;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].m_ShownOver == page) HidePage(pages[i].m_Page, false);
        }
    }

    /// <summary>True while the page is shown or transitioning in or out.</summary>
    public bool IsPageActive(cPage.ePage page)
    {
        if (m_Pages.TryGetValue(page, out var target)) return target.IsPageActive();
        Log.Error("[IsPageActive] Page " + page + " doesn't exist in the scene!");
        return false;
    }

    public cPage? TryGetPage(cPage.ePage page) => m_Pages.TryGetValue(page, out var target) ? target : null;

    public Animator? TryGetPageAnimator(cPage.ePage page) => TryGetPage(page)?.GetAnimator();

    public List<sPageResource> GetPageDrawOrder() => m_PageDrawOrder;

    public int GetPageShownCount(cPage.ePage page) => TryGetPage(page)?.GetShownCount() ?? 0;

    /// <summary>The number of registered pages that are shown or transitioning.</summary>
    public int GetActivePageCount()
    {
        int count = 0;
        var pages = m_PageList;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].IsPageActive()) count++;
        }
        return count;
    }

    /// <summary>True while any registered page is transitioning in or out.</summary>
    public bool IsTransitioning()
    {
        var pages = m_PageList;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].IsInTransition()) return true;
        }
        return false;
    }


    private static bool IsPopupManaged(cPage.ePage page) => PopupManager?.IsPageManagedByPopupManager(page) ?? false;
}
