namespace Runtime.Animation;

/// <summary>The engine's enabled animators, advanced in the animation step before tweens.</summary>
public sealed class AnimatorSystem
{
    private readonly Engine engine;
    private readonly List<Animator> animators = new();

    internal AnimatorSystem(Engine engine)
    {
        this.engine = engine;
        engine.Hooks.AddAnimation(Advance);
    }

    private readonly List<Animator> walking = new();

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
            animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    private void Advance(float scaledDelta)
    {
        var unscaled = engine.Time.UnscaledDeltaTime;
        // A copy, since an animator's behaviours may add or remove animators; kept between frames.
        walking.Clear();
        walking.AddRange(animators);
        foreach (var animator in walking)
        {
            if (!animator.IsActiveAndEnabled)
                continue;
            try
            {
                animator.Advance(scaledDelta, unscaled);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, animator);
            }
        }
    }
}
