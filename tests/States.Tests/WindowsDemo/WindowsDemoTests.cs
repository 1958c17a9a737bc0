/*
 * Runs the windows demo headless and checks what its board and modal do over time and whether its
 * own picture check can tell right from wrong. The constructor starts the fixture, StartDemo
 * starts the demo, and OpenBoth runs frames until the modal is at rest. From there the modal is
 * closed by the recorded input script or by a direct Hide. For the picture check, the nested
 * Picture paints the windows' rectangles in chosen colours and hands the result to CheckCapture.
 */
using System.Numerics;
using Halvessa;
using Runtime.Hosting;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using States.Tests.States;
using Veltrane.UI;

namespace States.Tests.WindowsDemo;

using Core = Veltrane.Core;
using Demo = Halvessa.WindowsDemo;

/// <summary>The windows demo on the real UI service, headless: its templates, transitions, recorded press and picture check.</summary>
[Collection("Engine")]
public sealed class WindowsDemoTests : IDisposable
{
    private readonly StatesFixture fixture = new(TestConfig.States(initialState: ""),
        [.. StatesFixture.UIServices, typeof(Veltrane.Input.IInputService)], Demo.Types);

    public WindowsDemoTests() => fixture.Start();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Failure is checked first, so a demo that could not start reports its reason; the callers
    /// then use Board and Modal without null checks of their own.
    /// </summary>
    private Demo StartDemo()
    {
        var demo = Demo.Start(fixture.Engine);
        Assert.Null(demo.Failure);
        Assert.NotNull(demo.Board);
        Assert.NotNull(demo.Modal);
        return demo;
    }

    /// <summary>
    /// Waiting for the modal covers the board too, because the modal starts its show after the
    /// board's.
    /// </summary>
    private void OpenBoth(Demo demo) => fixture.RunUntil(() => demo.Modal!.IsVisible && !demo.Modal.IsInTransition, "the modal's show");

