/*
 * Builds a small stage with two identically dressed characters, one in the scene and one in a
 * render texture, and then checks a picture of it. Start attaches a Driver component whose Update
 * calls Step once per frame. Step waits for the catalogue, starts the asynchronous Build once, and
 * after Build has filled the fields plays a scripted drag by frame number. Ready turns true when
 * the drag has settled or the build has failed, so CheckCapture is meant to be called after that
 * and reports the failure text first.
 */
using System.Numerics;
using Controllers;
using Runtime;
using Runtime.Hosting;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace Halvessa;

/// <summary>
/// --characters-demo: the menu character from the character factory, dressed from the server's catalogue in a cap
/// over short hair, turned 90° by a scripted drag across the screen; beside it a raw image of a 1,024 × 1,024
/// render texture "profileViewCharacterOwn" from the item preview renderer, showing a second character.
/// </summary>
public sealed class CharactersDemo
{
    public const int PreviewSize = 1024;
    public const string PreviewName = "profileViewCharacterOwn";
    /// <summary>
    /// 90 / 0.33 is about 272.7 pixels, so the drag runs from x = 900 to about 627.3. CheckCapture
    /// expects 90° from it, which holds only while the menu character turns 0.33° per pixel.
    /// </summary>
    private const float DragPixels = 90f / 0.33f;

    private static readonly (string Slot, string Id)[] Outfit =
    [
        ("body", "body_male"), ("head", "head_round"), ("eyeBrows", "eyebrows"), ("hairs", "hair_short"), ("hat", "hat_cap"),
        ("chest", "shirt_tee"), ("legs", "pants_jeans"), ("shoes", "shoes"), ("eyes", "eyes_brown"), ("skinColor", "skin_tan"), ("hairColor", "hair_brown"),
    ];

    private readonly Engine engine;
    /// <summary>
    /// Null until Build has finished; Step takes a non-null menu and main as the sign that the drag
    /// may begin.
    /// </summary>
    private MenuCharacterController? menu;
    private GameCharacterController? preview;
    private Camera? main;
    private RawImage? image;
    private bool building;
    /// <summary>
    /// Starts at -1 because Step increments before it tests, which makes the press frame 0.
    /// </summary>
    private int dragFrame = -1;
    private float startYaw;
    private string? failure;

    private CharactersDemo(Engine engine) => this.engine = engine;

    /// <summary>
    /// Means that waiting is over, not that the demo succeeded: a failed build sets it too.
    /// </summary>
    public bool Ready { get; private set; }

    public static CharactersDemo Start(Engine engine)
    {
        var demo = new CharactersDemo(engine);
        new GameObject("Characters Demo").AddComponent<Driver>().Demo = demo;
        return demo;
    }

    private sealed class Driver : Component
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so Update has to tolerate null.
        /// </summary>
        public CharactersDemo? Demo;

