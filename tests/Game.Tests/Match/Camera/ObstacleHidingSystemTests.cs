/*
 * Runs the see-through behaviour inside a started match and polls renderers' shared materials
 * until they change. The camera and an arena carrying the see-through material are created before
 * the rig starts, and only then are round 0 and its frames awaited. In the first class, obstacles
 * are placed from the ball camera's current position and the ball's, so both must exist by then.
 * The second class builds its own rig around the Forest03 level and looks for objects by name
 * instead of making them.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Tests.Match.Camera;

using Camera = Runtime.Rendering.Camera;

/// <summary>See-through obstacles in a running match: the ball camera follows the local ball, and a tagged obstacle
/// put on the line between them turns see-through within a test period, then gets its own materials back.</summary>
[Collection("Engine")]
public sealed class ObstacleHidingSystemTests : IDisposable
{
    private readonly MatchRig rig = new([]);
    private readonly Material seeThrough = new() { Name = "SeeThrough" };

    public ObstacleHidingSystemTests()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -5);
        new GameObject("Arena").AddComponent<Arena>().hiddenObjectMaterial = seeThrough;
        rig.Start(players: 1, rounds: 1, playerViews: true);
        rig.UntilRound(0);
        // A test places its obstacle once, from the camera position it reads at that moment, so
        // the camera gets some frames to take up its place behind the ball first.
        rig.Frames(30);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Resolved from the container on each access, for the rig's cascade, so it is of use only once
    /// the rig has started.
    /// </summary>
    private GolfBallCameraController BallCamera => rig.Container.GetReference<GolfBallCameraController>(rig.Cascade)!;

    private Vector3 Ball => rig.Balls.GetBallController(0)!.Transform.Position;

    /// <summary>
    /// The sphere is small, 0.4 in radius, so it blocks only when it sits practically on the line.
    /// The two different materials let a test see that each slot is swapped and later restored in
    /// its own order.
    /// </summary>
    private MeshRenderer Obstacle(Vector3 at, string tag)
    {
        var obstacle = new GameObject("Arch") { Tag = tag, Layer = rig.Engine.Layers.NameToLayer("Level") };
        obstacle.Transform.Position = at;
        obstacle.AddComponent<SphereCollider>().Radius = 0.4f;
        var renderer = obstacle.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material { Name = "Stone" }, new Material { Name = "Moss" }];
        return renderer;
    }

    [Fact]
    public void A_tagged_obstacle_between_camera_and_ball_is_see_through_while_it_blocks()
    {
        // The material set on the arena must have reached the match's data holder as the same
        // instance, because the checks below compare by reference.
        Assert.Same(seeThrough, rig.Container.GetReference<LoadedArenaDataHolder>()!.HiddenObjectMaterial);
        var between = (BallCamera.GetCameraPosition() + Ball) / 2f;
        var arch = Obstacle(between, ObstacleHiding.HideTag);
        // A quarter of the way from camera to ball, on the same line and layer as the arch, so the
        // tag alone sets the two apart.
        var untagged = Obstacle(Vector3.Lerp(BallCamera.GetCameraPosition(), Ball, 0.25f), "Untagged");
        // Taken before the swap, as the expected value for the restore at the end.
        var own = arch.SharedMaterials;

        rig.Until(() => arch.SharedMaterials[0] == seeThrough, "the arch turning see-through", 1f);
        Assert.All(arch.SharedMaterials, m => Assert.Same(seeThrough, m));
        Assert.DoesNotContain(seeThrough, untagged.SharedMaterials);

        // 20 units sideways takes a sphere of radius 0.4 well clear of the line.
        arch.Transform.Position = between + new Vector3(20f, 0f, 0f);
        rig.Until(() => arch.SharedMaterials[0] != seeThrough, "the arch's own materials back", 1f);
        Assert.Equal(own, arch.SharedMaterials);
    }

    [Fact]
    public void Once_the_game_is_finished_nothing_more_turns_see_through()
    {
        // Set before the arch exists, so no earlier check can have swapped its materials already.
        rig.State.gameState = GameState.GAME_FINISHED;
        var arch = Obstacle((BallCamera.GetCameraPosition() + Ball) / 2f, ObstacleHiding.HideTag);
        rig.Frames(30);
        Assert.DoesNotContain(seeThrough, arch.SharedMaterials);
    }
}

/// <summary>Forest03's arch stands behind the tee: the ball camera looks through it at the round's start, posts and lintel alike.</summary>
[Collection("Engine")]
public sealed class Forest03ArchTests
{
    [Fact]
    public void The_ball_camera_looks_through_the_arch_at_the_round_start()
    {
        using var rig = new MatchRig([], arenas: MatchRig.ArenaOf("Forest03"));
        var seeThrough = new Material { Name = "SeeThrough" };
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("Arena").AddComponent<Arena>().hiddenObjectMaterial = seeThrough;
        rig.Start(players: 1, rounds: 1, levels: ["Forest03"], ball: rig.TemplateBall, playerViews: true);
        rig.UntilRound(0);
        var lintel = rig.Engine.FindObjectsOfType<MeshRenderer>().Single(r => r.GameObject.Name == "Lintel");

        rig.Until(() => lintel.SharedMaterials[0] == seeThrough, "the arch's lintel turning see-through", 2f);
        Assert.Equal(ObstacleHiding.HideTag, lintel.GameObject.Tag);
        // The posts stand beside the line, not on it: they fade with the lintel they hold.
        var posts = rig.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.EndsWith(" post", StringComparison.Ordinal)).ToList();
        // The count comes first because Assert.All also passes on an empty list.
        Assert.Equal(2, posts.Count);
        Assert.All(posts, post => Assert.Same(seeThrough, post.SharedMaterials[0]));
    }
}
