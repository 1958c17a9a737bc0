/*
 * Runs two downloads side by side and then loads a scene, as a small state machine stepped once a
 * frame. Start builds the canvas first and then adds the Driver component, whose Update calls
 * Step. Step waits for the framework's services, starts both downloads, updates the bar and calls
 * ShowArena when both are finished. Service callbacks write the shared fields pictureDone and
 * failure, which Step reads on its next pass. CheckCapture later judges a captured frame by those
 * same fields and by sampled pixels.
 */
using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Tarvik.Addressables;
using Tarvik.TexturesDownloader;
using Veltrane;

namespace Halvessa;

/// <summary>
/// The downloads demo (--downloads-demo): once the framework runs, the pack "arena-canyon" and the picture
/// "SpecialOffers/starter_pack.png" are downloaded from the embedded server under a progress bar; then the arena
/// scene is loaded from the pack with its first level, and the picture is shown in the top-right corner.
/// </summary>
public sealed class DownloadsDemo
{
    /// <summary>
    /// Names both the pack to download and the scene to load from it.
    /// </summary>
    public const string ArenaKey = "Canyon";
    public const string LevelTemplate = "Levels/Canyon01";
    /// <summary>
    /// Ends the download address and is also the name given to LoadTexture, by which OnPicture
    /// recognises its result.
    /// </summary>
    public const string PictureName = "starter_pack";

    // The offer card's orange and its teal disc (tools/pictures/make_pictures.sh).
    private static readonly (byte R, byte G, byte B) Orange = (0xF5, 0xA6, 0x23);
    private static readonly (byte R, byte G, byte B) Teal = (0x1F, 0xA3, 0xA3);

    private readonly Engine engine;
    private readonly Uri pictureBase;
    private RectTransform fill = null!;
    private Label status = null!;
    private RawImage picture = null!;
    /// <summary>
    /// Null until the services are ready; Step takes a non-null handler to mean that both downloads
    /// were started.
    /// </summary>
    private AddressableDownloadHandler? arena;
    private bool pictureDone;
    /// <summary>
    /// Set when the scene load is requested, before it completes.
    /// </summary>
    private bool arenaShown;
    /// <summary>
    /// The first download error is kept, and once set it stops Step for good.
    /// </summary>
    private string? failure;

    private DownloadsDemo(Engine engine, Uri backend)
    {
        this.engine = engine;
        // Uri resolution replaces whatever follows the last slash of the backend's path with this
        // relative path.
        pictureBase = new Uri(backend, "Content/Files/SpecialOffers/" + PictureName);
    }

    /// <summary>What the demo is doing, for the log.</summary>
    public string Status => status.Text;

    public static DownloadsDemo Start(Engine engine, Uri backend)
    {
        var demo = new DownloadsDemo(engine, backend);
        // Must come before the Driver is added, because Step writes to the fill and the status
        // label.
        demo.BuildCanvas();
        new GameObject("Downloads Demo").AddComponent<Driver>().Demo = demo;
        return demo;
    }

    /// <summary>The picture's orange and teal where the picture was laid out, and the arena drawn; null when right.</summary>
    public string? CheckCapture(FrameCapture capture)
    {
        if (failure is not null)
            return "the downloads failed: " + failure;
        if (!arenaShown || picture.Texture is null)
            return $"the downloads had not finished by the captured frame ({status.Text})";
        // Screen points are scaled to the capture's size: x 1000 on a screen 1280 wide is column
        // 500 of a capture 640 wide. Clamping keeps a point on the right border inside the image.
        var screen = engine.Screen;
        (byte R, byte G, byte B, byte A) At(Vector2 p) => capture.Pixel(
            Math.Clamp((int)(p.X * capture.Width / screen.Width), 0, capture.Width - 1),
            GraphicsConventions.ScreenYToImageRow(p.Y * capture.Height / screen.Height, capture.Height));
        var rect = UIGeometry.ScreenRect(picture.RectTransform);
        // One sample lies 6% in from the left edge at half height, about 15 pixels for a picture
        // 256 wide; the other is the exact centre.
        var checks = new (string What, Vector2 Where, (byte R, byte G, byte B) Expected)[]
        {
            ("the picture's orange edge", new Vector2(rect.X + rect.Width * 0.06f, rect.Center.Y), Orange),
            ("the picture's teal disc", new Vector2(rect.Center.X, rect.Center.Y), Teal),
        };
        foreach (var (what, where, expected) in checks)
        {
            // Each colour channel may differ by up to 30, so the orange's red of 245 passes from
            // 215 up; alpha is not compared.
            var pixel = At(where);
            if (Math.Abs(pixel.R - expected.R) > 30 || Math.Abs(pixel.G - expected.G) > 30 || Math.Abs(pixel.B - expected.B) > 30)
                return string.Create(CultureInfo.InvariantCulture, $"{what} at screen ({where.X:0}, {where.Y:0}) is {pixel}, not near {expected}: the downloaded picture is not shown where it was laid out");
        }
        // Left of the canvas's widgets the arena scene fills the frame, so it is not one colour.
        return capture.Problem();
    }