    [Fact]
    public void The_templates_load_and_the_board_shows_then_the_modal_over_it_each_with_its_transition()
    {
        var demo = StartDemo();
        var board = demo.Board!;
        var modal = demo.Modal!;
        Assert.Same(board, fixture.UI.GetWindow("WindowsDemoBoard"));
        Assert.Same(modal, fixture.UI.GetWindow("WindowsDemoModal"));
        Assert.NotNull(board.titleBar?.image);
        Assert.NotNull(modal.closeButton);

        // Half-way through each show its effects have the window part faded in (and the modal part grown).
        fixture.Frame(9);
        Assert.True(board.IsShowing, "the board shows with its transition");
        Assert.True(modal.IsHidden, "the modal waits for the board");
        Assert.True(board.IsFocused);
        Assert.Equal(board.titleBar!.focusedColor, board.titleBar.image!.Color);
        // The range leaves out 0 and 1, so it holds just while the fade is under way.
        Assert.InRange(board.CanvasGroup!.Alpha, 0.05f, 0.95f);
        Assert.Contains(board.EffectGroup!.Effects, e => e.controlMode == Veltrane.Effects.ControlMode.Transition);
        // The modal's nine frames are counted from its own start, not from the demo's.
        fixture.RunUntil(() => modal.IsShowing, "the modal's show start");
        fixture.Frame(9);
        Assert.True(board.IsVisible);
        Assert.InRange(modal.CanvasGroup!.Alpha, 0.05f, 0.95f);
        // The upper bound is below the full scale of 1, which is reached when the transition ends.
        Assert.InRange(modal.Transform.LocalScale.X, 0.61f, 0.99f);

        OpenBoth(demo);
        Assert.Equal((1f, 1f), (modal.CanvasGroup.Alpha, modal.Transform.LocalScale.X));
        var queue = fixture.UI.Hierarchy!.VisibleWindows;
        // VisibleWindows is in drawing order, so a higher index means drawn later and on top.
        Assert.True(queue.ToList().IndexOf(modal) > queue.ToList().IndexOf(board), "the modal is drawn over the board");
        Assert.Same(modal, Core.UI!.GetCurrentFocusedWindow());
        Assert.Equal((false, true), (board.IsFocused, modal.IsFocused));
        Assert.Equal((false, true), (board.IsEnabled, modal.IsEnabled));
        // The title bar colour follows the focus: the board's bar has changed to its unfocused
        // colour while the modal's is focused.
        Assert.Equal((board.titleBar.unfocusedColor, modal.titleBar!.focusedColor), (board.titleBar.image!.Color, modal.titleBar.image!.Color));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void The_recorded_press_hides_the_modal_and_gives_the_board_back_its_focus_and_its_focused_title_bar()
    {
        var demo = StartDemo();
        var board = demo.Board!;
        var modal = demo.Modal!;
        var path = Demo.FindInputScript(fixture.Engine);
        Assert.NotNull(path);
        // The script is added before the frames run, and its press comes at a set point in the
        // run.
        fixture.Engine.Input.AddSource(InputScript.Load(path));
        var focusEvents = new List<string>();
        board.Focused += () => focusEvents.Add("board focused");
        board.Unfocused += () => focusEvents.Add("board unfocused");
        OpenBoth(demo);

        // The press comes after both transitions, so the picture before it has the modal at rest.
        fixture.RunUntil(() => fixture.Engine.Time.FrameCount >= 84, "frame 84");
        Assert.True(modal.IsVisible && !modal.IsInTransition);
        Assert.Equal(0, modal.ClosePresses);

        // No press was counted at frame 84, so it has to arrive within the next 20 frames.
        fixture.RunUntil(() => modal.ClosePresses > 0, "the scripted press on the close button", frames: 20);
        Assert.True(modal.IsHiding, "the modal hides with its transition");
        fixture.RunUntil(() => modal.IsHidden, "the modal's hide", frames: 30);
        fixture.Frame();

        Assert.Equal(1, modal.ClosePresses);
        Assert.False(modal.GameObject.ActiveSelf, "the hidden modal is not drawn");
        Assert.Same(board, Core.UI!.GetCurrentFocusedWindow());
        Assert.True(board.IsFocused && board.IsEnabled && board.IsVisible);
        // The board took the focus when it started to show; the modal took it over, and the close gave it back.
        Assert.Equal(["board unfocused", "board focused"], focusEvents);
        Assert.Equal(board.titleBar!.focusedColor, board.titleBar.image!.Color);
        Assert.Empty(fixture.Errors);
    }

    /// <summary>A picture painted as the windows would draw it, or with one part left out or in the wrong colour.</summary>
    public static TheoryData<string, string?, string?> Pictures => new()
    {
        // state, what to paint wrong, expected failure (part of the message); null: the picture passes.
        { "modal up", null, null },
        { "modal up", "no modal", "the modal's body" },
        { "modal up", "board bar focused", "the board's title bar" },
        { "modal closed", null, null },
        { "modal closed", "modal left drawn", "the board where the modal was" },
        { "modal closed", "board bar unfocused", "the board's title bar" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_picture_check_fails_a_screenshot_that_does_not_show_what_the_windows_do(string state, string? wrong, string? failure)
    {
        var demo = StartDemo();
        OpenBoth(demo);
        // CheckCapture compares the picture with the state the windows are really in, so the
        // closed cases first close the modal through the script.
        var modalUp = state == "modal up";
        if (!modalUp)
            CloseByScript(demo);
        var board = demo.Board!;
        var modal = demo.Modal!;
        var picture = new Picture(fixture.Engine.Screen.Width, fixture.Engine.Screen.Height, new Color(0.1f, 0.1f, 0.1f));
        // Later fills overwrite earlier ones, so the order is panel, board bar, modal body, modal
        // bar, from back to front.
        picture.Fill(board.panel!.RectTransform, board.panel.Color);
        // The board has the focus when the modal is closed, and a wrong bar flips that. With the
        // modal up and nothing wrong, false ^ false gives the unfocused colour; with "board bar
        // focused", false ^ true gives the focused one.
        var boardFocused = !modalUp ^ (wrong is "board bar focused" or "board bar unfocused");
        picture.Fill(board.titleBar!.image!.RectTransform, boardFocused ? board.titleBar.focusedColor : board.titleBar.unfocusedColor);
        // The modal is painted when it is up, unless it is to be missing, and also when it is
        // closed but "left drawn".
        if ((modalUp && wrong != "no modal") || wrong == "modal left drawn")
        {
            picture.Fill(modal.body!.RectTransform, modal.body.Color);
            picture.Fill(modal.titleBar!.image!.RectTransform, modal.titleBar.focusedColor);
        }

        var result = demo.CheckCapture(picture.Capture());
        // A null result means the check passed; where a failure is expected, the substitute text
        // makes that visible in the assertion's message.
        if (failure is null)
            Assert.Null(result);
        else
            Assert.Contains(failure, result ?? "(the check passed)", StringComparison.Ordinal);
    }

    [Fact]
    public void The_picture_check_refuses_a_frame_caught_mid_transition_and_a_modal_gone_without_the_press()
    {
        var demo = StartDemo();
        // One black picture serves both checks, since the expected refusals concern the windows'
        // state and not the pixels.
        var blank = new Picture(fixture.Engine.Screen.Width, fixture.Engine.Screen.Height, new Color(0, 0, 0)).Capture();
        // After five frames the board is still in its show transition.
        fixture.Frame(5);
        Assert.Contains("between states", demo.CheckCapture(blank), StringComparison.Ordinal);

        OpenBoth(demo);
        // Hiding directly leaves ClosePresses at 0, which is what the check has to notice.
        demo.Modal!.Hide();
        fixture.RunUntil(() => demo.Modal.IsHidden, "the modal's hide");
        Assert.Contains("without its close button being pressed", demo.CheckCapture(blank), StringComparison.Ordinal);
    }

    /// <summary>
    /// Call it after OpenBoth, so that the press meets a modal at rest. It waits for both the hide
    /// and the counted press, then runs one more frame.
    /// </summary>
    private void CloseByScript(Demo demo)
    {
        fixture.Engine.Input.AddSource(InputScript.Load(Demo.FindInputScript(fixture.Engine)!));
        fixture.RunUntil(() => demo.Modal!.IsHidden && demo.Modal.ClosePresses > 0, "the scripted close");
        fixture.Frame();
    }

    /// <summary>An RGBA picture of the screen, painted rectangle by rectangle where the UI laid them out.</summary>
    private sealed class Picture
    {
        private readonly int width;
        private readonly int height;
        /// <summary>
        /// Four bytes for each pixel in the order r, g, b, a, stored row by row.
        /// </summary>
        private readonly byte[] rgba;

        public Picture(int width, int height, Color background)
        {
            this.width = width;
            this.height = height;
            rgba = new byte[width * height * 4];
            // Paint uses the size and the buffer, so both are set before the background is filled.
            Paint(0, 0, width, height, background);
        }

        /// <summary>
        /// Uses the rectangle the UI laid out, with fractions cut off by the casts, so the window
        /// must have its final place and size before this is called.
        /// </summary>
        public void Fill(RectTransform rect, Color color)
        {
            var r = UIGeometry.ScreenRect(rect);
            Paint((int)r.X, (int)r.Y, (int)r.XMax, (int)r.YMax, color);
        }

        /// <summary>
        /// The buffer is cloned, so painting further does not change a capture already taken.
        /// </summary>
        public FrameCapture Capture() => new(width, height, (byte[])rgba.Clone());

        /// <summary>
        /// The right and bottom limits x1 and y1 are exclusive, and parts outside the picture are
        /// clipped: x0 = -5 and x1 = 10 paint columns 0 to 9. An empty rectangle paints nothing.
        /// </summary>
        private void Paint(int x0, int y0, int x1, int y1, Color color)
        {
            var (r, g, b, a) = color.ToBytes();
            for (var y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            {
                // The rectangle is in screen coordinates while the buffer is in image rows, so
                // each y is converted before it is used as an index.
                var row = GraphicsConventions.ScreenYToImageRow(y, height);
                for (var x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                {
                    // With a width of 1280, row 2 and x 3 give (2 * 1280 + 3) * 4 = 10252, the
                    // pixel's red byte; its alpha is at 10255.
                    var i = (row * width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
                }
            }
        }
    }
}
