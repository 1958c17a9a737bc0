/*
 * Builds a small outdoor scene, moves a camera through it and judges a captured frame against the
 * camera configuration. Start begins the scene load, whose completion handler runs Build;
 * meanwhile a Driver component polls from its Update until the load and the services are there,
 * then runs Fly, which ends in Frame. Those steps report through the shared fields framedAt,
 * batLoaded and failure, which Ready and CheckCapture read. A caller waits for Ready before
 * handing a frame to CheckCapture; called earlier, the check returns a message instead of looking
 * at the picture.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Project;
using Project.Services;
using Project.Views;
using Runtime;
using Runtime.Hosting;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace Halvessa;

/// <summary>
/// --camera-demo: the Forest arena through the menu camera. Once the framework runs the camera flies the first
/// intro path (measuring the frame rate when the device was never measured), then takes the main page's framing for
/// the window's ratio. The arena holds a flag, a sign that keeps facing the camera, a floating coin and a component
/// slot that loads the starter bat from the server's pack.
/// </summary>
public sealed class CameraDemo
{
    public const string SceneName = "Forest";
    public const string CameraName = "Arena Camera";
    public const string IntroPath = "TestCourse_Intro";
    public const string BatId = "bat_starter";

    // Where the props stand: in the main page's view at every configured ratio.
    public static readonly Vector3 FlagPosition = new(3f, 0f, 6f);
    public static readonly Vector3 SignPosition = new(-2.2f, 0f, 2f);
    public static readonly Vector3 CoinPosition = new(1.4f, 1.5f, -1f);
    public static readonly Vector3 BatSlotPosition = new(0.3f, 0.05f, -6f);

    /// <summary>The flag's cloth, relative to the flag's foot; the check looks for it there.</summary>
    public static readonly Vector3 ClothOffset = new(0.45f, 2.3f, 0f);

    /// <summary>
    /// Becomes the bytes (229, 12, 20) in Board. CheckCapture looks for red above 150 with green
    /// and blue below 90, so a new colour here has to stay inside those limits or they must change
    /// with it.
    /// </summary>
    private static readonly Color ClothColor = new(0.9f, 0.05f, 0.08f);

    private readonly Engine engine;
    private readonly SceneOperation load;
    private Components3DViewController? components;
    private Component3DSlot? batSlot;
    private Billboard? sign;
    /// <summary>
    /// Frame number at which Frame placed the camera; -1 until then, which keeps Ready false.
    /// </summary>
    private int framedAt = -1;
    private bool batLoaded;
    /// <summary>
    /// The reason the demo cannot succeed, set by Frame or by the bat's continuation; null while
    /// nothing has gone wrong.
    /// </summary>
    private string? failure;

    /// <summary>
    /// The load may still be running when this returns, so the scene's props are made in the
    /// Completed handler and the Driver checks IsDone for itself. If the load reports an error,
    /// Build does not run, and sign, batSlot and components stay null.
    /// </summary>
    private CameraDemo(Engine engine)
    {
        this.engine = engine;
        load = engine.Scenes.LoadSceneAsync(SceneName, SceneLoadMode.Additive);
        load.Completed += op =>
        {
            if (op.Error is null && op.Scene is { IsLoaded: true } scene)
            {
                // Comes before Build, so that the props are created while the arena is the active
                // scene.
                engine.Scenes.SetActiveScene(scene);
                Build();
            }
        };
        new GameObject("Camera Demo").AddComponent<Driver>().Demo = this;
    }

    /// <summary>True once the camera holds the main page's framing and the bat is in its slot (a few frames on).</summary>
    public bool Ready => framedAt >= 0 && batLoaded && engine.Time.FrameCount >= framedAt + 10;

    public static CameraDemo Start(Engine engine) => new(engine);

    /// <summary>
    /// Where the configured main-page pose projects the flag's cloth, found there in the picture within 8 pixels;
    /// the sign facing the camera, the bat in its slot. Null when right.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        // Tested before Ready, because a bat that failed to load leaves batLoaded false and the
        // general message below would hide the actual cause.
        if (failure is not null)
            return failure;
        if (!Ready)
            return "the demo had not framed the arena and loaded the bat by the captured frame";
        if (ConfiguredPose() is not { } pose)
            return "the camera configuration has no \"MainWindow\" framing";
        // An unused camera with the configured pose: where the flag must appear if the controller placed its camera.
        var probe = new GameObject("Pose Probe").AddComponent<Camera>();
        probe.Transform.SetPositionAndRotation(pose.Position, Rotations.Euler(pose.Rotation));
        probe.FieldOfView = pose.FoV;
        // Disabled, as the probe serves only for its projection and must not draw over the
        // picture; it is destroyed once the point is known.
        probe.Enabled = false;
        var screen = probe.WorldToScreenPoint(FlagPosition + ClothOffset);
        GameObject.Destroy(probe.GameObject);
        // From window pixels to capture pixels, since the two sizes can differ: x = 400 in a
        // window 1,280 wide becomes 800 in a capture 2,560 wide.
        var cx = screen.X * capture.Width / engine.Screen.Width;
        var cy = screen.Y * capture.Height / engine.Screen.Height;
        var found = false;
        for (var dy = -8; dy <= 8 && !found; dy++)
            for (var dx = -8; dx <= 8 && !found; dx++)
            {
                // Cuts the 17 x 17 square down to a disc of radius 8: (6, 5) gives 61 and is
                // looked at, (6, 6) gives 72 and is skipped.
                if (dx * dx + dy * dy > 64)
                    continue;
                var x = (int)MathF.Round(cx) + dx;
                var row = GraphicsConventions.ScreenYToImageRow(cy + dy, capture.Height);
                // A point near the border puts part of the disc outside the capture; those
                // positions are passed over and do not count as a find.
                if (x < 0 || x >= capture.Width || row < 0 || row >= capture.Height)
                    continue;
                var p = capture.Pixel(x, row);
                found = p.R > 150 && p.G < 90 && p.B < 90;
            }
        if (!found)
            return string.Create(CultureInfo.InvariantCulture, $"the flag's red is not within 8 pixels of ({cx:0}, {cy:0}), where the configured framing {pose.Position} projects it");
        if (sign is not { IsAlive: true } || Camera.Main is not { } camera)
            return "the sign or the main camera is gone";
        // Points from the camera to the sign, so a sign that passes has its Forward pointing away
        // from the camera. A dot product of 0.99 allows about 8 degrees between the two.
        var towards = Vector3.Normalize(sign.Transform.Position - camera.Transform.Position);
        if (Vector3.Dot(sign.Transform.Forward, towards) < 0.99f)
            return "the sign does not face the camera";
        if (batSlot?.GetCurrentLoadedComponentGO() is null)
            return "the bat is not in its slot";
        return capture.Problem();
    }

    /// <summary>
    /// Null when the service, its configuration or the "MainWindow" entry is missing. Frame and
    /// CheckCapture both take the pose from here, so the check measures the picture against the
    /// configuration rather than against wherever the camera ended up.
    /// </summary>
    private CameraConfigurationData? ConfiguredPose() =>
        Core.GetService<GameplayConfigsProviderService>()?.cameraConfig?.GetTransitionCameraConfigurationData("MainWindow", Vector3.Zero, Vector3.Zero);

    private void Build()
    {
        // The tag lets CheckCapture find this camera as Camera.Main, and the Driver does not start
        // the flight until MainCameraController.Instance exists.
        if (engine.Find(CameraName) is { } cameraObject)
        {
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.AddComponent<MainCameraController>();
        }

        var flag = new GameObject("Flag");
        flag.Transform.Position = FlagPosition;
        var pole = PrimitiveObjects.Create(PrimitiveType.Cylinder, "Pole", new Material { Color = new Color(0.92f, 0.92f, 0.9f) });
        pole.Transform.SetParent(flag.Transform, false);
        pole.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        pole.Transform.LocalScale = new Vector3(0.08f, 1.3f, 0.08f);
        var cloth = new GameObject("Cloth");
        cloth.Transform.SetParent(flag.Transform, false);
        cloth.Transform.LocalPosition = ClothOffset;
        cloth.AddComponent<SpriteRenderer>().Sprite = Board("Flag Cloth", 90, 60, ClothColor, null);
        cloth.AddComponent<Billboard>().PreserveYRotation = true;

        var signObject = new GameObject("Sign");
        signObject.Transform.Position = SignPosition;
        var post = PrimitiveObjects.Create(PrimitiveType.Cube, "Post", new Material { Color = new Color(0.45f, 0.3f, 0.18f) });
        post.Transform.SetParent(signObject.Transform, false);
        post.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        post.Transform.LocalScale = new Vector3(0.12f, 1.2f, 0.12f);
        var board = new GameObject("Board");
        board.Transform.SetParent(signObject.Transform, false);
        board.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        board.AddComponent<SpriteRenderer>().Sprite = Board("Sign Board", 120, 70, new Color(0.96f, 0.85f, 0.45f), new Color(0.45f, 0.3f, 0.18f));
        sign = board.AddComponent<Billboard>();

        var coin = PrimitiveObjects.Create(PrimitiveType.Cylinder, "Coin", new Material { Color = new Color(1f, 0.78f, 0.2f) });
        coin.Transform.Position = CoinPosition;
        coin.Transform.Rotation = Rotations.Euler(90, 20, 0);
        coin.Transform.LocalScale = new Vector3(0.5f, 0.06f, 0.5f);
        coin.AddComponent<TransformUpDownAnimation>();

        var slotObject = new GameObject("Bat Slot");
        slotObject.Transform.Position = BatSlotPosition;
        slotObject.Transform.Rotation = Rotations.Euler(0, -30, 10);
        // The putter is life-sized; the menu shows it larger, as its showcase would.
        slotObject.Transform.LocalScale = new Vector3(2.5f);
        batSlot = slotObject.AddComponent<Component3DSlot>();
        // The same string as the type of the ItemData that Frame sends; change both together.
        batSlot.ComponentType = "bat";
        var shadow = PrimitiveObjects.Create(PrimitiveType.Cylinder, "Shadow", new Material { Color = new Color(0.12f, 0.2f, 0.12f) });
        // Parented without keeping its world placement, so the values below are in the slot's
        // space and grow with its scale of 2.5: a width of 0.25 becomes 0.625.
        shadow.Transform.SetParent(slotObject.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0.02f, -0.01f, 0);
        shadow.Transform.LocalScale = new Vector3(0.25f, 0.004f, 0.25f);
        shadow.SetActive(false);
        batSlot.ShadowSprite = shadow;
        components = new GameObject("Components View").AddComponent<Components3DViewController>();
        // Registers the slot with the controller before Frame asks that controller to load the
        // bat.
        components.ComponentsSlots.Add(batSlot);
    }

    /// <summary>A plain board with an optional frame, 100 pixels a unit.</summary>
    private static Sprite Board(string name, int width, int height, Color fill, Color? frame)
    {
        var texture = new Texture2D(width, height, name);
        static Pixel ToPixel(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The frame is 6 pixels wide on each side: on a board 120 wide it covers x from 0
                // to 5 and from 114 to 119. With no frame colour, edge pixels take the fill as
                // well.
                var edge = x < 6 || y < 6 || x >= width - 6 || y >= height - 6;
                texture.SetPixel(x, y, ToPixel(edge && frame is { } f ? f : fill));
            }
        texture.Apply();
        return Sprite.Create(texture, name: name);
    }

    /// <summary>
    /// Moves forward only. Without a configured pose it stays at Flying, and failure holds the
    /// reason.
    /// </summary>
    private enum Step
    {
        WaitingForFramework,
        Flying,
        Framed,
    }

    private sealed class Driver : Component
    {
        private Step step;

        public CameraDemo Demo { get; set; } = null!;

        protected override void Update()
        {
            var demo = Demo;
            if (step == Step.WaitingForFramework)
            {
                // Tried again on each Update until everything is present. A missing
                // PerformanceQualityService does not hold the flight back; one that exists but is
                // not ready does.
                if (!demo.load.IsDone || !Core.IsInitialized || MainCameraController.Instance is not { } controller
                    || ProjectDIContainer.Instance is not { } container || Core.GetService<CameraPathConfigsProviderService>() is not { } paths
                    // Whether to measure is stored: the flight waits for the data (the cloud container comes with the login).
                    || Core.GetService<PerformanceQualityService>() is { IsReady: false })
                    return;
                controller.Initialize(container);
                // Set before Fly, which with fewer than two waypoints reaches Frame within the
                // same call; set afterwards, it would overwrite Framed.
                step = Step.Flying;
                Fly(controller, paths.GetIntroCameraPathData(IntroPath));
            }
        }

        /// <summary>Through the path's waypoints one after the other, timed by their distance, measuring the frames meanwhile.</summary>
        private void Fly(MainCameraController controller, CameraPathData? path)
        {
            // Null when the service is missing or no measurement is needed, which turns the start
            // and end calls below into no-ops.
            var benchmark = Core.GetService<PerformanceQualityService>() is { } quality && quality.IsBenchmarkNeeded() ? quality : null;
            benchmark?.StartBenchmark(Engine.Time.RealtimeSinceStartup, Engine.Time.FrameCount);
            var waypoints = path?.CameraWaypoints ?? [];
            if (waypoints.Count > 0)
            {
                // The first waypoint is the starting place, taken at once without animation; the
                // animated legs begin at index 1.
                controller.SetPosition(waypoints[0].Position);
                controller.SetRotation(waypoints[0].Rotation);
                controller.SetFOV(waypoints[0].FieldOfView);
            }
            else
                Engine.Log.Warning($"[CameraDemo] There is no intro path '{IntroPath}': the camera frames the arena at once.");
            var index = 1;
            // Flies one leg and passes itself as the callback for its end, so the legs run in
            // sequence. Once the waypoints are used up it closes the measurement and hands over to
            // Frame.
            void Next()
            {
                if (index >= waypoints.Count)
                {
                    benchmark?.EndBenchmark(Engine.Time.RealtimeSinceStartup, Engine.Time.FrameCount);
                    Frame(controller);
                    return;
                }
                var from = waypoints[index - 1].Position;
                var to = waypoints[index];
                // Distance over speed, times the target's multiplier, and at least 0.2: 12 units
                // at speed 8 with multiplier 0.5 give 0.75. The floor of 0.1 on the speed prevents
                // division by zero.
                var duration = MathF.Max(0.2f, Vector3.Distance(from, to.Position) / MathF.Max(0.1f, path!.CameraSpeedPerDistance) * to.DurationMultiplier);
                // Advanced before the animation starts, so that the callback finds the next leg
                // whenever it comes.
                index++;
                controller.SetCameraWithAnim(to.Position, to.Rotation, to.FieldOfView, Next, duration, to.Ease);
            }
            Next();
        }

        /// <summary>
        /// Places the camera directly, without animation, then starts the bat's load; Ready needs
        /// both results.
        /// </summary>
        private void Frame(MainCameraController controller)
        {
            var demo = Demo;
            if (demo.ConfiguredPose() is not { } pose)
            {
                demo.failure = "the camera configuration has no \"MainWindow\" framing";
                Engine.Log.Error("[CameraDemo] " + demo.failure);
                return;
            }
            controller.SetPosition(pose.Position);
            controller.SetRotation(pose.Rotation);
            controller.SetFOV(pose.FoV);
            step = Step.Framed;
            demo.framedAt = Engine.Time.FrameCount;
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[CameraDemo] The main page's framing for {Engine.Screen.Width}x{Engine.Screen.Height}: {pose.Position}, {pose.Rotation}, field of view {pose.FoV}."));
            // Runs when the load ends: a true result completes one half of Ready, a false one
            // leaves a message that CheckCapture returns first.
            demo.components?.SetComponentAsync(new ItemData { itemId = BatId, type = "bat" }).ContinueWith(task =>
            {
                if (task.Result)
                    demo.batLoaded = true;
                else
                    demo.failure = $"the bat '{BatId}' did not load from its pack";
            }, TaskScheduler.Current);
        }
    }
}
