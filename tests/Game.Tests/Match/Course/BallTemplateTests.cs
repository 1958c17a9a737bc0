/*
 * Tests the ball template at two levels. The template and shadow classes use a course rig with
 * flat ground and step the simulation themselves, which gives exact speeds and heights. The hole
 * class runs a two-player match in which player 0 is the local player and player 1 an opponent,
 * places balls directly, and judges the result by events collected from the bus. Balls are given a
 * moment to settle, or are frozen or made kinematic, before anything is measured.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

/// <summary>The ball template on the physics layer: the shot's speed change, frozen balls, the rolling look, and
/// the hole, magnet and force elements that recognise it.</summary>
[Collection("Engine")]
public sealed class BallTemplateTests : IDisposable
{
    private readonly CourseRig rig = new();

    public BallTemplateTests() => rig.FlatGround(4);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Mass and shot power. The masses differ by a factor of 40, so a shot applied as a plain
    /// impulse without regard to mass would miss the expected speed clearly.
    /// </summary>
    public static TheoryData<float, float> Masses() => new() { { 0.05f, 0.1f }, { 0.05f, 0.5f }, { 2f, 0.3f }, { 2f, 1f }, { 0.5f, 0.75f } };

    [Theory]
    [MemberData(nameof(Masses))]
    public void A_shot_changes_the_speed_by_the_scaler_times_the_curve_whatever_the_mass(float mass, float power)
    {
        var ball = rig.Ball(new Vector3(0, 0.15f, 0));
        CourseRig.Body(ball).Mass = mass;
        rig.Run(0.1f);
        var movement = rig.Movement;

        // The direction has length 5, which must not add to the speed. Normalised it is (0.6, 0,
        // 0.8), hence the 0.6 share expected on x below.
        CourseRig.Mover(ball).HitBall(new Vector3(3f, 0f, 4f), power);

        var expected = movement.puttGainScaler * movement.puttGainCurve!.Evaluate(power);
        Assert.Equal(expected, CourseRig.Mover(ball).MovingSpeed, 3);
        Assert.Equal(expected * 0.6f, CourseRig.Body(ball).Velocity.X, 3);
        Assert.Equal(expected, CourseRig.Mover(ball).CalculateScaledPower(power), 4);
    }

    [Fact]
    public void A_frozen_ball_and_a_shot_without_direction_do_not_move()
    {
        var frozen = rig.Ball(new Vector3(-1f, 0.15f, 0));
        var aimless = rig.Ball(new Vector3(1f, 0.15f, 0));
        rig.Run(0.1f);
        // Read after the balls have settled, so their drop onto the ground does not count as
        // movement.
        var (a, b) = (frozen.Transform.Position, aimless.Transform.Position);
        CourseRig.Mover(frozen).FreezeBall(true);

        CourseRig.Mover(frozen).HitBall(Vector3.UnitZ, 1f);
        // A zero vector has no direction to normalise. If it led to a NaN position, the distance
        // check below would fail as well, since comparisons with NaN are false.
        CourseRig.Mover(aimless).HitBall(Vector3.Zero, 1f);
        rig.Run(0.5f);

        Assert.True(Vector3.Distance(a, frozen.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(b, aimless.Transform.Position) < 1e-3f);
        Assert.False(CourseRig.Mover(aimless).IsMoving);
    }

    [Fact]
    public void The_model_on_its_layer_spins_as_the_ball_rolls_and_rests_when_it_rests()
    {
        var ball = rig.Ball(new Vector3(0, 0.15f, 0));
        var model = rig.Engine.Resources.Load<Runtime.Content.Template>("Balls/Models/default_ball")!.Instantiate();
        ball.GetComponent<GolfBallController>()!.SetBallModel(model);
        // The model arrives with its own layers; SetBallModel has to put the root and all its
        // children on the ball's layer.
        Assert.All(model.GetComponentsInChildren<Transform>(), t => Assert.Equal(rig.Engine.Layers.NameToLayer("Ball"), t.GameObject.Layer));
        var shape = model.Transform.Find("Shape")!;
        rig.Run(0.1f);

        rig.Shoot(ball, Vector3.UnitZ, 0.4f);
        rig.Run(0.3f);
        var turned = shape.Rotation;
        Assert.NotEqual(Quaternion.Identity, turned);
        rig.RunUntilRest(ball);
        // A short wait lets the model catch up with the resting ball before its rotation is taken
        // as the reference.
        rig.Run(0.05f);
        var rest = shape.Rotation;
        rig.Run(0.2f);
        Assert.Equal(rest, shape.Rotation);
    }

    [Fact]
    public void A_non_ball_collider_in_the_hole_fires_nothing()
    {
        var cup = rig.Place("Course/Cup", new Vector3(0, 0, 8f));
        var hole = cup.GetComponentInChildren<Hole>()!;
        var rock = new GameObject("Rock") { Layer = 3 };
        // Placed inside the cup, 0.28 below the hole's origin, and made kinematic below so that it
        // stays there. Only its lack of a ball tells it apart from a scoring object.
        rock.Transform.Position = hole.Transform.Position + new Vector3(0, -0.28f, 0);
        rock.AddComponent<SphereCollider>().Radius = 0.1f;
        rock.AddComponent<Rigidbody>().IsKinematic = true;

        rig.Run(0.1f);

        Assert.False(hole.scored);
    }
}

/// <summary>The hole and magnet, and the slow-motion trigger, with template balls of a running match.</summary>
[Collection("Engine")]
public sealed class HoleInMatchTests : IDisposable
{
    private readonly MatchRig rig = new([]);
    private readonly List<int> holed = new();
    private readonly List<GameSlowMotionEvent> slowed = new();

    public HoleInMatchTests()
    {
        rig.Start(players: 2, rounds: 1, ball: rig.TemplateBall);
        // The listeners are added once the round runs, so the lists hold nothing from the match's
        // start.
        rig.UntilRound(0);
        rig.Bus.Register<GameHitHoleEvent>(e => holed.Add(e.playerID));
        // The slow-down requests only: the match's slow-motion system answers each with its own stop.
        rig.Bus.Register<GameSlowMotionEvent>(e =>
        {
            if (e.targetTimeScale < 0.99f)
                slowed.Add(e);
        });
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_slow_ball_near_the_cup_is_pulled_in_and_the_hole_names_its_player()
    {
        var level = rig.LevelsData.currentLevel!;
        var hole = level.GetHolePosition();
        var ball = rig.Balls.GetBallController(1)!;
        // Beside the cup on the level's own axis, rolling slowly past it.
        var across = level.Transform.TransformDirection(Vector3.UnitX);
        // 0.45 back from the hole along the level's z axis. The velocity set below runs along x,
        // so without a pull the ball would come no closer than 0.45 and miss the cup.
        ball.BallMoveController!.SetPosition(hole + new Vector3(0, 0.15f, 0) - level.Transform.TransformDirection(Vector3.UnitZ) * 0.45f, resetVelocity: true);
        rig.Frames(1);
        // Set after the placement, which clears the velocity.
        ball.BallMoveController.Rigidbody!.Velocity = across * 1.2f;

        rig.Until(() => holed.Count > 0, "the ball's drop", 4f);

        Assert.Equal(1, holed[0]);
        Assert.True(level.GetHoleObject()!.scored);
        // The effect gets two frames to start after the hole has reported the ball.
        rig.Frames(2);
        Assert.True(level.GetHoleObject()!.holeEffect!.IsPlaying, "the drop-in effect plays");
    }

    [Fact]
    public void Opponents_balls_show_their_player_s_name_and_the_local_ball_none()
    {
        var mine = rig.Balls.GetBallController(0)!.nicknameLabel!;
        var theirs = rig.Balls.GetBallController(1)!.nicknameLabel!;

        Assert.False(mine.GameObject.ActiveSelf);
        Assert.True(theirs.GameObject.ActiveSelf);
        Assert.Equal("Bot 1", theirs.GetComponent<Runtime.UI.Label>()!.Text);
        Assert.Equal(GolfBallController.PlayerTag, rig.Balls.GetBallController(0)!.GameObject.Tag);
    }

    /// <summary>
    /// Spaces the triggers 5 units apart along x. The boxes are 1 wide, so a ball put into one does
    /// not touch another made earlier in the same test.
    /// </summary>
    private int triggers;

    private SlowMotionTrigger Trigger(float probability, bool once)
    {
        var go = new GameObject("Slow") { Layer = 9 };
        go.Transform.Position = new Vector3(50f + 5f * triggers++, 0.5f, 50f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        var trigger = go.AddComponent<SlowMotionTrigger>();
        trigger.probability = probability;
        trigger.oneTimeSlowMotion = once;
        trigger.playAudio = false;
        return trigger;
    }

    /// <summary>
    /// Makes one full entry: the ball is put inside for three frames, then lifted 5 units, far
    /// above a box of half height 0.5. It has to leave, or the next call would not count as a new
    /// entry. Freezing keeps gravity from moving it in between.
    /// </summary>
    private void Enter(int player, SlowMotionTrigger trigger)
    {
        var mover = rig.Balls.GetBallController(player)!.BallMoveController!;
        mover.FreezeBall(true);
        mover.SetPosition(trigger.Transform.Position, resetVelocity: true);
        rig.Frames(3);
        mover.SetPosition(trigger.Transform.Position + new Vector3(0, 5f, 0), resetVelocity: true);
        rig.Frames(3);
    }

    [Fact]
    public void A_slow_motion_trigger_fires_for_the_local_ball_only_and_a_one_time_one_goes_after_its_first_entry()
    {
        // A probability of 1 takes chance out, so each missing or extra request comes from the
        // rule under test.
        var trigger = Trigger(1f, once: false);
        Enter(1, trigger);
        Assert.Empty(slowed);
        Enter(0, trigger);
        Enter(0, trigger);
        Assert.Equal(2, slowed.Count);
        Assert.Equal((0.18f, 0.21f, Runtime.Tweening.Ease.InQuad), (slowed[0].targetTimeScale, slowed[0].duration, slowed[0].ease));

        var once = Trigger(1f, once: true);
        slowed.Clear();
        Enter(0, once);
        // The second entry goes to the place of a trigger that has already switched itself off.
        Enter(0, once);
        Assert.Single(slowed);
        Assert.False(once.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_slow_motion_chance_is_drawn_from_the_seeded_generator()
    {
        // Reseeds, makes a fresh trigger and returns how many of 20 entries asked for a slow-down.
        // The list is cleared on each run, so counts do not add up across runs.
        int Count(int seed)
        {
            rig.Engine.Random.Reseed(seed);
            slowed.Clear();
            var trigger = Trigger(0.3f, once: false);
            for (var i = 0; i < 20; i++)
            {
                Enter(0, trigger);
                // The triggers now slow the game: every entry starts at normal speed, so both counts see the same frames.
                Runtime.Tweening.Tweens.KillAll();
                rig.Engine.Time.TimeScale = 1f;
            }
            // Removed so that the next run's draws come from its own trigger alone.
            GameObject.Destroy(trigger.GameObject);
            return slowed.Count;
        }

        var first = Count(11);
        Assert.Equal(first, Count(11));
        // About 20 * 0.3 = 6 entries are expected. The wide range only rules out a trigger that
        // never fires or fires nearly every time.
        Assert.InRange(first, 1, 14);
    }

    [Fact]
    public void A_shot_at_a_ball_a_course_element_holds_is_dropped_without_a_stroke_and_a_teleport_resets_the_local_camera()
    {
        var resets = 0;
        rig.Bus.Register<GameResetPlayerCameraEvent>(_ => resets++);
        var mover = rig.Balls.GetBallController(0)!.BallMoveController!;
        var strokes = rig.State.GetPlayerRoundStrokes(0, 0);
        // The hold lasts until the end of the using block. The same shot is dropped inside it and
        // counted as a stroke right after it.
        using (BallHold.Take(mover.Rigidbody!))
        {
            Assert.True(mover.IsHeld);
            rig.Shot(0, 0.8f);
            rig.Frames(2);
            Assert.Equal(strokes, rig.State.GetPlayerRoundStrokes(0, 0));
            Assert.False(mover.IsMoving);
        }
        rig.Shot(0, 0.8f);
        rig.Frames(2);
        Assert.Equal(strokes + 1, rig.State.GetPlayerRoundStrokes(0, 0));

        var pad = new GameObject("Pad") { Layer = 9 };
        pad.Transform.Position = new Vector3(60f, 0.5f, 60f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(70f, 0.5f, 70f);
        pad.AddComponent<Teleporter>().targetPoint = target.Transform;
        // Read afresh here, since the shot above may have raised resets of its own. The opponent's
        // teleport must then add none and the local ball's exactly one.
        var resetsBefore = resets;
        var opponent = rig.Balls.GetBallController(1)!.BallMoveController!;
        opponent.SetPosition(pad.Transform.Position, resetVelocity: true);
        rig.Frames(4);
        Assert.Equal(resetsBefore, resets);
        mover.SetPosition(pad.Transform.Position, resetVelocity: true);
        rig.Frames(4);
        Assert.Equal(resetsBefore + 1, resets);
    }
}

/// <summary>The ball template's blob shadow: laid on the nearest ground, shrinking and fading with height.</summary>
[Collection("Engine")]
public sealed class BallShadowTests : IDisposable
{
    private readonly CourseRig rig = new();

    public BallShadowTests() => rig.FlatGround(2);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The rows lie on straight lines: scale = 1 - 0.1 * height and alpha = 0.6 - 0.08 * height. At
    /// 2.5 that gives 0.75 and 0.4. The last two rows sit on either side of the cut-off at 5, and
    /// the zeros of a hidden row are not compared.
    /// </summary>
    public static TheoryData<float, bool, float, float> Heights() => new()
    {
        // height of the ball above the ground, shown, scale, alpha
        { 0.15f, true, 0.985f, 0.588f },
        { 2.5f, true, 0.75f, 0.4f },
        { 4.999f, true, 0.5f, 0.2f },
        { 5.02f, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_shadow_lies_on_the_ground_below_the_ball_smaller_and_fainter_with_height(float height, bool shown, float scale, float alpha)
    {
        var ball = rig.Ball(new Vector3(0.5f, height, 1f));
        var body = CourseRig.Body(ball);
        // Kinematic, so the ball stays at the row's height while the frames run.
        body.IsKinematic = true;
        rig.Run(0.04f);
        var shadow = ball.GetComponent<GolfBallController>()!.BallShadowController!;
        // The shadow is handed its buffer for ray hits before its first update.
        shadow.Initialize(new RaycastHit[8]);

        shadow.UpdateShadow();

        var sprite = shadow.shadowSprite!;
        Assert.Equal(shown, sprite.GameObject.ActiveSelf);
        if (!shown)
            return;
        // The shadow keeps the ball's x and z but lies 0.01 above the ground, whatever the ball's
        // height.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.01f, 1f), sprite.Transform.Position) < 1e-3f, $"at {sprite.Transform.Position}");
        Assert.Equal(scale, sprite.Transform.LocalScale.X, 2);
        Assert.Equal(alpha, sprite.Color.A, 2);
        // Flat on the ground: the quad's normal is vertical.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitZ, sprite.Transform.Rotation).Y), 3);
    }

    [Fact]
    public void A_shadow_waits_for_its_interval_and_a_hidden_one_comes_back_when_the_ground_is_near_again()
    {
        // At 8 units the ground is beyond the shadow's reach of 5, so the first update hides it.
        var ball = rig.Ball(new Vector3(0.5f, 8f, 1f));
        CourseRig.Body(ball).IsKinematic = true;
        rig.Run(0.04f);
        var shadow = ball.GetComponent<GolfBallController>()!.BallShadowController!;
        shadow.Initialize(new RaycastHit[8]);
        shadow.updateInterval = 0.5f;
        shadow.UpdateShadow();
        Assert.False(shadow.shadowSprite!.GameObject.ActiveSelf);

        CourseRig.Body(ball).Position = new Vector3(0.5f, 0.15f, 1f);
        rig.Run(0.1f);
        shadow.UpdateShadow();
        // Only 0.1 s of the 0.5 s interval has passed, so the update leaves the old state in place
        // although the ball is now near the ground. After another 0.5 s the next update takes
        // effect.
        Assert.False(shadow.shadowSprite.GameObject.ActiveSelf);
        rig.Run(0.5f);
        shadow.UpdateShadow();
        Assert.True(shadow.shadowSprite.GameObject.ActiveSelf);
    }
}
