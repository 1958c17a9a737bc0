/*
 * Builds an arena by hand, with props and lights under one root, and takes it through two rounds
 * of MenuBackground.Prepare and LeaveForMatch. One LoadedArenaDataHolder links the calls: Prepare
 * must leave the arena root in it, since LeaveForMatch is handed nothing else. The second round
 * checks that the lights' home pose is still known after they have been moved once.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Support;
using Project;
using Project.Services;
using Runtime.Scenes;

namespace Game.Tests.Flow;

using RCamera = Runtime.Rendering.Camera;

/// <summary>The arena behind the menu: its props and lights move to the menu's camera and back for a match.</summary>
[Collection("Engine")]
public sealed class MenuBackgroundTests
{
    [Fact]
    public void The_menu_shows_the_props_and_carries_the_lights_on_its_camera_and_a_match_puts_both_back()
    {
        using var bound = new BoundEngine();
        var root = new GameObject("Forest");
        var arena = root.AddComponent<Arena>();
        var props = new GameObject("MenuProps");
        props.Transform.SetParent(root.Transform);
        // Inactive from the start, so the check after Prepare passes only if that call switched
        // the props on.
        props.SetActive(false);
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform);
        lights.Transform.LocalPosition = new Vector3(1, 2, 3);
        lights.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        // Read while the lights still hang under the arena root: this is the local rotation a
        // match must bring back.
        var home = lights.Transform.LocalRotation;
        arena.additionalMenuArenaProps = props;
        arena.lightsObject = lights.Transform;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<RCamera>();
        var camera = cameraObject.AddComponent<MainCameraController>();
        var holder = new LoadedArenaDataHolder();

        MenuBackground.Prepare(holder, camera);
        Assert.Same(root, holder.Arena);
        Assert.True(props.ActiveSelf);
        Assert.Same(camera.Transform, lights.Transform.Parent);
        // No camera tuning is loaded: the lights face the camera's way.
        Assert.True(Quaternion.Dot(Quaternion.Identity, lights.Transform.LocalRotation) > 0.9999f);

        MenuBackground.LeaveForMatch(holder);
        Assert.False(props.ActiveSelf);
        Assert.Same(root.Transform, lights.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), lights.Transform.LocalPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value; above
        // 0.9999 the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(home, lights.Transform.LocalRotation)) > 0.9999f);

        // A second menu and match move them the same way.
        MenuBackground.Prepare(holder, camera);
        MenuBackground.LeaveForMatch(holder);
        Assert.Same(root.Transform, lights.Transform.Parent);
        Assert.True(MathF.Abs(Quaternion.Dot(home, lights.Transform.LocalRotation)) > 0.9999f);
    }
}
