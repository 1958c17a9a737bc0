using System.Numerics;
using Runtime.Animation;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.Backend.Chests;
using Project.Services;

namespace Chests.UI.Controls;

/// <summary>
/// The chest's 3D stage: the chest models (made once per model path and kept), the stage background, and the main
/// camera moved onto the stage (drawing only the layer "ChestUI") and back to exactly where it was.
/// </summary>
public sealed class ChestRenderer : Component
{
    public const string StageLayer = "ChestUI";

    public Transform? cameraTransform;
    public float cameraFov = 35f;
    public Transform? chestParent;
    public SpriteRenderer? background;

    private readonly Dictionary<string, Animator> chestAnimators = new(StringComparer.Ordinal);
    public MainCameraController? mainCamera;
    private Vector3 cameraBasePosition;
    private Quaternion cameraBaseRotation = Quaternion.Identity;
    private float cameraBaseFOV;
    private Tween? backgroundFade;

    /// <summary>Whether the main camera is on the stage now.</summary>
    public bool CameraEnabled { get; private set; }

    /// <summary>The chest models made so far, by model path.</summary>
    public IReadOnlyDictionary<string, Animator> ChestAnimators => chestAnimators;

    protected override void Awake() => mainCamera ??= MainCameraController.Instance;

    public void EnableCamera()
    {
        var controller = Controller();
        if (controller?.Camera is not { } camera)
            return;
        cameraBasePosition = camera.Transform.Position;
        cameraBaseRotation = camera.Transform.Rotation;
        cameraBaseFOV = camera.FieldOfView;
        var stage = cameraTransform is { IsAlive: true } t ? t : Transform;
        controller.SetPosition(stage.Position);
        controller.SetRotation(stage.Rotation);
        controller.SetFOV(cameraFov);
        controller.SetSpecialMode(StageLayer);
        CameraEnabled = true;
    }

    public void DisableCamera()
    {
        if (!CameraEnabled || Controller() is not { } controller)
            return;
        controller.SetPosition(cameraBasePosition);
        controller.SetRotation(cameraBaseRotation);
        controller.SetFOV(cameraBaseFOV);
        controller.DisableSpecialMode();
        CameraEnabled = false;
    }

    public void PrepareBackgroundForShow()
    {
        if (background is not { IsAlive: true } sprite)
            return;
        backgroundFade?.Kill();
        sprite.Color = new Color(1f, 1f, 1f, 1f);
        sprite.GameObject.SetActive(false);
    }

    public void ShowBackground() => background?.GameObject.SetActive(true);

    public void HideBackground()
    {
        if (background is not { IsAlive: true } sprite)
            return;
        backgroundFade?.Kill();
        backgroundFade = Tweens.To(() => sprite.Color.A, a => sprite.Color = sprite.Color with { A = a }, 0f, 0.25f).SetTarget(sprite);
    }

    /// <summary>The chest's model on the stage (made on first use), its animator; null when the path has no model.</summary>
    public Animator? ShowChest(ChestData? chest)
    {
        var path = chest?.prefabPath ?? "";
        if (path.Length == 0)
            return null;
        if (chestAnimators.TryGetValue(path, out var kept) && kept.IsAlive)
            return kept;
        var resources = Runtime.Engine.CurrentOrNull?.Resources;
        if (resources is null || !resources.Exists(path, typeof(Template)))
            return null;
        var model = resources.Load<Template>(path)?.Instantiate(chestParent is { IsAlive: true } parent ? parent : Transform);
        if (model?.GetComponentInChildren<Animator>(true) is not { } animator)
            return null;
        // The stage's camera draws only its own layer.
        var layer = model.Engine.Layers.NameToLayer(StageLayer);
        if (layer >= 0)
            SetLayer(model.Transform, layer);
        chestAnimators[path] = animator;
        return animator;
    }

    protected override void OnDestroy() => backgroundFade?.Kill();

    private static void SetLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        foreach (var child in transform.Children)
            SetLayer(child, layer);
    }

    private MainCameraController? Controller() => mainCamera is { IsAlive: true } kept ? kept : mainCamera = MainCameraController.Instance;
}
