/*
 * Builds one Jitter2 box about the collider's centre from a local size and the object's scale; a
 * new size marks the shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Runtime.Physics;

/// <summary>A box of <see cref="Size"/> about <see cref="Collider.Center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody)
    {
        // A mirrored or negative size still gives positive extents, and a flat side becomes 1e-4,
        // not zero.
        var extent = Vector3.Max(Vector3.Abs(size * toBody.Scale), new Vector3(1e-4f));
        shapes.Add(Place(new BoxShape(extent.X, extent.Y, extent.Z), toBody, Center, Quaternion.Identity));
    }
}
