namespace VelvetComet;

/// <summary>On the ship's barrel-roll state: entering it picks one of the roll animations, each with equal chance.</summary>
public class ShipBarrelRollRandomAnim : StateMachineBehaviour
{
    public string m_parameterName = "BarrelRoll";
    public int[] m_stateIDArray = [0, 1, 2];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        int roll = m_stateIDArray.Length == 0 ? 0 : m_stateIDArray[EngineRandom.Range(0, m_stateIDArray.Length)];
        animator.SetInteger(m_parameterName, roll);
    }
}
