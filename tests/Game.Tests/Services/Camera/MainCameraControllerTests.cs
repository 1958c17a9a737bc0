/*
 * Runs MainCameraController on a real engine and checks its single instance, its animations and
 * its culling mask. Controllers are built in code with a camera beside them, and services reach
 * them through a DIContainer passed to Initialize. Time moves only when a test runs frames, so
 * animations are checked at chosen moments during and after their flight. The culling test needs a
 * full GameRig with the UI service, because windows are registered with Core.UI and their
 * visibility decides what the camera draws.
 */
using System.Numerics;
using Game.Tests.Support;
using Project;
using Project.Services;
using Runtime.Maths;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.DIContainer;
using Tarvik.UI;
using Veltrane.UI;

namespace Game.Tests.Services.Camera;

using Core = Veltrane.Core;
using RCamera = Runtime.Rendering.Camera;

/// <summary>The menu camera: one controller, its animations, and what it draws under full-screen windows.</summary>
[Collection("Engine")]
public sealed class MainCameraControllerTests
{
    /// <summary>
    /// The matching culling mask is 1 &lt;&lt; 9, which is 512.
    /// </summary>
    private const int ChestLayer = 9;

    /// <summary>
    /// The camera component is added first, so it is already on the object when the controller
    /// arrives.
    /// </summary>
    private static MainCameraController Controller(string name = "Main Camera")
    {
        var go = new GameObject(name);
        go.AddComponent<RCamera>();
        return go.AddComponent<MainCameraController>();
    }

    private static DIContainer Container(params object[] registered)
    {
        var container = new GameObject("Container").AddComponent<DIContainer>();
        container.Initialize();
        foreach (var item in registered)
            container.Register(item);
        return container;
    }

    [Fact]
    public void The_first_controller_stays_for_the_run_a_second_destroys_itself_and_a_second_initialize_does_nothing()
    {
        using var bound = new BoundEngine();
        var first = Controller();
        // A frame passes before the second controller is created, so the first one is established
        // as the instance.
        bound.Engine.RunFrames(1);
        var second = Controller("Menu scene camera");
        bound.Engine.RunFrames(2);

        Assert.Same(first, MainCameraController.Instance);
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);

        var holder = new LoadedArenaDataHolder();
        first.Initialize(Container(holder));
        // The second container carries a different holder, so the check below shows that the later
        // call changes nothing.
        first.Initialize(Container(new LoadedArenaDataHolder()));
        Assert.Same(holder, first.ArenaDataHolder);
        Assert.Contains("[MainCameraController] No WindowsVisibilityService is registered: the camera keeps drawing under full-screen windows.", bound.Log.Warnings);

