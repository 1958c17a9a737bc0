namespace Veltrane.Effects;

/// <summary>One authored timeline segment of an effect.</summary>
[Serializable]
public class BehaviourData
{
    public BehaviourType behaviour;

    public float lifetimeStart;

    public float lifetimeEnd = 1f;

    /// <summary>Editor display only.</summary>
    public bool editorPriority;

    /// <summary>For <see cref="BehaviourType.Loop"/>: how many plays in all; 0 means endless.</summary>
    public int loopCount;

    public BehaviourData()
    {
    }

    public BehaviourData(BehaviourData source)
    {
        ArgumentNullException.ThrowIfNull(source);
        behaviour = source.behaviour;
        lifetimeStart = source.lifetimeStart;
        lifetimeEnd = source.lifetimeEnd;
        loopCount = source.loopCount;
    }
}
