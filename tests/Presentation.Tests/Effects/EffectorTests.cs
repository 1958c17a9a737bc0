/*
 * Exercises single effectors by handing them a value between 0 and 1 and reading what they did to
 * the game object, sound, particles or material. The Effector helper adds a component and assigns
 * its data before use. Alpha is written at once, whereas position, rotation and scale are gathered
 * and applied when the engine runs a frame, which is why those cases call Frame before asserting.
 * RecordingAudio and CountingParticles count calls in place of real playback.
 */
using System.Numerics;
using Runtime;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Effects;
using Veltrane.Effects.Internal;

namespace Presentation.Tests.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because Core.Audio is
/// static and each class binds its own engine.
/// </summary>
[Collection("Engine")]
public sealed class EffectorTests : IDisposable
{
    private readonly BoundEngine bound = new(folder => BoundEngine.Options(folder, screenWidth: 800, screenHeight: 600));

    private Engine engine => bound.Engine;

    public void Dispose()
    {
        // Only the sound case sets this, but it is cleared after each case so that no recording
        // service stays behind.
        Core.Audio = null;
        bound.Dispose();
    }

    private static T Effector<T>(GameObject go, EffectorData data) where T : Effector, new()
    {
        var effector = go.AddComponent<T>();
        // Data must be accepted before anything can be processed; a refusal fails here and not
        // later in some unrelated check.
        Assert.True(effector.AssignData(data));
        return effector;
    }

    [Fact]
    public void Alpha_runs_from_start_to_end_forward_and_back_reversed()
    {
        var go = GameObject.CreateUI("Faded");
        var image = go.AddComponent<Image>();
        var alpha = Effector<AlphaEffector>(go, new AlphaEffectorData { StartAlpha = 1f, EndAlpha = 0f });

        // Start 1 and end 0 at 0.75 give 1 - 0.75 = 0.25.
        alpha.ProcessPlayForward(0.75f, false);
        Assert.Equal(0.25f, image.Color.A, 5);
        // Reversed, 0.75 stands for 0.25 of the way forward, so alpha is 0.75.
        alpha.ProcessPlayReversed(0.75f, false);
        Assert.Equal(0.75f, image.Color.A, 5);
        // A value above 1 is held at the end state, so 1.4 gives an alpha of 0 and not -0.4.
        alpha.ProcessPlayForward(1.4f, false);
        Assert.Equal(0f, image.Color.A, 5);
    }

    [Fact]
    public void A_typed_effector_refuses_data_of_another_class()
    {
        var go = new GameObject("Scaled");
        var scale = go.AddComponent<ScaleEffector>();

        Assert.False(scale.AssignData(new AlphaEffectorData()));
        Assert.False(scale.AssignData(null));
        // A refusal leaves the effector without data; neither the wrong type nor null is stored.
        Assert.Null(scale.Data);
    }

    /// <summary>
    /// A gap must stay below 160 degrees: 150 fits in one step, 160 itself is already split into
    /// two of 80, and a full turn becomes four quarter turns. Between points closer than half a
    /// turn, the shortest way is also the intended way.
    /// </summary>
    [Theory]
    [InlineData(360f, new[] { 0f, 90f, 180f, 270f, 360f })]
    [InlineData(150f, new[] { 0f, 150f })]
    [InlineData(160f, new[] { 0f, 80f, 160f })]
    public void Rotations_pass_through_control_points_less_than_160_degrees_apart(float target, float[] expectedDegrees)
    {
        var go = new GameObject("Turned");
        var rotate = Effector<RotateEffector>(go, new RotateEffectorData { StartRotation = Vector3.Zero, TargetRotation = new Vector3(0, 0, target) });

        Assert.Equal(expectedDegrees.Length, rotate.ControlPoints.Count);
        // Compared by angle and not by component, since a quaternion and its negative describe the
        // same orientation.
        for (var i = 0; i < expectedDegrees.Length; i++)
            Assert.True(Rotations.Angle(rotate.ControlPoints[i], Rotations.Euler(0, 0, expectedDegrees[i])) < 0.01f);
    }

    [Fact]
    public void A_full_turn_goes_round_instead_of_standing_still()
    {
        var go = new GameObject("Turned");
        // 0 and 360 degrees are the same orientation, so blending directly between the two would
        // not move at all; the control points in between force the turn.
        var rotate = Effector<RotateEffector>(go, new RotateEffectorData { TargetRotation = new Vector3(0, 0, 360) });

        rotate.ProcessPlayForward(0.5f, false);
        engine.Frame(0.02f);

        // Halfway through 360 degrees is 180.
        Assert.True(Rotations.Angle(go.Transform.LocalRotation, Rotations.Euler(0, 0, 180)) < 0.5f);
    }

