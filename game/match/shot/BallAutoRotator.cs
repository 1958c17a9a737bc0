using System.Numerics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>Spins a ball's model as if it rolled (the ball's body never turns), by the distance it moved in a
/// frame, at most <see cref="maxRotationSpeed"/> degrees a second.</summary>
public sealed class BallAutoRotator : Component
{
    public Transform? model;
    public float radius = 1f;
    public float maxRotationSpeed = 360f;
    public Vector3 lastPos;

    protected override void Update()
    {
        if (model is not { IsAlive: true } turned)
            return;
        var position = turned.Position;
        var delta = position - lastPos;
        var axis = Vector3.Cross(delta, -Vector3.UnitY);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Zero;
        var degrees = MathF.Min(delta.Length() / radius * 57.29578f, maxRotationSpeed * Engine.Time.DeltaTime);
        if (axis != Vector3.Zero && degrees > 0f)
            turned.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) * turned.Rotation;
        lastPos = position;
    }
}
