/*
 * Counts the calls an animator makes to a state's behaviour, so that tests can compare exact
 * numbers of entries, updates and exits.
 */
using Runtime.Animation;

namespace Runtime.Tests.Animation;

/// <summary>A state behaviour that counts what the animator tells it; filled from the controller file.</summary>
public sealed class CountingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Filled by name from the "label" entry in the controller file.
    /// </summary>
    public string label = "";

    public int Awakes { get; private set; }

    public int Enters { get; private set; }

    public int Updates { get; private set; }

    public int Exits { get; private set; }

    public string AwakeLabel { get; private set; } = "";

    protected internal override void Awake()
    {
        Awakes++;
        // Copied here and not read later, so a test can tell whether the field was already filled
        // when Awake ran.
        AwakeLabel = label;
    }

    public override void OnStateEnter(Runtime.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Enters++;

    public override void OnStateUpdate(Runtime.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Updates++;

    public override void OnStateExit(Runtime.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Exits++;
}
