using Runtime.Logging;

namespace Runtime;

/// <summary>
/// Engine subsystems (physics, animation, tweens, canvas layout, drawing) plug into their fixed place in the
/// frame here. Each hook runs with its exceptions logged, so one failing subsystem never stops the frame.
/// </summary>
public sealed class FrameHooks
{
    private readonly EngineLog log;
    private readonly List<Action<float>> physics = new();
    private readonly List<Action<float>> animation = new();
    private readonly List<Action> layout = new();
    private readonly List<Action> draw = new();

    internal FrameHooks(EngineLog log) => this.log = log;

    /// <summary>One physics step of the given fixed delta, with its contact and trigger callbacks.</summary>
    public void AddPhysicsStep(Action<float> step) => physics.Add(step);

    /// <summary>Animators and tweens, after updates and before late updates; gets the frame's delta.</summary>
    public void AddAnimation(Action<float> advance) => animation.Add(advance);

    /// <summary>The canvas layout pass, after late updates.</summary>
    public void AddLayout(Action pass) => layout.Add(pass);

    /// <summary>Drawing, after layout (desktop host only).</summary>
    public void AddDraw(Action pass) => draw.Add(pass);

    public void Remove(Delegate hook)
    {
        physics.RemoveAll(h => h.Equals(hook));
        animation.RemoveAll(h => h.Equals(hook));
        layout.RemoveAll(h => h.Equals(hook));
        draw.RemoveAll(h => h.Equals(hook));
    }

    internal void RunPhysics(float dt) => Run(physics, dt);

    internal void RunAnimation(float dt) => Run(animation, dt);

    internal void RunLayout() => Run(layout);

    internal void RunDraw() => Run(draw);

    private void Run(List<Action<float>> hooks, float dt)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i](dt);
            }
            catch (Exception ex)
            {
                log.Exception(ex, hooks[i].Target);
            }
        }
    }

    private void Run(List<Action> hooks)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i]();
            }
            catch (Exception ex)
            {
                log.Exception(ex, hooks[i].Target);
            }
        }
    }
}
