/*
 * Checks the mouse putt of the level preview from input event to ball movement. The constructor
 * builds an engine and the TestCourse preview for each test; a test then injects pointer or key
 * events, runs frames so the engine takes them in, and reads the ball, the putter's count and its
 * last shot. Points on the ground are turned into pixels through the preview's own camera, so the
 * drags do not depend on a fixed view. The remaining tests cover the reset to the tee, the framing
 * after a resize and the refusal of bad level names.
 */
using System.Numerics;
using Game.Debug;
using Runtime;
using Runtime.Input;

namespace Game.Tests.Debug;

/// <summary>The mouse putt of the level preview: a drag back from the ball, released, shoots it the other way.</summary>
[Collection("Engine")]
public sealed class DebugPutterTests : IDisposable
{
    private readonly Engine engine;
    private readonly List<string> errors;
    private readonly LevelPreview preview;

    public DebugPutterTests()
    {
        // The list is kept because only the recorded-putt test asserts that it is empty; the other
        // tests run without looking at it.
        engine = RepositoryContent.Engine(out errors);
        preview = LevelPreview.Build(engine, "TestCourse");
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Drops the projected Z, since pointer events carry only X and Y. The camera is read at the
    /// moment of the call, so a point projected before the ball or camera moves is stale
    /// afterwards.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var p = preview.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over a few frames and releases there.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        // A frame follows each event, so press, moves and release are seen in separate frames: six
        // in all, with the four moves at 25, 50, 75 and 100 percent of the way. The last move
        // already reaches the target, so the release adds no distance.
        engine.Input.Inject(InputEvent.Down(from.X, from.Y));
        engine.Frame(1f / 60f);
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            engine.Input.Inject(InputEvent.Move(p.X, p.Y));
            engine.Frame(1f / 60f);
        }
        engine.Input.Inject(InputEvent.Up(to.X, to.Y));
        engine.Frame(1f / 60f);
    }

    [Fact]
    public void The_recorded_putt_sends_the_ball_from_the_first_spawn_toward_the_cup()
    {
        Assert.Empty(errors);
        Assert.Equal(preview.Level.spawnTransforms[0].Position, preview.Ball.Position);
        var script = InputScript.Load(Path.Combine(RepositoryContent.LevelsFolder, "TestCourse.putt.txt"));
        engine.Input.AddSource(script);
        // Stops one frame short of the script's end, when the ball is grabbed but not yet
        // released. The single frame run below must then raise the putt count from 0 to 1, which
        // ties the shot to the release.
        engine.RunFrames(script.LastFrame - 1);
        var start = preview.Ball.Position;
        Assert.Equal(0, preview.Putter.Putts);
        Assert.True(preview.Putter.IsAiming, "the script's press did not grab the ball");
        engine.RunFrames(1);
        Assert.Equal(1, preview.Putter.Putts);
        var shot = preview.Putter.LastShot;
        // The script drags 1.5 units straight back: 6 units/s up the first straight.
        Assert.Equal(6f, shot.Length(), 0.3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(shot), Vector3.UnitZ) > 0.98f, $"the putt went {shot}");
        // Exact on purpose: a putt is horizontal, with no lift from the slant of the camera ray.
        Assert.Equal(0f, shot.Y);

        engine.RunFrames(120);
        var travelled = preview.Ball.Position - start;
        Assert.True(travelled.Length() > 2f, $"the ball moved only {travelled.Length()} units");
        // Height is flattened out of the travelled path before comparing, because the ball may
        // rise or sink on the course while the shot itself has no Y.
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled with { Y = 0f }), Vector3.Normalize(shot)) > 0.95f, $"the ball went {travelled}, the putt was {shot}");
        Assert.True(Vector3.Distance(preview.Ball.Position, preview.HolePosition) < Vector3.Distance(start, preview.HolePosition) - 2f, "the ball did not get closer to the cup");
        Assert.InRange(preview.Ball.Position.Y, 0.1f, 0.6f);
    }

    /// <summary>
    /// Speed is four times the drag length, capped at 10: a drag of 0.5 gives 2, 2.5 gives 10 just
    /// at the cap, and 6 would give 24 but stays at 10.
    /// </summary>
    public static TheoryData<float, float> DragLengths() => new()
    {
        // drag on the ground, expected speed: proportional, then clamped.
        { 0.5f, 2f },
        { 1.5f, 6f },
        { 2.5f, 10f },
        { 6f, 10f },
    };

    [Theory]
    [MemberData(nameof(DragLengths))]
    public void The_putt_goes_opposite_the_drag_with_a_speed_from_its_length_up_to_the_cap(float drag, float speed)
    {
        engine.RunFrames(10);
        var ball = preview.Ball.Position;
        // Dragging back along -x shoots along +x.
        Drag(Screen(ball), Screen(ball - new Vector3(drag, 0f, 0f)));
        Assert.Equal(1, preview.Putter.Putts);
        Assert.Equal(speed, preview.Putter.LastShot.Length(), 0.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(preview.Putter.LastShot), Vector3.UnitX) > 0.999f, $"the putt went {preview.Putter.LastShot}");
        // Half the shot speed is enough here, as the ball has already been through the release
        // frame and may have lost some of it.
        Assert.True(preview.Ball.Velocity.X > 0.5f * speed, $"the ball moves at {preview.Ball.Velocity}");
    }

    [Fact]
    public void A_press_away_from_the_ball_a_tiny_drag_or_a_rolling_ball_give_no_putt()
    {
        engine.RunFrames(10);
        var ball = preview.Ball.Position;
        // The press lands 200 pixels beside the ball, while the release point is one that would
        // make a good putt from the ball. Only the place of the press can therefore be the reason
        // for the refusal.
        Drag(Screen(ball) + new Vector2(200f, 0f), Screen(ball - new Vector3(1f, 0f, 0f)));
        Assert.Equal(0, preview.Putter.Putts);

        Drag(Screen(ball), Screen(ball - new Vector3(0.01f, 0f, 0f)));
        Assert.Equal(0, preview.Putter.Putts);

        // Set directly so the ball is rolling when the press comes. The drag starts on the ball
        // and is one unit long, which leaves the motion as the one ground for refusal.
        preview.Ball.Velocity = new Vector3(0f, 0f, 2f);
        Drag(Screen(preview.Ball.Position), Screen(preview.Ball.Position - new Vector3(1f, 0f, 0f)));
        Assert.Equal(0, preview.Putter.Putts);
    }

    [Fact]
    public void R_or_a_fall_off_the_course_puts_the_ball_back_on_its_tee_at_rest()
    {
        var tee = preview.Level.spawnTransforms[0].Position;
        preview.Ball.Velocity = new Vector3(0f, 0f, 3f);
        engine.RunFrames(30);
        // Makes sure the ball has really left the tee; otherwise the reset below would pass
        // without doing anything.
        Assert.True(preview.Ball.Position.Z > tee.Z + 0.5f);
        engine.Input.Inject(InputEvent.KeyPress(KeyCode.R));
        engine.RunFrames(2);
        Assert.Equal(tee, preview.Ball.Position);
        Assert.Equal(Vector3.Zero, preview.Ball.Velocity);

        // Beside the course the ball falls to the catch floor far below.
        engine.Input.Inject(InputEvent.KeyRelease(KeyCode.R));
        // R is up again by now, so the return to the tee must come from the fall. The position is
        // compared exactly, as the reset places the ball on the spawn point.
        preview.Ball.Position = new Vector3(-6f, 0.5f, 0f);
        Assert.True(engine.RunUntil(() => preview.Ball.Position == tee, 200), $"the ball stays at {preview.Ball.Position}");
    }

    [Fact]
    public void After_a_resize_the_camera_still_shows_the_ball_and_the_cup_inside_the_screen()
    {
        engine.Application.Resize(600, 900);
        foreach (var point in new[] { preview.Ball.Position, preview.HolePosition })
        {
            var screen = preview.Camera.WorldToScreenPoint(point);
            // The bounds are the new size, 600 by 900, a portrait shape in which a camera framed
            // for a wider screen could lose the ball or the cup at the sides.
            Assert.InRange(screen.X, 0f, 600f);
            Assert.InRange(screen.Y, 0f, 900f);
        }
    }

    [Fact]
    public void A_level_that_does_not_exist_or_is_not_a_plain_name_is_refused_with_its_path()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => LevelPreview.Build(engine, "NoSuchCourse"));
        Assert.Contains("content/Resources/Levels/NoSuchCourse.json", missing.Message);
        // A name with path parts is refused for its form, with a message different from the one
        // for a missing file.
        var escaping = Assert.Throws<InvalidOperationException>(() => LevelPreview.Build(engine, "../Course/Cup"));
        Assert.Contains("not a level name", escaping.Message);
    }
}
