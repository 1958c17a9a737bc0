/*
 * Varies an animator state through an integer parameter and can start a follow-up animation by
 * trigger. Awake turns the parameter names into hashes, entering the state draws the variant and
 * sets the first due time, and each update compares that time with the real-time clock.
 */
using Runtime.Animation;
using Runtime.Content;

namespace Vanities;

/// <summary>
/// On an animator state: picks another variant of the state's animation each time it is entered, and fires a
/// follow-up trigger at random real-time intervals unless a breaker bool holds it back.
/// </summary>
[RegisteredType]
public class RandomAnimationSMB : StateMachineBehaviour
{
    public string parameterName = "";
    public int variants = 5;
    public bool transitionToAnimation;
    public float minTimeInterval;
    public float maxTimeInterval;
    public string animToTriggerName = "";
    public bool transitionBreak;
    public string transitionBreakerParamName = "";
    /// <summary>
    /// Holds the hash of the integer parameter, not a variant number.
    /// </summary>
    public int animationVariant;
    public float nextAnimationTime;
    public int lastVariant = -1;
    public int nextAnimationHash;
    public int stopTransitioningParamHash;

    protected override void Awake() => ResolveHashes();

    internal void ResolveHashes()
    {
        animationVariant = Animator.StringToHash(parameterName);
        if (transitionToAnimation)
            nextAnimationHash = Animator.StringToHash(animToTriggerName);
        if (transitionBreak)
            stopTransitioningParamHash = Animator.StringToHash(transitionBreakerParamName);
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        lastVariant = animator.GetInteger(animationVariant);
        var v = animator.Engine.Random.Range(0, Math.Max(variants, 1));
        // A repeat moves to the next variant and wraps at the end: with 5 variants, drawing 2
        // again gives 3 and drawing 4 again gives 0. With one variant or none it stays 0.
        if (v == lastVariant)
            v = v + 1 < variants ? v + 1 : 0;
        animator.SetInteger(animationVariant, v);
        if (transitionToAnimation)
            ScheduleNext(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!transitionToAnimation || animator.Engine.Time.RealtimeSinceStartup < nextAnimationTime)
            return;
        // The due time is left as it is, so the trigger fires on the first update after the bool
        // clears.
        if (transitionBreak && animator.GetBool(stopTransitioningParamHash))
            return;
        animator.SetTrigger(nextAnimationHash);
        ScheduleNext(animator);
    }

    private void ScheduleNext(Animator animator) =>
        nextAnimationTime = animator.Engine.Time.RealtimeSinceStartup + animator.Engine.Random.Range(minTimeInterval, maxTimeInterval);
}