        protected override void Update() => Demo?.Step();
    }

    private void Step()
    {
        if (failure is not null || Ready)
            return;
        if (!building)
        {
            // Polled again on each frame until the catalogue lists at least one body.
            if (Core.GetService<IVanityService>()?.GetVanities("body") is not { Count: > 0 })
                return; // the catalogue comes with the application start
            // Set before the call and never cleared, so later frames cannot start a second build
            // while the first is awaiting.
            building = true;
            // The task can be dropped because Build turns its exceptions, except running out of
            // memory, into the failure text.
            _ = Build();
            return;
        }
        if (menu is null || main is null || menu.charactersParent is null)
            return;
        // The drag: press, move left in steps over 30 frames, release.
        var input = engine.Input;
        const float x0 = 900f, y = 360f;
        dragFrame++;
        if (dragFrame == 0)
        {
            // Taken before any movement is injected, as CheckCapture measures the turn from this
            // yaw.
            startYaw = menu.charactersParent.EulerAngles.Y;
            input.Inject(InputEvent.Down(x0, y));
        }
        else if (dragFrame == 1)
            menu.SetRotatingActive(true);
        else if (dragFrame <= 31)
            input.Inject(InputEvent.Move(x0 - DragPixels * (dragFrame - 1) / 30f, y));
        else if (dragFrame == 32)
            input.Inject(InputEvent.Up(x0 - DragPixels, y));
        else if (dragFrame > 40)
            Ready = true;
    }

    private async Task Build()
    {
        try
        {
            var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
            settings.AmbientLight = new Color(0.42f, 0.43f, 0.47f);
            var sun = new GameObject("Sun");
            // High overhead, so it also lights the preview stage, which faces the other way.
            sun.Transform.Position = new Vector3(1.5f, 6f, 0.6f);
            sun.Transform.LookAt(new Vector3(0, 1, 0));
            var light = sun.AddComponent<Light>();
            light.Type = LightType.Directional;
            light.Intensity = 0.9f;
            var ground = PrimitiveObjects.Create(PrimitiveType.Cylinder, "Ground", new Material { Color = new Color(0.46f, 0.68f, 0.36f) });
            ground.Transform.LocalScale = new Vector3(3.2f, 0.02f, 3.2f);
            ground.Transform.Position = new Vector3(0.62f, -0.02f, 0);

            // The same outfit and parameters go to the menu character and to the preview, so a
            // change here shows in both.
            var set = new SerializedDictionary<string, string>();
            foreach (var (slot, id) in Outfit)
                set[slot] = id;
            var parameters = new SerializedDictionary<string, string> { ["bodySize"] = "0.4" };
            var made = await new CharacterFactory().GetMenuCharacterController(set, parameters);
            made.Transform.Position = new Vector3(0.62f, 0, 0);
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.53f, 0.71f, 0.86f, 1f);
            camera.FieldOfView = 34;
            camera.Transform.Position = new Vector3(0, 1.15f, 4.3f);
            camera.Transform.LookAt(new Vector3(0, 0.98f, 0));

            // The profile window's preview: the item renderer's own stage, ten units up, out of the main camera's sight.
            var loader = new Project.Startup.InitializeItemsRendererControllerLoaderCommand();
            // Execute has to run before Controller is read on the next line.
            loader.Execute(new Tarvik.DIContainer.DIContainer());
            var renderer = loader.Controller ?? throw new InvalidOperationException("the item preview renderer could not be made");
            var texture = await renderer.LoadToRenderTextureAsync(new ItemsRendererData { objectToLoad = PreviewName, vanities = set, customizedParameters = parameters },
                null, PreviewSize, PreviewSize);
            // The container is looked up under the name given as objectToLoad, and only after the
            // load has been awaited.
            var twin = renderer.GetContainer(PreviewName)?.GetSpawnedItem()?.GetComponent<GameCharacterController>()
                ?? throw new InvalidOperationException("the preview holds no character");

            var canvas = GameObject.CreateUI("Preview Canvas");
            canvas.AddComponent<Canvas>();
            var raw = GameObject.CreateUI(PreviewName).RectTransform!;
            raw.SetParent(canvas.RectTransform, false);
            // With both anchors on one point, SizeDelta is the image's full size instead of an
            // offset from its parent's.
            raw.AnchorMin = raw.AnchorMax = new Vector2(0.75f, 0.5f);
            raw.Pivot = new Vector2(0.5f);
            raw.SizeDelta = new Vector2(452, 452);
            var rawImage = raw.GameObject.AddComponent<RawImage>();
            rawImage.RenderTexture = texture;

            (menu, preview, main, image) = (made, twin, camera, rawImage);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = "the characters could not be made: " + e.Message;
            // Without this, whoever waits for Ready would never get to see the failure.
            Ready = true;
        }
    }

    /// <summary>Checks the picture: the cap shows over the head, the drag turned the character 90°, the preview shows a figure over its backdrop.</summary>
    public string? CheckCapture(FrameCapture capture)
    {
        if (failure is not null)
            return failure;
        if (menu?.GetCharacter(PlayerType.Player)?.vanityController?.vanityBodyData is not { } body || main is null || image is null)
            return "the menu character has no body";
        if (body.hatObject is null || body.hairRenderers.Length != 3)
            return "the menu character wears no cap over short hair";
        // The difference is wrapped so that crossing zero does no harm: from 350° to 80° is -270°,
        // which becomes 90°. A turn the wrong way gives 270° and fails.
        var turned = Runtime.Maths.Rotations.Wrap360(menu.charactersParent!.EulerAngles.Y - startYaw);
        if (Math.Abs(turned - 90f) > 3f)
            return $"the drag turned the character by {turned:0.#}°, not 90°";
        var (hx, hy) = Pixel(capture, main.WorldToScreenPoint(body.hatParent!.Position + new Vector3(0, 0.04f, 0)));
        // At least 150 of the window's 6,400 pixels must be clearly red: (180, 60, 60) counts, as
        // 180 exceeds 132, while (120, 60, 50) does not.
        if (capture.Count(hx - 40, hy - 40, 80, 80, p => p.R > 110 && p.R > 2.2 * p.G && p.R > 2.2 * p.B) < 150)
            return $"no cap red around the hat point ({hx}, {hy})";
        var rect = UIGeometry.ScreenRect(image.RectTransform);
        var x0 = (int)(rect.X * capture.Width / engine.Screen.Width);
        var w = (int)(rect.Width * capture.Width / engine.Screen.Width);
        // Screen y grows upwards and image rows grow downwards, so the rectangle's top row comes
        // from YMax.
        var top = GraphicsConventions.ScreenYToImageRow(rect.YMax * capture.Height / engine.Screen.Height, capture.Height);
        var h = (int)(rect.Height * capture.Height / engine.Screen.Height);
        // A fifth of the image must be near (250, 219, 140); at 452 × 452 pixels that is 40,860.
        if (capture.Count(x0, top, w, h, p => Math.Abs(p.R - 250) < 12 && Math.Abs(p.G - 219) < 14 && Math.Abs(p.B - 140) < 16) < w * h / 5)
            return "the preview does not show its backdrop";
        // The character is recognised by its red cap, with the same colour rule as above; 452 ×
        // 452 pixels need 510 red ones.
        if (capture.Count(x0, top, w, h, p => p.R > 110 && p.R > 2.2 * p.G && p.R > 2.2 * p.B) < w * h / 400)
            return "the preview shows no character";
        return null;
    }

    /// <summary>
    /// Scales from the engine's screen to the capture, whose size may differ, and flips y into an
    /// image row.
    /// </summary>
    private (int X, int Row) Pixel(FrameCapture capture, Vector3 screen) =>
        ((int)(screen.X * capture.Width / engine.Screen.Width), GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height));

}
