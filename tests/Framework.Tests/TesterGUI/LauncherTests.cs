using System.Numerics;
using System.Text.Json.Nodes;
using Runtime.Input;
using Veltrane.TesterGUI.Launcher;

namespace Framework.Tests.TesterGUI;

/// <summary>The launcher: the corner gesture in screen pixels with the mouse held, a phone's touches, and F1.</summary>
[Collection("Engine")]
public sealed class LauncherTests
{
    private const float W = 1280, H = 720;

    // Points a little inside each zone (pixels from the bottom left) and the middle of the screen.
    private static readonly Dictionary<char, Vector2> Points = new()
    {
        ['A'] = new(20, H - 20), // top left
        ['B'] = new(W - 20, H - 20), // top right
        ['C'] = new(W - 20, 20), // bottom right
        ['D'] = new(20, 20), // bottom left
        ['M'] = new(W / 2, H / 2),
    };

    private static JsonObject Launcher(string[]? sequence = null, float cornerSize = 0.2f) => new()
    {
        ["generalConfiguration"] = new JsonObject { ["disableTesterGUI"] = false },
        ["launcherConfiguration"] = new JsonObject
        {
            ["sequence"] = new JsonArray((sequence ?? ["TopLeft", "TopRight", "BottomRight", "BottomLeft", "TopLeft"]).Select(s => (JsonNode)s).ToArray()),
            ["cornerSize"] = cornerSize,
        },
    };

    /// <summary>One held drag through the points (a frame at each), then the release.</summary>
    private static void Drag(TesterRig rig, string path)
    {
        var first = Points[path[0]];
        rig.Engine.Input.Inject(InputEvent.Move(first.X, first.Y));
        rig.Engine.Input.Inject(InputEvent.Down(first.X, first.Y));
        rig.Frames();
        foreach (var p in path.Select(c => Points[c]))
        {
            rig.Engine.Input.Inject(InputEvent.Move(p.X, p.Y));
            rig.Frames();
        }
        var last = Points[path[^1]];
        rig.Engine.Input.Inject(InputEvent.Up(last.X, last.Y));
        rig.Frames(3);
    }

    public static TheoryData<string[]?, string, bool> Gestures => new()
    {
        { null, "ABCDA", true },
        // Crossing the middle between corners keeps the progress.
        { null, "AMBMCMDMA", true },
        { null, "ABCD", false },
        // A corner out of turn starts over: the rest of the round no longer reaches the end.
        { null, "ACBCDA", false },
        // Out of turn into the first corner: the reset forgets the last zone, so staying there counts as the first step.
        { null, "ABAABCDA", true },
        { ["TopLeft", "TopRight", "BottomRight"], "ABC", true },
        // Two corners are too few: nothing is tracked.
        { ["TopLeft", "TopRight"], "ABAB", false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_drag_through_the_corners_in_order_opens_the_console(string[]? sequence, string path, bool opens)
    {
        using var rig = new TesterRig(Launcher(sequence));
        Assert.Equal(sequence is not { Length: 2 }, rig.Launcher.IsTracking);
        Drag(rig, path);
        Assert.Equal(opens, rig.Service.IsVisible);
        if (!opens)
            return;
        // Tracking starts over: the same gesture again on the open console changes nothing.
        Assert.Equal(0, rig.Launcher.CurrentSequenceIndex);
        Drag(rig, path);
        Assert.True(rig.Service.IsVisible);
    }

    [Fact]
    public void A_still_touch_counts_only_once_it_moves_and_a_new_touch_starts_over()
    {
        using var rig = new TesterRig(Launcher());
        var launcher = rig.Launcher;
        // The zones are measured a frame after tracking starts.
        rig.Frames(2);
        launcher.OnTouch(new Touch(0, Points['A'], Vector2.Zero, TouchPhase.Began));
        launcher.OnTouch(new Touch(0, Points['A'], Vector2.Zero, TouchPhase.Stationary));
        Assert.Equal(0, launcher.CurrentSequenceIndex);
        launcher.OnTouch(new Touch(0, Points['A'], Vector2.One, TouchPhase.Moved));
        launcher.OnTouch(new Touch(0, Points['B'], Vector2.One, TouchPhase.Moved));
        Assert.Equal(2, launcher.CurrentSequenceIndex);
        launcher.OnTouch(new Touch(0, Points['C'], Vector2.Zero, TouchPhase.Began));
        Assert.Equal(0, launcher.CurrentSequenceIndex);
    }

    [Fact]
    public void Half_sized_corners_cover_the_screen_and_a_rotation_moves_them_a_frame_later()
    {
        using var rig = new TesterRig(Launcher(cornerSize: 0.5f));
        var launcher = rig.Launcher;
        rig.Frames(2);
        Assert.Equal(ScreenCorner.TopLeft, launcher.GetCorner(new Vector2(W / 2, H * 0.75f)));
        Assert.Equal(ScreenCorner.BottomLeft, launcher.GetCorner(new Vector2(W / 2, H * 0.25f)));
        Assert.Equal(ScreenCorner.TopRight, launcher.GetCorner(new Vector2(W * 0.75f, H * 0.75f)));
        Assert.Equal(ScreenCorner.BottomRight, launcher.GetCorner(new Vector2(W * 0.75f, 1)));

        // Turned to portrait, 720 x 1280: the old top right (1000, 700) is no corner's until the zones are recomputed.
        rig.Engine.Application.Resize(720, 1280);
        rig.Frames();
        rig.Frames(2);
        Assert.Equal(ScreenCorner.TopRight, launcher.GetCorner(new Vector2(700, 1200)));
        Assert.Equal(ScreenCorner.BottomLeft, launcher.GetCorner(new Vector2(300, 600)));
    }

    [Fact]
    public void F1_opens_a_hidden_console_and_hides_a_shown_one()
    {
        using var rig = new TesterRig(Launcher());
        rig.Key(KeyCode.F1);
        rig.Frames(2);
        Assert.True(rig.Service.IsVisible);
        rig.Key(KeyCode.F1);
        Assert.False(rig.Service.IsVisible);
    }
}
