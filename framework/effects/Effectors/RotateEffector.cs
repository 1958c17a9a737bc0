/*
 * Builds a path of quaternions from the data's start to its target angles, then turns play
 * progress into a place on that path. AssignData must succeed before a play, since it fills the
 * path. Forward and reversed play share one Post, the latter passing 1 - t.
 */
using System.Numerics;
using Runtime.Maths;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// Turns the object from the start to the target Euler angles. Large turns pass through control points less than
/// 160° apart, so a turn of 360° goes round instead of standing still.
/// </summary>
public sealed class RotateEffector : TransformEffector
{
    /// <summary>Degrees per control-point step.</summary>
    private const float StepDegrees = 80f;

    private readonly List<Quaternion> controlPoints = new();

    public RotateEffectorData? Data { get; private set; }

    public IReadOnlyList<Quaternion> ControlPoints => controlPoints;

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        Data = CastData<RotateEffectorData>(newData);
        if (Data is null)
            return false;
        RebuildControlPoints();
        return true;
    }

    public override void ProcessPlayForward(float t, bool transition) => Post(t);

    public override void ProcessPlayReversed(float t, bool transition) => Post(1f - t);

    /// <summary>
    /// Posts nothing; the last posted rotation stands until the next play step.
    /// </summary>
    public override void Reset() => RebuildControlPoints();

    private void RebuildControlPoints()
    {
        controlPoints.Clear();
        if (Data is null)
            return;
        var start = Data.StartRotation;
        var target = Data.TargetRotation;
        var difference = target - start;
        var largest = MathF.Max(MathF.Abs(difference.X), MathF.Max(MathF.Abs(difference.Y), MathF.Abs(difference.Z)));
        // The largest single-axis difference sets the count: 360° gives 4 steps of 90°, while 159°
        // gives 1, so just the two ends are added.
        var count = (int)MathF.Floor(largest / StepDegrees);
        controlPoints.Add(Rotations.Euler(start));
        for (var i = 1; i < count; i++)
            controlPoints.Add(Rotations.Euler(start + (float)i / count * difference));
        controlPoints.Add(Rotations.Euler(target));
    }

    private void Post(float v)
    {
        if (Data is null || controlPoints.Count < 2)
            return;
        var n = controlPoints.Count;
        var u = v / (1f / (n - 1));
        // With 5 points, v = 0.6 gives u = 2.4, which is 0.4 of the way from point 2 to point 3.
        // At v = 1, u is 4 and i is held at 3, so i + 1 stays in range.
        var i = System.Math.Clamp((int)MathF.Floor(u), 0, n - 2);
        var rotation = Quaternion.Lerp(controlPoints[i], controlPoints[i + 1], Math.Clamp01(u - i));
        Transform.UpdateRotation(TransformationId, rotation);
    }
}