    private void BuildCanvas()
    {
        var canvasObject = GameObject.CreateUI("Downloads Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvas.RectTransform;

        var bar = Create("Progress", root, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(640, 28));
        bar.GameObject.AddComponent<Image>().Color = new Color(0.15f, 0.16f, 0.2f);
        fill = Create("Fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        // Zero wide and as tall as the bar. With no size of its own, the fill's width is the span
        // between its anchors, so Step grows it by moving AnchorMax alone: progress 0.5 covers 320
        // of the bar's 640 units.
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.75f, 0.35f);

        var label = Create("Status", root, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(900, 36));
        status = label.GameObject.AddComponent<Label>();
        status.FontSize = 24;
        status.Color = Color.White;
        status.Alignment = TextAnchor.MiddleCenter;
        status.Text = "Waiting for the framework";

        var frame = Create("Picture", root, new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(256, 128));
        // With the pivot in the same corner as the anchor, the position of -24 on both axes is the
        // margin between the picture's corner and the canvas's.
        frame.Pivot = new Vector2(1f, 1f);
        picture = frame.GameObject.AddComponent<RawImage>();
        // Fully transparent until OnPicture supplies the texture and sets the colour to white.
        picture.Color = new Color(1f, 1f, 1f, 0f);
    }

    private static RectTransform Create(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = GameObject.CreateUI(name).RectTransform!;
        rt.SetParent(parent, false);
        // Equal anchors pin the rect to one point, so the size given is its full size rather than
        // an addition to a stretched span.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private void Step()
    {
        if (arenaShown || failure is not null)
            return;
        if (arena is null)
        {
            // Tried again each frame until the framework and both services exist. Nothing is
            // subscribed before that, so the handlers below are attached once.
            if (!Core.IsInitialized || Core.GetService<AddressablesService>() is not { } addressables || Core.GetService<TexturesDownloaderService>() is not { } textures)
                return;
            // Attached before LoadTexture is called, so a result delivered during that call is not
            // missed.
            textures.TextureLoaded += OnPicture;
            textures.TextureLoadFailed += name => failure ??= $"the picture '{name}' could not be downloaded";
            arena = addressables.DownloadAsset(ArenaKey);
            arena.DownloadFailed += handler => failure ??= handler.Error;
            textures.LoadTexture(pictureBase.ToString(), PictureName, TexturesDownloaderService.TextureFileType.PNG);
        }
        // The mean of both downloads, with the picture counting as 0 or 1: an arena at 0.5 shows
        // 25% before the picture arrives and 75% after.
        var progress = (arena.PercentageComplete + (pictureDone ? 1f : 0f)) / 2f;
        fill.AnchorMax = new Vector2(progress, 1);
        status.Text = string.Create(CultureInfo.InvariantCulture, $"Downloading the Canyon arena and the offer picture: {progress * 100f:0}%");
        // Checked after the progress text so that the error replaces it. It is logged once, since
        // the next Step returns at the top.
        if (failure is not null)
        {
            status.Text = "Download failed: " + failure;
            engine.Log.Error("[DownloadsDemo] " + failure);
            return;
        }
        if (arena.IsFinished && pictureDone)
            ShowArena();
    }

    private void OnPicture(string name, Texture2D texture)
    {
        // The service reports each texture it loads, so results under other names are ignored.
        if (name != PictureName)
            return;
        picture.Texture = texture;
        picture.Color = Color.White;
        pictureDone = true;
    }

    private void ShowArena()
    {
        // Set before the load begins, so no later Step can request the scene a second time.
        arenaShown = true;
        // Additive loading leaves the scene with the canvas and the driver in place.
        var load = engine.Scenes.LoadSceneAsync(ArenaKey, SceneLoadMode.Additive);
        load.Completed += done =>
        {
            if (done.Error is not null || done.Scene is null)
            {
                // Step no longer runs its failure branch by now, so the callback writes the status
                // text itself.
                failure = done.Error ?? "the arena scene did not load";
                status.Text = "Arena failed: " + failure;
                return;
            }
            var arenaRoot = done.Scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "Canyon");
            var level = engine.Resources.Load<Template>(LevelTemplate);
            if (level is null || arenaRoot is null)
            {
                failure = "the arena's level did not load from the pack";
                return;
            }
            // Placed under the arena's root object, so the level follows that object's transform.
            level.Instantiate(arenaRoot.Transform);
            status.Text = "Downloaded: the Canyon arena and the offer picture";
            engine.Log.Info("[DownloadsDemo] " + status.Text);
        };
    }

    /// <summary>Moves the demo on once a frame.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it is null while the component is being added;
        /// Update then does nothing.
        /// </summary>
        public DownloadsDemo? Demo;

        protected override void Update() => Demo?.Step();
    }
}
