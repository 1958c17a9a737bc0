/*
 * Runs small scene components inside a bound engine and checks where they leave transforms,
 * rectangles, layers and models. The tests build their objects by hand, step frames so that the
 * components update, then compare with positions worked out from the setup. The model slot tests
 * replace the real loader with one that holds each instantiation until the test ends it, which
 * makes the order of completion a choice of the test. The engine is disposed with each test, so
 * objects are not carried from one to the next.
 */
using System.Numerics;
using Game.Tests.Support;
using Project.Views;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Utils;

namespace Game.Tests.Services;

using RCamera = Runtime.Rendering.Camera;

/// <summary>The menu screens' small scene components: facing the camera, floating, the elastic page, screen areas, model slots.</summary>
[Collection("Engine")]
public sealed class ViewsTests
{
    /// <summary>
    /// Tags the object and places it before the camera component is added. Without a rotation the
    /// camera looks along +Z, which is why the cube test puts its cube at z 10.
    /// </summary>
    private static RCamera MainCamera(Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject("Main Camera") { Tag = RCamera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return go.AddComponent<RCamera>();
    }

    /// <summary>
    /// Compares by distance rather than by component, since rotations go through floating-point
    /// trigonometry and seldom give exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");

    [Fact]
    public void A_billboard_shows_its_front_to_the_camera_and_keeps_its_yaw_when_asked()
    {
        using var bound = new BoundEngine();
        var camera = MainCamera(new Vector3(0, 5, 10));
        var sign = new GameObject("Sign");
        var billboard = sign.AddComponent<Billboard>();
        var upright = new GameObject("Upright");
        upright.Transform.Rotation = Rotations.Euler(0, 30, 0);
        var keeper = upright.AddComponent<Billboard>();
        keeper.PreserveYRotation = true;
        // The components turn their objects during a frame, so each change to the camera or to the
        // offset needs a frame before it can be checked.
        bound.Engine.RunFrames(1);

        // Its forward points away from the camera, so what faces -forward (the sign's face) is seen.
        Near(Vector3.Normalize(sign.Transform.Position - camera.Transform.Position), sign.Transform.Forward);
        // The camera stands above and in front, so turning to it would change these angles. The
        // result is still 30 degrees of yaw, with no pitch or roll added.
        Near(new Vector3(0, 30, 0), Rotations.ToEuler(upright.Transform.Rotation), 0.05f);

        camera.Transform.Position = new Vector3(10, 0, 0);
        bound.Engine.RunFrames(1);
        // From the camera at (10, 0, 0) to the sign at the origin is (-10, 0, 0), which normalises
        // to (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), sign.Transform.Forward);

        billboard.RotationOffset = new Vector3(0, 180, 0);
        bound.Engine.RunFrames(1);
        // The offset is added on top of the facing rotation: half a turn about Y flips (-1, 0, 0)
        // to (1, 0, 0).
        Near(new Vector3(1, 0, 0), sign.Transform.Forward);
    }

    [Fact]
    public void A_billboard_without_any_camera_warns_and_turns_itself_off()
    {
        using var bound = new BoundEngine();
        var billboard = new GameObject("Sign").AddComponent<Billboard>();
        bound.Engine.RunFrames(2);
        Assert.Contains(Billboard.NoCameraWarning, bound.Log.Warnings);
        Assert.False(billboard.Enabled);
    }

    [Fact]
    public void The_float_swings_a_tenth_either_side_of_its_start_once_every_pi_seconds()
    {
        using var bound = new BoundEngine();
        var coin = new GameObject("Coin");
        coin.Transform.LocalPosition = new Vector3(3, 1, -2);
        coin.AddComponent<TransformUpDownAnimation>();
        var heights = new List<(float Time, float Y)>();
        // 400 steps of 0.01 make 4 seconds, longer than one period of about 3.14, so the samples
        // hold both extremes and the second peak.
        for (var i = 0; i < 400; i++)
        {
            bound.Engine.Frame(0.01f);
            heights.Add((bound.Engine.Time.Time, coin.Transform.LocalPosition.Y));
        }
        // The start height is 1, so the swing runs from 0.9 to 1.1. A sample can fall just beside
        // the turning point, which the slightly looser inner bounds allow for.
        Assert.InRange(heights.Max(h => h.Y), 1.0999f, 1.1f + 1e-4f);
        Assert.InRange(heights.Min(h => h.Y), 0.9f - 1e-4f, 0.9001f);
        Assert.Equal((3f, -2f), (coin.Transform.LocalPosition.X, coin.Transform.LocalPosition.Z));
        // Highest at the start and again one period later.
        var start = heights[0];
        Assert.InRange(start.Y, 1.099f, 1.1f + 1e-4f);
        // The search begins 2 seconds after the first sample so that the opening peak, which is
        // just as high, cannot be picked again.
        var peak = heights.Where(h => h.Time > start.Time + 2f && h.Time < start.Time + 4f).MaxBy(h => h.Y);
        // The tolerance is two frames of 0.01, because a peak can be located no more finely than
        // the sampling step.
        Assert.InRange(peak.Time - start.Time, MathF.PI - 0.02f, MathF.PI + 0.02f);
    }

    [Fact]
    public void The_page_can_be_pulled_at_most_the_elastic_offset_past_either_end_and_the_header_follows_the_content()
    {
        using var bound = new BoundEngine();
        var root = GameObject.CreateUI("Page");
        root.RectTransform!.SizeDelta = new Vector2(600, 800);
        var viewport = GameObject.CreateUI("Viewport").RectTransform!;
        viewport.SetParent(root.Transform, false);
        viewport.SizeDelta = new Vector2(600, 800);
        var content = GameObject.CreateUI("Content").RectTransform!;
        content.SetParent(viewport, false);
        // Content of 2000 in a viewport of 800 leaves 1200 to scroll; the elastic offset of 200
        // then allows positions from -200 to 1400.
        content.SizeDelta = new Vector2(600, 2000);
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var header = GameObject.CreateUI("Header").RectTransform!;
        header.SetParent(root.Transform, false);
        header.SizeDelta = new Vector2(600, 300);
        header.AnchoredPosition = new Vector2(0, 50);
        var elastic = root.AddComponent<ElasticViewScroll>();
        // The header and scroll must be handed over before Initialize, and the header already
        // needs its size and position, as the limits checked below depend on them.
        elastic.Setup(header, scroll);
        elastic.Initialize();
        bound.Engine.RunFrames(1);
        // The maximum height of 350 is the header's height of 300 plus its starting offset of 50.
        Assert.Equal((350, 250), (elastic.UpperPanelMaxHeight, elastic.UpperPaddingImageScrollBegin));

        content.AnchoredPosition = new Vector2(0, -300);
        bound.Engine.RunFrames(1);
        Assert.Equal(-200, content.AnchoredPosition.Y);

        content.AnchoredPosition = new Vector2(0, 2000);
        bound.Engine.RunFrames(1);
        Assert.Equal(2000 - 800 + 200, content.AnchoredPosition.Y);

        // From here no frame is run: Recalculate alone has to move the header. Its y is 50 plus
        // (content y - 250), with that sum in brackets held between -350 and 0. Content at 100
        // gives 50 - 150 = -100.
        content.AnchoredPosition = new Vector2(0, 100);
        elastic.Recalculate();
        Assert.Equal(new Vector2(0, 50 + 100 - 250), header.AnchoredPosition);
        // -500 - 250 is -750, which is held at -350, so the header stops at -300.
        content.AnchoredPosition = new Vector2(0, -500);
        elastic.Recalculate();
        Assert.Equal(new Vector2(0, 50 - 350), header.AnchoredPosition);
        // 400 - 250 is above 0 and is held at 0, so the header rests at its starting 50.
        content.AnchoredPosition = new Vector2(0, 400);
        elastic.Recalculate();
        Assert.Equal(new Vector2(0, 50), header.AnchoredPosition);
    }

    [Fact]
    public void The_screen_area_of_a_cube_is_its_projected_corners_in_canvas_units_from_the_screen_centre()
    {
        using var bound = new BoundEngine();
        var camera = MainCamera(Vector3.Zero);
        camera.FieldOfView = 60;
        var cube = PrimitiveObjects.Create(PrimitiveType.Cube, "Cube");
        // A unit cube centred here spans x 0.5 to 1.5, y 0 to 1 and z 9.5 to 10.5, which are the
        // corner values used below.
        cube.Transform.Position = new Vector3(1, 0.5f, 10);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        bound.Engine.RunFrames(1);

        // By hand: a corner (x, y, z) lands at 640 + 640 x / (z tan 30° · 16/9), 360 + 360 y / (z tan 30°); the
        // near face (z 9.5) gives the largest x and y, the far face the smallest x. The canvas, scaled to a
        // reference of 1920 by 1080, is 1.5 times the screen.
        var t = MathF.Tan(MathF.PI / 6);
        // 640 and 360 are half of a 1280 by 720 screen. Only x is divided by the aspect ratio,
        // because the field of view of 60 degrees is vertical.
        float X(float x, float z) => 640 + 640 * x / (z * t * (16f / 9f));
        float Y(float y, float z) => 360 + 360 * y / (z * t);
        var (minX, maxX, minY, maxY) = (X(0.5f, 10.5f), X(1.5f, 9.5f), Y(0f, 10.5f), Y(1f, 9.5f));
        var rect = canvas.GetRect(cube);
        // The corners land at x 669.7 to 738.5 and y 360 to 425.6. Measured from the screen centre
        // and scaled by 1.5, the rectangle is about x 44.5, y 0, width 103.1 and height 98.5.
        Assert.Equal((minX - 640) * 1.5f, rect.X, 0.05f);
        Assert.Equal((minY - 360) * 1.5f, rect.Y, 0.05f);
        Assert.Equal((maxX - minX) * 1.5f, rect.Width, 0.05f);
        Assert.Equal((maxY - minY) * 1.5f, rect.Height, 0.05f);

        // An object with nothing to draw has no corners to project and gives the default rectangle
        // instead of throwing.
        Assert.Equal(default, canvas.GetRect(new GameObject("Empty")));
    }

    [Fact]
    public void Layers_go_down_the_whole_tree_and_alpha_keeps_the_colour()
    {
        using var bound = new BoundEngine();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // The tree is three levels deep, so a version that reached just the direct children would
        // leave the grandchild on its old layer.
        MoreUtils.SetLayerRecursively(root.Transform, 9);
        Assert.Equal([9, 9, 9], new[] { root.Layer, child.Layer, grandchild.Layer });

        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
        var image = GameObject.CreateUI("Image").AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f, 0.5f);
        image.SetAlpha(1f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), image.Color);
    }

    /// <summary>Loads that end when the test says, in any order; a key starting with "missing" fails.</summary>
    private sealed class ManualLoader : IComponentModelLoader
    {
        public List<(string Key, Transform? Parent, Action<GameObject?, string?> Done)> Instantiations { get; } = new();

        public List<string> Loads { get; } = new();

        /// <summary>
        /// Records the request without answering it, so a slot stays in its loading state until the
        /// test calls Finish.
        /// </summary>
        public void Instantiate(string key, Transform? parent, Action<GameObject?, string?> done) => Instantiations.Add((key, parent, done));

        /// <summary>
        /// Unlike Instantiate, this answers before it returns, so a task that waits for it does not
        /// need Finish.
        /// </summary>
        public void Load(string key, Action<bool> done)
        {
            Loads.Add(key);
            done(!key.StartsWith("missing", StringComparison.Ordinal));
        }

        /// <summary>
        /// The index is the position in request order. Finished entries stay in the list, so
        /// indexes do not shift and the count remains the number of requests made.
        /// </summary>
        public void Finish(int index)
        {
            var (key, parent, done) = Instantiations[index];
            if (key.StartsWith("missing", StringComparison.Ordinal))
            {
                done(null, "no such model");
                return;
            }
            var model = new GameObject(key);
            // The model is already under the parent when the callback runs, so a slot that no
            // longer wants it has to remove it from the tree.
            model.Transform.SetParent(parent, false);
            done(model, null);
        }
    }

    /// <summary>
    /// Builds one slot for the type "bat" with the manual loader in place. The shadow starts
    /// inactive, so finding it active later shows that the slot switched it on.
    /// </summary>
    private static (Components3DViewController Controller, Component3DSlot Slot, GameObject Shadow, ManualLoader Loader) Slots()
    {
        var loader = new ManualLoader();
        var go = new GameObject("Components");
        var slot = new GameObject("BatSlot").AddComponent<Component3DSlot>();
        slot.ComponentType = "bat";
        slot.Loader = loader;
        var shadow = new GameObject("Shadow");
        shadow.SetActive(false);
        slot.ShadowSprite = shadow;
        var controller = go.AddComponent<Components3DViewController>();
        controller.ComponentsSlots.Add(slot);
        return (controller, slot, shadow, loader);
    }

    [Fact]
    public async Task A_slot_asked_for_two_items_keeps_only_the_last_whichever_load_ends_first()
    {
        using var bound = new BoundEngine();
        var (controller, slot, shadow, loader) = Slots();

        var first = controller.SetComponentAsync(new ItemData { itemId = "bat_starter", type = "bat" });
        var second = controller.SetComponentAsync(new ItemData { itemId = "bat_pro", type = "bat" });
        // Both tasks complete while no model has been built yet, so their result comes from Load
        // and not from the instantiation.
        Assert.True(await first);
        Assert.True(await second);
        // The newer request ends first and the older one afterwards. If the slot did not check
        // which request a callback belongs to, bat_starter would replace bat_pro here.
        loader.Finish(1);
        loader.Finish(0);
        bound.Engine.RunFrames(1);

        var model = slot.GetCurrentLoadedComponentGO();
        Assert.Equal("bat_pro", model?.Name);
        Assert.Equal("bat_pro", slot.CurrentComponent);
        Assert.Equal(["bat_pro"], slot.Transform.Children.Select(c => c.Name));
        Assert.True(shadow.ActiveSelf);

        // An empty item hides the shadow and keeps the model; a type without a slot loads nothing.
        Assert.True(await controller.SetComponentAsync(new ItemData { itemId = "", type = "bat" }));
        Assert.False(shadow.ActiveSelf);
        Assert.Same(model, slot.GetCurrentLoadedComponentGO());
        Assert.True(await controller.SetComponentAsync(new ItemData { itemId = "wrap_starter", type = "wrap" }));
        // Both counts still stand at the two first requests, so neither the empty item nor the
        // type without a slot reached the loader.
        Assert.Equal(2, loader.Instantiations.Count);
        Assert.Equal(2, loader.Loads.Count);

        controller.ClearComponents();
        bound.Engine.RunFrames(1);
        Assert.Null(slot.GetCurrentLoadedComponentGO());
        Assert.Empty(slot.Transform.Children);
    }

    [Fact]
    public async Task A_failed_load_is_logged_by_the_slot_and_the_controller_and_completes_false()
    {
        using var bound = new BoundEngine();
        var (controller, slot, _, loader) = Slots();

        // The "missing" prefix makes both loader calls fail: Load reports false at once, and
        // Finish reports a null model with an error text.
        var result = controller.SetComponentAsync(new ItemData { itemId = "missing_bat", type = "bat" });
        loader.Finish(0);

        Assert.False(await result);
        Assert.Equal(2, bound.Log.Errors.Count(e => e == "Nie udalo sie zaladowac komponentu: missing_bat"));
        Assert.Null(slot.GetCurrentLoadedComponentGO());
        // The folder is chosen by the type and not by the item's name: "default_ball" maps to
        // Balls, and an unknown type gives null.
        Assert.Equal("Prefabs/Components/Bats/bat_starter", controller.GetComponentPath("bat_starter", "bat"));
        Assert.Equal("Prefabs/Components/Balls/ball_starter", controller.GetComponentPath("ball_starter", "default_ball"));
        Assert.Null(controller.GetComponentPath("hat", "hat"));
    }
}
