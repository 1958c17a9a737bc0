using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>
/// A capsule about <see cref="Collider.Center"/> along a local axis (<see cref="Direction"/> 0 x, 1 y, 2 z);
/// <see cref="Height"/> includes both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        var (r, h) = AxisShape.Measure(radius, height, direction, toBody.AbsScale);
        var length = Math.Max(0f, h - 2f * r);
        shapes.Add(Place(new CapsuleShape(r, length), toBody, Center, AxisShape.TurnFromY(direction)));
    }
}
