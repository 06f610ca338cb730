using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// Turns a tap on free screen space into the start of a level while its pages are on screen: a tap that ends on one of
/// their buttons, or that began in the top or bottom sixteenth of the screen, does not count. It acts only when one of
/// its pages is the generic title page, and then enters the level-starting state once.
/// </summary>
public class cTapToPlay : Behaviour
{
    /// <summary>Designer-set: the pages in whose presence a tap counts.</summary>
    public cPage.ePage[] m_Pages = [];
    /// <summary>The buttons of those pages, gathered at the first tap.</summary>
    public List<RectTransform>? m_Buttons;
    /// <summary>Designer-set: seconds of unscaled time after activation during which taps are ignored.</summary>
    public float m_fInputDelayTime;
    public float m_fDelayTimer;
    public Vector2 m_InputStart;
    public int m_nPageCount;

    protected override void OnEnable()
    {
        m_fDelayTimer = m_fInputDelayTime;
        m_nPageCount = m_Pages.Length;
    }

    protected override void Update()
    {
        if (Main.UIManager?.IsTransitioning() ?? false) return;
        if (!InputTriggered()) return;
        if (Array.IndexOf(m_Pages, cPage.ePage.GENERIC_TITLE_SCREEN) >= 0) Main.GameManager?.StartState(cGameManager.eState.LEVEL_STARTING, false);
    }

    public bool InputTriggered()
    {
        if (m_fDelayTimer > 0f)
        {
            m_fDelayTimer -= Time.unscaledDeltaTime;
            if (m_fDelayTimer > 0f) return false;
        }
        var input = Main.InputManager;
        if (input is null) return false;
        var position = Vector2.Zero;
        if (input.IsPressed(ref position, true)) m_InputStart = position;
        if (!input.IsPressed(ref position, false)) return false;
        return TappedToPlay(position.X, position.Y);
    }

    /// <summary>
    /// Whether a touch that ended at the point counts: no other page is up, it ends on none of the pages' buttons, and it
    /// began outside the top and bottom sixteenth of the screen. The first tap gathers the buttons and is tested like
    /// every later one.
    /// </summary>
    public bool TappedToPlay(float inputPos_x, float inputPos_y)
    {
        var pages = Main.UIManager;
        if (pages is null) return false;
        int allowed = m_nPageCount + ((pages.TryGetPage(cPage.ePage.FRAMERATE_OVERLAY_SCREEN)?.IsPageActive() ?? false) ? 1 : 0);
        if (pages.GetActivePageCount() > allowed) return false;
        if (m_Buttons is null) GatherButtons(pages);

        var end = new Vector2(inputPos_x, inputPos_y);
        var camera = pages.m_UICamera;
        var buttons = m_Buttons!;
        for (int i = 0; i < buttons.Count; i++)
        {
            var rect = buttons[i];
            if (rect is null || rect.IsDestroyed || !rect.sceneObject.activeInHierarchy) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(rect, end, camera)) return false;
        }

        int edge = Screen.height / 16;
        float y = m_InputStart.Y;
        if (y < edge || Screen.height - y <= edge) return false;
        Haptics.Play(HapticType.SelectionChange);
        return true;
    }

    private void GatherButtons(cUIManager pages)
    {
        m_Buttons = new List<RectTransform>(16);
        foreach (var page in m_Pages)
        {
            var found = pages.TryGetPage(page);
            if (found is null) Log.Error("Page not found -> " + page);
            else found.GetButtonsRectTransforms(m_Buttons);
        }
    }
}
