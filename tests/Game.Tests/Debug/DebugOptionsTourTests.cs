/*
 * Reads the tour script and checks that each pointer press in it would hit the element named in
 * the comment on its line. NamedClick supplies the kind, name and position, and the live panel
 * supplies the element's screen rectangle. No input is injected: categories are opened through
 * their value as the walk goes on, so the clicks must be taken in script order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Game.Debug;
using Runtime.UI.Elements;
using Vendors.DebugPanel;

namespace Game.Tests.Debug;

/// <summary>The debug options tour's clicks against the panel as it lays out in the tour's 1280 x 720 window, with
/// the game's own options: each lands inside the category, field or button it names, opened in the tour's order.</summary>
[Collection("Engine")]
public sealed partial class DebugOptionsTourTests
{
    /// <summary>
    /// A line such as "120 down 64.5 200 # category _Special Offers" gives x 64.5, y 200, the kind
    /// category and the name with its space. A press without such a comment does not match.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*(?<kind>category|field|button)\s+(?<name>.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    [Fact]
    public void Every_click_of_the_tour_lands_inside_what_it_names()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Scripts", "debug-options-tour.txt"));
        var clicks = NamedClick().Matches(script).Select(m => (Kind: m.Groups["kind"].Value, Name: m.Groups["name"].Value,
            At: new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(["_Progression", "WantedTrophies", "SetWantedTrophies", "_Special Offers", "OpenDebugOffers"], clicks.Select(c => c.Name));
        // The looser pattern counts every press, named or not, so one that lost its comment fails
        // here instead of going unchecked.
        Assert.Equal(clicks.Count, Regex.Matches(script, @"^\s*\d+\s+down\s", RegexOptions.Multiline).Count);

        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        DebugOptions.Ensure();
        DebugPanel.Initialize();
        DebugPanel.Show();
        var view = DebugPanel.View!;
        bound.Engine.RunFrames(3);
        foreach (var (kind, name, at) in clicks)
        {
            // A category is clicked on its header toggle, a field or button on the control built
            // for its option.
            VisualElement element = kind == "category" ? view.Category(name)!.toggle : view.ControlOf(view.Find(name)!)!;
            bound.Engine.UI.ForceUpdateCanvases();
            var rect = Runtime.UI.UIGeometry.ScreenRect(element.canvasObject!.RectTransform!);
            Assert.True(rect.Contains(at), $"the click at {at} misses {kind} {name} at {rect}");
            if (kind == "category")
            {
                // Opening a category moves what lies below it, so three frames pass before the
                // next rectangle is read.
                view.Category(name)!.value = true;
                bound.Engine.RunFrames(3);
            }
        }
    }
}
