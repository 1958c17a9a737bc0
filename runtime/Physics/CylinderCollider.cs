using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>A solid cylinder about <see cref="Collider.Center"/> along a local axis (<see cref="Direction"/> 0 x, 1 y, 2 z).</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 1f;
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
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cylinder's direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        var (r, h) = AxisShape.Measure(radius, height, direction, toBody.AbsScale);
        shapes.Add(Place(new CylinderShape(Math.Max(h, 1e-4f), r), toBody, Center, AxisShape.TurnFromY(direction)));
    }
}

/// <summary>Sizes of shapes built along a local axis; Jitter2 builds them along y.</summary>
internal static class AxisShape
{
    public static (float Radius, float Height) Measure(float radius, float height, int direction, Vector3 scale)
    {
        var (along, a, b) = direction switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = Math.Max(Math.Abs(radius) * Math.Max(a, b), 1e-4f);
        return (r, Math.Abs(height) * along);
    }

    public static Quaternion TurnFromY(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
