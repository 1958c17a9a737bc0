using System.Text;
using Runtime.Scenes;

namespace Runtime.Animation;

/// <summary>
/// Animates its object's tree, advanced in the animation step of the frame, before tweens. Without a
/// controller it plays one clip at a time (<see cref="Play(AnimationClip, float)"/>); with one it runs the
/// controller's states: parameters set by the game pick transitions, states play clips of <see cref="Clips"/>
/// by name, crossfades blend two states, and state behaviours are told of entries, frames and exits.
/// </summary>
public sealed partial class Animator : Component
{
    [SerializeField] private List<AnimationClip> clips = new();
    [SerializeField] private AnimatorController? runtimeAnimatorController;
    [SerializeField] private float speed = 1f;
    [SerializeField] private bool unscaledTime;

    [NonSerialized] private readonly ClipPose pose = new();
    // The state machine's pose puts back what a state's clip leaves out; a clip played on its own leaves it be.
    [NonSerialized] private readonly ClipPose statePose = new() { WriteDefaults = true };
    [NonSerialized] private AnimationClip? current;
    [NonSerialized] private bool playingClip;

    /// <summary>The identifier of a parameter or state name: the CRC-32 of its UTF-8 bytes.</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.Of(Encoding.UTF8.GetBytes(name ?? "")));

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Advance with unscaled time (menus animating while the game is paused).</summary>
    public bool UnscaledTime
    {
        get => unscaledTime;
        set => unscaledTime = value;
    }

    /// <summary>The state machine this animator runs; setting it starts over from its default state and parameter values.</summary>
    public AnimatorController? Controller
    {
        get => runtimeAnimatorController;
        set
        {
            runtimeAnimatorController = value;
            ResetStateMachine();
        }
    }

    /// <summary>The clips the controller's states (and <see cref="Play(string, float)"/>) find by name.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips ??= new List<AnimationClip>();

    /// <summary>The time in the clip playing on its own.</summary>
    public float Time { get; private set; }

    /// <summary>The clip playing on its own (not through the controller's states).</summary>
    public AnimationClip? CurrentClip => playingClip ? current : null;

    /// <summary>A clip plays on its own and, when it does not loop, is not yet at its end.</summary>
    public bool IsPlaying { get; private set; }

    public event Action<AnimationClip>? Finished;

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var list = (List<AnimationClip>)Clips;
        list.RemoveAll(c => c.Name == clip.Name);
        list.Add(clip);
    }

    public AnimationClip? GetClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>Enters the controller's state of that name; without such a state, plays the clip of that name on its own.</summary>
    public void Play(string name, float startTime = 0f)
    {
        if (runtimeAnimatorController?.FindState(name) is { } state)
        {
            PlayState(state, startTime);
            return;
        }
        var clip = GetClip(name)
            ?? throw new KeyNotFoundException($"Animator on '{Name}' has no state or clip \"{name}\"; add the clip with AddClip or a state to its controller.");
        Play(clip, startTime);
    }

    /// <summary>Plays one clip on its own from <paramref name="startTime"/> seconds, setting the controller's states aside until a state is played.</summary>
    public void Play(AnimationClip clip, float startTime = 0f)
    {
        current = clip ?? throw new ArgumentNullException(nameof(clip));
        playingClip = true;
        Time = startTime;
        IsPlaying = true;
        Sample();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Applies the clip playing on its own at the current time.</summary>
    public void Sample()
    {
        if (current is null || !playingClip)
            return;
        pose.Apply(Transform, current, WrapTime(current, Time));
    }

    protected internal override void OnEnable() => Engine.Animators.Register(this);

    protected internal override void OnDisable() => Engine.Animators.Unregister(this);

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        var delta = (unscaledTime ? unscaledDelta : scaledDelta) * speed;
        if (!playingClip)
        {
            if (runtimeAnimatorController is not null)
                AdvanceStates(delta);
            return;
        }
        if (!IsPlaying || current is null)
            return;
        Time += delta;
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
}
