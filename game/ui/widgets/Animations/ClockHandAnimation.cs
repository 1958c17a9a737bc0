using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>
/// A clock hand ticking a quarter turn clockwise (a bouncing −90° about z in <see cref="rotateSpeed"/>, then
/// 0.6 s still), each tick adding to the last. With <see cref="autoDisable"/> it switches itself off when hidden
/// and stays still until <see cref="EnableAnimation"/>.
/// </summary>
public sealed class ClockHandAnimation : Component
{
    public bool autoDisable = true;
    public float rotateSpeed = 0.4f;
    [NonSerialized] public Sequence? sequence;

    /// <summary>Starts the ticking again from the upright hand.</summary>
    public void PlaySequence()
    {
        KillSequence();
        sequence = Tweens.Sequence()
            .Append(Transform.TweenLocalRotateAdditive(Vector3.UnitZ, -90f, rotateSpeed).SetEase(Ease.OutBounce))
            .AppendInterval(0.6f)
            .SetLoops(-1, LoopType.Incremental)
            .SetTarget(this);
    }

    /// <summary>Stops the ticking and puts the hand upright.</summary>
    public void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
        if (IsAlive)
            Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Switches the component on and restarts the ticking.</summary>
    public void EnableAnimation()
    {
        if (Enabled)
            PlaySequence();
        else
            Enabled = true;
    }

    protected override void OnEnable() => PlaySequence();

    protected override void OnDisable()
    {
        KillSequence();
        if (autoDisable)
            Enabled = false;
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        sequence = null;
    }
}
