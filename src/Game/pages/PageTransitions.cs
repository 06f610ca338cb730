namespace VelvetComet;

/// <summary>
/// The animation controller of the pages. Hidden is the default state, where an animator starts whenever it is
/// enabled; a trigger "TransitionIn" or "TransitionOut" moves from any state into Showing or Hiding, which play for
/// their length and end in Shown or Hidden. The shown and hidden states carry the reporters that finish the page's
/// transition. Hidden is left at once by the trigger that enabled the animator, so it is never updated while a show
/// transition starts.
/// </summary>
public static class PageTransitions
{
    public const string TransitionIn = "TransitionIn";
    public const string TransitionOut = "TransitionOut";
    public const string Hidden = "Hidden";
    public const string Showing = "Showing";
    public const string Shown = "Shown";
    public const string Hiding = "Hiding";

    /// <summary>Seconds of unscaled time a show or hide transition plays.</summary>
    public const float DefaultTransitionTime = 0.25f;

    private static AnimatorController? s_Default;

    /// <summary>The controller every page template uses: built once, shared by every page's animator.</summary>
    public static AnimatorController Default => s_Default ??= Create(DefaultTransitionTime);

    public static AnimatorController Create(float transitionTime)
    {
        var controller = new AnimatorController("PageTransitions")
            .AddParameter(TransitionIn, AnimatorControllerParameterType.Trigger)
            .AddParameter(TransitionOut, AnimatorControllerParameterType.Trigger);
        var hidden = controller.AddState(Hidden).AddStateMachineBehaviour<cPageStaticOff>();
        var showing = controller.AddState(Showing, transitionTime);
        var shown = controller.AddState(Shown).AddStateMachineBehaviour<cPageStaticOn>();
        var hiding = controller.AddState(Hiding, transitionTime);
        controller.defaultState = hidden;
        controller.AddAnyStateTransition(showing).When(TransitionIn);
        controller.AddAnyStateTransition(hiding).When(TransitionOut);
        showing.AddTransition(shown).AtEnd();
        hiding.AddTransition(hidden).AtEnd();
        return controller;
    }
}
