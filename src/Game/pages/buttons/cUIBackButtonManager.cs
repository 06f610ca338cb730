namespace Zorvane.UI;

/// <summary>
/// Keeps the controls that answer the back key, in the order they registered, and each frame in which the back key
/// went down gives it to the page on top: among the controls that take it, those of the page drawn last, the most
/// recently registered first. While the loading screen still covers the pages no page gets the key. Controls enabled
/// before the manager existed register when it is created.
/// </summary>
public class cUIBackButtonManager : Behaviour
{
    /// <summary>The back key is the engine's Escape key.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    /// <summary>The registered controls, oldest first.</summary>
    public readonly List<IUIBackButtonListener> m_ButtonContainers = new(16);

    /// <summary>Raised after every back-key press, whether or not a control took it.</summary>
    public static event Action OnBackButtonPressed = delegate { };

    protected override void Awake()
    {
        Main.BackButtonManager = this;
        VelvetComet.cButton.RegisterWaitingButtons(this);
    }

    protected override void OnDestroy()
    {
        if (Main.BackButtonManager == this) Main.BackButtonManager = null;
    }

    public void RegisterBackButton(IUIBackButtonListener buttonContainer) => m_ButtonContainers.Add(buttonContainer);

    public void DeRegisterBackButton(IUIBackButtonListener buttonContainer) => m_ButtonContainers.Remove(buttonContainer);

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        OfferBackKey();
    }

    /// <summary>
    /// Gives the back key to the page on top: the controls of the page drawn last come first, and within one page the
    /// newest registered; a page below is asked only when no control above took the key. The loading screen, drawn
    /// over every page while the main scene comes up beneath it, has no way out and takes the key itself: the pages
    /// the player cannot see yet never act on it. Then tells the listeners of the event.
    /// </summary>
    public void OfferBackKey()
    {
        if (!cLoadingScreen.IsCoveringPages) OfferToPages();
        OnBackButtonPressed();
    }

    private void OfferToPages()
    {
        var containers = m_ButtonContainers;
        int below = int.MaxValue;
        while (true)
        {
            int top = int.MinValue;
            for (int i = 0; i < containers.Count; i++)
            {
                if (!IsLive(containers[i])) continue;
                int rank = DrawRank(containers[i]);
                if (rank < below && rank > top) top = rank;
            }
            if (top == int.MinValue || OfferToPage(top)) break;
            below = top;
        }
    }

    /// <summary>Offers the key to the controls of one draw rank, newest first; true once one took it.</summary>
    private bool OfferToPage(int rank)
    {
        var containers = m_ButtonContainers;
        for (int i = containers.Count - 1; i >= 0; i--)
        {
            if (i >= containers.Count) continue;
            var container = containers[i];
            if (!IsLive(container) || DrawRank(container) != rank) continue;
            if (container.BackButtonPressed()) return true;
        }
        return false;
    }

    private static bool IsLive(IUIBackButtonListener? container) => container is not null && container is not EngineObject { IsDestroyed: true };

    /// <summary>Where the control's page stands in the draw order (its place among the pages); -1 outside a page.</summary>
    private static int DrawRank(IUIBackButtonListener container) =>
        container is Component component && component.sceneObject.GetComponentInParent<VelvetComet.cPage>() is { } page ? page.sceneObject.GetSiblingIndex() : -1;
}
