/*
 * Creates the camera and canvases of the UI and works out how far each canvas must keep clear of
 * the screen edges. Canvas creation asks the safe-area calculation for a SafeAreaResult, feeds its
 * reference size and match to the scaler, and turns its insets into the offsets of a child
 * rectangle. The calculation picks one of several strategies by the configured mode; each starts
 * from an unfitted result and returns a changed copy, so no state is kept between calls. The
 * string overload reads the configuration itself, so SafeAreaStretch can undo the same insets for
 * a window background.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI.Configuration;

namespace Veltrane.UI;

/// <summary>Builds the UI camera and the canvases from the UI configuration and fits canvases to the screen's safe area.</summary>
public static class CanvasUtility
{
    public const string SafeAreaObjectName = "SafeArea";

    /// <summary>Below this ratio of shorter to longer side a screen counts as elongated.</summary>
    public const float ElongatedRatio = 0.59f;

    public const int MinimumCameraPlaneDistance = 1;

    /// <summary>
    /// The engine draws cameras and canvases without a render pipeline that stacks overlay cameras, so the UI camera
    /// is always a depth-only camera drawn over the scene cameras by its depth.
    /// </summary>
    public static bool IsStackingPipeline => false;

    /// <summary>Nothing to do without a stacking pipeline: cameras draw in depth order.</summary>
    public static void AddCameraToPipelineStack(Camera? baseCamera, Camera stackedCamera)
    {
    }

    /// <summary>An orthographic camera that sees only the UI layer, drawn over the others by its depth.</summary>
    public static Camera CreateUiCamera(UIConfigNode configNode, Transform parent)
    {
        var go = new GameObject("Camera");
        go.Transform.SetParent(parent, false);
        go.Layer = configNode.uiLayer;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.FarClipPlane = 10;
        camera.NearClipPlane = -10;
        // Clearing only depth keeps the scene picture already drawn beneath the UI.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = configNode.cameraDepth;
        // The mask holds one bit per layer, so layer 5 gives 32. Canvas objects receive the same
        // uiLayer; with another layer this camera would not draw them.
        camera.CullingMask = 1 << configNode.uiLayer;
        return camera;
    }

    /// <summary>A canvas "Canvas {name}" with its scaler fitted by the safe-area calculation and its "SafeArea" child.</summary>
    public static (Canvas Canvas, RectTransform SafeArea, bool Shrank) CreateCanvasFromConfig(Transform root, Camera? camera,
        CanvasConfiguration canvasConfiguration, UIConfigNode uiConfigNode) =>
        CreateCanvasFromConfig(root, camera, canvasConfiguration, uiConfigNode, ScreenMetrics.Current);

    public static (Canvas Canvas, RectTransform SafeArea, bool Shrank) CreateCanvasFromConfig(Transform root, Camera? camera,
        CanvasConfiguration canvasConfiguration, UIConfigNode uiConfigNode, ScreenMetrics screen)
    {
        var go = GameObject.CreateUI("Canvas " + canvasConfiguration.name);
        go.Transform.SetParent(root, false);
        go.Layer = uiConfigNode.uiLayer;
        var canvas = go.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        // Without a camera the canvas takes depth 0.
        canvas.CameraDepth = camera?.Depth ?? 0;
        // The desktop renderer clips what stands at the camera itself; an orthographic picture does not depend on
        // the distance, so a camera canvas stands at least one unit in front.
        canvas.PlaneDistance = canvasConfiguration.renderMode == RenderMode.ScreenSpaceCamera
            ? Math.Max(canvasConfiguration.planeDistance, MinimumCameraPlaneDistance)
            : canvasConfiguration.planeDistance;
        canvas.RenderMode = canvasConfiguration.renderMode;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = canvasConfiguration.screenMatchMode;
        scaler.ReferencePixelsPerUnit = canvasConfiguration.referencePixelsPerUnit;
        var fit = CalculateSafeArea(canvasConfiguration, uiConfigNode, screen);
        scaler.MatchWidthOrHeight = fit.MatchWidthOrHeight;
        // The padding enlarges the reference by what the insets take away, so the design area
        // keeps its size: 1920 + 420 = 2340 wide, less two insets of 210, leaves 1920.
        scaler.ReferenceResolution = fit.ReferenceResolution + fit.ScalerPadding;
        if (canvasConfiguration.graphicRaycaster)
            go.AddComponent<GraphicRaycaster>();
        var safe = GameObject.CreateUI(SafeAreaObjectName);
        safe.Transform.SetParent(go.Transform, false);
        safe.Layer = uiConfigNode.uiLayer;
        var rect = safe.RectTransform!;
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors stretched over the whole canvas, offsets count from its lower left and
        // upper right corners. Right and top are therefore negated to move inward.
        rect.OffsetMin = new Vector2(fit.Left, fit.Bottom);
        rect.OffsetMax = new Vector2(-fit.Right, -fit.Top);
        // A screen-space canvas leaves the UI root here, so the owner set below is the link by
        // which UIRootCanvas.DestroyCanvasesOf finds and removes it. Other canvases stay children
        // of the root.
        if (canvas.IsScreenSpace)
        {
            // The engine fits only root canvases to the screen.
            go.Transform.SetParent(null, false);
            go.KeepAcrossLoads();
            go.AddComponent<UIRootCanvas>().owner = root.GameObject;
        }
        return (canvas, rect, fit.Shrank);
    }

    public static SafeAreaResult CalculateSafeArea(CanvasConfiguration canvasConfiguration, UIConfigNode uiConfigNode) =>
        CalculateSafeArea(canvasConfiguration, uiConfigNode, ScreenMetrics.Current);

    /// <summary>The paddings of the canvas configured under <paramref name="canvasId"/> ("main" or empty: the main canvas).</summary>
    public static SafeAreaResult CalculateSafeArea(string? canvasId)
    {
        var node = Core.Config?.GetDeserializedPropertyTree<UIConfigNode>(UIConfigNode.ConfigKey) ?? new UIConfigNode();
        // A name that matches no alternative canvas also falls back to the main canvas; among
        // duplicate names the first wins.
        var canvas = string.IsNullOrEmpty(canvasId) || canvasId == UIConfigNode.MainCanvasName
            ? node.mainCanvas
            : node.alternativeCanvases.FirstOrDefault(c => c.name == canvasId) ?? node.mainCanvas;
        return CalculateSafeArea(canvas, node, ScreenMetrics.Current);
    }

    /// <summary>
    /// Insets and reference size share one unit, that of the returned ReferenceResolution, not
    /// necessarily screen pixels. A canvas that ignores the safe area overrides the mode of the
    /// node.
    /// </summary>
    public static SafeAreaResult CalculateSafeArea(CanvasConfiguration canvasConfiguration, UIConfigNode uiConfigNode, ScreenMetrics screen)
    {
        var w = canvasConfiguration.referenceResolutionWidth;
        var h = canvasConfiguration.referenceResolutionHeight;
        var mode = canvasConfiguration.ignoreSafeArea ? SafeAreaMode.Disabled : uiConfigNode.safeAreaMode;
        var unfitted = new SafeAreaResult(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), canvasConfiguration.matchWidthOrHeight, false);
        // The strategies divide by the screen's sides, so an empty screen must be turned away
        // before them.
        if (screen.Width <= 0 || screen.Height <= 0)
            return unfitted;
        // The default arm serves SafeAreaMode.CanvasConfiguration and any undefined stored value.
        return mode switch
        {
            SafeAreaMode.Disabled => unfitted,
            SafeAreaMode.ScreenSafeArea => ScreenSafeArea(unfitted, screen),
            SafeAreaMode.Hybrid => Hybrid(unfitted, screen, w, h),
            _ => FromConfiguration(unfitted, uiConfigNode, screen, w, h),
        };
    }

    /// <summary>
    /// A square screen counts as landscape.
    /// </summary>
    private static bool IsPortrait(ScreenMetrics screen) => screen.Height / screen.Width > 1;

    /// <summary>
    /// Independent of orientation: 1080x2340 and 2340x1080 both give about 0.46, and a square gives
    /// 1.
    /// </summary>
    private static float Ratio(ScreenMetrics screen) => Math.Min(screen.Width, screen.Height) / Math.Max(screen.Width, screen.Height);

    /// <summary>
    /// Uses the safe rectangle's pixel size as the reference. An extent under one pixel is read as
    /// missing and replaced by the full screen side. Insets are set only if the longer side is
    /// reduced: a 1000x2000 screen with a safe rectangle at Y 50 and height 1850 gets 100 at the
    /// top and 50 at the bottom.
    /// </summary>
    private static SafeAreaResult ScreenSafeArea(SafeAreaResult start, ScreenMetrics screen)
    {
        var safe = screen.SafeArea;
        var safeWidth = Math.Abs(safe.Width) < 1 ? screen.Width : safe.Width;
        var safeHeight = Math.Abs(safe.Height) < 1 ? screen.Height : safe.Height;
        var result = start with { ReferenceResolution = new Vector2(safeWidth, safeHeight) };
        var smaller = IsPortrait(screen) ? safeHeight < screen.Height : safeWidth < screen.Width;
        if (!smaller)
            return result;
        return result with
        {
            VerticalPadding = new Vector2(screen.Height - safe.Y - safeHeight, safe.Y),
            HorizontalPadding = new Vector2(safe.X, screen.Width - safe.X - safeWidth),
            Shrank = true,
        };
    }

    /// <summary>
    /// Scales the safe rectangle into units of the configured reference. On a 2340x1080 screen with
    /// a safe rectangle at X 100, Y 0, sized 2140x1080, and a reference height of 1080, s is 1, the
    /// reference becomes 2140x1080, and left and right are 100 each.
    /// </summary>
    private static SafeAreaResult Hybrid(SafeAreaResult start, ScreenMetrics screen, float w, float h)
    {
        var safe = screen.SafeArea;
        var a = Ratio(screen);
        var portrait = IsPortrait(screen);
        // Only an elongated portrait screen is scaled by width; landscape and squarer portrait
        // screens are scaled by height.
        var byHeight = a > ElongatedRatio || !portrait;
        var denominator = byHeight ? safe.Height - safe.Y : safe.Width - safe.X;
        // A safe rectangle without extent gives no scale: the canvas stays unfitted.
        if (denominator <= 0)
            return start;
        var s = (byHeight ? h : w) / denominator;
        var result = start with { ReferenceResolution = new Vector2(s * safe.Width, s * safe.Height) };
        bool shrank;
        var match = start.MatchWidthOrHeight;
        // Only the longer side decides whether the canvas shrank. The match then moves to the
        // shorter side, 0 for width in portrait and 1 for height in landscape, where a screen that
        // is not elongated keeps the configured match.
        if (portrait)
        {
            shrank = s * screen.Height > s * safe.Height;
            if (shrank)
                match = 0;
        }
        else
        {
            shrank = s * screen.Width > s * safe.Width;
            if (shrank)
                match = a < ElongatedRatio ? 1 : start.MatchWidthOrHeight;
        }
        if (!shrank)
            return result;
        return result with
        {
            MatchWidthOrHeight = match,
            VerticalPadding = new Vector2(s * screen.Height - s * safe.Y - s * safe.Height, s * safe.Y),
            HorizontalPadding = new Vector2(s * safe.X, s * screen.Width - s * safe.X - s * safe.Width),
            Shrank = true,
        };
    }

    /// <summary>
    /// Ignores the device's safe rectangle and derives insets from how much more elongated the
    /// screen is than the reference. For a 1920x1080 reference on 2340x1080, r is 0.5625 and a
    /// about 0.46, so d = 1080 / a - 1920 = 420, split by safeAreaProportions into 210 left and 210
    /// right at 0.5.
    /// </summary>
    private static SafeAreaResult FromConfiguration(SafeAreaResult result, UIConfigNode node, ScreenMetrics screen, float w, float h)
    {
        var a = Ratio(screen);
        var r = Math.Min(w, h) / Math.Max(w, h);
        // A maximum below 1 means no cap. Only the insets are capped; the scaler padding keeps the
        // full d, so a cap widens the usable area.
        float Cap(float value) => node.maximumCanvasSafeAreaOffset >= 1 ? Math.Min(value, node.maximumCanvasSafeAreaOffset) : value;
        // A screen less elongated than the reference, such as 4:3 against 16:9, gives a negative
        // difference and stays unfitted for any threshold of zero or more.
        if (r - a > node.safeAreaTriggerThreshold)
        {
            if (IsPortrait(screen))
            {
                var d = w / a - h;
                result = result with
                {
                    VerticalPadding = new Vector2(Cap(d * node.safeAreaProportions), Cap(d * (1 - node.safeAreaProportions))),
                    ScalerPadding = new Vector2(0, d),
                    Shrank = true,
                };
                if (a < ElongatedRatio && node.matchShorterDimensionForSafeArea)
                    result = result with { MatchWidthOrHeight = 0 };
            }
            else
            {
                var d = h / a - w;
                result = result with
                {
                    HorizontalPadding = new Vector2(Cap(d * node.safeAreaProportions), Cap(d * (1 - node.safeAreaProportions))),
                    ScalerPadding = new Vector2(d, 0),
                    Shrank = true,
                };
                if (a < ElongatedRatio && node.matchShorterDimensionForSafeArea)
                    result = result with { MatchWidthOrHeight = 1 };
            }
        }
        // Tests the orientation of the reference, not of the screen. The fixed offset replaces the
        // bottom inset computed above, while the top is kept, and the reference height grows by
        // the same amount.
        if (w > h && node.safeAreaHorizontalBottomOffsetDevices.Contains(screen.DeviceModel))
        {
            result = result with
            {
                VerticalPadding = new Vector2(result.Top, node.safeAreaHorizontalBottomOffset),
                ScalerPadding = result.ScalerPadding + new Vector2(0, node.safeAreaHorizontalBottomOffset),
            };
        }
        return result;
    }
}
