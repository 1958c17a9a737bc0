using Runtime.Animation;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>The authored description of an effect: easing, durations, timeline segments and effectors.</summary>
[Serializable]
public class EffectData
{
    /// <summary>Easing of effectors that do not bring their own; t² on [0, 1] by default.</summary>
    public AnimationCurve mainEffectCurve = DefaultMainCurve();

    public bool ignoreTimeScale = true;

    public float durationTime = 1f;

    public bool reverseDurationTimeEqual = true;

    public float reverseDurationTime = 1f;

    public List<EffectorData> effectorData = new();

    public List<BehaviourData> behaviour = new();

    internal static AnimationCurve DefaultMainCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));

    /// <summary>A deep copy: curve keys, flags, durations, every behaviour and every effector entry.</summary>
    public new EffectData MemberwiseClone()
    {
        // The durations travel with the copy: an effect built from a cloned data must play as long as the original.
        var copy = new EffectData
        {
            mainEffectCurve = CopyCurve(mainEffectCurve),
            ignoreTimeScale = ignoreTimeScale,
            durationTime = durationTime,
            reverseDurationTimeEqual = reverseDurationTimeEqual,
            reverseDurationTime = reverseDurationTime,
        };
        foreach (var entry in behaviour)
            copy.behaviour.Add(new BehaviourData(entry));
        foreach (var entry in effectorData)
        {
            var entryCopy = new EffectorData();
            entryCopy.InitializeWithData(entry);
            copy.effectorData.Add(entryCopy);
        }
        return copy;
    }

    internal static AnimationCurve CopyCurve(AnimationCurve? source)
    {
        var copy = new AnimationCurve();
        if (source is null)
            return copy;
        foreach (var key in source.Keys)
            copy.AddKey(key);
        copy.PreWrapMode = source.PreWrapMode;
        copy.PostWrapMode = source.PostWrapMode;
        return copy;
    }
}
