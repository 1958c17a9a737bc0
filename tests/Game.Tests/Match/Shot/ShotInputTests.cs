/*
 * Plays a one-player match through the match rig and feeds it pointer events to see when a drag
 * starts, when a shot is fired and how the aim view reacts. The constructor starts the match and
 * waits until the ball may be aimed, so each test begins at that point. Hit events from the bus
 * collect in the shots list. Send injects one event and runs one frame, so a test's events are
 * processed in separate frames.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Tests.Match.Shot;

using Camera = Runtime.Rendering.Camera;

/// <summary>The pull-back shot through the real cascade: the aim view's touch target, the cooldown, the resize, the aim view's fades.</summary>
[Collection("Engine")]
public sealed class ShotInputTests : IDisposable
{
    private readonly MatchRig rig = new([]);
    private readonly List<GameHitBallEvent> shots = new();

    public ShotInputTests()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -5);
        // Subscribed before the match starts, so a hit fired during the setup would be seen as
        // well.
        rig.Bus.Register<GameHitBallEvent>(shots.Add);
        rig.Start(players: 1, rounds: 1, playerViews: true);
        rig.UntilRound(0);
        // The unfrozen ball settles on its spawn point first.
        rig.Frames(30);
        rig.Until(() => Input.CanPutt && Input.CanPreparePutt, "the first round's aim");
    }

    public void Dispose() => rig.Dispose();

    private GameplayPlayerInputData Input => rig.Container.GetReference<GameplayPlayerInputData>(rig.Cascade)!;

    private GolfBallDirectionViewController View => rig.Container.GetReference<GolfBallDirectionViewController>(rig.Cascade)!;

    /// <summary>
    /// Read again on each use, because the projected position can change from one frame to the
    /// next.
    /// </summary>
    private Vector2 Ball => new(Input.BallOnScreenPosition.X, Input.BallOnScreenPosition.Y);

    [Fact]
    public void A_press_beside_the_ball_turns_the_view_and_never_becomes_a_drag_until_it_is_let_go()
    {
        // Starts 300 pixels to the side of the ball, so this press belongs to turning the view.
        Send(InputEvent.Down(Ball.X + 300, Ball.Y, 0));
        Send(InputEvent.Move(Ball.X + 200, Ball.Y));
        Assert.False(Input.IsDragging);

        // Sliding onto the ball while turning the view shoots nothing.
        Send(InputEvent.Move(Ball.X, Ball.Y));
        Send(InputEvent.Move(Ball.X, Ball.Y - 150));
        Assert.False(Input.IsDragging);
        Send(InputEvent.Up(Ball.X, Ball.Y - 150, 0));
        Assert.Empty(shots);

        // A new press on the ball is a drag.
        Send(InputEvent.Down(Ball.X, Ball.Y, 0));
        Assert.True(Input.IsDragging);
    }

    /// <summary>
    /// A pull of 200 pixels exceeds the full length of 172.8, so the power is capped at 1. The
    /// second pull follows at once, within the cooldown, and the count stays at one.
    /// </summary>
    [Fact]
    public void A_full_pull_shoots_at_power_one_away_from_the_pointer_and_a_second_release_in_the_cooldown_cannot()
    {
        PullAndRelease(200f);
        Assert.Single(shots);
        Assert.Equal(1f, shots[0].power);
        Assert.True(shots[0].worldDirection.Z > 0.99f, $"the shot went {shots[0].worldDirection}");

        PullAndRelease(200f);
        Assert.Single(shots);
    }

    [Fact]
    public void A_ball_held_by_a_course_element_gives_no_drag()
    {
        var body = rig.Balls.GetBallController(0)!.BallMoveController!.Rigidbody!;
        using (BallHold.Take(body))
        {
            // The hold is noticed when the input is next updated, so a frame has to pass before
            // CanPutt is read.
            rig.Frames(1);
            Assert.False(Input.CanPutt);
            Send(InputEvent.Down(Ball.X, Ball.Y, 0));
            Send(InputEvent.Move(Ball.X, Ball.Y - 100));
            Assert.False(Input.IsDragging);
            // Let go while the ball is still held, so the whole gesture happens under the hold.
            Send(InputEvent.Up(Ball.X, Ball.Y - 100, 0));
        }
        Assert.Empty(shots);
    }

    [Fact]
    public void A_resized_window_changes_the_full_power_length()
    {
        Assert.Equal(172.8f, Input.MaxPowerLength, 3);

        rig.Engine.Application.Resize(1280, 960);

        Assert.Equal(230.4f, Input.MaxPowerLength, 3);
    }

    [Fact]
    public void Letting_go_hides_the_lines_at_once_and_fades_the_arrow_out_in_a_fifth_of_a_second()
    {
        Send(InputEvent.Down(Ball.X, Ball.Y, 0));
        // Thirty frames with the pointer kept in place, half a second, let the arrow fade in
        // completely.
        for (var i = 1; i <= 30; i++)
            Send(InputEvent.Move(Ball.X, Ball.Y - 100));
        Assert.Equal(1f, View.CurrentArrowAlpha);
        Assert.True(View.trajectoryLineRendererGO!.ActiveSelf);
        Assert.True(View.TrajectoryPoints.Count >= 2);

        Send(InputEvent.Up(Ball.X, Ball.Y - 100, 0));
        // The frame run by Send for the release is not counted. The lines must be gone after that
        // frame, while the arrow may take up to 12 more, which is 0.2 seconds; the lower bound of
        // 10 rules out an arrow that vanishes too early.
        var framesToFade = 0;
        Assert.False(View.trajectoryLineRendererGO.ActiveSelf);
        Assert.False(View.powerLineRendererGO!.ActiveSelf);
        while (View.arrowObject!.GameObject.ActiveSelf)
        {
            Assert.True(++framesToFade <= 12, "the arrow is still shown after 0.2 s");
            rig.Frames(1);
        }
        Assert.InRange(framesToFade, 10, 12);
    }

    private void PullAndRelease(float pixels)
    {
        // Kept for the whole gesture so that the pointer's path stays straight even if the ball's
        // screen position changes meanwhile.
        var ball = Ball;
        Send(InputEvent.Down(ball.X, ball.Y, 0));
        for (var step = 1; step <= 5; step++)
            Send(InputEvent.Move(ball.X, ball.Y - pixels * step / 5f));
        Send(InputEvent.Up(ball.X, ball.Y - pixels, 0));
        rig.Frames(1);
    }

    private void Send(InputEvent e)
    {
        rig.Engine.Input.Inject(e);
        rig.Frames(1);
    }
}
