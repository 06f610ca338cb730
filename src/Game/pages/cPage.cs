using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A page of the interface at the root of its copy: its first child is the page object, active exactly while the page
/// is visible or transitioning. Showing and hiding play the root's animator on unscaled time (so they run while the
/// game is paused); the state reporters on its shown and hidden states finish the transition. While a page
/// transitions its buttons and sliders take no input. A page whose animator has no controller shows and hides at once.
/// </summary>
public partial class cPage : Behaviour
{
    /// <summary>Tag of an object whose legacy animation keeps its designer culling.</summary>
    public const string KeepAnimationCullingTypeTag = "KeepAnimationCullingType";

    /// <summary>Designer-set: which page this is.</summary>
    public ePage m_Page;

    /// <summary>Designer-set: the controller of the root's animator.</summary>
    public AnimatorController? m_AnimatorController;

    /// <summary>Child 0 of the root.</summary>
    public SceneObject? m_PageObject;

    /// <summary>The root's animator, added when the root has none.</summary>
    public Animator? m_Animator;

    public bool m_bIsTransitioningIN;
    public bool m_bIsTransitioningOUT;

    /// <summary>Number of times the page was shown since creation.</summary>
    public int m_nShownCount;

    /// <summary>The page this one was shown over, which takes it along when it hides; NOT_SET for a page shown on its own.</summary>
    public ePage m_ShownOver = ePage.NOT_SET;

    public cSlider[] m_Sliders = [];
    public Button[] m_ButtonComponents = [];
    public readonly List<Animation> m_Animations = new(8);
    /// <summary>The text updaters below the page that it refreshes each time it is shown.</summary>
    public readonly List<cTextUpdater> m_TextToUpdate = new(8);
    /// <summary>Buttons flagged for global access, by their action.</summary>
    public readonly Dictionary<int, cButton> m_ButtonReferences = new(16);
    /// <summary>Sliders flagged for global access, by their kind.</summary>
    public readonly Dictionary<int, cSlider> m_SliderReferences = new(4);

    public cGameManager? m_GameManager;
    public cUIManager? m_UIManager;

    public int m_TransitionInTrigger = Animator.StringToHash(PageTransitions.TransitionIn);
    public int m_TransitionOutTrigger = Animator.StringToHash(PageTransitions.TransitionOut);

    protected override void Awake()
    {
        m_GameManager = Main.GameManager;
        m_UIManager = Main.UIManager;
        m_UIManager?.RegisterPage(m_Page, this);
        m_PageObject = sceneObject.childCount > 0 ? sceneObject.GetChild(0) : null;
        m_Animator = GetComponent<Animator>() ?? sceneObject.AddComponent<Animator>();
        if (m_AnimatorController is null) LogAnimatorNotAssigned();
        else m_Animator.runtimeAnimatorController = m_AnimatorController;
        if (m_Animator.runtimeAnimatorController is null) LogAnimatorNotAssigned();
        m_Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        m_Animator.enabled = false;
        SetupAllReferences();
        InitPageScripts();
        m_PageObject?.SetActive(false);
    }

    private void LogAnimatorNotAssigned() => Log.Error("Page " + m_Page + " Animator not assigned!");

    /// <summary>The page object's own canvas draws in the root's place among its siblings; the page has no frame work.</summary>
    protected override void Start()
    {
        var canvas = m_PageObject?.GetComponent<Canvas>();
        if (canvas is not null) canvas.sortingOrder = transform.GetSiblingIndex();
        enabled = false;
    }

    /// <summary>Lets every component below the page register itself, inactive ones included, in hierarchy order.</summary>
    public void InitPageScripts()
    {
        var scripts = GetComponentsInChildren<IPageInit>(true);
        for (int i = 0; i < scripts.Length; i++) scripts[i].OnPageInit();
    }

    /// <summary>Whether an animator with a controller plays the transitions; without one they are immediate.</summary>
    private bool HasAnimatedTransitions => m_Animator is not null && !m_Animator.IsDestroyed && m_Animator.runtimeAnimatorController is not null;

    /// <summary>Starts the show transition; a page already shown and not hiding stays as it is.</summary>
    public void Show()
    {
        if (m_PageObject is null) return;
        if (m_PageObject.activeSelf && !m_bIsTransitioningOUT) return;
        m_PageObject.SetActive(true);
        SetInteractable(false);
        SetAnimationsCulling(AnimationCullingType.AlwaysAnimate);
        for (int i = 0; i < m_TextToUpdate.Count; i++) m_TextToUpdate[i].RefreshText();
        if (HasAnimatedTransitions)
        {
            m_Animator!.enabled = true;
            // The latest request wins: a hide asked in the same frame must not play after this show.
            m_Animator.ResetTrigger(m_TransitionOutTrigger);
            m_Animator.SetTrigger(m_TransitionInTrigger);
            m_bIsTransitioningIN = true;
            m_bIsTransitioningOUT = false;
        }
        else
        {
            m_bIsTransitioningOUT = false;
            m_bIsTransitioningIN = true;
            TransitionInComplete();
        }
        m_nShownCount++;
        Main.InputManager?.SetInputBlockerActive(Zorvane.cInputManager.InputBlocker.GameEventSystem, m_Page == ePage.TRANSITION_SCREEN);
    }

