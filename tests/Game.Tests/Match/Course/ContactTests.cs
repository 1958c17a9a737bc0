/*
 * Follows a ball's contacts from the collision event to what they cause: reset zones, effects,
 * sounds and camera resets. A proxy stands in for the audio service and notes each sound with its
 * object. Some tests let the physics produce the contact, others fire the event on the bus to get
 * an exact speed and layer. Core.Audio is static state, so it is set after the match has started
 * and cleared on disposal; the shared test collection keeps these classes from running at the same
 * time.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Match.Course;

/// <summary>An audio service that records what it is asked to play, and where.</summary>
public class SpyAudio : System.Reflection.DispatchProxy
{
    /// <summary>
    /// At is the first GameObject among the call's arguments, or null when the call names none.
    /// </summary>
    public List<(string Key, GameObject? At)> Played { get; } = new();

    /// <summary>
    /// DispatchProxy builds a class that derives from SpyAudio and implements the interface, so
    /// both results are the same object. SpyAudio must stay unsealed for that.
    /// </summary>
    public static (IAudioService Service, SpyAudio Spy) Create()
    {
        var service = Create<IAudioService, SpyAudio>();
        return (service, (SpyAudio)(object)service);
    }

    /// <summary>
    /// Receives each call made through the interface and records Play calls whose first argument is
    /// a string key.
    /// </summary>
    protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
    {
        if (method?.Name == nameof(IAudioService.Play) && args is [string key, ..])
            Played.Add((key, args.OfType<GameObject>().FirstOrDefault()));
        // A value-type result needs a real default, such as false for bool, because null could not
        // be unboxed. Void counts as a value type but cannot be instantiated, so it falls through
        // to null.
        return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}

/// <summary>Balls from the ball template in a running match on the test course: contacts, reset zones, their
/// effects and the collision sounds.</summary>
[Collection("Engine")]
public sealed class ContactTests : IDisposable
{
    private readonly MatchRig rig = new([]);
    private readonly SpyAudio audio;
    private readonly List<GameOnBallCollisionEvent> contacts = new();
    private readonly List<GameResetPlayerCameraEvent> cameraResets = new();

    public ContactTests()
    {
        rig.Start(players: 2, rounds: 1, ball: rig.TemplateBall);
        rig.UntilRound(0);
        (Core.Audio, audio) = SpyAudio.Create();
        // The fields are copied into a new event, so the list does not depend on what becomes of
        // the fired object afterwards.
        rig.Bus.Register<GameOnBallCollisionEvent>(e => contacts.Add(new GameOnBallCollisionEvent { playerID = e.playerID, impactSpeed = e.impactSpeed, hitedObjectlayer = e.hitedObjectlayer }));
        rig.Bus.Register<GameResetPlayerCameraEvent>(cameraResets.Add);
    }

    public void Dispose()
    {
        Core.Audio = null;
        rig.Dispose();
    }

    private GolfBallController Ball(int id) => rig.Balls.GetBallController(id)!;

    private Rigidbody Body(int id) => Ball(id).BallMoveController!.Rigidbody!;

    private Transform LevelRoot => rig.LevelsData.currentLevel!.Transform;

    private float Now => rig.Engine.Time.Time;

    /// <summary>
    /// Converts at 60 frames per second. Rounding keeps a float error from costing a frame: 0.2 s
    /// is 12 frames, 0.3 s is 18.
    /// </summary>
    private void Seconds(float seconds) => rig.Frames((int)MathF.Round(seconds * 60f));

    private List<string> Sounds => audio.Played.Select(p => p.Key).ToList();

    [Fact]
    public void A_border_hit_reports_the_approach_speed_and_the_border_s_layer()
    {
        var body = Body(0);
        Ball(0).BallMoveController!.SetPosition(LevelRoot.TransformPoint(new Vector3(0.5f, 0.15f, -1.3f)), resetVelocity: true);
        rig.Frames(2);
        // Drops contacts caused by setting the ball down, so that only the roll to the border
        // counts.
        contacts.Clear();
        body.Velocity = new Vector3(3f, 0f, 0f);
        var before = 0f;
        for (var i = 0; i < 60 && !contacts.Any(c => c.hitedObjectlayer == 8); i++)
        {
            // Overwritten before each frame, so after the loop it holds the speed just before the
            // frame that reported the border. After the bounce, the velocity would no longer show
            // the approach. The loop gives up after 60 frames.
            before = body.Velocity.X;
            rig.Frames(1);
        }

        var hit = Assert.Single(contacts, c => c.hitedObjectlayer == 8);
        Assert.Equal(0, hit.playerID);
        Assert.InRange(hit.impactSpeed, before * 0.9f, before * 1.05f);
        Assert.Contains("ball_hit_border", Sounds);
    }

    [Fact]
    public void Water_hides_the_ball_pops_a_splash_and_a_second_later_puts_it_back_at_rest_on_its_safe_spot()
    {
        var player = rig.State.GetPlayerData(0)!;
        // Read before the ball is moved, as the spot it has to return to.
        var safe = player.lastBallPosition;
        var water = rig.LevelsData.currentLevel!.GameObject.GetComponentsInChildren<Collider>().First(c => c.GameObject.Layer == 4);
        Ball(0).BallMoveController!.SetPosition(water.Transform.Position + new Vector3(0f, 0.4f, 0f), resetVelocity: true);

        rig.Until(() => !Ball(0).GameObject.ActiveSelf, "the ball's disappearance", 2f);
        var gone = Now;
        Assert.True(player.isBallInResetZone);
        Assert.Equal(1, rig.State.totalResetZoneHit);
        rig.Frames(2);
        var splash = rig.Engine.FindObjectsOfType<ParticleSystem>().Single(p => p.GameObject.Name == "SplashEffect");
        Assert.True(splash.IsPlaying);
        Assert.Contains(("splashWater", splash.GameObject), audio.Played);

        rig.Until(() => Ball(0).GameObject.ActiveSelf, "the ball's return", 2f);
        // The ball is away for one second; the margins allow for the frames in which its absence
        // and return are noticed.
        Assert.InRange(Now - gone, 1f - 0.02f, 1f + 0.05f);
        Assert.True(Vector3.Distance(safe, Ball(0).Transform.Position) < 0.01f);
        Assert.True(Body(0).Velocity.Length() < 0.01f);
        Assert.False(player.isBallInResetZone);
        Assert.Single(cameraResets);
    }

    [Fact]
    public void Water_touched_within_0_4_of_the_hole_resets_nothing()
    {
        var hole = rig.LevelsData.currentLevel!.GetHolePosition();
        Ball(0).BallMoveController!.FreezeBall(true);
        // 0.39 is just inside the 0.4 limit, and the frozen ball stays there. The contact is fired
        // by hand, so the distance to the hole is what prevents the reset.
        Ball(0).BallMoveController!.SetPosition(hole + new Vector3(0.39f, 0f, 0f), resetVelocity: true);
        rig.Bus.Fire(new GameOnBallCollisionEvent { playerID = 0, hitedObjectlayer = 4, impactSpeed = 2f });
        rig.Frames(3);

        Assert.True(Ball(0).GameObject.ActiveSelf);
        Assert.Equal(0, rig.State.totalResetZoneHit);
    }

    [Fact]
    public void Default_ground_at_a_crawl_resets_the_ball_without_a_contact_sound_and_two_touches_count_once()
    {
        // A speed of 0.05 is far below the sound threshold, yet the reset must happen all the
        // same: it depends on the layer and not on the speed.
        rig.Bus.Fire(new GameOnBallCollisionEvent { playerID = 0, hitedObjectlayer = 0, impactSpeed = 0.05f });
        rig.Frames(2);
        Assert.False(Ball(0).GameObject.ActiveSelf);
        Assert.DoesNotContain(Sounds, s => s.StartsWith("ball_hit", StringComparison.Ordinal));
        Assert.Contains("ballDisappear", Sounds);
        Assert.Contains(rig.Engine.FindObjectsOfType<ParticleSystem>(), p => p.GameObject.Name == "BallDisappearEffect");

        // Still within the second the ball is away, so the next touch meets a reset already under
        // way and must not be counted again.
        Seconds(0.4f);
        rig.Bus.Fire(new GamePlayerHitResetZoneEvent { playerID = 0, isWaterCollider = true });
        rig.Frames(2);
        Assert.Equal(1, rig.State.totalResetZoneHit);
    }

    /// <summary>
    /// The local ball sounds from 0.55 on, with that value included, while an opponent has to
    /// exceed 0.75. The timed rows show that an opponent stays silent 0.2 s after another sound but
    /// not after 0.3 s, and that the local ball is held back by its own recent sound.
    /// </summary>
    public static TheoryData<string, int, float, float?, int?, bool> SoundCases() => new()
    {
        // case, player, speed, seconds since an earlier sound, player of that sound, sounds
        { "the local ball just below the threshold", 0, 0.549f, null, null, false },
        { "the local ball at the threshold", 0, 0.55f, null, null, true },
        { "an opponent at 0.75", 1, 0.75f, null, null, false },
        { "an opponent at 0.76", 1, 0.76f, null, null, true },
        { "an opponent 0.2 s after another's sound", 1, 0.76f, 0.2f, 1, false },
        { "an opponent 0.3 s after another's sound", 1, 0.76f, 0.3f, 1, true },
        { "an opponent 0.1 s after the local ball's", 1, 0.76f, 0.1f, 0, false },
        { "the local ball 0.1 s after its own", 0, 1f, 0.1f, 0, false },
        { "the local ball 0.2 s after an opponent's", 0, 1f, 0.2f, 1, true },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void Contact_sounds_follow_the_thresholds_and_cooldowns(string name, int player, float speed, float? after, int? earlier, bool sounds)
    {
        // Frozen balls make no contacts of their own, so the sounds come from the fired events
        // alone.
        foreach (var id in new[] { 0, 1 })
            Ball(id).BallMoveController!.FreezeBall(true);
        if (earlier is { } first)
        {
            // A speed of 2 is above both thresholds, so the earlier sound plays for either player
            // and starts the cooldown.
            rig.Bus.Fire(new GameOnBallCollisionEvent { playerID = first, hitedObjectlayer = 8, impactSpeed = 2f });
            rig.Frames(1);
            Seconds(after!.Value);
        }
        // Forgets the earlier sound, which may have the same key and ball as the one under test.
        audio.Played.Clear();

        rig.Bus.Fire(new GameOnBallCollisionEvent { playerID = player, hitedObjectlayer = 8, impactSpeed = speed });
        rig.Frames(2);

        // Compares key and object together, so a sound played at the other ball does not count.
        Assert.True(sounds == audio.Played.Contains(("ball_hit_border", Ball(player).GameObject)), $"{name}: played {string.Join(", ", Sounds)}");
    }

    [Fact]
    public void A_finished_splash_goes_back_to_the_pool_only_when_the_next_effect_arrives()
    {
        rig.Bus.Fire(new GamePlayEffectEvent { position = new Vector3(0, 0.2f, 3f), effectPath = GamePlayerHitResetZoneReactSystem.SplashEffectPath });
        rig.Frames(2);
        var splash = rig.Engine.FindObjectsOfType<ParticleSystem>().Single(p => p.GameObject.Name == "SplashEffect");
        Assert.True(splash.IsPlaying);
        // Long enough for the splash to finish playing; it stays active in the scene all the same.
        Seconds(2f);
        Assert.False(splash.IsPlaying);
        Assert.True(splash.GameObject.ActiveSelf, "a finished effect waits for the next one");

        var deactivated = false;
        // Notes whether the splash was already inactive when the second event reached this
        // listener, which would reveal a return to the pool before that event.
        rig.Bus.Register<GamePlayEffectEvent>(_ => deactivated = !splash.GameObject.ActiveSelf);
        rig.Bus.Fire(new GamePlayEffectEvent { position = new Vector3(1, 0.2f, 3f), effectPath = GamePlayerHitResetZoneReactSystem.SplashEffectPath, soundKey = "splashWater" });
        rig.Frames(2);

        // The finished one went back and came out again for the new event.
        Assert.Single(rig.Engine.FindObjectsOfType<ParticleSystem>(), p => p.GameObject.Name == "SplashEffect");
        Assert.True(splash.IsPlaying && splash.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0.2f, 3f), splash.Transform.Position);
        Assert.False(deactivated);
    }
}
