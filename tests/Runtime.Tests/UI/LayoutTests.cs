/*
 * Checks how anchors, pivots, offsets and canvas scaling turn into screen rectangles and world
 * positions. Tests build rectangles in a UiScene, run a frame to apply the layout, and compare the
 * result with rectangles worked out by hand. The table of cases is run at several screen sizes,
 * and other tests cover resizing, a transformed canvas parent, direct moves and the scaler's
 * arithmetic alone. AssertRect is the shared comparison, also used by other test classes.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace Runtime.Tests.UI;

[Collection("Engine")]
public sealed class LayoutTests
{
    // Each case: anchors, pivot, anchored position, size delta, and the expected rectangle in canvas units
    // written against the canvas size (cw, ch).
    public static TheoryData<string, int, int> Screens => new()
    {
        { "reference size", 1280, 720 },
        { "wider and taller", 1920, 1200 },
    };

    /// <summary>
    /// The pivot is placed at its share of the way between the anchors, plus the position; the size
    /// is the anchor span plus the size delta. For the first case the left edge is cw / 2 - 10 -
    /// (cw - 40) / 2 = 10 and the bottom ch / 2 - 10 - (ch - 60) / 2 = 20.
    /// </summary>
    private static readonly (string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Func<float, float, Rect> Expected)[] Cases =
    [
        ("stretch with offsets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, -10), new(-40, -60), (cw, ch) => new Rect(10, 20, cw - 40, ch - 60)),
        ("bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(100, 50), (cw, ch) => new Rect(5, 5, 100, 50)),
        ("top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(100, 50), (cw, ch) => new Rect(cw - 105, ch - 55, 100, 50)),
        ("centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), (cw, ch) => new Rect(cw / 2 - 100, ch / 2 - 50, 200, 100)),
        ("top-left pivot off centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(10, -10), new(40, 20), (cw, ch) => new Rect(cw / 2 + 10, ch / 2 - 30, 40, 20)),
        ("stretch with a top-left pivot", new(0, 0), new(1, 1), new(0, 1), new(10, -10), new(-40, -60), (cw, ch) => new Rect(10, 50, cw - 40, ch - 60)),
        ("bottom edge stretched", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 15), new(-20, 30), (cw, ch) => new Rect(10, 15, cw - 20, 30)),
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Rect_transforms_land_where_anchors_pivots_and_offsets_put_them_at_each_screen_size(string screen, int width, int height)
    {
        using var ui = new UiScene(width, height, s =>
        {
            s.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(1280, 720);
            s.MatchWidthOrHeight = 0.5f;
        });
        // Built in the order of Cases, because the loop below pairs rectangles and cases by index.
        var rects = Cases.Select(c => ui.Rect(c.Name, c.AnchorMin, c.AnchorMax, c.Pivot, c.Position, c.Size)).ToList();
        ui.Frame();

        var scale = ui.Canvas.ScaleFactor;
        // The blend is an average of logarithms, so a match of 0.5 gives the geometric mean of
        // both ratios: for 1920 by 1200 these are 1.5 and 1.667, and the scale is about 1.581.
        var expectedScale = MathF.Pow(2, (MathF.Log2(width / 1280f) + MathF.Log2(height / 720f)) / 2);
        Assert.Equal(expectedScale, scale, 4);
        // The canvas size in its own units is the screen divided by the scale; expected rectangles
        // are worked out in these units and multiplied back to pixels below.
        float cw = width / scale, ch = height / scale;
        for (var i = 0; i < Cases.Length; i++)
        {
            var e = Cases[i].Expected(cw, ch);
            var expected = new Rect(e.X * scale, e.Y * scale, e.Width * scale, e.Height * scale);
            AssertRect(expected, UIGeometry.ScreenRect(rects[i]), $"{screen}: {Cases[i].Name}");
            // The world transform is real: the pivot's world position is its screen position.
            var pivot = new Vector2(expected.X + expected.Width * Cases[i].Pivot.X, expected.Y + expected.Height * Cases[i].Pivot.Y);
            Assert.True(Vector2.Distance(pivot, new Vector2(rects[i].Position.X, rects[i].Position.Y)) < 0.05f, $"{screen}: {Cases[i].Name} pivot at {rects[i].Position}");
        }
    }

    [Fact]
    public void A_child_stretches_inside_its_parent_and_follows_a_resize()
    {
        using var ui = new UiScene(800, 600);
        var panel = ui.Box("Panel", 0, 0, 400, 200);
        var child = ui.Rect("Child", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20), panel);
        ui.Frame();
        // The panel covers 200 to 600 by 200 to 400, and a size delta of -20 around the centre
        // leaves 10 free on each side.
        AssertRect(new Rect(210, 210, 380, 180), UIGeometry.ScreenRect(child), "inside");
        ui.Engine.Application.Resize(1000, 600);
        ui.Frame();
        // The screen is 200 wider, so its centre and everything anchored to it move 100 to the
        // right; the sizes stay.
        AssertRect(new Rect(310, 210, 380, 180), UIGeometry.ScreenRect(child), "after resize");
    }

    [Fact]
    public void A_root_canvas_under_a_moved_scaled_and_turned_object_still_covers_the_screen()
    {
        using var ui = new UiScene(800, 600);
        var holder = new GameObject("Core UI");
        holder.Transform.Position = new Vector3(50, -20, 7);
        holder.Transform.LocalScale = new Vector3(2f);
        holder.Transform.EulerAngles = new Vector3(0, 0, 30);
        // Passing false keeps the local values, so the holder's offset, scale and turn would all
        // reach the canvas if it did not set its own placement.
        ui.Canvas.Transform.SetParent(holder.Transform, false);
        var box = ui.Box("Box", 100, 50, 80, 40);
        var spy = ui.Add<EventSpy>(box);
        ui.Add<Image>(box);
        ui.Frame();
        AssertRect(new Rect(460, 330, 80, 40), UIGeometry.ScreenRect(box), "box");
        // The world position has to match the pixel centre, (400 + 100, 300 + 50), so the holder's
        // transform must not show in it.
        Assert.True(Vector3.Distance(new Vector3(500, 350, 0), box.Position) < 0.05f, box.Position.ToString());
        ui.Click(500, 350);
        Assert.Contains("click", spy.Log);
    }

    [Fact]
    public void Moving_a_transform_directly_moves_its_anchored_position()
    {
        using var ui = new UiScene(800, 600);
        var box = ui.Box("Box", 0, 0, 100, 100);
        ui.Frame();
        // Writes the local position and not the anchored one; the frame after it must take the
        // move over and not lay the box out at its old place.
        box.LocalPosition += new Vector3(30, -20, 0);
        ui.Frame();
        Assert.Equal(new Vector2(30, -20), box.AnchoredPosition);
        AssertRect(new Rect(380, 230, 100, 100), UIGeometry.ScreenRect(box), "moved");
    }

    /// <summary>
    /// A 200 by 50 screen against a 100 by 100 reference gives ratios of 2 and 0.5. Match 0 takes
    /// the width, 1 the height, and 0.5 their geometric mean, 1; Expand takes the smaller ratio and
    /// Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 2f)]
    public void The_scaler_matches_width_height_or_a_blend(ScreenMatchMode mode, float match, float expected)
    {
        // The scaler is made without a game object or canvas, since only its calculation is
        // tested.
        var scaler = new CanvasScaler { UiScaleMode = ScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(100, 100), ScreenMatchMode = mode, MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScaleFactor(200, 50, 96), 4);
    }

    /// <summary>
    /// Compares position and size with a tolerance of 0.05 each, because scaling and world
    /// transforms bring in rounding errors that an exact comparison would report.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, string what)
    {
        var close = MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f
            && MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
