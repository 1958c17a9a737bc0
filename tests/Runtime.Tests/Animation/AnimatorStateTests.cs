/*
 * Drives an animator through a controller file and reads the outcome from the hand's position, the
 * state queries and the log. Each test has a fresh temporary folder and engine; Character builds
 * an object with clips and the loaded controller, and Frames moves time in steps of 0.1 s. A
 * parameter set between frames takes effect in the next one. Most expected numbers follow from
 * clips that last 1 s, or ten frames, and a fade of 0.5 s, or five frames.
 */
using System.Numerics;
using System.Reflection;
using Runtime.Animation;
using Runtime.Scenes;
using Runtime.Tests.Fixtures;
using Animator = Runtime.Animation.Animator;

namespace Runtime.Tests.Animation;

/// <summary>
/// A character-like controller: Idle loops, the trigger "Hello" plays Hello once and crossfades back over
/// half a second, and the trigger "Happy" with "happyAnimNo" picks one of four happy states from any state.
/// Each clip holds the hand at its own x (Idle 0, Hello 10, HappyN 100 + N), so the pose tells the state.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorStateTests : IDisposable
{
    private const float Frame = 0.1f;

    /// <summary>
    /// All conditions of a transition must hold together: with "Happy" set and "happyAnimNo" at 3,
    /// only the fourth any-state entry matches. A condition on a trigger without a mode asks
    /// whether it is set. Transitions with an exit time of 1 leave when the clip has played once,
    /// and a duration of 0 switches without a fade.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [
            { "name": "Idle", "type": "Trigger" }, { "name": "Hello", "type": "Trigger" }, { "name": "Happy", "type": "Trigger" },
            { "name": "happyAnimNo", "type": "Int" }, { "name": "StopTransitionIdle", "type": "Bool" }, { "name": "mood", "type": "Float", "default": 0.5 }
          ],
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": "Idle", "loop": true,
              "behaviours": [ { "$type": "Runtime.Tests.Animation.CountingBehaviour", "label": "idle" } ],
              "transitions": [ { "to": "Hello", "conditions": [ { "parameter": "Hello" } ], "duration": 0 } ] },
            { "name": "Hello", "clip": "Hello", "loop": false, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.5 } ] },
            { "name": "Happy0", "clip": "Happy0", "loop": false, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] },
            { "name": "Happy1", "clip": "Happy1", "loop": false, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] },
            { "name": "Happy2", "clip": "Happy2", "loop": false, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] },
            { "name": "Happy3", "clip": "Happy3", "loop": false, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] }
          ],
          "anyStateTransitions": [
            { "to": "Happy0", "conditions": [ { "parameter": "Happy" }, { "parameter": "happyAnimNo", "mode": "Equals", "threshold": 0 } ], "duration": 0 },
            { "to": "Happy1", "conditions": [ { "parameter": "Happy" }, { "parameter": "happyAnimNo", "mode": "Equals", "threshold": 1 } ], "duration": 0 },
            { "to": "Happy2", "conditions": [ { "parameter": "Happy" }, { "parameter": "happyAnimNo", "mode": "Equals", "threshold": 2 } ], "duration": 0 },
            { "to": "Happy3", "conditions": [ { "parameter": "Happy" }, { "parameter": "happyAnimNo", "mode": "Equals", "threshold": 3 } ], "duration": 0 }
          ]
        }
        """;

    private readonly TempFolder folder = new();
    private readonly Engine engine;
    /// <summary>
    /// Collects each logged message whatever its level, so a test that expects a single entry also
    /// rules out other noise.
    /// </summary>
    private readonly List<string> warnings = new();

    public AnimatorStateTests()
    {
        File.WriteAllText(folder.File("Character.controller"), Controller);
        engine = new Engine(new EngineOptions { ContentRoot = folder.Path });
        // The controller file names this behaviour by its type name, so it must be known before
        // Character loads the file.
        engine.Types.Register(typeof(CountingBehaviour));
        engine.Log.Logged += e => warnings.Add(e.Message);
    }

    public void Dispose()
    {
        // The engine goes first, since the folder is its content root.
        engine.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// May be called more than once in a test; every call makes its own objects, clips and
    /// animator, while the controller comes from the same file.
    /// </summary>
    private (Animator Animator, Transform Hand) Character()
    {
        var root = new GameObject("Character");
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Hold("Idle", 0));
        animator.AddClip(Hold("Hello", 10));
        for (var n = 0; n < 4; n++)
            animator.AddClip(Hold($"Happy{n}", 100 + n));
        // A refused file loads as null and its reason is only in the log, so the log becomes the
        // exception's message.
        animator.Controller = engine.Content.LoadAsset<AnimatorController>("Character.controller") ?? throw new InvalidOperationException(string.Join("\n", warnings));
        return (animator, hand);
    }

    /// <summary>
    /// A constant curve from 0 to 1 gives the clip a length of 1 s with an unchanging pose, bound
    /// to the child called "Hand".
    /// </summary>
    private static AnimationClip Hold(string name, float x) => new AnimationClip(name).SetCurve("Hand", "localPosition.x", AnimationCurve.Constant(0, 1, x));

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            engine.Frame(Frame);
    }

    /// <summary>
    /// Reads the animator's private "behaviours" table by reflection, so renaming that field or
    /// changing its type breaks these tests. The file gives Idle one behaviour, hence index 0.
    /// </summary>
    private static CountingBehaviour IdleBehaviour(Animator animator)
    {
        var field = typeof(Animator).GetField("behaviours", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var table = (Dictionary<AnimatorState, StateMachineBehaviour[]>)field.GetValue(animator)!;
        return (CountingBehaviour)table[animator.Controller!.FindState("Idle")!][0];
    }

    [Theory]
    [InlineData("Idle", 2081823275)]
    [InlineData("happyAnimNo", -848920513)]
    [InlineData("Привет, мир ☃", -1149061576)]
    [InlineData("Base Layer.Idle", 1432961145)]
    public void A_name_hashes_to_the_crc32_of_its_utf8_bytes(string name, int crc32)
    {
        // The expected values are Python's zlib.crc32 of the UTF-8 bytes, read as a signed 32-bit number.
        Assert.Equal(crc32, Animator.StringToHash(name));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_takes_it_and_fires_it_once()
    {
        var (animator, hand) = Character();
        // The first frame enters the default state, so the trigger below is met by Idle and not by
        // an animator that has yet to start.
        Frames(1);

        animator.SetTrigger("Hello");
        Frames(1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hello"));
        // The transition has no duration, so the full pose of Hello shows in the same frame.
        Assert.Equal(10, hand.LocalPosition.X);
        // GetBool also reads triggers; false means that the transition used it up.
        Assert.False(animator.GetBool("Hello"));
        // Hello ends after a second and fades back; nothing sends it to Hello again.
        Frames(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0, hand.LocalPosition.X);
    }

    [Fact]
    public void An_int_condition_picks_happy_3_and_an_any_state_transition_wins_over_the_states_own()
    {
        var (animator, hand) = Character();
        Frames(1);

        animator.SetInteger("happyAnimNo", 3);
        animator.SetTrigger("Happy");
        animator.SetTrigger("Hello");
        // Both triggers are waiting and Idle's own transition to Hello could fire, yet the
        // any-state transition is the one taken.
        Frames(1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Happy3"));
        // The hand sits at 100 + 3, which proves that the clip changed along with the state's
        // name.
        Assert.Equal(103, hand.LocalPosition.X);
        Assert.False(animator.GetBool("Happy"));
        Assert.True(animator.GetBool("Hello"), "the trigger of the transition not taken stays set");
        Assert.Equal(3, animator.GetInteger("happyAnimNo"));
    }

    [Fact]
    public void A_crossfade_lasts_its_duration_and_blends_the_two_clips_meanwhile()
    {
        var (animator, hand) = Character();
        Frames(1);
        // SetBool works on a trigger as well and sets it just as SetTrigger does.
        animator.SetBool("Hello", true);
        Frames(1);

        // Hello lasts 1 s; in the frame that reaches its end the fade to Idle starts.
        Frames(10);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Idle"));
        Frames(2);
        // Two frames into the fade is 0.2 s of 0.5 s, or 0.4. The hand is then at 10 * 0.6 + 0 *
        // 0.4 = 6.
        Assert.Equal(0.4f, animator.GetAnimatorTransitionInfo(0).NormalizedTime, 3);
        Assert.Equal(6f, hand.LocalPosition.X, 3);
        Frames(2);
        Assert.True(animator.IsInTransition(0), "0.4 s into a 0.5 s fade");
        // The fifth frame completes 0.5 s, and Idle becomes the current state instead of the next
        // one.
        Frames(1);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0, hand.LocalPosition.X);
    }

    [Fact]
    public void What_a_state_animates_and_the_next_leaves_out_fades_back_to_its_rest_value()
    {
        // Hello also raises the hand and turns it; Idle animates neither, so both must go back to the rest pose the
        // hand had before any clip touched it (a cheer that tilts the hips must not leave a podium character tilted).
        var (animator, hand) = Character();
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // The rest pose is set before the first frame, because the animator must pick it up before
        // a clip writes to the hand.
        hand.LocalPosition = new Vector3(0f, 5f, 0f);
        hand.LocalRotation = rest;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var hello = animator.GetClip("Hello")!;
        // The curves are added to a clip the animator already holds, before the first frame plays
        // it.
        hello.SetCurve("Hand", "localPosition.y", AnimationCurve.Constant(0, 1, 9f));
        foreach (var (axis, value) in new[] { ("x", turned.X), ("y", turned.Y), ("z", turned.Z), ("w", turned.W) })
            hello.SetCurve("Hand", "localRotation." + axis, AnimationCurve.Constant(0, 1, value));
        Frames(1);
        animator.SetTrigger("Hello");
        Frames(1);
        Assert.Equal(9f, hand.LocalPosition.Y, 3);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(hand.LocalRotation, turned)) > 0.9999f);

        // Halfway through the 0.5 s fade the raised hand is halfway down; after it, at rest.
        Frames(10 + 2);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(9f + (5f - 9f) * 0.4f, hand.LocalPosition.Y, 3);
        // Five more frames go past the end of the fade, so only Idle is left to pose the hand.
        Frames(5);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(5f, hand.LocalPosition.Y, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(hand.LocalRotation, rest)) > 0.9999f, $"expected the rest rotation, got {hand.LocalRotation}");
        Assert.Equal(0f, hand.LocalPosition.X);
    }

    [Fact]
    public void A_behaviour_hears_each_entry_once_and_each_later_frame_once()
    {
        var (animator, _) = Character();
        var (other, _) = Character();
        Frames(1);
        var idle = IdleBehaviour(animator);
        // Both animators load the same controller file, but each must own its behaviour, or their
        // counts would mix.
        Assert.NotSame(idle, IdleBehaviour(other));
        // The first frame counts as an entry and not as an update. The label seen in Awake shows
        // that the fields were filled before it ran.
        Assert.Equal((1, "idle", 1, 0), (idle.Awakes, idle.AwakeLabel, idle.Enters, idle.Updates));

        Frames(4);
        Assert.Equal((1, 4, 0), (idle.Enters, idle.Updates, idle.Exits));

        animator.SetTrigger("Hello");
        Frames(1);
        // The frame that leaves Idle still gives it an update, so the count goes from 4 to 5 along
        // with the exit.
        Assert.Equal((1, 5, 1), (idle.Enters, idle.Updates, idle.Exits));
        // Back through the fade: Idle is entered again when the fade starts.
        Frames(11);
        Assert.Equal(2, idle.Enters);
        // The second entry uses the same behaviour object, so Awake does not run again.
        Assert.Equal(1, idle.Awakes);
        // The other character received no trigger and has stayed in its first Idle, although the
        // same frames drove it.
        Assert.Equal(1, IdleBehaviour(other).Enters);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_per_animator_and_name_and_changes_nothing()
    {
        var (animator, _) = Character();
        var (other, _) = Character();

        animator.SetTrigger("Nope");
        animator.SetBool("Nope", true);
        // A hash stands for the same name, so this third call on the same animator must not add
        // another warning about it.
        animator.SetInteger(Animator.StringToHash("Nope"), 2);
        other.SetTrigger("Nope");
        // The parameter exists but has another type, which is a separate warning and leaves the
        // trigger unset.
        animator.SetInteger("Happy", 1);

        // One warning comes from each of the two animators, although four calls used the unknown
        // name.
        Assert.Equal(2, warnings.Count(w => w.Contains("no parameter 'Nope'")));
        Assert.Single(warnings, w => w.Contains("'Happy' is a Trigger, not a Int"));
        Assert.False(animator.GetBool("Happy"));
    }

    [Fact]
    public void Playing_a_state_by_name_enters_it_and_a_clip_on_its_own_sets_the_states_aside()
    {
        var (animator, hand) = Character();
        Frames(1);

        animator.Play("Happy2");
        // Play by name enters the state and poses the hand at once; no frame runs in between.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Happy2"));
        Assert.Equal(102, hand.LocalPosition.X);

        // This clip was never added to the animator. Three frames later the hand is still at 7, so
        // the states no longer write to it.
        animator.Play(Hold("Wave", 7));
        Frames(3);
        Assert.Equal(7, hand.LocalPosition.X);
        // "Dance" is neither a state nor a clip here, and unlike an unknown parameter that is an
        // exception, not a warning.
        Assert.Throws<KeyNotFoundException>(() => animator.Play("Dance"));
    }

    /// <summary>
    /// Each row holds a controller text, the JSON path that the error must name and a piece of its
    /// reason. The rows cover an unknown target state, an undeclared parameter, a mode that does
    /// not suit a trigger, a transition with nothing to start it, an unknown behaviour type, an
    /// unknown parameter type and a missing default state.
    /// </summary>
    public static TheoryData<string, string, string> BrokenControllers => new()
    {
        { """{"states": [{"name": "A", "transitions": [{"to": "B", "exitTime": 1}]}]}""", "$.states[0].transitions[0].to", "no state 'B'" },
        { """{"parameters": [{"name": "go", "type": "Trigger"}], "states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "went"}]}]}]}""", "$.states[0].transitions[0].conditions[0].parameter", "no parameter 'went'" },
        { """{"parameters": [{"name": "go", "type": "Trigger"}], "states": [{"name": "A"}], "anyStateTransitions": [{"to": "A", "conditions": [{"parameter": "go", "mode": "Greater"}]}]}""", "$.anyStateTransitions[0].conditions[0].mode", "does not test a Trigger" },
        { """{"states": [{"name": "A", "transitions": [{"to": "A"}]}]}""", "$.states[0].transitions[0]", "conditions or an exit time" },
        { """{"states": [{"name": "A", "behaviours": [{"$type": "Game.Nowhere"}]}]}""", "$.states[0].behaviours[0].$type", "Game.Nowhere" },
        { """{"parameters": [{"name": "n", "type": "Integer"}], "states": [{"name": "A"}]}""", "$.parameters[0].type", "'Integer' is not a parameter type" },
        { """{"states": [{"name": "A"}], "defaultState": "B"}""", "$.defaultState", "no state 'B'" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_file_is_refused_naming_the_file_and_path(string json, string path, string reason)
    {
        File.WriteAllText(folder.File("Broken.controller"), json);

        // A broken file gives null and one log entry instead of an exception, so a caller has to
        // check the result.
        Assert.Null(engine.Content.LoadAsset<AnimatorController>("Broken.controller"));

        var error = Assert.Single(warnings);
        Assert.Contains("Broken.controller", error);
        Assert.Contains($"at {path}", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Rotation_bindings_make_one_normalized_rotation_and_a_crossfade_turns_the_short_way()
    {
        var root = new GameObject("Arm");
        var animator = root.AddComponent<Animator>();
        // A quarter turn about y has y and w of about 0.707 each and x and z of 0, so binding y
        // and w alone describes it. Doubled, they make a quaternion of length 2.
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var clip = new AnimationClip("Turn");
        // Keys written at twice the length: the animator must normalize what it gathers.
        clip.SetCurve("", "localRotation.y", AnimationCurve.Constant(0, 1, quarter.Y * 2));
        clip.SetCurve("", "localRotation.w", AnimationCurve.Constant(0, 1, quarter.W * 2));

        // Playing a clip applies its first pose straight away, so no frame is needed before the
        // rotation is read.
        animator.Play(clip);

        var q = root.Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(q, quarter)) > 0.99999f, $"expected a quarter turn about y, got {q}");
        Assert.Equal(1f, q.Length(), 5);
    }
}
