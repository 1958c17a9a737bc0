using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Animation;

/// <summary>
/// Plays one animation clip at a time on its object, advanced in the animation step of the frame, before tweens.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new();
    private AnimationClip? current;

    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (menus animating while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public float Time { get; private set; }

    public AnimationClip? CurrentClip => current;

    /// <summary>Playing and, for a clip that does not loop, not yet at its end.</summary>
    public bool IsPlaying { get; private set; }

    public event Action<AnimationClip>? Finished;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    public void Play(string clipName, float startTime = 0f)
    {
        if (!clips.TryGetValue(clipName, out var clip))
            throw new KeyNotFoundException($"Animator on '{Name}' has no clip \"{clipName}\"; add it with AddClip first.");
        Play(clip, startTime);
    }

    public void Play(AnimationClip clip, float startTime = 0f)
    {
        current = clip ?? throw new ArgumentNullException(nameof(clip));
        Time = startTime;
        IsPlaying = true;
        Sample();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Applies the current clip at the current time.</summary>
    public void Sample()
    {
        if (current is null)
            return;
        var t = WrapTime(current, Time);
        foreach (var binding in current.Bindings)
        {
            var target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
            if (target is not null)
                Apply(target, binding.Property, binding.Curve.Evaluate(t));
        }
    }

    protected internal override void OnEnable() => Engine.Animators.Register(this);

    protected internal override void OnDisable() => Engine.Animators.Unregister(this);

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying || current is null)
            return;
        Time += (UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        var ended = current.WrapMode is WrapMode.Once or WrapMode.Default && Time >= current.Length;
        Sample();
        if (ended)
        {
            IsPlaying = false;
            Finished?.Invoke(current);
        }
    }

    private static float WrapTime(AnimationClip clip, float time)
    {
        var length = clip.Length;
        if (length <= 0f)
            return 0f;
        return clip.WrapMode switch
        {
            WrapMode.Loop => ((time % length) + length) % length,
            WrapMode.PingPong => length - MathF.Abs(((time % (2 * length)) + 2 * length) % (2 * length) - length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    private static void Apply(Transform target, string property, float value)
    {
        var dot = property.LastIndexOf('.');
        var head = dot < 0 ? property : property[..dot];
        var axis = dot < 0 ? -1 : "xyz".IndexOf(property[(dot + 1)..], StringComparison.Ordinal);
        switch (head)
        {
            case "localPosition" when axis >= 0:
                target.LocalPosition = With(target.LocalPosition, axis, value);
                return;
            case "localScale" when axis >= 0:
                target.LocalScale = With(target.LocalScale, axis, value);
                return;
            case "localEulerAngles" when axis >= 0:
                target.LocalEulerAngles = With(target.LocalEulerAngles, axis, value);
                return;
            case "active":
                target.GameObject.SetActive(value > 0.5f);
                return;
        }
        foreach (var animatable in target.GameObject.GetComponents<IAnimatable>())
            if (animatable.SetAnimatedValue(property, value))
                return;
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
