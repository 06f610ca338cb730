namespace Zorvane.RemoteData;

/// <summary>Sits on the hidden state of a cross-promotion display's animator and tells the display, on entering it, that it has hidden.</summary>
public class cCrossPromoVideoStaticOff : StateMachineBehaviour
{
    /// <summary>The display on the animator's object, found on first use and kept.</summary>
    public cCrossPromoVideoDisplay? m_CurrentDisplay;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        m_CurrentDisplay ??= animator.GetComponent<cCrossPromoVideoDisplay>();
        m_CurrentDisplay?.OnTransitionOutComplete();
    }
}
