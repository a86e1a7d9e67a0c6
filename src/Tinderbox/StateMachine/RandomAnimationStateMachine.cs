using Engine;
using Engine.Animation;

namespace Tinderbox.StateMachine;

/// <summary>On entering its state, sets an integer animator parameter to a random variant in [0, randomCount).</summary>
public sealed class RandomAnimationStateMachine : StateMachineBehaviour
{
    public string parameterName = "";
    public int randomCount = 1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetInteger(parameterName, Rand.Range(0, randomCount));
}