    /// <summary>Starts the hide transition; a hidden page or one already hiding stays as it is.</summary>
    public void Hide()
    {
        if (m_PageObject is null || !m_PageObject.activeSelf || m_bIsTransitioningOUT) return;
        SetInteractable(false);
        m_bIsTransitioningIN = false;
        if (HasAnimatedTransitions)
        {
            m_Animator!.enabled = true;
            m_Animator.ResetTrigger(m_TransitionInTrigger);
            m_Animator.SetTrigger(m_TransitionOutTrigger);
            m_bIsTransitioningOUT = true;
        }
        else
        {
            // Nothing will report the hidden state: finish the hide now, as the reporter would.
            m_bIsTransitioningOUT = true;
            TransitionOutComplete();
        }
    }

    /// <summary>The shown state is reached: input comes back and the animator rests.</summary>
    public void TransitionInComplete()
    {
        if (!m_bIsTransitioningIN) return;
        SetInteractable(true);
        m_bIsTransitioningIN = false;
        if (m_Animator is not null) m_Animator.enabled = false;
    }

    /// <summary>The hidden state is reached: the app flow hears it, then the page object goes inactive.</summary>
    public void TransitionOutComplete()
    {
        if (m_Animator is not null) m_Animator.enabled = false;
        m_GameManager?.PageTransitionOutEnded(m_Page);
        m_bIsTransitioningOUT = false;
        m_PageObject?.SetActive(false);
        SetAnimationsCulling(AnimationCullingType.BasedOnRenderers);
    }

    private void SetInteractable(bool bInteractable)
    {
        SetButtonsInteractable(bInteractable);
        SetSlidersInteractable(bInteractable);
    }

    /// <summary>Switches the input of every button collected below the page.</summary>
    public void SetButtonsInteractable(bool bInteractable)
    {
        var buttons = m_ButtonComponents;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { IsDestroyed: false } button) button.interactable = bInteractable;
        }
    }

    /// <summary>Switches the input of every slider collected below the page.</summary>
    public void SetSlidersInteractable(bool bInteractable)
    {
        var sliders = m_Sliders;
        for (int i = 0; i < sliders.Length; i++)
        {
            if (sliders[i] is { IsDestroyed: false } slider) slider.SetInteractable(bInteractable);
        }
    }

    public void SetAnimationsCulling(AnimationCullingType culling)
    {
        for (int i = 0; i < m_Animations.Count; i++) m_Animations[i].cullingType = culling;
    }

    public bool IsInTransition() => m_bIsTransitioningIN || m_bIsTransitioningOUT;
    public bool IsInTransitionIn() => m_bIsTransitioningIN;
    public bool IsInTransitionOut() => m_bIsTransitioningOUT;

    /// <summary>The page object exists and is active in the hierarchy.</summary>
    public bool IsPageActive() => m_PageObject is not null && m_PageObject.activeInHierarchy;

    public int GetShownCount() => m_nShownCount;
    public Animator? GetAnimator() => m_Animator;

    public cButton? TryGetButton(cButton.eButton type) => m_ButtonReferences.TryGetValue((int)type, out var button) ? button : null;
    public cSlider? TryGetSlider(cSlider.eSlider type) => m_SliderReferences.TryGetValue((int)type, out var slider) ? slider : null;

    /// <summary>Appends the rectangle of every collected button to <paramref name="rects"/>.</summary>
    public void GetButtonsRectTransforms(List<RectTransform> rects)
    {
        var buttons = m_ButtonComponents;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { IsDestroyed: false } button) rects.Add(button.rectTransform);
        }
    }

    /// <summary>Rebuilds the button, slider, animation and text collections from what lies below the page.</summary>
    public void SetupAllReferences()
    {
        SetupButtonReferences();
        SetupSlidersReferences();
        SetupAnimationReferences();
        SetupTextToUpdate();
    }

    public void SetupButtonReferences()
    {
        m_ButtonReferences.Clear();
        m_ButtonComponents = GetComponentsInChildren<Button>(true);
        for (int i = 0; i < m_ButtonComponents.Length; i++)
        {
            var action = m_ButtonComponents[i].GetComponent<cButton>();
            if (action is not null && action.m_bAccessButtonGlobally) m_ButtonReferences.TryAdd((int)action.m_Button, action);
        }
        SetButtonsInteractable(false);
    }

    public void SetupSlidersReferences()
    {
        m_SliderReferences.Clear();
        m_Sliders = GetComponentsInChildren<cSlider>(true);
        for (int i = 0; i < m_Sliders.Length; i++)
        {
            if (m_Sliders[i].m_bAccessSliderGlobally) m_SliderReferences.TryAdd((int)m_Sliders[i].m_Slider, m_Sliders[i]);
        }
        SetSlidersInteractable(false);
    }

    public void SetupAnimationReferences()
    {
        m_Animations.Clear();
        var animations = GetComponentsInChildren<Animation>(true);
        for (int i = 0; i < animations.Length; i++)
        {
            if (animations[i].sceneObject.tag == KeepAnimationCullingTypeTag) continue;
            animations[i].cullingType = AnimationCullingType.BasedOnRenderers;
            m_Animations.Add(animations[i]);
        }
    }

    public void SetupTextToUpdate()
    {
        m_TextToUpdate.Clear();
        var texts = GetComponentsInChildren<cTextUpdater>(true);
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].m_bRefreshOnPageTransition) m_TextToUpdate.Add(texts[i]);
        }
    }
}
