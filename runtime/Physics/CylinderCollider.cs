/*
 * Builds a y-aligned Jitter2 cylinder from the scaled sizes AxisCollider supplies.
 */
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>A solid cylinder along a local axis.</summary>
public sealed class CylinderCollider : AxisCollider
{
    public CylinderCollider() : base(defaultHeight: 1f) { }

    private protected override string ShapeName => "cylinder";

    /// <summary>
    /// Only the height needs a minimum; Measure has already applied one to the radius.
    /// </summary>
    private protected override RigidBodyShape CreateShape(float radius, float height) =>
        new CylinderShape(Math.Max(height, 1e-4f), radius);
}
