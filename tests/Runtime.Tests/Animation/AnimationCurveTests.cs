/*
 * Checks curve evaluation against numbers worked out by hand, then curves at work in an animator
 * and in content files. The curve tests need no engine and may run in parallel; the other two
 * classes create one and therefore share the "Engine" collection. The content test writes a
 * template to a temporary folder, loads it, and afterwards clones a component to see that the copy
 * owns its curve.
 */
using Runtime.Animation;
using Runtime.Scenes;

namespace Runtime.Tests.Animation;

[ParallelSafe]
public class AnimationCurveTests
{
    // The middle key arrives with slope 2 and leaves with slope 1, so swapped tangents give other values.
    // Hermite from (0, 0, out 0) to (1, 1, in 2): h01 + h11 * 2 = 3s² - 2s³ + 2(s³ - s²) = s².
    // From (1, 1, out 1) to (3, 5, in 0): dt 2, s = 0.5: h00 1/2 + h10 2 * 1 * 1/8 + h01 5/2 = 0.5 + 0.25 + 2.5 = 3.25.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.75f, 0.5625f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 3.25f)]
    [InlineData(3f, 5f)]
    public void Evaluation_matches_hand_computed_hermite_values(float time, float expected)
    {
        // A keyframe takes time, value, in tangent and out tangent, in that order. The samples
        // include the exact key times, where the value must be the key's own.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 1), new Keyframe(3, 5, 0, 0));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(WrapMode.ClampForever, 2.5f, 1f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.75f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    public void Wrap_modes_clamp_loop_or_ping_pong_outside_the_keys(WrapMode mode, float time, float expected)
    {
        // The line runs from 0 to 1, so the result equals the wrapped time. Loop takes -0.75 to
        // -0.75 + 1 = 0.25; PingPong takes 1.25 to 2 - 1.25 = 0.75, and 2.25 is on its way up
        // again at 0.25.
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // With an ordinary tangent the value would already be close to 7 at 0.99; the infinite one
        // makes a step that changes exactly at the next key.
        var curve = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_duplicate_time_is_refused()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2, 1);
        curve.AddKey(0, 0);
        // The refusal is reported as -1, and the list of times below shows that no third key was
        // added.
        Assert.Equal(-1, curve.AddKey(2, 9));
        Assert.Equal([0f, 2f], curve.Keys.Select(k => k.Time));
    }
}

[Collection("Engine")]
public sealed class AnimatorTests : IDisposable
{
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void An_animator_drives_bound_properties_and_stops_at_the_end_of_a_clip_that_plays_once()
    {
        var go = new GameObject("Animated");
        var child = new GameObject("Child");
        child.Transform.SetParent(go.Transform);
        // The empty path means the animator's own object, and "Child" is looked up beneath it.
        var clip = new AnimationClip("Grow")
            .SetCurve("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Child", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 10));
        var animator = go.AddComponent<Animator>();
        var finished = 0;
        animator.Finished += _ => finished++;
        animator.AddClip(clip);
        animator.Play("Grow");
        // Two frames of 0.25 s reach 0.5 s: the scale is 1 + 2 * 0.5 = 2 and the child's height is
        // 10 * 0.5 = 5.
        engine.RunFrames(2, 0.25f);
        Assert.Equal(2f, go.Transform.LocalScale.X, 4);
        Assert.Equal(5f, child.Transform.LocalPosition.Y, 4);
        // Four more frames reach 1.5 s, past the end at 1 s. The last pose stays, and Finished
        // must not repeat in the frames after the end.
        engine.RunFrames(4, 0.25f);
        Assert.Equal(3f, go.Transform.LocalScale.X, 4);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1, finished);
    }
}

/// <summary>A component with a curve, as level pieces and effects have.</summary>
public sealed class CurveHolder : Component
{
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
}

[Collection("Engine")]
public sealed class AnimationCurveContentTests
{
    [Fact]
    public void A_curve_reads_from_content_in_time_order_and_a_copy_has_its_own_keys()
    {
        var root = Directory.CreateTempSubdirectory("curve-content");
        try
        {
            // Keys out of order, one time twice (the first stays), wrap modes by name.
            File.WriteAllText(Path.Combine(root.FullName, "Spinner.json"), """
                { "kind": "template", "root": { "name": "Spinner", "components": [
                  { "type": "Runtime.Tests.Animation.CurveHolder", "fields": { "curve": {
                    "keys": [[1, 1, 2, 1], [0, 0], [3, 5, 0, 0], [1, 9]], "preWrapMode": "Loop", "postWrapMode": "PingPong" } } } ] } }
                """);
            // The template names CurveHolder by its full type name, which resolves only through
            // this registry.
            var types = new Runtime.Content.TypeRegistry();
            types.Register(typeof(CurveHolder));
            using var engine = new Engine(new EngineOptions { Types = types, ContentRoot = root.FullName });
            var template = engine.Content.LoadTemplate("Spinner");
            Assert.NotNull(template);
            Assert.Empty(template!.Errors);
            var curve = template.Instantiate().GetComponent<CurveHolder>()!.curve;
            Assert.Equal([0f, 1f, 3f], curve.Keys.Select(k => k.Time));
            Assert.Equal((WrapMode.Loop, WrapMode.PingPong), (curve.PreWrapMode, curve.PostWrapMode));
            // The value s² at 0.5 needs the out tangent of 0 that the short key [0, 0] leaves
            // unstated.
            Assert.Equal(0.25f, curve.Evaluate(0.5f), 5);
            // This value needs the first key at time 1, with value 1 and out tangent 1; the later
            // [1, 9] would give another.
            Assert.Equal(3.25f, curve.Evaluate(2f), 5);
            // The curve spans 3 s, so PingPong folds 4 back to 6 - 4 = 2 and gives the same value
            // as the line above.
            Assert.Equal(3.25f, curve.Evaluate(4f), 5);

            var original = new GameObject("Original").AddComponent<CurveHolder>();
            var copy = engine.Instantiate(original.GameObject).GetComponent<CurveHolder>()!;
            // If the copy shared the curve, this key would raise the original's length to 3 and
            // its value at 0.5 to 7.
            copy.curve.AddKey(0.5f, 7f);
            Assert.NotSame(original.curve, copy.curve);
            Assert.Equal(2, original.curve.Length);
            Assert.Equal(0.5f, original.curve.Evaluate(0.5f), 5);
        }
        finally
        {
            // The engine is declared inside the try block, so it is already disposed when its
            // content folder is deleted.
            root.Delete(true);
        }
    }
}
