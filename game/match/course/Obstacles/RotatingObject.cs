/*
 * Start fills in the phase lengths of a swing, and each Update then moves the timer on and poses
 * the transform. A swing rests at minRotation, eases to maxRotation, rests there and eases back.
 * Advance poses it with quaternions, while CalculateCurrentAngle gives the cycle as a plain angle.
 * GetTimeUntilPassable moves nothing: it steps ahead through that angle, or through the Euler
 * angle of a continuous turn, and tests each step against the angle segments. Posing and
 * prediction share the timer and phase fields, so BuildPhases must run before either is used for a
 * swing.
 */
using System.Numerics;
using Game.Match.AI;

namespace Game.Match;

/// <summary>
/// An obstacle that turns about one local axis on the frame's scaled time: without end at a constant speed, or
/// swinging between two angles with rests at both ends. Angle segments tell the AI where the way is clear.
/// </summary>
public class RotatingObject : AiDynamicObstacle
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public enum Phase
    {
        PauseMin = 0,
        RotateToMax = 1,
        PauseMax = 2,
        RotateToMin = 3,
    }

    [Serializable]
    public class AngleSegment
    {
        public float minAngle;
        public float maxAngle;
        public bool moveAvailable;
    }

    public bool continuousRotation;

    /// <summary>Degrees per second of the continuous turn.</summary>
    public float continuousSpeed = 90f;

    public Axis rotationAxis = Axis.Z;
    public float minRotation = -120f;
    public float maxRotation = -60f;
    public float rotateDuration = 1f;
    public float pauseMinDuration;
    public float pauseMaxDuration;
    public List<AngleSegment> angleSegments = [];
    public float safetyMargin;
    public bool ignoreCollision;
    public bool debugMode;
    public float timeToPossibleMove;
    public float timer;
    public float totalCycleDuration;
    public float phase1Duration;
    public float phase2Duration;
    public float phase3Duration;
    public float phase4Duration;

    protected override void Start() => BuildPhases();

    /// <summary>
    /// Copies the authored durations, so a later change to a pause or to rotateDuration counts only
    /// once this runs again. Both moves last rotateDuration: the defaults give 0 + 1 + 0 + 1 = 2 s.
    /// </summary>
    public void BuildPhases()
    {
        phase1Duration = pauseMinDuration;
        phase2Duration = rotateDuration;
        phase3Duration = pauseMaxDuration;
        phase4Duration = rotateDuration;
        totalCycleDuration = phase1Duration + phase2Duration + phase3Duration + phase4Duration;
    }

    protected override void Update()
    {
        Advance(Engine.Time.DeltaTime);
        // The prediction can sample up to 200 steps, so it is stored here for inspection only in
        // debug mode.
        if (debugMode)
            timeToPossibleMove = GetTimeUntilPassable();
    }

    public void Advance(float delta)
    {
        if (continuousRotation)
        {
            // Adds to the angle the transform has now and uses no timer, so the turn starts from
            // the placed rotation.
            var euler = Transform.LocalEulerAngles;
            euler = rotationAxis switch
            {
                Axis.X => euler with { X = euler.X + continuousSpeed * delta },
                Axis.Y => euler with { Y = euler.Y + continuousSpeed * delta },
                _ => euler with { Z = euler.Z + continuousSpeed * delta },
            };
            Transform.LocalEulerAngles = euler;
            return;
        }
        timer += delta;
        // Subtracting instead of zeroing keeps the overshoot: 2.1 s in a 2 s cycle goes on from
        // 0.1 s.
        if (totalCycleDuration > 0f && timer >= totalCycleDuration)
            timer -= totalCycleDuration;
        var p1 = phase1Duration;
        var p2 = p1 + phase2Duration;
        var p3 = p2 + phase3Duration;
        Quaternion rotation;
        if (timer < p1)
            rotation = About(minRotation);
        else if (timer < p2)
            rotation = Quaternion.Normalize(Quaternion.Slerp(About(minRotation), About(maxRotation), Weight(timer - p1, p2 - p1)));
        else if (timer < p3)
            rotation = About(maxRotation);
        else
            rotation = Quaternion.Normalize(Quaternion.Slerp(About(maxRotation), About(minRotation), Weight(timer - p3, totalCycleDuration - p3)));
        // Replaces the whole local rotation, so a swing keeps no tilt about the other axes.
        Transform.LocalRotation = rotation;
    }

    /// <summary>
    /// Half-cosine ease from 0 to 1, slow at both ends: a quarter of the time gives about 0.15. A
    /// zero length gives 0, so with all durations zero the last branch holds maxRotation.
    /// </summary>
    private static float Weight(float t, float length)
    {
        var u = length > 0f ? Math.Clamp(t / length, 0f, 1f) : 0f;
        return (1f - MathF.Cos(MathF.PI * u)) / 2f;
    }

    private Quaternion About(float degrees)
    {
        var axis = rotationAxis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        return Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
    }

    /// <summary>The swing's angle at time <paramref name="t"/> of its cycle.</summary>
    public float CalculateCurrentAngle(float t)
    {
        var p1 = phase1Duration;
        var p2 = p1 + phase2Duration;
        var p3 = p2 + phase3Duration;
        if (t < p1)
            return minRotation;
        if (t < p2)
            return minRotation + (maxRotation - minRotation) * Weight(t - p1, p2 - p1);
        if (t < p3)
            return maxRotation;
        return maxRotation + (minRotation - maxRotation) * Weight(t - p3, totalCycleDuration - p3);
    }

    /// <summary>An angle brought into (-180, 180].</summary>
    public static float To180(float a)
    {
        // Floor rounds down for negatives too: -120 becomes 240 and then -120 again, while 270
        // becomes -90.
        a -= 360f * MathF.Floor(a / 360f);
        a = Math.Clamp(a, 0f, 360f);
        return a > 180f ? a - 360f : a;
    }

    public bool IsAngleInPassableSegment(float angle180)
    {
        foreach (var segment in angleSegments)
        {
            if (segment is null || !segment.moveAvailable)
                continue;
            var min = To180(segment.minAngle);
            var max = To180(segment.maxAngle);
            // When min exceeds max the segment crosses the 180 seam: 170 to 190 becomes 170 to
            // -170, and both 175 and -175 must pass.
            if (min <= max ? angle180 >= min && angle180 <= max : angle180 >= min || angle180 <= max)
                return true;
        }
        return false;
    }

    private float CurrentAxisAngle()
    {
        var euler = Transform.LocalEulerAngles;
        return rotationAxis switch { Axis.X => euler.X, Axis.Y => euler.Y, _ => euler.Z };
    }

    public override float GetTimeUntilPassable()
    {
        // Without segments nothing is ever clear, and -1 says so.
        if (angleSegments.Count == 0)
            return -1f;
        if (continuousRotation)
        {
            var a = CurrentAxisAngle();
            if (IsAngleInPassableSegment(To180(a)))
                return 0f;
            if (continuousSpeed <= 0f)
                return -1f;
            // Tries whole degrees ahead and turns the first hit into seconds: 45 degrees at 90 per
            // second is 0.5 s. The check above keeps the divisor positive.
            for (var i = 1; i <= 200; i++)
                if (IsAngleInPassableSegment(To180(a + i)))
                    return i / continuousSpeed;
            return -1f;
        }
        // Without a cycle the angle never changes, so the answer is now or never; this also keeps
        // the remainder below from dividing by zero.
        if (totalCycleDuration <= 0f)
            return IsAngleInPassableSegment(To180(CalculateCurrentAngle(0f))) ? 0f : -1f;
        if (IsAngleInPassableSegment(To180(CalculateCurrentAngle(timer))))
            return 0f;
        for (var i = 1; i <= 200; i++)
        {
            var t = totalCycleDuration * i / 200f;
            // The first clear sample wins. One within safetyMargin is put off by a full cycle: 0.3
            // s with a margin of 0.5 and a 2 s cycle gives 2.3 s.
            if (IsAngleInPassableSegment(To180(CalculateCurrentAngle((timer + t) % totalCycleDuration))))
                return t <= safetyMargin ? t + totalCycleDuration : t;
        }
        return -1f;
    }

    public override bool IgnoreColision() => ignoreCollision;
}
