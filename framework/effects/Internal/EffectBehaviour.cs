namespace Veltrane.Effects.Internal;

/// <summary>The run-time state of one timeline segment.</summary>
public sealed class EffectBehaviour
{
    private float lastProgress = -1f;

    public EffectBehaviour(BehaviourData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public BehaviourData Data { get; }

    public float Progress { get; set; }

    public int LoopCount { get; set; }

    /// <summary>The last resolve changed the segment's progress.</summary>
    public bool ShouldProcess => lastProgress != Progress;

    /// <summary>Places the segment at timeline position <paramref name="t"/>.</summary>
    public void Resolve(float t)
    {
        lastProgress = Progress;
        Progress = Math.Clamp01(Math.TransformedLerp(Data.lifetimeStart, Data.lifetimeEnd, 0f, 1f, Math.Clamp01(t), false));
    }

    public void Reset()
    {
        Progress = 0f;
        lastProgress = -1f;
    }
}
