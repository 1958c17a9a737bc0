using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>A sphere about <see cref="Collider.Center"/>; its radius scales with the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        var s = toBody.AbsScale;
        var r = Math.Max(Math.Abs(radius) * Math.Max(s.X, Math.Max(s.Y, s.Z)), 1e-4f);
        shapes.Add(Place(new SphereShape(r), toBody, Center, Quaternion.Identity));
    }
}
