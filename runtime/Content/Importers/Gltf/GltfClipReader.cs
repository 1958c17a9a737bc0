/*
 * Turns one glTF animation channel into curves on an AnimationClip. AddChannel picks the case by
 * the channel's target, reads the sampler's keys, converts them to the game's axes where
 * handedness matters, and hands each number of the key to Curve as its own list of times and
 * values. Curve derives the slopes through Slope, and ShapeNames supplies the property names for
 * morph weights. No state is kept between calls; the results go into the clip that the caller
 * passes in.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Rendering;
using SharpGLTF.Schema2;
using GNode = SharpGLTF.Schema2.Node;

namespace Runtime.Content;

/// <summary>
/// Animation channels as curves: translations to "localPosition.*", rotations to "localRotation.*" (each key
/// turned to the same side as the one before, so blending between keys never takes the long way), scales to
/// "localScale.*", morph weights to "blendShape.NAME" (0-100). Linear keys keep straight slopes between them,
/// step keys hold until the next.
/// </summary>
internal static class GltfClipReader
{
    /// <summary>
    /// Adds nothing for a target outside the four cases. Exceptions from the samplers pass to the
    /// caller, which knows the channel's index and adds it to the error.
    /// </summary>
    public static void AddChannel(AnimationClip clip, string path, GNode node, AnimationChannel channel)
    {
        switch (channel.TargetNodePath)
        {
            case PropertyPath.translation:
                {
                    var sampler = channel.GetTranslationSampler();
                    var keys = sampler.GetLinearKeys().Select(k => (k.Key, GltfConventions.Point(k.Value))).ToList();
                    AddVectors(clip, path, "localPosition", keys, Step(sampler.InterpolationMode));
                    break;
                }
            case PropertyPath.scale:
                {
                    var sampler = channel.GetScaleSampler();
                    // Scale needs no axis conversion: mirroring x on both sides of a scale gives
                    // -1 * s * -1 = s.
                    AddVectors(clip, path, "localScale", sampler.GetLinearKeys().Select(k => (k.Key, k.Value)).ToList(), Step(sampler.InterpolationMode));
                    break;
                }
            case PropertyPath.rotation:
                {
                    var sampler = channel.GetRotationSampler();
                    var keys = new List<(float Time, Quaternion Value)>();
                    foreach (var (time, value) in sampler.GetLinearKeys())
                    {
                        var q = GltfConventions.Rotation(value);
                        // q and -q are the same rotation, but the four numbers are blended as
                        // separate curves. The comparison is with the previous key as stored,
                        // possibly already negated, so one flip carries on along the whole chain.
                        if (keys.Count > 0 && Quaternion.Dot(keys[^1].Value, q) < 0f)
                            q = Quaternion.Negate(q);
                        keys.Add((time, q));
                    }
                    var step = Step(sampler.InterpolationMode);
                    clip.SetCurve(path, "localRotation.x", Curve(keys.Select(k => (k.Time, k.Value.X)).ToList(), step));
                    clip.SetCurve(path, "localRotation.y", Curve(keys.Select(k => (k.Time, k.Value.Y)).ToList(), step));
                    clip.SetCurve(path, "localRotation.z", Curve(keys.Select(k => (k.Time, k.Value.Z)).ToList(), step));
                    clip.SetCurve(path, "localRotation.w", Curve(keys.Select(k => (k.Time, k.Value.W)).ToList(), step));
                    break;
                }
            case PropertyPath.weights:
                {
                    var sampler = channel.GetMorphSampler();
                    var keys = sampler.GetLinearKeys().ToList();
                    // The number of shapes comes from the first key's weights. A channel without
                    // keys, or a node without a mesh, gives no names and so no curves.
                    var names = node.Mesh is { } mesh ? ShapeNames(mesh, keys.Count == 0 ? 0 : keys[0].Value.Length) : [];
                    for (var t = 0; t < names.Count; t++)
                        clip.SetCurve(path, SkinnedMeshRenderer.BlendShapePropertyPrefix + names[t],
                            Curve(keys.Select(k => (k.Key, k.Value[t] * BlendShape.FullWeight)).ToList(), Step(sampler.InterpolationMode)));
                    break;
                }
        }
    }

    private static bool Step(AnimationInterpolationMode mode) => mode == AnimationInterpolationMode.STEP;

    private static void AddVectors(AnimationClip clip, string path, string property, List<(float Time, Vector3 Value)> keys, bool step)
    {
        clip.SetCurve(path, property + ".x", Curve(keys.Select(k => (k.Time, k.Value.X)).ToList(), step));
        clip.SetCurve(path, property + ".y", Curve(keys.Select(k => (k.Time, k.Value.Y)).ToList(), step));
        clip.SetCurve(path, property + ".z", Curve(keys.Select(k => (k.Time, k.Value.Z)).ToList(), step));
    }

    /// <summary>
    /// Keys must come in time order, because each slope is taken from the neighbours in the list.
    /// For keys (0, 0), (0.5, 1), (1.5, 0) the middle one gets in-slope 2 and out-slope -1; the
    /// outer ends of the first and last key are flat.
    /// </summary>
    private static AnimationCurve Curve(List<(float Time, float Value)> keys, bool step)
    {
        var frames = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            var outSlope = i + 1 < keys.Count ? Slope(keys[i], keys[i + 1]) : 0f;
            frames[i] = step
                ? new Keyframe(keys[i].Time, keys[i].Value, float.PositiveInfinity, float.PositiveInfinity)
                : new Keyframe(keys[i].Time, keys[i].Value, inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    /// <summary>
    /// Two keys at the same time give slope 0 instead of a division by zero.
    /// </summary>
    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    private static List<string> ShapeNames(SharpGLTF.Schema2.Mesh mesh, int count)
    {
        var names = mesh.Extras is System.Text.Json.Nodes.JsonObject extras && extras["targetNames"] is System.Text.Json.Nodes.JsonArray array
            ? array.Select(n => n?.GetValue<string>() ?? "").ToList()
            : [];
        // Always returns exactly count names, however many the mesh states. With count 3 and
        // targetNames "Smile" and "Blink", the result is "Smile", "Blink", "shape2".
        return Enumerable.Range(0, count).Select(t => t < names.Count ? names[t] : $"shape{t}").ToList();
    }
}
