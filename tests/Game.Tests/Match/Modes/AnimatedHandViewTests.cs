/*
 * Checks where the hand view starts and ends its gesture, when it turns on the shade and when it
 * hides. The constructor builds a new engine, camera, canvas and hand for each test, and Dispose
 * ends the engine. The cube is the object in the world where a gesture starts, and the target is
 * the canvas element where it may end. Positions are in canvas units from the screen centre, at
 * 1.5 units to the pixel.
 */
using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Game.Tests.Match.Modes;

using Camera = Runtime.Rendering.Camera;

/// <summary>The hand view's step-driven forms on a canvas of 1920 by 1080 units over a 1280 by 720 screen, built in code.</summary>
[Collection("Engine")]
public sealed class AnimatedHandViewTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly GameAnimatedHandView hand;
    private readonly GameObject cube;
    private readonly RectTransform target;

    public AnimatedHandViewTests()
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cube = PrimitiveObjects.Create(PrimitiveType.Cube, "Cube");
        // Straight ahead of a camera left at its default pose, so the cube's centre falls on the
        // screen centre, which is (0, 0) in canvas units.
        cube.Transform.Position = new Vector3(0f, 0f, 10f);
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // 1920 / 1280 and 1080 / 720 are both 1.5, so width and height ask for the same scale.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // Anchored to all four corners, the view covers the canvas and shares its centre, so
        // positions in it read like canvas positions.
        var view = Child(canvas.Transform, "Hand View", Vector2.Zero, Vector2.One);
        hand = view.GameObject.AddComponent<GameAnimatedHandView>();
        hand.canvasGroupMain = view.GameObject.AddComponent<CanvasGroup>();
        hand.handParent = Child(view, "Hand", new Vector2(0.5f), new Vector2(0.5f));
        hand.canvasGroupAnimation = hand.handParent.GameObject.AddComponent<CanvasGroup>();
        hand.shadeStencilMaskImage = Child(view, "Shade", new Vector2(0.5f), new Vector2(0.5f)).GameObject.AddComponent<Image>();
        hand.shadeStencilMaskNoColorImage = Child(view, "No Colour", new Vector2(0.5f), new Vector2(0.5f)).GameObject.AddComponent<Image>();
        // Both masks start off, so one found on later was turned on by the hand view.
        hand.shadeStencilMaskImage.Enabled = false;
        hand.shadeStencilMaskNoColorImage.Enabled = false;
        target = Child(canvas.Transform, "Target", new Vector2(0.5f), new Vector2(0.5f));
        target.AnchoredPosition = new Vector2(300f, 200f);
        // Each test starts from a hidden hand, so a shown one is the work of the call under test.
        hand.HideImmediately();
        // One frame lets the canvas take its scale before a test reads positions.
        engine.Frame(1f / 60f);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_hand_with_an_offset_loops_from_the_object_s_screen_centre_and_leaves_the_shade_alone()
    {
        // The target at (300, 200) is passed as well, but an offset that is not zero wins: the
        // gesture ends 100 units below its start. The shade is asked for and must stay off all the
        // same.
        hand.UpdateHand(hasHand: true, cube, target, new Vector2(0f, -100f), hasShade: true);

        Assert.True(hand.IsShown);
        Assert.NotNull(hand.Gesture);
        var (start, end) = hand.GesturePoints;
        // The cube straight ahead of the camera: its screen area is centred on the screen.
        Assert.Equal(0f, start.X, 0.01f);
        Assert.Equal(0f, start.Y, 0.01f);
        Assert.Equal(start + new Vector2(0f, -100f), end);
        Assert.False(hand.shadeStencilMaskImage!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hand_without_an_offset_loops_to_the_end_object_with_the_shade_as_asked(bool shade)
    {
        // A zero offset makes the target the end of the gesture, and only then does the shade
        // argument count.
        hand.UpdateHand(hasHand: true, cube, target, Vector2.Zero, shade);

        Assert.True(hand.IsShown);
        var (_, end) = hand.GesturePoints;
        Assert.Equal(300f, end.X, 0.05f);
        Assert.Equal(200f, end.Y, 0.05f);
        Assert.Equal(shade, hand.shadeStencilMaskImage!.Enabled);
        Assert.Equal(shade, hand.shadeStencilMaskNoColorImage!.Enabled);
    }

    /// <summary>
    /// Each row takes away one of the three things the hand needs: the flag, the start object or
    /// the end object.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Anything_else_hides_the_hand_and_stops_its_gesture(bool hasHand, bool withObject, bool withEnd)
    {
        // A gesture is started first, so that there is something to hide and stop.
        hand.CreateInstantAnimation(Vector2.Zero, new Vector2(0f, -450f), useAnimation: true);
        Assert.NotNull(hand.Gesture);

        hand.UpdateHand(hasHand, withObject ? cube : null, withEnd ? target : null, Vector2.Zero, hasShade: false);

        Assert.False(hand.IsShown);
        Assert.Null(hand.Gesture);
        // Hiding sets both the alpha and the scale to zero.
        Assert.Equal((0f, Vector3.Zero), (hand.canvasGroupMain!.Alpha, hand.Transform.LocalScale));
    }

    [Fact]
    public void A_hidden_hand_put_on_a_sprite_stands_still_on_its_centre()
    {
        // With the pivot in the lower left corner the rectangle runs from (300, 200) to (380,
        // 240). Its centre is (340, 220), which tells centre and pivot apart in the checks below.
        target.Pivot = new Vector2(0f, 0f);
        target.SizeDelta = new Vector2(80f, 40f);
        engine.Frame(1f / 60f);

        hand.CreateInstantAnimationFromSprite(target);

        Assert.True(hand.IsShown);
        Assert.Null(hand.Gesture);
        Assert.Equal(340f, hand.handParent!.AnchoredPosition.X, 0.05f);
        Assert.Equal(220f, hand.handParent.AnchoredPosition.Y, 0.05f);

        // A gesture towards an object ends where the object's pivot is, hidden view or not.
        hand.HideImmediately();
        hand.CreateAnimation(cube, target);
        // The same target now gives its pivot, (300, 200), and not the centre used for a sprite.
        Assert.Equal(new Vector2(300f, 200f), hand.GesturePoints.End, new Vector2Comparer(0.05f));
    }

    /// <summary>
    /// Treats two points as equal when they lie no further apart than the tolerance, which absorbs
    /// rounding in the projection and scaling.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points that count as equal must share a hash code, and nearness gives no way to group
        /// them, so all of them get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Adds a UI element under the parent. Equal anchors pin it to a point; different ones stretch
    /// it with the parent.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent, false);
        var rect = go.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // The size is measured relative to the anchors: zero fills the stretched area exactly,
        // while a pinned element needs a size of its own.
        rect.SizeDelta = anchorMin == anchorMax ? new Vector2(100f, 100f) : Vector2.Zero;
        return rect;
    }
}