    [Fact]
    public void Relative_scales_multiply_and_an_absolute_scale_replaces_the_base()
    {
        var go = new GameObject("Scaled");
        go.Transform.LocalScale = new Vector3(1, 1, 1);
        var a = Effector<ScaleEffector>(go, Relative(new Vector3(2, 2, 2)));
        var b = Effector<ScaleEffector>(go, Relative(new Vector3(0.5f, 1, 1)));
        a.ProcessPlayForward(1f, false);
        b.ProcessPlayForward(1f, false);
        engine.Frame(0.02f);
        // The base (1, 1, 1) is multiplied by (2, 2, 2) and (0.5, 1, 1), giving (1, 2, 2).
        Assert.Equal(new Vector3(1, 2, 2), go.Transform.LocalScale);

        // This scale is not relative, so its 3 replaces the base of 1 while both multipliers still
        // apply: 3 * 2 * 0.5 = 3 on x and 3 * 2 = 6 on y and z.
        var absolute = Effector<ScaleEffector>(go, new ScaleEffectorData { UseUnifiedScale = true, UnifiedFrom = 3f, UnifiedTo = 3f });
        absolute.ProcessPlayForward(1f, false);
        engine.Frame(0.02f);
        Assert.Equal(new Vector3(3, 6, 6), go.Transform.LocalScale);
    }

    private static ScaleEffectorData Relative(Vector3 to) =>
        new() { CustomFrom = Vector3.One, CustomTo = to, UseRelativeScale = true };

    [Fact]
    public void Offsets_follow_a_real_move_by_other_code_and_overwrite_a_tiny_one()
    {
        var go = new GameObject("Moved");
        var controller = go.AddComponent<TransformationsController>();
        // The id names one contributor; posting again under it replaces its earlier offset and
        // does not add to it.
        const int id = 7;
        controller.UpdatePosition(id, new Vector3(1, 0, 0));
        engine.Frame(0.02f);
        Assert.Equal(new Vector3(1, 0, 0), go.Transform.LocalPosition);

        // The position differs by only 0.03 from the 1 the controller wrote. Such a small
        // difference is not taken as a move, so the result is 2 and not 2.03.
        go.Transform.LocalPosition = new Vector3(1.03f, 0, 0);
        controller.UpdatePosition(id, new Vector3(2, 0, 0));
        engine.Frame(0.02f);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.LocalPosition);

