using Runtime.Animation;
using Runtime.Scenes;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// Base of the components that make an effect visible: the effect hands each one the active segment's progress and
/// its easing curve, and the effector turns the eased value into one change of its object.
/// </summary>
public abstract class Effector : Component
{
    protected EffectorData? internalData;

    /// <summary>Stores the data; false when it is missing or not of the effector's own data class.</summary>
    public virtual bool AssignData(EffectorData? newData)
    {
        internalData = newData;
        if (newData is null)
        {
            Log.Error("The assigned data is null. Effector can't work properly w/o it. It won't be created.");
            return false;
        }
        return true;
    }

    public virtual void Process(AnimationCurve defaultCurve, EffectBehaviour behaviour, bool transition)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (internalData is null)
            return;
        var s = Math.TransformedLerp(internalData.spanStart, internalData.spanEnd, 0f, 1f, behaviour.Progress, true);
        var curve = internalData.overrideAnimationCurve ? internalData.animationCurve : defaultCurve;
        var v = curve?.Evaluate(s) ?? s;
        if (behaviour.Data.behaviour == BehaviourType.Play)
            ProcessPlayForward(v, transition);
        else
            ProcessPlayReversed(v, transition);
    }

    public abstract void ProcessPlayForward(float t, bool transition);

    public abstract void ProcessPlayReversed(float t, bool transition);

    public abstract void Reset();

    /// <summary>The typed data when <see cref="internalData"/> is a <typeparamref name="T"/>; logs and gives null otherwise.</summary>
    protected T? CastData<T>(EffectorData? data) where T : EffectorData
    {
        if (data is T typed)
            return typed;
        Log.Error($"The assigned data can't be cast to {typeof(T).Name}. Assuming defaults.");
        return null;
    }
}
