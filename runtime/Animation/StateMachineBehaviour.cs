namespace Runtime.Animation;

/// <summary>
/// Script attached to a controller's state: told when its state is entered, on each later frame the state plays
/// (also while it fades in or out), and when it is left. Each animator has its own instance of every behaviour,
/// made through the type registry with the fields the controller file gives, then <see cref="Awake"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Once, after the fields are filled and before the state is first entered.</summary>
    protected internal virtual void Awake() { }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
