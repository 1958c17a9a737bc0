/*
 * Drives the immediate-mode GUI of an engine through whole frames and checks what each pass leaves
 * on screen. Handlers on OnGui ask for textures, labels and buttons, Frame runs the pass, and the
 * tests then read the ordinary UI components found under the gui's GameObject. Requests use
 * top-left coordinates, while injected pointer events and screen rectangles count up from the
 * bottom left.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Elements.Immediate;
using CanvasLabel = Runtime.UI.Label;
using RawImage = Runtime.UI.RawImage;
using Rect = Runtime.Scenes.Rect;
using UIGeometry = Runtime.UI.UIGeometry;

namespace Runtime.Tests.UI.Elements;

[Collection("Engine")]
public sealed class ImmediateGuiTests
{
    [Fact]
    public void What_a_pass_asks_for_is_drawn_that_frame_and_gone_the_next_when_not_asked_again()
    {
        using var scene = new ElementScene(800, 600);
        var gui = ImmediateGui.For(scene.Engine);
        Assert.Same(gui, ImmediateGui.For(scene.Engine));
        var texture = new Texture2D(4, 4, "graph");
        var draw = true;
        var order = new List<string>();
        gui.OnGui += () => order.Add("first");
        gui.OnGui += () =>
        {
            order.Add("second");
            if (!draw)
                return;
            var style = GuiStyle.Copy("label");
            style.fontSize = 12;
            // The alpha of 1.2 is above the range on purpose: the label is expected to carry it
            // clamped to 1.
            style.normal.textColor = new Color(1f, 1f, 1f, 1.2f);
            gui.DrawTexture(new Rect(16, 10, 760, 48), texture);
            gui.Label(new Rect(21, 15, 760, 17), "Low: 50ms/20 FPS", style);
        };
        scene.Frame();

        Assert.Equal(["first", "second"], order);
        var image = Assert.Single(Shown<RawImage>(gui));
        Assert.Same(texture, image.Texture);
        // Rectangles come from the top left: 10 down from the top of 600 pixels is 542 up from the bottom for a 48-high box.
        Assert.Equal(new Rect(16, 542, 760, 48), UIGeometry.ScreenRect(image.RectTransform));
        var label = Assert.Single(Shown<CanvasLabel>(gui));
        Assert.Equal(("Low: 50ms/20 FPS", 12f, 1f), (label.Text, label.FontSize, label.Color.A));
        Assert.Equal(32_000, gui.GetComponent<Runtime.UI.Canvas>()!.SortingOrder);

        draw = false;
        scene.Frame();
        Assert.Empty(Shown<RawImage>(gui));
        Assert.Empty(Shown<CanvasLabel>(gui));
        draw = true;
        scene.Frame();
        Assert.Single(Shown<RawImage>(gui));
        // Inactive objects are counted here too, so a single image proves the hidden one was used
        // again and no second one was made.
        Assert.Single(gui.GameObject.GetComponentsInChildren<RawImage>(includeInactive: true));
    }

    [Fact]
    public void A_button_is_true_in_the_pass_after_a_click_on_it_and_false_otherwise()
    {
        using var scene = new ElementScene(800, 600);
        var gui = ImmediateGui.For(scene.Engine);
        var results = new List<bool>();
        gui.OnGui += () =>
        {
            // One result is added per pass, so the list index is the frame number.
            results.Add(gui.Button(new Rect(240, 540, 160, 60), "Upload Config Diff File"));
            gui.Button(new Rect(400, 540, 160, 60), "Exit Secret Menu");
        };
        scene.Frame();
        // (320, 570) from the top left is (320, 30) from the bottom left.
        scene.Engine.Input.Inject(Runtime.Input.InputEvent.Down(320, 30));
        scene.Frame();
        scene.Engine.Input.Inject(Runtime.Input.InputEvent.Up(320, 30));
        scene.Frame();
        scene.Frame();
        // The four passes are idle, pressed, released and idle; the press alone gives false, and
        // the true lasts for one pass.
        Assert.Equal([false, false, true, false], results);
    }

    /// <summary>
    /// Keeps only components that are active and enabled, because images and labels no longer asked
    /// for may stay in the hierarchy switched off.
    /// </summary>
    private static List<T> Shown<T>(ImmediateGui gui) where T : Component =>
        gui.GameObject.GetComponentsInChildren<T>().Where(c => c.IsActiveAndEnabled).ToList();
}
