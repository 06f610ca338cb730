namespace VelvetComet;

/// <summary>Sits on the opened state of the gift box's animator and tells the box, as that state begins, that it has opened.</summary>
public class GiftBoxOpened : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponentInParent<cFreeGiftScreen>()?.AnimationCompleted();
}
