namespace Zorvane.RemoteData;

/// <summary>Sits on the shown state of a cross-promotion display's animator; it finds the display on entering and does nothing more.</summary>
public class cCrossPromoVideoStaticOn : StateMachineBehaviour
{
    /// <summary>The display on the animator's object, found on first use and kept.</summary>
    public cCrossPromoVideoDisplay? m_CurrentDisplay;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        m_CurrentDisplay ??= animator.GetComponent<cCrossPromoVideoDisplay>();
}
