using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>
/// A round collider about <see cref="Collider.Center"/> along a local axis (<see cref="Direction"/> 0 x, 1 y, 2 z),
/// sized by a radius and a height: the capsule and the cylinder.
/// </summary>
public abstract class AxisCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height;
    [SerializeField] private int direction = 1;

    private protected AxisCollider(float defaultHeight) => height = defaultHeight;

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
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A {ShapeName}'s direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            MarkShapeChanged();
        }
    }

    private protected abstract string ShapeName { get; }

    /// <summary>The shape along y, from the radius and height already scaled.</summary>
    private protected abstract RigidBodyShape CreateShape(float radius, float height);

    internal sealed override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        var (r, h) = AxisShape.Measure(radius, height, direction, toBody.AbsScale);
        shapes.Add(Place(CreateShape(r, h), toBody, Center, AxisShape.TurnFromY(direction)));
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