        // Destroying the controller must also clear the static instance, or a controller created
        // later would be treated as a duplicate of a dead one.
        GameObject.Destroy(first.GameObject);
        bound.Engine.RunFrames(1);
        Assert.Null(MainCameraController.Instance);
        Assert.False(first.IsInitialized);
        Assert.Null(first.ArenaDataHolder);
    }

    [Fact]
    public void An_animated_placement_moves_turns_and_zooms_together_in_its_time_and_a_direct_one_stops_it()
    {
        using var bound = new BoundEngine();
        var controller = Controller();
        var camera = controller.Camera!;
        var done = 0;

        controller.SetCameraWithAnim(new Vector3(0, 4, -8), new Vector3(30, 90, 0), 40f, () => done++);
        // The flight is still under way after 12 frames and over after 26. The height range shows
        // that the camera has left its start without reaching its target of 4.
        bound.Engine.RunFrames(12);
        Assert.Equal(0, done);
        Assert.InRange(camera.Transform.Position.Y, 0.5f, 3.9f);
        bound.Engine.RunFrames(14);

        Assert.Equal(1, done);
        Assert.True(Vector3.Distance(new Vector3(0, 4, -8), camera.Transform.Position) < 1e-4f);
        // Compared as an angle, because a quaternion and its negative describe the same turn and
        // their components could differ.
        Assert.True(Rotations.Angle(Rotations.Euler(30, 90, 0), camera.Transform.Rotation) < 0.01f);
        Assert.Equal(40f, camera.FieldOfView, 3);

        controller.SetCameraWithAnim(new Vector3(5, 5, 5), Quaternion.Identity);
        bound.Engine.RunFrames(3);
        controller.SetPosition(new Vector3(1, 1, 1));
        // 30 frames are more than the 26 in which the first flight ended, so an animation still
        // alive would have pulled the camera towards (5, 5, 5).
        bound.Engine.RunFrames(30);
        Assert.Equal(new Vector3(1, 1, 1), camera.Transform.Position);
        Assert.Null(controller.CurrentSequence);
        controller.SetFOV(70);
        controller.SetClippingPlane(300);
        Assert.Equal((70f, 300f), (camera.FieldOfView, camera.FarClipPlane));
    }

    [Fact]
    public void The_idle_flight_reaches_each_point_at_its_time_and_starts_again()
    {
        using var bound = new BoundEngine();
        var controller = Controller();
        var camera = controller.Camera!;
        // Each time is the length of the leg leading to that point, so the points are reached at
        // 1, 3 and 3.5 seconds. The yaw goes from 350 to 10 degrees, a turn of 20 degrees across
        // zero.
        var points = new List<AnimatedCameraConfigurationData>
        {
            new() { Position = new Vector3(0, 2, -10), Rotation = new Vector3(10, 0, 0), FoV = 50, AnimationTime = 1 },
            new() { Position = new Vector3(6, 3, -8), Rotation = new Vector3(12, 350, 0), FoV = 45, AnimationTime = 2 },
            new() { Position = new Vector3(-6, 3, -8), Rotation = new Vector3(12, 10, 0), FoV = 55, AnimationTime = 0.5f },
        };

        // The camera sits where the flight ends, as on the main page, so each loop starts where the last one ended.
        controller.SetPosition(points[2].Position);
        controller.SetRotation(Rotations.Euler(points[2].Rotation));
        controller.SetFOV(points[2].FoV);
        var sequence = controller.SetCameraAnimationThroughPoints(points)!;
        Assert.Equal(3.5f, sequence.Duration, 4);
        var seen = new List<(int Point, float Distance, float Angle, float FoV)>();
        // Frames of 1/20 s land exactly on each point's time: 1, 3 and 3.5 s, then again after a loop.
        foreach (var (time, point) in new[] { (1f, 0), (3f, 1), (3.5f, 2), (4.5f, 0), (6.5f, 1), (7f, 2) })
        {
            // Adding 0.05 repeatedly can end slightly below the wanted time. The small margin
            // prevents an extra frame, which would carry the camera past the point.
            while (bound.Engine.Time.Time < time - 1e-4f)
                bound.Engine.Frame(0.05f);
            var p = points[point];
            seen.Add((point, Vector3.Distance(p.Position, camera.Transform.Position), Rotations.Angle(Rotations.Euler(p.Rotation), camera.Transform.Rotation), camera.FieldOfView - p.FoV));
        }

        Assert.All(seen, s => Assert.True(s.Distance < 1e-3f && s.Angle < 0.05f && MathF.Abs(s.FoV) < 1e-3f, $"point {s.Point}: {s}"));
        Assert.True(sequence.IsActive);
        // A loop count of -1 means that the flight repeats without end, so it has to be stopped
        // from outside.
        Assert.Equal(-1, sequence.Loops);
    }

    [Fact]
    public void Under_full_screen_windows_the_camera_draws_nothing_and_the_special_mode_draws_only_its_layer()
    {
        using var rig = new GameRig("", [typeof(IUIService)], withData: false);
        var engine = rig.Engine;
        // The special mode is asked for by layer name, so the layer must be named before
        // SetSpecialMode("Chest") can find it.
        engine.Layers.SetName(ChestLayer, "Chest");
        var visibility = new WindowsVisibilityService();
        visibility.Initialize();
        var controller = Controller();
        rig.Frames(1);
        controller.Initialize(Container(visibility));
        var camera = controller.Camera!;
        var shop = FullScreenWindow("Shop");
        var masks = new List<int>();

        // A frame runs after the window changes and before the mask is read, whereas the special
        // mode below has to change the mask within the call.
        void Cover()
        {
            shop.ShowWithoutTransition();
            rig.Frames(1);
            masks.Add(camera.CullingMask);
        }

        void Uncover()
        {
            shop.Hide();
            rig.Frames(1);
            masks.Add(camera.CullingMask);
        }

        void Special(bool on)
        {
            if (on)
                controller.SetSpecialMode("Chest");
            else
                controller.DisableSpecialMode();
            masks.Add(camera.CullingMask);
        }

        Cover();
        Special(true);
        Special(false);
        Uncover();
        // Covered draws nothing (0), the special mode draws only its layer (512), leaving it while
        // still covered goes back to 0, and uncovering restores all layers (-1).
        Assert.Equal([0, 1 << ChestLayer, 0, -1], masks);

        masks.Clear();
        Special(true);
        Cover();
        Uncover();
        // When the special mode comes first, opening and closing a window leaves the mask alone.
        // The full mask returns only when the mode is switched off.
        Assert.Equal([1 << ChestLayer, 1 << ChestLayer, 1 << ChestLayer], masks);
        Special(false);
        Assert.Equal(-1, camera.CullingMask);
        // The test created this service itself rather than listing it for the rig, so it also has
        // to stop it.
        visibility.Deinitialize();
    }

    [Fact]
    public void A_screenshot_goes_through_the_runtimes_capture_under_the_persistent_folder()
    {
        using var bound = new BoundEngine();
        var controller = Controller();

        // Headless there is no screen: nothing is written anywhere, the parent of the data folder included.
        Assert.Null(controller.TakeScreenshot());

        // The warning contains the path that would have been used, which shows the target folder
        // although no picture is taken.
        Assert.Single(bound.Log.Warnings, w => w.StartsWith("[ScreenCapture] There is no screen to capture (headless):", StringComparison.Ordinal)
            && w.Contains(Path.Combine(bound.Engine.Storage.PersistentDataPath, "Screenshots", "screenshot_")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(bound.Engine.Storage.DataPath)!)!, "Screenshots")));
    }

    /// <summary>
    /// Anchors from zero to one stretch the window over its whole parent. The key and the
    /// full-screen flag are set before registration, so the UI service receives a complete window.
    /// </summary>
    private static BaseModalWindow<BaseWindowView> FullScreenWindow(string key)
    {
        var go = GameObject.CreateUI(key);
        go.RectTransform!.AnchorMin = Vector2.Zero;
        go.RectTransform.AnchorMax = Vector2.One;
        go.AddComponent<Image>();
        var window = go.AddComponent<FullScreen>();
        window.key = key;
        window.isFullScreenWindow = true;
        Core.UI!.RegisterWindow(window);
        return window;
    }

    /// <summary>
    /// Gives the generic window base a concrete type that AddComponent can create.
    /// </summary>
    private sealed class FullScreen : BaseModalWindow<BaseWindowView>;
}
