/*
 * Plays independent effects on a bound engine and checks progress, reversal, looping, pausing,
 * default curves, data copies and lookup by tag. The constructor publishes a callback host through
 * the static Core.Host, which must be in place before Play, and Dispose takes it away again. Fade
 * builds the usual subject, a linear one-second fade from 0 to 1, so that each frame of 0.1
 * seconds moves progress and alpha by 0.1.
 */
using Runtime;
using Runtime.Animation;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane;
using Veltrane.Effects;
using Veltrane.Effects.Internal;
using Veltrane.Engine;

namespace Presentation.Tests.Effects;

/// <summary>An engine with a callback host: independent effects run their routines on it.</summary>
[Collection("Engine")]
public sealed class EffectTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;
    private readonly CallbackHostService host = new();

    public EffectTests()
    {
        ((ICoreServiceBase)host).Initialize();
        Core.Host = host;
    }

    public void Dispose()
    {
        ((ICoreServiceBase)host).Deinitialize();
        // The host is static state shared with other tests, so it is cleared before the engine
        // goes away.
        Core.Host = null;
        bound.Dispose();
    }

    /// <summary>An independent linear fade over one second on an image, with the given timeline.</summary>
    private (Effect Effect, Image Image) Fade(params BehaviourData[] behaviours)
    {
        var go = GameObject.CreateUI("Faded");
        var image = go.AddComponent<Image>();
        var effect = go.AddComponent<Effect>();
        // The alpha data sets no curve override, so this main curve shapes the fade; linear keeps
        // alpha equal to progress.
        effect.data.mainEffectCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        effect.data.effectorData.Add(new AlphaEffectorData { StartAlpha = 0f, EndAlpha = 1f });
        // An effect gets at least one behaviour; without arguments this is a default entry.
        effect.data.behaviour.AddRange(behaviours.Length > 0 ? behaviours : [new BehaviourData()]);
        return (effect, image);
    }

    [Fact]
    public void Reversing_mid_play_continues_from_the_mirrored_point()
    {
        var (effect, image) = Fade();
        effect.Play();
        // Three frames of 0.1 seconds bring a one-second play to 0.3.
        engine.RunFrames(3, Dt);
        Assert.Equal(0.3f, effect.Progress, 4);

        effect.PlayReverse();

        Assert.Equal(EffectState.Reverse, effect.State);
        // Reversing mirrors the progress, 1 - 0.3 = 0.7, and the reversed alpha 1 - 0.7 = 0.3 is
        // the same as before, so nothing jumps on screen.
        Assert.Equal(0.7f, effect.Progress, 4);
        Assert.Equal(0.3f, image.Color.A, 4);
        engine.Frame(Dt);
        Assert.Equal(0.2f, image.Color.A, 4);
        var reverseEnded = 0;
        effect.PlayReverseFinished += () => reverseEnded++;
        // After one reverse frame alpha is 0.2, so about two more frames finish it; the rest check
        // that the finished event is raised just once.
        engine.RunFrames(5, Dt);
        Assert.Equal(1, reverseEnded);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(EffectState.Idle, effect.State);
    }

    [Fact]
    public void A_loop_segment_with_count_three_plays_three_times_and_finishes_once()
    {
        // The loop segment covers only the last thousandth of the timeline, so each pass runs
        // almost to the end before it starts over. The count is the total number of plays, so
        // three plays mean two restarts.
        var (effect, image) = Fade(
            new BehaviourData { behaviour = BehaviourType.Play },
            new BehaviourData { behaviour = BehaviourType.Loop, lifetimeStart = 0.999f, lifetimeEnd = 1f, loopCount = 3 });
        effect.durationTime = 0.5f;
        var finished = 0;
        var restarts = 0;
        var last = 0f;
        effect.PlayFinished += () => finished++;

        effect.Play();
        // Three plays of half a second need about 15 frames; 40 leave room to notice a fourth play
        // or a second finish.
        for (var i = 0; i < 40; i++)
        {
            engine.Frame(Dt);
            // Falling progress marks a restart. The check for IsPlaying keeps the reset after the
            // final play from being counted.
            if (effect.IsPlaying && effect.Progress < last)
                restarts++;
            last = effect.Progress;
        }

        Assert.Equal(1, finished);
        Assert.Equal(2, restarts);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Play_does_nothing_on_an_effect_driven_by_transitions()
    {
        var (effect, _) = Fade();
        // Under transition control the effect belongs to its group, so Play leaves it idle.
        effect.controlMode = ControlMode.Transition;

        effect.Play();
        engine.RunFrames(3, Dt);

        Assert.False(effect.IsPlaying);
        Assert.Equal(EffectState.Idle, effect.State);
    }

    [Fact]
    public void A_play_pauses_while_its_object_is_inactive_and_resumes_where_it_was()
    {
        var (effect, image) = Fade();
        effect.Play();
        engine.RunFrames(3, Dt);

        effect.GameObject.SetActive(false);
        // Half a second passes while the object is inactive, and none of it may count towards the
        // play.
        engine.RunFrames(5, Dt);
        Assert.True(effect.WasPaused);
        Assert.Equal(0.3f, image.Color.A, 4);
        effect.GameObject.SetActive(true);
        engine.RunFrames(2, Dt);

        // 0.3 before the pause plus two frames of 0.1 gives 0.5; a play that restarted would show
        // 0.2.
        Assert.Equal(0.5f, image.Color.A, 4);
    }

    [Fact]
    public void The_default_curves_are_t_squared_and_smoothstep()
    {
        var main = new EffectData().mainEffectCurve;
        var own = new EffectorData().animationCurve;

        foreach (var t in new[] { 0.25f, 0.5f, 0.8f })
        {
            // At 0.25 the main curve gives 0.0625 and the effector's own curve 0.15625; both meet
            // the ends at 0 and 1.
            Assert.Equal(t * t, main.Evaluate(t), 5);
            Assert.Equal(3 * t * t - 2 * t * t * t, own.Evaluate(t), 5);
        }
    }

    [Fact]
    public void A_cloned_data_is_deep_and_keeps_its_durations()
    {
        var data = new EffectData { durationTime = 2f, reverseDurationTimeEqual = false, reverseDurationTime = 3f, ignoreTimeScale = false };
        data.behaviour.Add(new BehaviourData { behaviour = BehaviourType.Loop, loopCount = 4 });
        data.effectorData.Add(new AlphaEffectorData { StartAlpha = 0.5f });

        // Callable from here because EffectData declares its own method of this name; the
        // protected one of object would copy only references to the lists and the curve.
        var copy = data.MemberwiseClone();
        // The source is changed after the copy was taken, once in each nested object, so a shared
        // reference would show up below.
        data.behaviour[0].loopCount = 9;
        data.effectorData[0].floatValues[0] = 0.9f;
        data.mainEffectCurve.AddKey(0.5f, 0.9f);

        Assert.Equal((2f, false, 3f, false), (copy.durationTime, copy.reverseDurationTimeEqual, copy.reverseDurationTime, copy.ignoreTimeScale));
        Assert.Equal(4, copy.behaviour[0].loopCount);
        // StartAlpha is kept in the first slot of floatValues, so this reads the 0.5 set through
        // the property.
        Assert.Equal(0.5f, copy.effectorData[0].floatValues[0]);
        Assert.Equal("AlphaEffectorData", copy.effectorData[0].instanceTypeClass);
        // The added key would make three; the copy still has its two.
        Assert.Equal(2, copy.mainEffectCurve.Length);
    }

    [Fact]
    public void An_unknown_effector_data_type_is_skipped()
    {
        var (effect, _) = Fade();
        // Placed ahead of the alpha data, so the unknown name must be passed over without ending
        // the setup of the entries after it.
        effect.data.effectorData.Insert(0, new EffectorData { instanceTypeClass = "NoSuchEffectorData" });

        effect.Initialize();

        Assert.Single(effect.Effectors);
        Assert.IsType<AlphaEffector>(effect.Effectors[0]);
    }

    [Fact]
    public void Effects_are_found_by_tag()
    {
        var (effect, _) = Fade();
        effect.effectTag = "pulse";

        Assert.Same(effect, Effect.GetEffectWithTag(effect.GameObject, "pulse"));
        Assert.Null(Effect.GetEffectWithTag(effect.GameObject, "other"));
    }
}
