/*
 * Plays each stored route in a fresh engine and checks that the ball ends where it should. Routes
 * lists the route files as theory cases, and LevelRoutes loads and plays the shots.
 */
using Game.Match;

namespace Game.Tests.Match.Course;

/// <summary>Every level's route, played from spawn 0 on a fixed step, holes the ball (on a skillshot target: rests in its best ring).</summary>
[Collection("Engine")]
public sealed class LevelRouteTests
{
    public static TheoryData<string> Routes()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the case order the same on every machine.
        foreach (var file in Directory.GetFiles(RepositoryContent.LevelsFolder, "*.route.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file)[..^".route.txt".Length]);
        return data;
    }

    [Fact]
    public void Every_forest_level_has_a_route()
    {
        // The theory covers only files it finds, so a deleted route would just drop out of it;
        // this fixed list makes that fail.
        foreach (var level in new[] { "ForestTutorial", "Forest01", "Forest02", "Forest03", "Forest04", "ForestSkillshot01", "ForestSkillshot02", "ForestSkillshot03" })
            Assert.True(File.Exists(Path.Combine(RepositoryContent.LevelsFolder, level + ".route.txt")), $"{level} has no route");
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_holes_the_ball(string level)
    {
        using var rig = new CourseRig();
        var shots = LevelRoutes.Load(level);

        var play = LevelRoutes.Run(rig, level, shots);

        // Only a skillshot level yields a target. It has no cup to fall into, so the score at the
        // resting place decides.
        if (play.Target is { } target)
        {
            var distance = System.Numerics.Vector3.Distance(play.End, target);
            Assert.True(GameUpdateSkillshotGameModeSystem.GetSkillshotPoints(distance) == 500, $"{level}: the ball rests {distance:0.###} from the target, outside its best ring");
            Assert.Empty(rig.Errors);
            return;
        }
        Assert.True(play.Holed, $"{level}: after {play.ShotsTaken} shots the ball rests at {play.End} (rests: {string.Join("; ", play.Rests)})");
        // Play stops once the ball is in the cup, so a lower count means the route holds surplus
        // shots.
        Assert.Equal(shots.Count, play.ShotsTaken);
        if (level == "ForestTutorial")
            Assert.True(shots.Count <= 2);
        Assert.Empty(rig.Errors);
    }
}
