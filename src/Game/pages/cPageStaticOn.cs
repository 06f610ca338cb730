namespace VelvetComet;

/// <summary>Sits on the shown state of a page's animator and tells the page, on each update of that state, that it has shown.</summary>
public class cPageStaticOn : StateMachineBehaviour
{
    /// <summary>The page on the animator's object, found at the first state update and kept.</summary>
    public cPage? m_CurrentPage;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        m_CurrentPage ??= animator.GetComponent<cPage>();
        m_CurrentPage?.TransitionInComplete();
    }
}
