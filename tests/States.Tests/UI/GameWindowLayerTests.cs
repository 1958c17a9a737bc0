/*
 * Checks the service that fades windows lying under a full-screen one, and the loading of windows
 * on demand. Each test registers windows built in code, shows them one frame at a time and reads
 * the alpha of their canvas groups, 0 for faded and 1 for visible. The events list records when
 * the service reports the screen covered or about to be uncovered.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using States.Tests.States;
using Tarvik.UI;
using Veltrane.UI;

namespace States.Tests.UI;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class GameWindowLayerTests : IDisposable
{
    /// <summary>
    /// TestShopWindow is admitted as well, since one test loads it by its class.
    /// </summary>
    private readonly StatesFixture fixture = new(TestConfig.States(initialState: ""), StatesFixture.UIServices,
        [.. TestConfig.Admitted, typeof(TestShopWindow)]);

    /// <summary>
    /// The tests create this service themselves, so it is initialised after the framework has
    /// started and deinitialised before the fixture tears the framework down.
    /// </summary>
    private readonly WindowsVisibilityService visibility = new();
    private readonly List<string> events = [];

    public GameWindowLayerTests()
    {
        fixture.Start();
        visibility.Initialize();
        visibility.ScreenCovered += () => events.Add("covered");
        visibility.ScreenWillBeUncovered += () => events.Add("uncovered");
    }

    public void Dispose()
    {
        visibility.Deinitialize();
        fixture.Dispose();
    }

    private T Window<T>(string key, Action<T>? setup = null) where T : Window, new()
    {
        var go = GameObject.CreateUI(key);
        go.RectTransform!.AnchorMin = Vector2.Zero;
        go.RectTransform.AnchorMax = Vector2.One;
        go.AddComponent<Image>();
        var window = go.AddComponent<T>();
        window.key = key;
        // The setup runs before registration, so the full-screen flag and the HUD layer are
        // already set when the UI service receives the window.
        setup?.Invoke(window);
        fixture.UI.RegisterWindow(window);
        return window;
    }

    private void Show(Window window)
    {
        // The frame after showing lets the UI and the visibility service settle before the next
        // window or check.
        window.ShowWithoutTransition();
        fixture.Frame();
    }

    private static float Alpha(Window window) => window.CanvasGroup!.Alpha;

    [Fact]
    public void A_full_screen_window_fades_what_lies_below_and_brings_it_back_when_it_starts_hiding()
    {
        var page = Window<TestPageWindow>("Page");
        var bar = Window<TestBarWindow>("Bar", w => w.hudLayer = HudLayer.OverStandard);
        var shop = Window<TestShopWindow>("Shop", w => w.isFullScreenWindow = true);
        Show(page);
        Show(bar);

        Show(shop);
        Assert.Equal((0f, 0f, 1f), (Alpha(page), Alpha(bar), Alpha(shop)));
        Assert.Equal(["covered"], events);

        shop.Hide();
        // No frame has run since Hide, so the windows below are back as soon as the hiding starts,
        // not when its transition ends.
        Assert.Equal((1f, 1f), (Alpha(page), Alpha(bar)));
        Assert.Equal(["covered", "uncovered"], events);
    }

    [Fact]
    public void Of_two_stacked_full_screen_windows_the_upper_fades_only_the_lower_and_its_hide_raises_nothing()
    {
        var page = Window<TestPageWindow>("Page");
        var lower = Window<TestShopWindow>("Lower", w => w.isFullScreenWindow = true);
        var upper = Window<TestShopWindow>("Upper", w => w.isFullScreenWindow = true);
        Show(page);
        Show(lower);
        Show(upper);
        Assert.Equal((0f, 0f, 1f), (Alpha(page), Alpha(lower), Alpha(upper)));

        upper.Hide();
        // Lower is full-screen itself, so it returns while Page stays faded beneath it; the screen
        // remains covered and no "uncovered" is raised.
        Assert.Equal((0f, 1f), (Alpha(page), Alpha(lower)));
        Assert.Equal(["covered", "covered"], events);
    }

    [Fact]
    public void A_window_shown_below_a_full_screen_one_is_faded_at_once_unless_it_is_the_backdrop()
    {
        var shop = Window<TestShopWindow>("Shop", w => w.isFullScreenWindow = true);
        var page = Window<TestPageWindow>("Page");
        var backdrop = Window<TestBackdropWindow>("Backdrop");
        // The full-screen window comes first here, so the others are faded on being shown and not
        // when the shop covers them.
        Show(shop);
        Show(page);
        Show(backdrop);
        Assert.Equal((0f, 1f), (Alpha(page), Alpha(backdrop)));
    }

    [Fact]
    public void The_framework_s_own_windows_are_left_alone_quietly_while_any_other_window_not_of_the_game_is_an_error()
    {
        // This window comes from the framework's predefined set; it is neither tracked as visible
        // nor reported as an error, unlike the plain window below.
        var loading = (Window)fixture.UI.PredefinedWindows!.LoadingWindow!;
        Show(loading);
        loading.HideWithoutTransition();
        fixture.Frame();
        Assert.Empty(visibility.VisibleWindows);
        Assert.DoesNotContain(fixture.Errors, e => e.Contains("is not of IBaseWindow type"));

        Show(Window<TestPlainWindow>("Plain"));
        Assert.Contains(fixture.Errors, e => e.Contains("Window Plain is not of IBaseWindow type!"));
    }

    [Fact]
    public void Windows_load_on_demand_from_the_windows_folder_under_their_class_name_once()
    {
        var shop = Core.UI.GetOrLoadWindow<TestShopWindow>();
        Assert.NotNull(shop);
        Assert.True(shop.IsFullScreenWindow);
        // The object is called "Shop", but the UI service finds the window under its class name,
        // "TestShopWindow".
        Assert.Equal(("Shop", ""), (shop.GameObject.Name, shop.SourceScene));
        Assert.Same(shop, Core.UI.GetOrLoadWindow<TestShopWindow>());
        // This window cannot be loaded, so the result is null and the error names the path that
        // was tried.
        Assert.Null(Core.UI.GetOrLoadWindow<TestPageWindow>());
        Assert.Contains(fixture.Errors, e => e.Contains("'Windows/TestPageWindow'"));

        // Unloading removes the window from the service, so the asynchronous request below has to
        // load it again and not find it there.
        Core.UI.UnloadWindow(shop);
        Assert.Null(fixture.UI.GetWindow("TestShopWindow"));
        TestShopWindow? loaded = null;
        // LoadWindow returns a routine that the host must run; the window arrives through the
        // callback some frames later.
        Core.Host!.StartRoutine(Core.UI.LoadWindow<TestShopWindow>(w => loaded = w));
        fixture.RunUntil(() => loaded is not null, "the asynchronous load");
        Assert.Same(loaded, fixture.UI.GetWindow("TestShopWindow"));
    }
}
