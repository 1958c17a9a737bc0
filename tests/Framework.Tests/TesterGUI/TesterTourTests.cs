/*
 * Checks a recorded click script against the real console layout. The test reads the script and
 * the packed configuration from the repository, extracts the presses that carry a name, opens the
 * console in a TesterRig and replays them in order. Before each click it compares the recorded
 * point with the named element's rectangle on the screen, so a layout change that would make the
 * tour miss is caught here.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Runtime.UI.Elements;

namespace Framework.Tests.TesterGUI;

/// <summary>The tester tour's clicks against the console as it lays out in the tour's 1280 x 720 window with the packed configuration.</summary>
[Collection("Engine")]
public sealed partial class TesterTourTests
{
    /// <summary>
    /// Matches a line such as "120 down 640 360 # section Console": a number, the point, then the
    /// kind and name from the trailing remark. The name is taken lazily, so trailing blanks and a
    /// carriage return stay out of it.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*(?<kind>section|button)\s+(?<name>.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    /// <summary>
    /// The compiler fills in this source file's path; three steps up from its folder is the
    /// repository root.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void Every_click_of_the_tour_lands_inside_the_section_or_button_it_names()
    {
        var root = Repository();
        var script = File.ReadAllText(Path.Combine(root, "content", "Resources", "Scripts", "tester-tour.txt"));
        // The monetization sections' clicks need the game's services: the whole-game tour run checks them.
        var monetization = script.IndexOf("# The monetization sections", StringComparison.Ordinal);
        // Cuts from the monetization heading up to the closing step. The second search starts at
        // the first heading, so an earlier match cannot be picked. Renaming either heading in the
        // script makes the slice throw.
        script = script[..monetization] + script[script.IndexOf("# Closed by its button", monetization, StringComparison.Ordinal)..];
        var clicks = NamedClick().Matches(script).Select(m => (Kind: m.Groups["kind"].Value, Name: m.Groups["name"].Value,
            At: new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(["Console", "FPS Counter", "Show Fps Counter", "Close"], clicks.Select(c => c.Name));
        // Every press must be named except the opening gesture's. A new press without a remark is
        // not matched by NamedClick, and the counts then differ.
        Assert.Equal(clicks.Count, Regex.Matches(script, @"^\s*\d+\s+down\s+\d", RegexOptions.Multiline).Count(m => !IsGestureStart(script, m.Index)));

        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "content", "Resources", "Core", "config.json")),
            documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })!;
        var node = (JsonObject)config["TesterGUIConfigNode"]!.DeepClone();
        node["generalConfiguration"]!["disableTesterGUI"] = false;
        using var rig = new TesterRig(node);
        rig.Show();
        // The order matters: each click acts on the layout left by the previous ones, so targets
        // are looked up and measured inside the loop.
        foreach (var (kind, name, at) in clicks)
        {
            VisualElement target = kind == "section"
                ? rig.Section(name).toggle
                : name == "Close" ? rig.Service.Binding!.CloseButton! : rig.Root.Query<Button>().First(b => b.text == name);
            rig.Engine.UI.ForceUpdateCanvases();
            var rect = Runtime.UI.UIGeometry.ScreenRect(target.canvasObject!.RectTransform!);
            Assert.True(rect.Contains(at), $"the click at {at} misses {kind} {name} at {rect}");
            rig.Click(at);
            rig.Frames(3);
        }
        // The last click is on Close, so a hidden console shows that the clicks really took
        // effect.
        Assert.False(rig.Service.IsVisible);
    }

    // The gesture's press is the one on a line of its own in the top left corner.
    private static bool IsGestureStart(string script, int index) => script[index..script.IndexOf('\n', index)].Contains("down 8 712", StringComparison.Ordinal);
}
