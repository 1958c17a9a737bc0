using System.Numerics;
using Runtime;
using Runtime.Animation;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Animator = Runtime.Animation.Animator;

namespace Halvessa;

/// <summary>
/// The character models on show: body_f with a head, eyebrows, a tee, jeans and shoes, hair_short under
/// hat_cap, blend shape "bodySize" at 50, playing Idle through the characters' controller. Beside it, a
/// raw image shows a 1,024 x 1,024 render texture of the same model on a preview stage 10 units up, drawn
/// by the stage's base camera (the backdrop) and an overlay camera of its stack (the character).
/// </summary>
public sealed class ModelDemo
{
    public const string Models = "Resources/Addressables/Characters/Models";
    public const int PreviewSize = 1024;
    private const int PreviewLayer = 20;
    private const int BackdropLayer = 21;

    private static readonly Color Background = new(0.53f, 0.71f, 0.86f, 1f);
    private static readonly Color Backdrop = new(0.98f, 0.86f, 0.55f, 1f);

    private readonly Engine engine;

    private ModelDemo(Engine engine, GameObject character, Camera main, RawImage preview, RenderTexture texture)
    {
        this.engine = engine;
        Character = character;
        Main = main;
        Preview = preview;
        Texture = texture;
    }

    public GameObject Character { get; }

    public Camera Main { get; }

    public RawImage Preview { get; }

    public RenderTexture Texture { get; }

    public static ModelDemo Build(Engine engine)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientLight = new Color(0.42f, 0.43f, 0.47f);
        var sun = new GameObject("Sun");
        sun.Transform.Position = new Vector3(1.5f, 4f, 4f);
        sun.Transform.LookAt(new Vector3(0, 1, 0));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.9f;

        var controller = engine.Content.LoadAsset<AnimatorController>($"{Models}/Character.controller")
            ?? throw new InvalidOperationException($"The characters' controller {Models}/Character.controller did not load; see the log.");
        var character = Dressed(engine, "Demo Character", 0, controller);
        character.Transform.Position = new Vector3(0.62f, 0, 0);
        var ground = PrimitiveObjects.Create(PrimitiveType.Cylinder, "Ground", new Material { Color = new Color(0.46f, 0.68f, 0.36f) });
        ground.Transform.LocalScale = new Vector3(3.2f, 0.02f, 3.2f);
        ground.Transform.Position = new Vector3(0.62f, -0.02f, 0);

        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Background;
        main.FieldOfView = 34;
        main.CullingMask = ~((1 << PreviewLayer) | (1 << BackdropLayer));
        // The camera looks down -z, so the character on +x stands on the left of the picture.
        main.Transform.Position = new Vector3(0, 1.15f, 4.3f);
        main.Transform.LookAt(new Vector3(0, 0.98f, 0));

        // The preview stage, out of the main camera's sight: a backdrop for the base camera, the character for the overlay.
        var stage = new Vector3(0, 10, 0);
        var twin = Dressed(engine, "Preview Character", PreviewLayer, controller);
        twin.Transform.Position = stage;
        var backdrop = PrimitiveObjects.Create(PrimitiveType.Quad, "Backdrop", new Material(Material.UnlitPrefix) { Color = Backdrop });
        backdrop.Layer = BackdropLayer;
        backdrop.Transform.Position = stage + new Vector3(0, 1.2f, -1.2f);
        backdrop.Transform.LocalScale = new Vector3(6, 6, 1);
        backdrop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var texture = new RenderTexture(PreviewSize, PreviewSize, 0, RenderTextureFormat.ARGB32, "Character Preview");
        var stageCamera = new GameObject("Preview Camera").AddComponent<Camera>();
        stageCamera.ClearFlags = CameraClearFlags.SolidColor;
        stageCamera.BackgroundColor = Backdrop;
        stageCamera.CullingMask = 1 << BackdropLayer;
        stageCamera.TargetTexture = texture;
        stageCamera.FieldOfView = 30;
        stageCamera.Transform.Position = stage + new Vector3(0, 1.45f, 2.2f);
        stageCamera.Transform.LookAt(stage + new Vector3(0, 1.45f, 0));
        var overlay = new GameObject("Preview Overlay Camera").AddComponent<Camera>();
        overlay.RenderType = CameraRenderType.Overlay;
        overlay.CullingMask = 1 << PreviewLayer;
        overlay.FieldOfView = 30;
        overlay.Transform.SetParent(stageCamera.Transform, false);
        stageCamera.CameraStack.Add(overlay);

