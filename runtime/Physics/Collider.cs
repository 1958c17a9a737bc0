using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// The shape of an object for contacts, triggers and queries. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private PhysicsMaterial? material;
    [SerializeField] private Vector3 center;

    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsBody? Body;
    internal bool ShapesDirty = true;
    internal Vector3 BuiltScale;
    internal int Id;
    internal PhysicsWorld? World;
    internal long SyncedVersion = -1;
    internal Transform? SyncedParent;

    /// <summary>Overlaps without a response and reports trigger enter/stay/exit instead of contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            World?.ColliderChanged(this, contactsEnd: true);
        }
    }

    /// <summary>The surface material; <see cref="PhysicsMaterial.Default"/> when none is set.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    public PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Component;

    /// <summary>The world-space bounds of the collider (empty when it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var shape in Shapes)
            {
                var box = shape.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.V());
                max = Vector3.Max(max, box.Max.V());
            }
            return (min, max);
        }
    }

    /// <summary>Builds the Jitter2 shapes in the body's frame: <paramref name="toBody"/> maps collider-local points (scale included) to it.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in ShapePose toBody);

    /// <summary>Rebuilds the shapes before the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        ShapesDirty = true;
        World?.ColliderChanged(this, contactsEnd: false);
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Wraps a shape built about the collider's origin so it sits at its place in the body.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, in ShapePose pose, Vector3 localOffset, Quaternion localTurn)
    {
        var translation = pose.Point(localOffset);
        var turn = Quaternion.Normalize(pose.Rotation * localTurn);
        if (translation.LengthSquared() < 1e-14f && Math.Abs(turn.W) > 0.9999999f)
            return shape;
        return new TransformedShape(shape, translation.J(), JMatrix.CreateFromQuaternion(turn.J()));
    }
}

/// <summary>Where a collider sits in its body: rotation and offset relative to the body, and the collider's world scale.</summary>
internal readonly record struct ShapePose(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>A collider-local point (before scale) in the body's frame.</summary>
    public Vector3 Point(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    public Vector3 AbsScale => Vector3.Abs(Scale);
}
