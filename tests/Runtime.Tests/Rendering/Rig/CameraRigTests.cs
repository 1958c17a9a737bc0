/*
 * Drives the camera rig frame by frame with fixed time steps and compares the resulting poses with
 * values worked out by hand. Virtual cameras compute a pose from their priority, follow and aim
 * components; the brain picks the live one and writes its pose and field of view to the real
 * camera. The tests therefore set up a brain first, add virtual cameras, and run at least one
 * frame before reading results. Noise and impulses are added on the way to the brain, so they are
 * measured there or on the engine's rig.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Rendering.Rig;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering.Rig;

[Collection("Engine")]
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Not readonly, because RecordNoise replaces it with a freshly seeded engine; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private Engine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Puts the brain on the same object as the camera it drives, so brain.Transform is also the
    /// camera's pose.
    /// </summary>
    private static (CameraBrain brain, Camera camera) MakeBrain(Vector3 position)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        return (go.AddComponent<CameraBrain>(), camera);
    }

    private static VirtualCamera MakeVirtual(string name, int priority, Vector3 position, float fov = 60f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Frame-rate independence follows from exponential decay: if a frame leaves 0.01^(dt / 0.5) of
    /// the gap, the product over half a second is 0.01 whatever the step. The rates are even, so
    /// fps / 2 frames make exactly half a second: 15, 30 or 72.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_half_second_damping_closes_99_percent_of_a_step_in_half_a_second_at_any_frame_rate(int fps)
    {
        MakeBrain(Vector3.Zero);
        var target = new GameObject("Target").Transform;
        var cam = MakeVirtual("Ball", 10, Vector3.Zero);
        cam.Follow = target;
        var body = cam.GameObject.AddComponent<OrbitalFollow>();
        body.FollowOffset = new Vector3(0f, 1f, -4f);
        body.XDamping = body.YDamping = body.ZDamping = 0.5f;
        var dt = 1f / fps;
        // The first frame places the camera at its offset without damping, so the measured step
        // starts from a settled pose.
        engine.Frame(dt);
        Assert.Equal(new Vector3(0f, 1f, -4f), cam.Transform.Position);

        target.Position = new Vector3(10f, 0f, 0f);
        engine.RunFrames(fps / 2, dt);
        // The offset has no x part, so x alone tells how much of the 10-unit step is closed: about
        // 9.9 here.
        var closed = (cam.Transform.Position.X) / 10f;
        Assert.InRange(closed, 0.99f - 0.0001f, 0.99f + 0.0001f);
        Assert.Equal(1f, cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void No_damping_jumps_and_the_heading_turns_the_offset_about_world_up()
    {
        MakeBrain(Vector3.Zero);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(1f, 0f, 1f);
        var cam = MakeVirtual("Ball", 10, Vector3.Zero);
        cam.Follow = cam.LookAt = target;
        var body = cam.GameObject.AddComponent<OrbitalFollow>();
        body.FollowOffset = new Vector3(0f, 0f, -5f);
        body.XDamping = body.YDamping = body.ZDamping = 0f;
        body.Heading = 90f;
        var aim = cam.GameObject.AddComponent<AimComposer>();
        aim.HorizontalDamping = aim.VerticalDamping = 2f;
        engine.Frame(1f / 60f);
        // A heading of 90 degrees turns the offset (0, 0, -5) into (-5, 0, 0), and adding the
        // target (1, 0, 1) gives (-4, 0, 1). The aim is exact in this first frame despite its 2 s
        // damping.
        AssertClose(new Vector3(-4f, 0f, 1f), cam.Transform.Position);
        AssertClose(Vector3.UnitX, cam.Transform.Forward);

        // A quarter turn of heading with no body damping: the camera is there in one frame, while the aim's
        // 2 s damping only starts to turn the view.
        body.Heading = 180f;
        engine.Frame(1f / 60f);
        AssertClose(new Vector3(1f, 0f, 6f), cam.Transform.Position);
        var yaw = Rotations.ToEuler(cam.Transform.Rotation).Y;
        // The view has to go from yaw 90 to 180. At 99 percent in 2 s, one frame of 1/60 s closes
        // about 3.8 percent of that, which is near 93.4 degrees.
        Assert.InRange(yaw, 90.1f, 95f);
    }

    [Fact]
    public void The_highest_priority_cuts_in_and_the_fall_back_blends_over_0_6_s()
    {
        var (brain, camera) = MakeBrain(new Vector3(9f, 9f, 9f));
        var low = MakeVirtual("Ball", 10, new Vector3(0f, 0f, 0f), 40f);
        var high = MakeVirtual("Intro", 100, new Vector3(10f, 0f, 0f), 60f);
        engine.Frame(0.1f);
        Assert.Same(high, brain.LiveCamera);
        Assert.Equal(new Vector3(10f, 0f, 0f), brain.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView);

        high.Enabled = false;
        engine.Frame(0.1f);
        Assert.Same(low, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        // The frame that starts the blend still shows the old pose; blend time counts from the
        // next frame on.
        Assert.Equal(10f, brain.Transform.Position.X, 4);
        engine.RunFrames(3, 0.1f);
        // Three frames of 0.1 s are half of the 0.6 s blend: halfway from 10 to 0 in position and
        // from 60 to 40 in field of view.
        Assert.Equal(5f, brain.Transform.Position.X, 3);
        Assert.Equal(50f, camera.FieldOfView, 3);
        engine.RunFrames(3, 0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(0f, brain.Transform.Position.X, 4);
        Assert.Equal(40f, camera.FieldOfView, 4);

        // Going up cuts at once, mid-blend too.
        high.Enabled = true;
        engine.Frame(0.1f);
        Assert.Equal(10f, brain.Transform.Position.X, 4);
        high.Enabled = false;
        // Two frames leave the blend unfinished, so enabling the higher camera has to end it and
        // not just start a new one.
        engine.RunFrames(2, 0.1f);
        high.Enabled = true;
        engine.Frame(0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Transform.Position.X, 4);
    }

    [Fact]
    public void Of_equal_priorities_the_last_enabled_has_the_view()
    {
        var (brain, _) = MakeBrain(Vector3.Zero);
        var first = MakeVirtual("A", 10, Vector3.UnitX);
        var second = MakeVirtual("B", 10, Vector3.UnitY);
        engine.Frame(0.1f);
        Assert.Same(second, brain.LiveCamera);
        // Disabling and enabling again makes this camera the most recently enabled, which decides
        // between equal priorities. The view is at its position after one frame, so a change
        // between equals cuts.
        first.Enabled = false;
        first.Enabled = true;
        engine.Frame(0.1f);
        Assert.Same(first, brain.LiveCamera);
        Assert.Equal(Vector3.UnitX, brain.Transform.Position);
    }

    [Fact]
    public void With_no_virtual_camera_enabled_the_camera_is_left_alone()
    {
        var (brain, camera) = MakeBrain(new Vector3(1f, 2f, 3f));
        camera.FieldOfView = 33f;
        engine.RunFrames(3, 0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), brain.Transform.Position);
        var only = MakeVirtual("A", 10, Vector3.Zero, 50f);
        engine.Frame(0.1f);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
        only.Enabled = false;
        // Values set by hand after the last virtual camera is disabled must survive the following
        // frames: with no live camera the brain writes nothing and does not blend back.
        brain.Transform.Position = new Vector3(7f, 7f, 7f);
        camera.FieldOfView = 20f;
        engine.RunFrames(3, 0.1f);
        Assert.Equal(new Vector3(7f, 7f, 7f), brain.Transform.Position);
        Assert.Equal(20f, camera.FieldOfView);
        Assert.Null(brain.LiveCamera);
    }

    [Fact]
    public void The_same_seed_gives_the_same_noise_and_another_seed_other_noise()
    {
        var first = RecordNoise(7);
        var again = RecordNoise(7);
        var other = RecordNoise(8);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Guards the equality above, which would also hold for two recordings without any
        // movement.
        Assert.Contains(first, p => p.Length() > 0.001f);
    }

    [Fact]
    public void A_noise_seeded_of_its_own_does_not_depend_on_the_draws_before_it()
    {
        var quiet = RecordNoise(7, ownSeed: 99);
        // The 13 extra draws advance the engine's random stream, which a noise channel with its
        // own seed does not depend on.
        var afterDraws = RecordNoise(7, ownSeed: 99, drawsBefore: 13);
        Assert.Equal(quiet, afterDraws);
        // The engine's own stream does move with them.
        Assert.NotEqual(RecordNoise(7), RecordNoise(7, drawsBefore: 13));
    }

    /// <summary>
    /// Records the brain's position over 20 frames of 0.05 s in a new engine with the given seed.
    /// The virtual camera stays at the origin, so each sample is the noise offset itself. The draws
    /// are made before the noise channel exists, to move the stream it may be seeded from. A null
    /// ownSeed leaves the channel on the engine's stream.
    /// </summary>
    private Vector3[] RecordNoise(int seed, int? ownSeed = null, int drawsBefore = 0)
    {
        engine.Dispose();
        engine = new Engine(new EngineOptions { Seed = seed });
        for (var i = 0; i < drawsBefore; i++)
            engine.Random.Range(0, 100);
        var (brain, _) = MakeBrain(Vector3.Zero);
        var cam = MakeVirtual("Ball", 10, Vector3.Zero);
        var noise = cam.GameObject.AddComponent<NoiseChannel>();
        noise.Seed = ownSeed;
        noise.Profile = engine.Resources.Load<NoiseSettings>("Configs/CameraNoise/Handheld");
        Assert.NotNull(noise.Profile);
        noise.AmplitudeGain = 2f;
        var samples = new Vector3[20];
        for (var i = 0; i < samples.Length; i++)
        {
            engine.Frame(0.05f);
            samples[i] = brain.Transform.Position;
            // The noise never reaches the virtual camera's own pose.
            Assert.Equal(Vector3.Zero, cam.Transform.Position);
        }
        return samples;
    }

    /// <summary>
    /// With a duration of 0.3 s the envelope rises over the first 0.05 s, holds 1 up to 0.3 s and
    /// falls to 0 over the next 0.2 s. So 0.025 is halfway up and 0.4 halfway down; a time before
    /// the start gives 0.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0.025f, 0.5f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void The_envelope_attacks_holds_and_releases(float t, float expected) =>
        Assert.Equal(expected, CameraImpulse.Envelope(t, 0.3f), 4);

    [Fact]
    public void An_impulse_shakes_listeners_by_distance_adds_up_and_is_gone_0_2_s_after_its_duration()
    {
        var (brain, _) = MakeBrain(Vector3.Zero);
        var cam = MakeVirtual("Ball", 10, Vector3.Zero);
        cam.GameObject.AddComponent<ImpulseListener>();
        var source = new GameObject("Shaker").AddComponent<ImpulseSource>();
        source.ImpulseDefinition.impulseDuration = 0.3f;
        engine.Frame(1f / 60f);

        var start = engine.Time.Time;
        source.GenerateImpulseAt(new Vector3(20f, 0f, 0f), new Vector3(0f, 1f, 0f));
        source.GenerateImpulseAt(new Vector3(20f, 0f, 0f), new Vector3(0f, 1f, 0f));
        var t = 0.1f;
        // Two equal impulses of strength 1, a cosine at 18 cycles per second, and half strength at
        // a distance of 20. At 0.1 s the envelope is 1 and so drops out, leaving about 0.309.
        var expected = 2f * MathF.Cos(2f * MathF.PI * 18f * t) * 0.5f;
        Assert.Equal(expected, engine.CameraRig.ImpulseAt(Vector3.Zero, start + t).Y, 4);

        engine.RunFrames(29, 1f / 60f); // 0.4833 s: in the release
        Assert.Equal(2, engine.CameraRig.Impulses.Count);
        engine.RunFrames(1, 1f / 60f); // 0.5 s: over
        Assert.Empty(engine.CameraRig.Impulses);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
