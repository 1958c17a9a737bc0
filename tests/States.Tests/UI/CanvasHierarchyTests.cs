/*
 * Checks how the UI spreads windows over canvases when the canvas hierarchy is on. Windows are
 * built in code and registered with the UI service; showing or hiding one and running a frame
 * regroups the visible windows into runs, each on a canvas of its configuration. Layout turns the
 * result into one string to compare.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using States.Tests.States;
using Veltrane.UI;

namespace States.Tests.UI;

[Collection("Engine")]
public sealed class CanvasHierarchyTests : IDisposable
{
    /// <summary>
    /// Ends in a comma because it is placed before the "states" member. "popup" is listed twice on
    /// purpose, to provoke the duplicate error.
    /// </summary>
    private const string Config = """
        "UI": { "useCanvasHierarchy": true, "alternativeCanvases": [ { "name": "popup" }, { "name": "popup" } ],
                "predefinedWindowsConfiguration": { "preloadedWindowsTemplatesPaths": [] } },
        """;

    private readonly StatesFixture fixture = new(TestConfig.States(initialState: "", extra: Config), StatesFixture.UIServices, TestConfig.Admitted);

    public CanvasHierarchyTests() => fixture.Start();

    public void Dispose() => fixture.Dispose();

    private CanvasHierarchy Hierarchy => (CanvasHierarchy)fixture.UI.Hierarchy!;

    private T Window<T>(string key, Action<T>? setup = null) where T : Window, new()
    {
        var go = GameObject.CreateUI(key);
        go.RectTransform!.AnchorMin = Vector2.Zero;
        go.RectTransform.AnchorMax = Vector2.One;
        go.AddComponent<Image>();
        var window = go.AddComponent<T>();
        window.key = key;
        // Settings such as alternativeCanvas are made before registration, which already places
        // the window on the inactive canvas of its configuration.
        setup?.Invoke(window);
        fixture.UI.RegisterWindow(window);
        return window;
    }

    /// <summary>
    /// Gives for instance "main 0: Page,Bar": key, sorting order, then the windows of that canvas.
    /// </summary>
    private string Layout() => string.Join(" | ", Hierarchy.Canvases.Select(c => $"{c.key} {c.canvas.SortingOrder}: {string.Join(",", c.windows.Select(w => w.Key))}"));

    [Fact]
    public void A_window_of_another_canvas_between_two_main_windows_splits_the_run_and_its_hide_merges_it_back()
    {
        Assert.Contains("There is a duplicate Canvas under 'popup' name in the Config Node.", fixture.Errors);
        var page = Window<FreeWindow>("Page");
        var bar = Window<HudWindow>("Bar", w => w.hudLayer = HudLayer.OverModal);
        var popup = Window<ModalWindow>("Popup", w => w.alternativeCanvas = "popup");
        Assert.Same(Hierarchy.GetInactiveCanvas("main"), page.Canvas);

        page.ShowWithoutTransition();
        bar.ShowWithoutTransition();
        fixture.Frame();
        Assert.Equal("main 0: Page,Bar", Layout());

        popup.ShowWithoutTransition();
        fixture.Frame();
        // Popup belongs between Page and Bar but on another canvas, so main is needed twice, with
        // orders 0, 10 and 20.
        Assert.Equal("main 0: Page | popup 10: Popup | main 20: Bar", Layout());
        Assert.Same(Hierarchy.Canvases[1].canvas, popup.Canvas);
        Assert.Equal(Hierarchy.Canvases[1].windowsRoot, popup.Transform.Parent);

        popup.HideWithoutTransition();
        fixture.Frame();
        Assert.Equal("main 0: Page,Bar", Layout());
        // A hidden window returns to the inactive canvas, and Bar rejoins the canvas of Page.
        Assert.Same(Hierarchy.GetInactiveCanvas("popup"), popup.Canvas);
        Assert.Same(Hierarchy.Canvases[0].canvas, bar.Canvas);
    }

    [Fact]
    public void Each_configuration_keeps_pooled_canvases_and_an_inactive_one_without_raycaster()
    {
        var inactive = Hierarchy.GetInactiveCanvas("popup")!;
        Assert.Equal("Canvas - popup(inactive)", inactive.GameObject.Name);
        Assert.Null(inactive.GetComponent<GraphicRaycaster>());
        // The canvases have no parent, so the owner field is what ties them to this UI;
        // includeInactive brings in the unused ones.
        var owned = fixture.Engine.FindObjectsOfType<UIRootCanvas>(includeInactive: true).Where(c => c.owner == fixture.UI.RootObject).ToList();
        Assert.Equal(6, owned.Count);
        Assert.All(owned, c => Assert.Null(c.Transform.Parent));
    }
}
