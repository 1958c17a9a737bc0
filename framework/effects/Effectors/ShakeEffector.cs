/*
 * Shakes the object by blending position and rotation between random points, with a new pair drawn
 * for each octave of progress. Play steps go through UpdateShake, which calls Recalculate when an
 * octave ends and posts the blend to the transformations controller. The octave counter and the
 * points carry over between calls; Reset or Settle brings the counter back to 0 for the next play.
 */
using System.Numerics;
using Runtime.Maths;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// A decaying random shake: the progress is cut into equal octaves, each moving from the last random point to a new
/// one whose amplitude falls linearly to zero, with a turn that alternates its sign.
/// </summary>
public sealed class ShakeEffector : TransformEffector
{
    /// <summary>
    /// Octaves begun in this play, counted from the start going forward and from the end in
    /// reverse.
    /// </summary>
    private int currentOctave;
    private float currentOctaveProgress;
    /// <summary>
    /// A random walk with each axis kept within -1 to 1; it isn't normalised, and Reset leaves it
    /// alone.
    /// </summary>
    private Vector3 lastPositionOnSphere;
    private Vector3 lastRotationSigns;
    private Vector3 positionTargetPoint;
    private Vector3 positionOffset;
    private Vector3 positionOriginPoint;
    private Quaternion rotationTarget = Quaternion.Identity;
    private Quaternion rotationOrigin = Quaternion.Identity;
    private Quaternion rotationOffset = Quaternion.Identity;

    public ShakeEffectorData? Data { get; private set; }

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        Data = CastData<ShakeEffectorData>(newData);
        return Data is not null;
    }

    public override void ProcessPlayForward(float t, bool transition)
    {
        if (Data is null)
            return;
        UpdateShake(t, false);
        if (t >= 1f)
            Settle();
    }

    public override void ProcessPlayReversed(float t, bool transition)
    {
        if (Data is null)
            return;
        UpdateShake(1f - t, true);
        if (1f - t <= 0f)
            Settle();
    }

    public override void Reset()
    {
        PostOffsets(Vector3.Zero, Quaternion.Identity);
        currentOctave = 0;
        rotationOrigin = Quaternion.Identity;
        positionOriginPoint = Vector3.Zero;
    }

    /// <summary>
    /// Posts zero over the shake offset just posted, so the play ends at rest, then draws
    /// full-strength targets for the first octave of the next forward play.
    /// </summary>
    private void Settle()
    {
        PostOffsets(Vector3.Zero, Quaternion.Identity);
        currentOctave = 0;
        Recalculate(0f);
    }

    private void UpdateShake(float p, bool reverse)
    {
        var octaves = System.Math.Max(Data!.OctaveCount, 1);
        float o;
        if (!reverse)
        {
            // With 4 octaves and currentOctave 1, p = 0.3 gives 1.2 - 1 = 0.2. At p = 0.5 it
            // reaches 1, so a new target is drawn and the next octave starts at 0.
            o = p / (1f / octaves) - currentOctave;
            if (o >= 1f)
            {
                Recalculate(p);
                o = 0f;
            }
        }
        else
        {
            // Here p falls, so o runs from 1 down to 0. At p = 1 with currentOctave 0 it is
            // already 0, and a target is drawn at once.
            o = p / (1f / octaves) - (octaves - currentOctave);
            if (o <= 0f)
            {
                Recalculate(p);
                o = 1f;
            }
        }
        currentOctaveProgress = Math.Clamp01(o);
        positionOffset = positionOriginPoint + (positionTargetPoint - positionOriginPoint) * currentOctaveProgress;
        rotationOffset = Quaternion.Lerp(rotationOrigin, rotationTarget, currentOctaveProgress);
        PostOffsets(positionOffset, rotationOffset);
    }

    private void Recalculate(float p)
    {
        currentOctave = p < float.Epsilon ? 0 : currentOctave + 1;
        var random = Engine.Random;
        var sphere = lastPositionOnSphere;
        sphere.X = Wrap(sphere.X + random.Range(0.3f, 0.8f) * Sign(random));
        sphere.Y = Wrap(sphere.Y + random.Range(0.3f, 0.8f) * Sign(random));
        sphere.Z = Wrap(sphere.Z + random.Range(0.3f, 0.8f) * Sign(random));
        lastPositionOnSphere = sphere;
        var a = Math.Clamp01(p);
        positionOriginPoint = positionTargetPoint;
        // A walk value of 0.5, an amplitude of 8 and p = 0.25 give 0.5 * 8 * 0.75 = 3.
        positionTargetPoint = lastPositionOnSphere * Data!.PositionAmplitude * (1f - a);
        rotationOrigin = rotationTarget;
        var angles = lastRotationSigns * Data.RotationAmplitude * (1f - a);
        // For a positive amplitude the signs run 0, -1, 1, -1, so the very first turn drawn is
        // zero.
        lastRotationSigns = new Vector3(angles.X >= 0f ? -1f : 1f, angles.Y >= 0f ? -1f : 1f, angles.Z >= 0f ? -1f : 1f);
        rotationTarget = Rotations.Euler(angles);
    }

    private static float Sign(Runtime.EngineRandom random) => random.Range(0, 100) < 50 ? -1f : 1f;

    /// <summary>
    /// Wraps round instead of clamping, so the walk doesn't stick at a limit: 1.4 becomes -0.6.
    /// </summary>
    private static float Wrap(float value)
    {
        while (value > 1f)
            value -= 2f;
        while (value < -1f)
            value += 2f;
        return value;
    }

    private void PostOffsets(Vector3 position, Quaternion rotation)
    {
        var controller = Transform;
        controller.UpdatePosition(TransformationId, position);
        controller.UpdateRotation(TransformationId, rotation);
    }
}
