using System.Numerics;

namespace Game.Tests.Match.Course;

/// <summary>How far the ball template rolls on flat kit ground for a shot's power: the figures the course's
/// distances are designed around. A change of a material, the drag or the gain curve shows here.</summary>
[Collection("Engine")]
public sealed class BallCalibrationTests
{
    public static TheoryData<float, float> Rolls() => new()
    {
        { 0.3f, 1.5f },
        { 0.5f, 4.3f },
        { 1f, 18f },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_shot_on_flat_ground_rolls_the_designed_distance(float power, float distance)
    {
        using var rig = new CourseRig();
        rig.FlatGround(8);
        var ball = rig.Ball(new Vector3(0, 0.15f, -1.5f));
        rig.Run(0.2f);
        var start = ball.Transform.Position;

        rig.Shoot(ball, Vector3.UnitZ, power);
        rig.RunUntilRest(ball);

        var rolled = Vector3.Distance(start, ball.Transform.Position);
        Assert.InRange(rolled, distance * 0.9f, distance * 1.1f);
        Assert.Empty(rig.Errors);
    }
}
