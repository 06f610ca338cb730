namespace VelvetComet;

/// <summary>Sits on the hidden state of a page's animator and tells the page, on each update of that state, that it has hidden.</summary>
public class cPageStaticOff : StateMachineBehaviour
{
    /// <summary>The page on the animator's object, found at the first state update and kept.</summary>
    public cPage? m_CurrentPage;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        m_CurrentPage ??= animator.GetComponent<cPage>();
        m_CurrentPage?.TransitionOutComplete();
    }
}
