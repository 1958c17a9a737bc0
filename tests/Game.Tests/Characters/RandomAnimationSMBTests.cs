/*
 * Calls `RandomAnimationSMB`'s state callbacks by hand on a real body's animator and reads the
 * result back from the animator's parameters and states. `Behaviour` sets the fields and then
 * calls `ResolveHashes`, so the names are resolved before any callback runs. Entering a state
 * picks the variant and sets the due time of the follow-up trigger, which the update callback then
 * fires.
 */
using Runtime.Animation;
using Vanities;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class RandomAnimationSMBTests
{
    /// <summary>
    /// Equal minimum and maximum intervals leave a wait of exactly 2 seconds, so the due time can
    /// be checked.
    /// </summary>
    private static RandomAnimationSMB Behaviour(int variants, bool follow = false)
    {
        var smb = new RandomAnimationSMB
        {
            parameterName = "idleAnimNo", variants = variants, transitionToAnimation = follow, minTimeInterval = 2, maxTimeInterval = 2,
            animToTriggerName = "Hello", transitionBreak = true, transitionBreakerParamName = "StopTransitionIdle",
        };
        smb.ResolveHashes();
        return smb;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(2)]
    public void An_entry_never_picks_the_variant_the_parameter_holds(int variants)
    {
        using var rig = new BodyRig();
        var animator = rig.Body().characterAnimator!;
        var smb = Behaviour(variants);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var before = animator.GetInteger("idleAnimNo");
            smb.OnStateEnter(animator, default, 0);
            var now = animator.GetInteger("idleAnimNo");
            Assert.NotEqual(before, now);
            Assert.InRange(now, 0, variants - 1);
            Assert.Equal(before, smb.lastVariant);
            seen.Add(now);
        }
        // With two variants the picks must alternate between 0 and 1; with more, 200 entries are
        // enough to meet each one.
        Assert.Equal(variants, seen.Count);
    }

    [Fact]
    public void One_variant_keeps_the_parameter_at_zero()
    {
        using var rig = new BodyRig();
        var animator = rig.Body().characterAnimator!;
        var smb = Behaviour(1);
        for (var i = 0; i < 5; i++)
        {
            smb.OnStateEnter(animator, default, 0);
            Assert.Equal(0, animator.GetInteger("idleAnimNo"));
        }
    }

    [Fact]
    public void The_follow_up_trigger_waits_for_its_real_time_and_for_the_breaker()
    {
        using var rig = new BodyRig();
        var animator = rig.Body().characterAnimator!;
        var smb = Behaviour(3, follow: true);
        var before = rig.Engine.Time.RealtimeSinceStartup;
        smb.OnStateEnter(animator, default, 0);
        var due = smb.nextAnimationTime;
        // Real time runs on during the call, so the clock is read before it for the lower bound
        // and after it for the upper.
        Assert.InRange(due, before + 2f, rig.Engine.Time.RealtimeSinceStartup + 2f);

        animator.SetBool("StopTransitionIdle", true);
        // Three seconds exceed the wait of two, which leaves the breaker as the only thing holding
        // the trigger back.
        rig.Engine.AdvanceRealTime(3);
        smb.OnStateUpdate(animator, default, 0);
        Assert.Equal(due, smb.nextAnimationTime);
        rig.Frame();
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsName("Hello"));

        animator.SetBool("StopTransitionIdle", false);
        // The blocked update kept the due time, so clearing the breaker is enough to fire now,
        // without advancing the clock again.
        smb.OnStateUpdate(animator, default, 0);
        Assert.True(smb.nextAnimationTime > due);
        rig.Frame();
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Hello") || animator.GetCurrentAnimatorStateInfo(0).IsName("Hello"));
    }
}
