using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Animation;

/// <summary>
/// Applies clips to an object tree: each binding's curve is read at a time and written to the transform or
/// component its path and property name. "localRotation.x|y|z|w" bindings of one path are gathered into one
/// rotation, normalized; a crossfade blends two clips, rotations by the shorter way round.
/// With <see cref="WriteDefaults"/> (a state machine's pose) a transform value that an earlier clip animated and the
/// current one does not goes back to the value it had before any clip touched it, and a crossfade blends a value
/// only one side animates with that rest value: a cheer that tilts the hips must not leave them tilted in the idle
/// that follows.
/// </summary>
internal sealed class ClipPose
{
    private const string RotationPrefix = "localRotation.";

    private readonly Dictionary<string, Transform?> targets = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, string Property), float> from = new();
    private readonly Dictionary<(string Path, string Property), float> to = new();
    private readonly Dictionary<string, Quaternion> rotations = new(StringComparer.Ordinal);
    // Rest values, taken from each target before a clip first wrote it; kept with the target they were read from.
    private readonly Dictionary<(string Path, string Property), (Transform Target, float Value)> restValues = new();
    private readonly Dictionary<string, (Transform Target, Quaternion Value)> restRotations = new(StringComparer.Ordinal);
    private readonly HashSet<(string Path, string Property)> written = new();
    private readonly HashSet<string> writtenRotations = new(StringComparer.Ordinal);

    /// <summary>Whether values the clips leave out go back to their rest values (a state machine's pose).</summary>
    public bool WriteDefaults { get; init; }

    /// <summary>Writes one clip at a time (already wrapped into the clip) onto the tree under <paramref name="root"/>.</summary>
    public void Apply(Transform root, AnimationClip clip, float time)
    {
        rotations.Clear();
        written.Clear();
        foreach (var binding in clip.Bindings)
        {
            var value = binding.Curve.Evaluate(time);
            if (binding.Property.StartsWith(RotationPrefix, StringComparison.Ordinal))
                GatherRotation(root, binding.Path, binding.Property, value);
            else if (Target(root, binding.Path) is { } target)
            {
                Remember(binding.Path, binding.Property, target);
                written.Add((binding.Path, binding.Property));
                ApplyValue(target, binding.Property, value);
            }
        }
        ApplyRotations(root);
        RestoreUnwritten(root);
    }

    /// <summary>Writes <paramref name="a"/> at <paramref name="timeA"/> blended towards <paramref name="b"/> at <paramref name="timeB"/> by <paramref name="weight"/> (0 all a, 1 all b).</summary>
    public void Apply(Transform root, AnimationClip? a, float timeA, AnimationClip? b, float timeB, float weight)
    {
        Read(a, timeA, from);
        Read(b, timeB, to);
        rotations.Clear();
        written.Clear();
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in from)
        {
            if (key.Property.StartsWith(RotationPrefix, StringComparison.Ordinal))
            {
                paths.Add(key.Path);
                continue;
            }
            if (Target(root, key.Path) is not { } target)
                continue;
            Remember(key.Path, key.Property, target);
            written.Add(key);
            var other = to.TryGetValue(key, out var inB) ? inB : RestValue(key, target, value);
            ApplyValue(target, key.Property, value + (other - value) * weight);
        }
        foreach (var (key, value) in to)
        {
            if (key.Property.StartsWith(RotationPrefix, StringComparison.Ordinal))
                paths.Add(key.Path);
            else if (!from.ContainsKey(key) && Target(root, key.Path) is { } target)
            {
                Remember(key.Path, key.Property, target);
                written.Add(key);
                var rest = RestValue(key, target, value);
                ApplyValue(target, key.Property, rest + (value - rest) * weight);
            }
        }
        foreach (var path in paths)
        {
            if (Target(root, path) is not { } target)
                continue;
            RememberRotation(path, target);
            writtenRotations.Add(path);
            var current = target.LocalRotation;
            var qa = Rotation(from, path, current, out var inA);
            var qb = Rotation(to, path, current, out var inB);
            var q = inA && inB ? Nlerp(qa, qb, weight)
                : WriteDefaults && restRotations.TryGetValue(path, out var rest) ? inA ? Nlerp(qa, rest.Value, weight) : Nlerp(rest.Value, qb, weight)
                : inA ? qa : qb;
            target.LocalRotation = q;
        }
        RestoreUnwritten(root);
    }

    /// <summary>Forgets looked-up targets (after the tree changed shape).</summary>
    public void Reset() => targets.Clear();

    private void Remember(string path, string property, Transform target)
    {
        if (!WriteDefaults || property == "active" || ReadValue(target, property) is not { } value)
            return;
        if (!restValues.TryGetValue((path, property), out var rest) || rest.Target != target)
            restValues[(path, property)] = (target, value);
    }

    private void RememberRotation(string path, Transform target)
    {
        if (WriteDefaults && (!restRotations.TryGetValue(path, out var rest) || rest.Target != target))
            restRotations[path] = (target, target.LocalRotation);
    }

    private float RestValue((string Path, string Property) key, Transform target, float otherwise) =>
        WriteDefaults && restValues.TryGetValue(key, out var rest) && rest.Target == target ? rest.Value : otherwise;

    /// <summary>Puts back the rest values of what earlier clips animated and this pose left out.</summary>
    private void RestoreUnwritten(Transform root)
    {
        if (WriteDefaults)
        {
            foreach (var ((path, property), rest) in restValues)
                if (!written.Contains((path, property)) && rest.Target is { IsAlive: true } && Target(root, path) == rest.Target)
                    ApplyValue(rest.Target, property, rest.Value);
            foreach (var (path, rest) in restRotations)
                if (!writtenRotations.Contains(path) && rest.Target is { IsAlive: true } && Target(root, path) == rest.Target)
                    rest.Target.LocalRotation = rest.Value;
        }
        writtenRotations.Clear();
    }

    /// <summary>The transform value a property names, or null for what only components know.</summary>
    private static float? ReadValue(Transform target, string property)
    {
        var dot = property.LastIndexOf('.');
        var head = dot < 0 ? property : property[..dot];
        var axis = dot < 0 ? -1 : "xyz".IndexOf(property[(dot + 1)..], StringComparison.Ordinal);
        if (axis < 0)
            return null;
        var v = head switch
        {
            "localPosition" => target.LocalPosition,
            "localScale" => target.LocalScale,
            "localEulerAngles" => target.LocalEulerAngles,
            _ => (Vector3?)null,
        };
        return v is not { } vector ? null : axis switch { 0 => vector.X, 1 => vector.Y, _ => vector.Z };
    }

    private static void Read(AnimationClip? clip, float time, Dictionary<(string, string), float> into)
    {
        into.Clear();
        if (clip is null)
            return;
        foreach (var binding in clip.Bindings)
            into[(binding.Path, binding.Property)] = binding.Curve.Evaluate(time);
    }

    private static Quaternion Rotation(Dictionary<(string Path, string Property), float> values, string path, Quaternion current, out bool found)
    {
        found = false;
        var q = current;
        if (values.TryGetValue((path, RotationPrefix + "x"), out var x)) { q.X = x; found = true; }
        if (values.TryGetValue((path, RotationPrefix + "y"), out var y)) { q.Y = y; found = true; }
        if (values.TryGetValue((path, RotationPrefix + "z"), out var z)) { q.Z = z; found = true; }
        if (values.TryGetValue((path, RotationPrefix + "w"), out var w)) { q.W = w; found = true; }
        return Normalized(q);
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
            b = Quaternion.Negate(b);
        return Normalized(Quaternion.Lerp(a, b, t));
    }

    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;

    private void GatherRotation(Transform root, string path, string property, float value)
    {
        if (!rotations.TryGetValue(path, out var q))
        {
            if (Target(root, path) is not { } target)
                return;
            RememberRotation(path, target);
            q = target.LocalRotation;
        }
        switch (property[RotationPrefix.Length..])
        {
            case "x": q.X = value; break;
            case "y": q.Y = value; break;
            case "z": q.Z = value; break;
            case "w": q.W = value; break;
            default: return;
        }
        rotations[path] = q;
    }

    private void ApplyRotations(Transform root)
    {
        foreach (var (path, q) in rotations)
            if (Target(root, path) is { } target)
            {
                writtenRotations.Add(path);
                target.LocalRotation = Normalized(q);
            }
    }

    private Transform? Target(Transform root, string path)
    {
        if (path.Length == 0)
            return root;
        if (targets.TryGetValue(path, out var cached) && cached is { IsAlive: true } && cached.IsChildOf(root))
            return cached;
        var found = root.Find(path);
        targets[path] = found;
        return found;
    }

    private static void ApplyValue(Transform target, string property, float value)
    {
        var dot = property.LastIndexOf('.');
        var head = dot < 0 ? property : property[..dot];
        var axis = dot < 0 ? -1 : "xyz".IndexOf(property[(dot + 1)..], StringComparison.Ordinal);
        switch (head)
        {
            case "localPosition" when axis >= 0:
                target.LocalPosition = With(target.LocalPosition, axis, value);
                return;
            case "localScale" when axis >= 0:
                target.LocalScale = With(target.LocalScale, axis, value);
                return;
            case "localEulerAngles" when axis >= 0:
                target.LocalEulerAngles = With(target.LocalEulerAngles, axis, value);
                return;
            case "active":
                target.GameObject.SetActive(value > 0.5f);
                return;
        }
        foreach (var animatable in target.GameObject.GetComponents<IAnimatable>())
            if (animatable.SetAnimatedValue(property, value))
                return;
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
