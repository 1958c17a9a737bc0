using System.Numerics;
using Runtime.Animation;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>A platform raised and lowered in each physics step by a curve of height over game time; the physics
/// carries balls on it.</summary>
public class Extender : Component
{
    public AnimationCurve? curve;
    public Rigidbody? extenderRb;

    /// <summary>Seconds added to the game time read by the curve.</summary>
    public float timeOffset;

    protected override void FixedUpdate()
    {
        if (extenderRb is not { IsAlive: true } platform || curve is null)
            return;
        platform.MovePosition(Transform.TransformPoint(new Vector3(0f, curve.Evaluate(Engine.Time.Time + timeOffset), 0f)));
    }
}