        // A jump from 2 to 12 counts as a real move. The 12 becomes the new base as it stands,
        // without taking off the earlier offset, so the new offset of 1 leads to 13.
        go.Transform.LocalPosition = new Vector3(12, 0, 0);
        controller.UpdatePosition(id, new Vector3(1, 0, 0));
        engine.Frame(0.02f);
        Assert.Equal(new Vector3(13, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Rotations_compose_after_the_default_in_the_order_their_ids_first_posted()
    {
        var go = new GameObject("Turned");
        go.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var controller = go.AddComponent<TransformationsController>();
        var first = Rotations.Euler(90, 0, 0);
        var second = Rotations.Euler(0, 0, 90);
        controller.UpdateRotation(2, second);
        controller.UpdateRotation(1, first);
        // Posting id 2 again updates it but must not move it behind id 1.
        controller.UpdateRotation(2, second);
        engine.Frame(0.02f);

        // Multiplication of rotations depends on order: the default comes first, then id 2, which
        // posted first, then id 1.
        var expected = Rotations.Euler(0, 90, 0) * (second * first);
        Assert.True(Rotations.Angle(expected, go.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_particle_burst_fires_once_per_rise_above_zero()
    {
        var go = new GameObject("Burst");
        var system = go.AddComponent<CountingParticles>();
        var particles = Effector<PlayParticleEffector>(go, new PlayParticleEffectorData { ParticleSystemObject = go });

        // The value leaves zero twice, at 0.2 and again at 0.1. Further rises such as 0.6 or 0.9
        // happen while it is already above zero and start nothing.
        foreach (var v in new[] { 0f, 0.2f, 0.6f, 1f, 0f, 0.1f, 0.9f })
            particles.ProcessPlayForward(v, false);
        particles.Reset();

        Assert.Equal(2, system.Plays);
        // One stop for the whole run, so the fall back to zero in the middle and the Reset at the
        // end do not both stop the system.
        Assert.Equal(1, system.Stops);
    }

    [Fact]
    public void A_sound_plays_once_per_rise_and_reset_stops_it()
    {
        var (service, audio) = RecordingAudio.Create();
        Core.Audio = service;
        var go = new GameObject("Sound");
        var sound = Effector<PlaySoundEffector>(go, new PlaySoundEffectorData { SoundKey = "whoosh" });

        sound.ProcessPlayForward(0.5f, false);
        // Still above zero, so the sound is not started a second time.
        sound.ProcessPlayForward(0.8f, false);
        // Stops the running sound and also arms the effector again, so the reversed call below
        // counts as a new rise.
        sound.Reset();
        sound.ProcessPlayReversed(0.3f, false);

        Assert.Equal(["whoosh", "whoosh"], audio.Played);
        Assert.Equal(1, audio.Stopped);
    }

    [Fact]
    public void An_off_screen_slide_to_the_top_right_starts_beyond_both_edges()
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panel = GameObject.CreateUI("Panel");
        panel.Transform.SetParent(canvasGo.Transform, false);
        var rect = panel.RectTransform!;
        // The size of 100 is what the checks below rely on: half of it, 50, leads from the panel's
        // centre to its edge.
        rect.SizeDelta = new Vector2(100, 100);
        // Lets the canvas take its size before the slide works out how far away off screen is.
        engine.Frame(0.02f);
        var slide = Effector<SlideEffector>(panel, new SlideEffectorData { Direction = SlideDirection.TopRight, OffScreen = true });

        slide.ProcessPlayForward(0f, true);
        engine.Frame(0.02f);

        var canvasRect = canvasGo.RectTransform!.Rect;
        // Measured from the canvas position, so that it can be compared with the canvas rectangle.
        var placed = panel.Transform.Position - canvasGo.Transform.Position;
        // The panel's left edge, its centre minus 50, must be at or past the right edge of the
        // canvas; the next check does the same for bottom and top.
        Assert.True(placed.X - 50 >= canvasRect.XMax, $"x {placed.X} not beyond {canvasRect.XMax}");
        Assert.True(placed.Y - 50 >= canvasRect.YMax, $"y {placed.Y} not beyond {canvasRect.YMax}");

        // At 1 the slide is over and the panel must be back at its original anchored position,
        // which was zero.
        slide.ProcessPlayForward(1f, true);
        engine.Frame(0.02f);
        Assert.True(Vector3.Distance(Vector3.Zero, rect.AnchoredPosition3()) < 0.01f);
    }

    [Fact]
    public void A_canvas_group_ignores_colour_and_reads_white()
    {
        var go = GameObject.CreateUI("Group");
        var group = go.AddComponent<CanvasGroup>();
        var info = new CanvasGroupRenderInfo(group);

        // Has no effect, not even through its alpha of 0.5; the group's alpha below comes from the
        // Alpha setter alone.
        info.Color = new Color(1, 0, 0, 0.5f);
        info.Alpha = 0.4f;

        Assert.Equal(Color.White, info.Color);
        Assert.Equal(0.4f, group.Alpha, 5);
    }

    [Fact]
    public void A_mesh_renderer_takes_alpha_through_its_own_material_copy()
    {
        var go = new GameObject("Mesh");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material();
        renderer.SharedMaterial = shared;
        var info = new RendererRenderInfo(go);

        info.Alpha = 0.25f;

        Assert.Equal(0.25f, info.Alpha);
        // Writing alpha goes to the renderer's own material, so other objects that use the shared
        // one keep their opacity.
        Assert.Equal(0.25f, renderer.Material!.Color.A, 5);
        Assert.Equal(1f, shared.Color.A);
        // An object without a renderer is refused on construction.
        Assert.Throws<ArgumentException>(() => new RendererRenderInfo(new GameObject("Empty")));
    }

    private sealed class CountingParticles : Component, IParticleSystem
    {
        public int Plays { get; private set; }

        public int Stops { get; private set; }

        public void Play() => Plays++;

        public void StopAndClear() => Stops++;
    }

    /// <summary>An audio service that records the keys played; every other member does nothing.</summary>
    private class RecordingAudio : System.Reflection.DispatchProxy
    {
        public List<string> Played { get; } = new();

        public int Stopped { get; set; }

        public static (IAudioService Service, RecordingAudio Record) Create()
        {
            // DispatchProxy creates an object that implements the interface and derives from this
            // class, so both returned references point to one object. The class must therefore
            // stay unsealed and keep a parameterless constructor.
            var service = System.Reflection.DispatchProxy.Create<IAudioService, RecordingAudio>();
            return (service, (RecordingAudio)(object)service);
        }

        /// <summary>
        /// Receives each call made through IAudioService.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            // Matches a Play call with exactly one argument that is a string; other calls,
            // including Play with more arguments, fall through to the default result.
            if (method?.Name == nameof(IAudioService.Play) && args is [string key])
            {
                Played.Add(key);
                // The source gets its owner before it is handed out, because Stop reports to it.
                var source = System.Reflection.DispatchProxy.Create<ICoreAudioSource, RecordingSource>();
                ((RecordingSource)(object)source).Owner = this;
                return source;
            }
            // A value type needs a real default, such as false for a bool, because null cannot be
            // unboxed to it. Void also counts as a value type but cannot be instantiated, hence
            // the extra check; it and reference types yield null.
            return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    private class RecordingSource : System.Reflection.DispatchProxy
    {
        /// <summary>
        /// A new source counts as playing until Stop is called, without any time passing.
        /// </summary>
        private bool playing = true;

        public RecordingAudio? Owner { get; set; }

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            switch (method?.Name)
            {
                // A proxy sees a property read as a call to its getter method, whose name carries
                // the prefix "get_".
                case "get_" + nameof(ICoreAudioSource.IsPlaying):
                    return playing;
                case nameof(ICoreAudioSource.Stop):
                    playing = false;
                    Owner!.Stopped++;
                    return null;
                default:
                    return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
            }
        }
    }
}

internal static class RectExtensions
{
    /// <summary>
    /// Adds a z of 0 to the two-dimensional anchored position so that it can be measured against a
    /// Vector3.
    /// </summary>
    public static Vector3 AnchoredPosition3(this RectTransform rect) => new(rect.AnchoredPosition, 0f);
}
