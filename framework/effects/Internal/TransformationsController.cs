/*
 * Collects the position, rotation and scale posts of an object's effectors and writes the combined
 * pose. An effector registers for an id; its posts just store a value and mark that kind dirty.
 * LateUpdate then calls Apply, which recomputes each dirty kind from its base and clears the flag,
 * so offsets don't pile up from frame to frame. Initialize must run first, from Awake or from the
 * code that adds the component.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Veltrane.Effects.Internal;

/// <summary>
/// Lets several transform effectors move, turn and scale one object together: each posts its own offset under its
/// id, and once per late frame the offsets are composed over the object's default pose. A move by other code of at
/// least <see cref="AdoptDistance"/> on an axis is adopted as the new default.
/// </summary>
public sealed class TransformationsController : Component
{
    /// <summary>A smaller difference is our own rounding, not someone else moving the object.</summary>
    public const float AdoptDistance = 0.05f;

    /// <summary>
    /// Each pair of key and value lists shares indexes: the id at i owns the value at i. Post and
    /// Remove must change both.
    /// </summary>
    private readonly List<int> positionDeltaKey = new();
    private readonly List<Vector3> positionDeltaValue = new();
    private readonly List<int> relativeScaleKey = new();
    private readonly List<Vector3> relativeScaleValue = new();
    private readonly List<int> rotationDeltaKey = new();
    private readonly List<Quaternion> rotationDeltaValue = new();
    /// <summary>
    /// Starts at 1 because an effector holds 0 until it registers; ids aren't reused.
    /// </summary>
    private int nextId = 1;
    private Vector3 lastAssignedPosition;
    private bool positionDirty;
    private bool rotationDirty;
    private bool scaleDirty;
    private int absoluteScaleId = -1;
    private Vector3 absoluteScale = Vector3.One;
    private bool initialized;

    public Vector3 DefaultPosition { get; private set; }

    public Vector3 DefaultLocalPosition { get; private set; }

    public Quaternion DefaultRotation { get; private set; } = Quaternion.Identity;

    public Vector3 DefaultScale { get; private set; } = Vector3.One;

    public bool IsRectTransform { get; private set; }

    public RectTransform? RectTransform { get; private set; }

    /// <summary>The anchored position (with z) of a rectangle transform, else the local position.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            if (RectTransform is { } rect)
                return new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z);
            return Transform.LocalPosition;
        }
        private set
        {
            if (RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(value.X, value.Y);
                // Read after the anchored position is set, since that moves the local X and Y; an
                // earlier copy would undo it.
                var local = rect.LocalPosition;
                rect.LocalPosition = new Vector3(local.X, local.Y, value.Z);
            }
            else
                Transform.LocalPosition = value;
        }
    }

    public void Initialize()
    {
        // Must be set before FullRecache, because LocalPosition picks its source by RectTransform.
        RectTransform = GameObject.RectTransform;
        IsRectTransform = RectTransform is not null;
        initialized = true;
        FullRecache();
    }

    /// <summary>A new id for <paramref name="effector"/>; an effector already holding a posted id keeps it.</summary>
    public int Register(TransformEffector effector)
    {
        ArgumentNullException.ThrowIfNull(effector);
        if (effector.TransformationId > 0 && positionDeltaKey.Contains(effector.TransformationId))
        {
            Log.Error("The transform effect is already registered. This may be a bug");
            return effector.TransformationId;
        }
        return nextId++;
    }

    public void Unregister(TransformEffector effector)
    {
        ArgumentNullException.ThrowIfNull(effector);
        // An effector may have posted just some kinds, and Remove ignores the rest. All kinds are
        // then marked dirty so the next late frame drops its share.
        Remove(positionDeltaKey, positionDeltaValue, effector.TransformationId);
        Remove(relativeScaleKey, relativeScaleValue, effector.TransformationId);
        Remove(rotationDeltaKey, rotationDeltaValue, effector.TransformationId);
        if (absoluteScaleId == effector.TransformationId)
            absoluteScaleId = -1;
        positionDirty = rotationDirty = scaleDirty = true;
    }

    public void UpdatePosition(int id, Vector3 offset)
    {
        Post(positionDeltaKey, positionDeltaValue, id, offset);
        positionDirty = true;
    }

    public void UpdateRotation(int id, Quaternion rotation)
    {
        Post(rotationDeltaKey, rotationDeltaValue, id, rotation);
        rotationDirty = true;
    }

    public void UpdateRelativeScale(int id, Vector3 multiplier)
    {
        Post(relativeScaleKey, relativeScaleValue, id, multiplier);
        scaleDirty = true;
    }

    /// <summary>Replaces the default scale as the base that relative multipliers apply to.</summary>
    public void SetAbsoluteScale(int id, Vector3 scale)
    {
        // One slot serves all effectors: the last to post wins, and Unregister clears it just for
        // that id.
        absoluteScale = scale;
        absoluteScaleId = id;
        scaleDirty = true;
    }

    public void FullRecache()
    {
        RecachePosition();
        RecachceRotation();
        RecacheScale();
    }

    public void RecachePosition()
    {
        DefaultLocalPosition = LocalPosition;
        DefaultPosition = Transform.Position;
        lastAssignedPosition = LocalPosition;
    }

    /// <summary>
    /// LateUpdate watches position only, so a turn made by other code becomes the default only when
    /// this runs.
    /// </summary>
    public void RecachceRotation() => DefaultRotation = Transform.LocalRotation;

    public void RecacheScale() => DefaultScale = Transform.LocalScale;

    public void Reparent(Transform? newParent)
    {
        // The default position and rotation go back first, so FullRecache doesn't take posted
        // offsets into the new defaults. Apply then puts the offsets back at once instead of at
        // the next late frame.
        LocalPosition = DefaultLocalPosition;
        Transform.LocalRotation = DefaultRotation;
        Transform.SetParent(newParent, false);
        FullRecache();
        positionDirty = rotationDirty = true;
        Apply();
        positionDirty = rotationDirty = true;
    }

    public static bool IsNear(Vector3 a, Vector3 b, float distance) =>
        MathF.Abs(a.X - b.X) < distance && MathF.Abs(a.Y - b.Y) < distance && MathF.Abs(a.Z - b.Z) < distance;

    protected override void Awake()
    {
        if (!initialized)
            Initialize();
    }

    protected override void LateUpdate()
    {
        if (!initialized)
            return;
        // Checked before Apply, which could overwrite the other code's move. On one axis, 10 to
        // 10.02 is ignored and 10 to 10.2 is adopted.
        if (!IsNear(lastAssignedPosition, LocalPosition, AdoptDistance))
            RecachePosition();
        Apply();
    }

    /// <summary>Writes whatever is dirty; effectors call it through the late frame only.</summary>
    internal void Apply()
    {
        if (positionDirty)
        {
            var sum = DefaultLocalPosition;
            foreach (var offset in positionDeltaValue)
                sum += offset;
            LocalPosition = sum;
            // Read back rather than copied from sum, so rounding in the transform isn't taken for
            // a move by other code.
            lastAssignedPosition = LocalPosition;
            positionDirty = false;
        }
        if (scaleDirty)
        {
            // Multipliers apply per axis: a base of 2 with 1.5 and 0.5 gives 1.5.
            var scale = absoluteScaleId < 0 ? DefaultScale : absoluteScale;
            foreach (var multiplier in relativeScaleValue)
                scale *= multiplier;
            Transform.LocalScale = scale;
            scaleDirty = false;
        }
        if (rotationDirty)
        {
            // Quaternion products depend on order, so turns combine in the order their ids first
            // posted, with the default rotation outermost.
            var rotation = Quaternion.Identity;
            foreach (var delta in rotationDeltaValue)
                rotation *= delta;
            Transform.LocalRotation = DefaultRotation * rotation;
            rotationDirty = false;
        }
    }

    private static void Post<T>(List<int> keys, List<T> values, int id, T value)
    {
        // A repeated post replaces the value in place, so an id keeps its place in the order; a
        // new id goes last.
        var index = keys.IndexOf(id);
        if (index >= 0)
            values[index] = value;
        else
        {
            keys.Add(id);
            values.Add(value);
        }
    }

    private static void Remove<T>(List<int> keys, List<T> values, int id)
    {
        var index = keys.IndexOf(id);
        if (index < 0)
            return;
        keys.RemoveAt(index);
        values.RemoveAt(index);
    }
}