        var canvasObject = GameObject.CreateUI("Preview Canvas");
        canvasObject.AddComponent<Canvas>();
        var frame = Image(canvasObject.RectTransform!, "Preview Frame", new Color(1, 1, 1, 1), new Vector2(468, 468));
        var raw = GameObject.CreateUI("Preview").RectTransform!;
        raw.SetParent(frame.RectTransform, false);
        raw.AnchorMin = raw.AnchorMax = raw.Pivot = new Vector2(0.5f);
        raw.SizeDelta = new Vector2(452, 452);
        var image = raw.GameObject.AddComponent<RawImage>();
        image.RenderTexture = texture;
        return new ModelDemo(engine, character, main, image, texture);
    }

    /// <summary>
    /// Checks the picture: the cap's red shows over the character's head, skin and clothes show on the figure,
    /// and the preview shows the same figure (cap and skin) over its backdrop. Returns what is wrong, or null.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        var hat = CharacterDresser.FindChildByName(Character.Transform, "HatPoint")!.Position;
        var (hx, hy) = Pixel(capture, Main.WorldToScreenPoint(hat + new Vector3(0, 0.02f, 0.05f)));
        if (capture.Count(hx - 40, hy - 40, 80, 80, IsCapRed) < 200)
            return $"no cap red around the hat point ({hx}, {hy}): the hat or the figure is not drawn";
        var chest = Main.WorldToScreenPoint(CharacterDresser.FindChildByName(Character.Transform, "Chest")!.Position);
        var (cx, cy) = Pixel(capture, chest);
        if (capture.Count(cx - 30, cy - 30, 60, 60, IsTee) < 400)
            return $"no tee blue at the chest ({cx}, {cy})";
        var rect = UIGeometry.ScreenRect(Preview.RectTransform);
        var x0 = (int)(rect.X * capture.Width / engine.Screen.Width);
        var w = (int)(rect.Width * capture.Width / engine.Screen.Width);
        var top = GraphicsConventions.ScreenYToImageRow(rect.YMax * capture.Height / engine.Screen.Height, capture.Height);
        var h = (int)(rect.Height * capture.Height / engine.Screen.Height);
        var area = w * h;
        if (capture.Count(x0, top, w, h, IsBackdrop) < area / 5)
            return "the preview does not show its backdrop (the base camera's picture)";
        if (capture.Count(x0, top, w, h, IsCapRed) < area / 400 || capture.Count(x0, top, w, h, IsTee) < area / 100)
            return "the preview shows no character over its backdrop (the overlay camera's picture)";
        return null;
    }

    /// <summary>A new body_f in the demo's outfit, on <paramref name="layer"/>, run by <paramref name="controller"/>.</summary>
    public static GameObject Dressed(Engine engine, string name, int layer, AnimatorController controller)
    {
        var body = Template(engine, "body_f").Instantiate();
        body.Name = name;
        CharacterDresser.SetLayer(body, layer);
        var worn = new List<SkinnedMeshRenderer>(body.GetComponentsInChildren<SkinnedMeshRenderer>());
        foreach (var item in new[] { "head_round", "eyebrows", "shirt_tee_F", "pants_jeans", "shoes", "hair_short" })
            worn.AddRange(CharacterDresser.WearSkinned(body, Template(engine, item)));
        CharacterDresser.WearRigid(body, Template(engine, "hat_cap"), "HatPoint");
        // What the hat's record asks for short hair: the main hair hidden under the cap, the rest shown.
        worn.Single(r => r.Name == "HairTop").GameObject.SetActive(false);
        // Trousers and shirt cover the bare legs and torso.
        foreach (var hidden in new[] { "BodyLegs", "BodyTorso" })
            worn.Single(r => r.Name == hidden).GameObject.SetActive(false);
        var eyes = engine.Content.LoadAsset<Material>($"{Models}/Materials/eyes_brown");
        foreach (var eye in body.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.EndsWith("Eye", StringComparison.Ordinal)))
            eye.SharedMaterial = eyes;
        foreach (var renderer in worn)
            if (renderer.SharedMesh is { BlendShapeCount: > 0 } mesh && mesh.GetBlendShapeName(0) == "bodySize")
                renderer.SetBlendShapeWeight(0, 50);
        var animator = body.GetComponent<Animator>()!;
        animator.Controller = controller;
        return body;
    }

    private static Runtime.Content.Template Template(Engine engine, string name) =>
        engine.Content.LoadTemplate($"{Models}/{name}") ?? throw new InvalidOperationException($"The model {Models}/{name} did not load; see the log.");

    private static Image Image(RectTransform parent, string name, Color color, Vector2 size)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        // The right half of the screen, centred in it.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.75f, 0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private (int X, int Row) Pixel(FrameCapture capture, Vector3 screen) =>
        ((int)(screen.X * capture.Width / engine.Screen.Width), GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height));


    private static bool IsCapRed((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > 2.2 * p.G && p.R > 2.2 * p.B;

    private static bool IsTee((byte R, byte G, byte B, byte A) p) => p.B > 100 && p.B > p.R * 1.6 && p.G > p.R;

    private static bool IsBackdrop((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 250) < 12 && Math.Abs(p.G - 219) < 14 && Math.Abs(p.B - 140) < 16;
}
