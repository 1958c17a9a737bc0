/*
 * Checks how the magnet captures slow balls, limits rising ones and damps one at its centre. The
 * first test rolls balls over a full cup layout for three seconds and looks only at where they
 * end. The second turns gravity off to isolate the magnet, first across frames, then through a
 * single direct call to its trigger handler.
 */
using System.Numerics;
using Game.Match;

namespace Game.Tests.Match.Course;

/// <summary>The magnet around the kit's cup, acting on the ball template.</summary>
[Collection("Engine")]
public sealed class HoleMagnetTests : IDisposable
{
    private readonly CourseRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The neighbouring tiles at z = 4 and -4 keep a ball that rolls away on solid ground. The
    /// result is the hole's own position, not the cup's origin.
    /// </summary>
    private Vector3 Cup()
    {
        var cup = rig.Place("Course/Cup", Vector3.Zero);
        rig.Place("Course/Ground", new Vector3(0, 0, 4f));
        rig.Place("Course/Ground", new Vector3(0, 0, -4f));
        return cup.Transform.Find("Hole")!.Position;
    }

    public static TheoryData<string, float, float> EdgeRolls() => new()
    {
        // name, direction of the roll (degrees from straight at the cup), speed
        { "straight at it", 0f, 1.45f },
        { "past the rim", 30f, 1.45f },
        { "along the edge", 90f, 1.45f },
        { "away from it", 180f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(EdgeRolls))]
    public void A_ball_at_the_magnet_s_edge_below_one_and_a_half_units_a_second_drops_into_the_cup(string name, float angle, float speed)
    {
        var hole = Cup();
        var ball = rig.Ball(new Vector3(0, 0.15f, -0.45f));
        rig.Run(0.02f);
        var radians = angle * MathF.PI / 180f;
        // Angle 0 points along +z, at the cup, and 90 along +x. For 30 degrees at 1.45 the
        // velocity is about (0.73, 0, 1.26).
        CourseRig.Body(ball).Velocity = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians)) * speed;

        rig.Run(3f);

        Assert.True(ball.Transform.Position.Y < -0.05f && Vector2.Distance(new(ball.Transform.Position.X, ball.Transform.Position.Z), new(hole.X, hole.Z)) < 0.25f,
            $"{name}: the ball ended at {ball.Transform.Position}");
    }

    [Fact]
    public void A_ball_rising_above_the_centre_never_leaves_faster_than_two_units_a_second_and_one_at_the_centre_is_only_damped()
    {
        var magnet = rig.Place("Course/Cup", Vector3.Zero).GetComponentInChildren<HoleMagnet>()!;
        var ball = rig.Ball(magnet.Transform.Position + new Vector3(0, 0.2f, 0));
        var body = CourseRig.Body(ball);
        body.UseGravity = false;
        rig.Run(0.04f);
        body.Velocity = new Vector3(0, 8f, 0);
        var inside = true;
        for (var i = 0; i < 100 && inside; i++)
        {
            rig.Engine.Frame(CourseRig.Step);
            // Beyond 0.6 units the ball counts as gone and the loop ends; until then the limit is
            // checked only above the centre.
            inside = Vector3.Distance(ball.Transform.Position, magnet.Transform.Position) < 0.6f;
            if (inside && ball.Transform.Position.Y > magnet.Transform.Position.Y)
                Assert.True(body.Velocity.Y <= HoleMagnet.MaxRiseSpeed + 1e-4f, $"rising at {body.Velocity.Y} at {ball.Transform.Position}");
        }

        var still = rig.Ball(magnet.Transform.Position);
        var stillBody = CourseRig.Body(still);
        stillBody.UseGravity = false;
        rig.Run(0.02f);
        // The frame may have moved the ball, so it is put back exactly on the centre before the
        // handler runs once.
        stillBody.Position = magnet.Transform.Position;
        stillBody.Velocity = new Vector3(1f, 0, 0);
        magnet.OnTriggerStay(still.GetComponent<Runtime.Physics.Collider>()!);
        // One call removes damping times the fixed step from a speed of 1, and Y staying 0 shows
        // there is no pull.
        Assert.Equal(1f - HoleMagnet.HorizontalDamping * rig.Engine.Time.FixedDeltaTime, stillBody.Velocity.X, 4);
        Assert.Equal(0f, stillBody.Velocity.Y, 4);
    }
}
