using Engine.UI;

namespace Zorvane.RemoteData;

/// <summary>
/// The animation controller of the cross-promotion displays. Hidden is the default state; "Show" fades the display in
/// (Showing, then Shown), "Hide" fades it out (Hiding, then Hidden), "Reset" jumps to Hidden at once. The fades drive
/// the canvas group on the display's object, which takes taps only while the display is shown or showing.
/// </summary>
public static class CrossPromoVideoTransitions
{
    public const string Hidden = "Hidden";
    public const string Showing = "Showing";
    public const string Shown = "Shown";
    public const string Hiding = "Hiding";

    /// <summary>Seconds a show or hide fade plays.</summary>
    public const float FadeTime = 0.25f;

    private static AnimatorController? s_Default;

    /// <summary>The controller every display uses: built once, shared by every display's animator.</summary>
    public static AnimatorController Default => s_Default ??= Create();

    private static AnimatorController Create()
    {
        var controller = new AnimatorController("CrossPromoVideoTransitions")
            .AddParameter(cCrossPromoVideoDisplay.ShowTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(cCrossPromoVideoDisplay.HideTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(cCrossPromoVideoDisplay.ResetTrigger, AnimatorControllerParameterType.Trigger);
        var hidden = controller.AddState(Hidden).AddStateMachineBehaviour<cCrossPromoVideoStaticOff>().AddStateMachineBehaviour(Fade(0f, instant: true));
        var showing = controller.AddState(Showing, FadeTime).AddStateMachineBehaviour(Fade(1f));
        var shown = controller.AddState(Shown).AddStateMachineBehaviour<cCrossPromoVideoStaticOn>().AddStateMachineBehaviour(Fade(1f, instant: true));
        var hiding = controller.AddState(Hiding, FadeTime).AddStateMachineBehaviour(Fade(0f));
        controller.defaultState = hidden;
        controller.AddAnyStateTransition(showing).When(cCrossPromoVideoDisplay.ShowTrigger);
        controller.AddAnyStateTransition(hiding).When(cCrossPromoVideoDisplay.HideTrigger);
        controller.AddAnyStateTransition(hidden).When(cCrossPromoVideoDisplay.ResetTrigger);
        showing.AddTransition(shown).AtEnd();
        hiding.AddTransition(hidden).AtEnd();
        return controller;
    }

    private static Action<CanvasGroupFade> Fade(float to, bool instant = false) => fade =>
    {
        fade.m_fTo = to;
        fade.m_bInstant = instant;
    };

    /// <summary>
    /// Fades the canvas group on the animator's object from where it stands to <see cref="m_fTo"/> over the state's
    /// length, or sets it at once; so a hide asked for while hidden shows nothing.
    /// </summary>
    public sealed class CanvasGroupFade : StateMachineBehaviour
    {
        public float m_fTo;
        public bool m_bInstant;
        private float m_fFrom;
        private CanvasGroup? m_Group;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            m_Group ??= animator.GetComponent<CanvasGroup>();
            if (m_Group is null) return;
            m_Group.blocksRaycasts = m_fTo > 0f;
            m_Group.interactable = m_fTo > 0f;
            m_fFrom = m_Group.alpha;
            Apply(stateInfo);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(stateInfo);

        private void Apply(AnimatorStateInfo stateInfo)
        {
            if (m_Group is null) return;
            float t = m_bInstant ? 1f : MathEx.Clamp01(stateInfo.normalizedTime);
            m_Group.alpha = m_fFrom + (m_fTo - m_fFrom) * t;
        }
    }
}
