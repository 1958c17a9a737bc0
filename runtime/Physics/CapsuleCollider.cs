using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>A capsule along a local axis; <see cref="AxisCollider.Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : AxisCollider
{
    public CapsuleCollider() : base(defaultHeight: 2f) { }

    private protected override string ShapeName => "capsule";

    private protected override RigidBodyShape CreateShape(float radius, float height) =>
        new CapsuleShape(radius, Math.Max(0f, height - 2f * radius));
}
