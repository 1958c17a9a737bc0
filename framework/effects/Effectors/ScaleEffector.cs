/*
 * Blends linearly between the data's reflected scales and posts the result to the object's
 * transformations controller. Play passes t, or 1 - t in reverse, to the float Post, which hands a
 * scale to the Vector3 Post; Reset goes straight to the latter.
 */
using System.Numerics;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>Scales the object from the data's start to its end scale, relative to (or in place of) its own scale.</summary>
public sealed class ScaleEffector : TransformEffector
{
    public ScaleEffectorData? Data { get; private set; }

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        Data = CastData<ScaleEffectorData>(newData);
        return Data is not null;
    }

    public override void ProcessPlayForward(float t, bool transition) => Post(t);

    public override void ProcessPlayReversed(float t, bool transition) => Post(1f - t);

    public override void Reset()
    {
        if (Data is not null)
            Post(Data.ReflectedFrom);
    }

    private void Post(float v)
    {
        if (Data is not null)
            Post(Data.ReflectedFrom + (Data.ReflectedTo - Data.ReflectedFrom) * v);
    }

    private void Post(Vector3 scale)
    {
        // Read first because the getter registers the effector and sets TransformationId.
        var controller = Transform;
        // A relative scale multiplies with those of other effectors; an absolute one replaces the
        // default scale beneath them.
        if (Data!.UseRelativeScale)
            controller.UpdateRelativeScale(TransformationId, scale);
        else
            controller.SetAbsoluteScale(TransformationId, scale);
    }
}
