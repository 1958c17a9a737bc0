/*
 * Stores an object's local position, rotation and scale, and works out world values on demand by
 * walking up the Parent chain. World setters convert their value into the parent's space and write
 * the local property, whose setter calls Changed to advance Version. Each tree link is held twice,
 * as Parent and in the parent's child list, while a transform without a parent is listed in its
 * scene's RootList instead. SetParent keeps these in step, then calls the ParentChanged hook and
 * tells the lifecycle if the object's activity flipped.
 */
using System.Numerics;
using Runtime.Maths;

namespace Runtime.Scenes;

public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>Position, rotation and scale of an object, relative to its parent, and its place among siblings.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The Euler triple last set, kept while the rotation it produced is unchanged, so values added every frame
    // never jump to the other equivalent triple.
    private Vector3 lastLocalEuler;
    /// <summary>
    /// NaN equals nothing, itself included, so the remembered triple stays unused until an Euler
    /// setter stores a real rotation here.
    /// </summary>
    private Quaternion lastLocalEulerRotation = new(float.NaN, 0, 0, 0);
    private Vector3 lastWorldEuler;
    private Quaternion lastWorldEulerRotation = new(float.NaN, 0, 0, 0);

    public Transform? Parent { get; private set; }

    internal List<Transform> ChildList => children;

    /// <summary>Raised after position, rotation, scale or parent changed.</summary>
    internal int Version { get; private set; }

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting the same value again leaves Version alone, so watchers see no change.
            if (localPosition == value)
                return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            // Any new rotation invalidates both remembered triples. The Euler setters therefore
            // assign the rotation first and store their triple afterwards.
            lastLocalEulerRotation.X = float.NaN;
            lastWorldEulerRotation.X = float.NaN;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation == lastLocalEulerRotation ? lastLocalEuler : Rotations.ToEuler(localRotation);
        set
        {
            LocalRotation = Rotations.Euler(value);
            lastLocalEuler = Wrap(value);
            // Keeps the normalized rotation as stored, not the one computed from the angles, so
            // the getter's exact comparison succeeds.
            lastLocalEulerRotation = localRotation;
        }
    }

    public Vector3 Position
    {
        // A parent at (10, 0, 0) with scale 2 and no rotation puts a child at local (1, 0, 0) at
        // world (12, 0, 0); the setter turns 12 back into 1.
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // In a System.Numerics product the right-hand rotation applies first, so the local turn
        // comes before the parent's. The setter cancels the parent's part by multiplying its
        // inverse on the left.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get
        {
            var r = Rotation;
            return r == lastWorldEulerRotation ? lastWorldEuler : Rotations.ToEuler(r);
        }
        set
        {
            Rotation = Rotations.Euler(value);
            lastWorldEuler = Wrap(value);
            // Reads the rotation back through the parent, so the getter's comparison sees the same
            // rounding. Once an ancestor turns, the world rotation differs and the angles are
            // computed afresh.
            lastWorldEulerRotation = Rotation;
        }
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local to world, in the row-vector convention of System.Numerics (p' = p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, then rotation, then
            // translation, then the parent's matrix. Nothing is cached, so each read costs a walk
            // to the root.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves the matrix without an inverse; the identity is returned then,
    /// and points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation only, so the length is kept whatever the scale; TransformVector applies scale
    /// too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the field directly because the LocalRotation setter always calls Changed, so both
        // edits advance Version once.
        localPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Rotates by Euler angles, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.Euler(eulerDegrees);
        // On the right, delta turns about the object's own axes; on the left, it applies after the
        // current rotation and so turns about the world's.
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var delta = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the point, then adds the point back. Half a turn about Y through
        // (1, 0, 0) takes (3, 0, 0) to (-1, 0, 0): the offset 2 becomes -2.
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays
        // as it was.
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A Self translation is turned but not scaled, so a length of 1 moves the object one world
    /// unit even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Reparents the transform; with <paramref name="worldPositionStays"/> it keeps its world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || !IsAlive)
            return;
        if (parent is not null)
        {
            if (!parent.IsAlive)
                throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}': it was destroyed.");
            // Walks from the new parent to its root. Meeting this transform would mean a loop, on
            // which Root and the world getters would never end. Both checks throw before anything
            // is changed.
            for (var t = parent; t is not null; t = t.Parent)
                if (t == this)
                    throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }
        // The world pose and activity must be read while the old parent is still in place, since
        // both depend on the ancestors.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldParent = Parent;
        var wasActive = GameObject.ActiveInHierarchy;
        var engine = GameObject.Engine;
        if (Parent is null)
            engine.Scenes.RemoveRoot(GameObject);
        else
            Parent.children.Remove(this);
        Parent = parent;
        // A transform that loses its parent joins the active scene, which need not be the scene it
        // was in before.
        if (parent is null)
            engine.Scenes.AddRoot(GameObject, engine.Scenes.ActiveScene);
        else
            parent.children.Add(this);
        if (worldPositionStays)
        {
            // These setters convert through Parent, so they must run after it has been replaced.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 2 under a parent of scale 4
            // gives local 0.5.
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        // Needed when the local pose is kept, as no setter has run then to advance Version.
        Changed();
        ParentChanged(oldParent);
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive)
            engine.Lifecycle.HierarchyActivationChanged(GameObject, nowActive);
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootList.IndexOf(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            var roots = GameObject.Scene.RootList;
            roots.Remove(GameObject);
            // The limit is taken after the removal, so among four roots the highest index is 3,
            // which appends. Negative indices go to the front, and SetAsLastSibling relies on the
            // same clamp.
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
        }
        else
        {
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        Changed();
        SiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or path ("Child/Grandchild"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Each part is matched against direct children only, and the first match in sibling
            // order is final: for "Arm/Hand", a second Arm is not tried when the first has no
            // Hand.
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; any ancestor matches, not
        // just the direct parent.
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        // Only the parent's list is edited. Parent itself stays set, and a root's entry in
        // RootList is not touched here.
        Parent?.children.Remove(this);
    }

    /// <summary>
    /// Advances this transform's count only. Moving a parent changes its children's world pose
    /// without a call to their Changed from here.
    /// </summary>
    protected virtual void Changed() => Version++;

    /// <summary>After the transform moved to another parent (or to none).</summary>
    private protected virtual void ParentChanged(Transform? oldParent) { }

    /// <summary>After the transform took another place among its siblings.</summary>
    private protected virtual void SiblingOrderChanged() { }

    /// <summary>
    /// A divisor near zero returns the dividend instead of an infinite or huge scale: Div(6, 3) is
    /// 2, Div(6, 0) is 6.
    /// </summary>
    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;

    private static Vector3 Wrap(Vector3 v) => new(Rotations.Wrap360(v.X), Rotations.Wrap360(v.Y), Rotations.Wrap360(v.Z));
}
