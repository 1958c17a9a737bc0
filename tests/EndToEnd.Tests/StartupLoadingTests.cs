using Project;
using Project.Startup;
using Tarvik.Backend;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>The game's loading window over the real start-up: up from the first frames, the steps named, the version and player lines, then gone.</summary>
[Collection("Engine")]
public sealed class StartupLoadingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-loading-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_start_up_shows_the_loading_window_naming_its_steps_then_the_version_and_player_and_hides_it_for_the_first_match()
    {
        using var game = new FlowRig(folder);
        LoadingWindow? window = null;
        // Nothing draws before the window service runs; from then on the loading window covers the start-up.
        game.Until(() => Core.UI is { IsInitialized: true }, "the window service", 20);
        var uiFrame = game.Engine.Time.FrameCount;
        game.Until(() => (window = Core.UI?.GetWindow<Veltrane.UI.ILoadingWindow>() as LoadingWindow) is { IsUp: true }, "the game's loading window", 20);
        var firstSeen = game.Engine.Time.FrameCount - uiFrame;
        var steps = new List<string>();
        var versionSeen = false;
        game.Until(() =>
        {
            // The version and player lines come once the backend is ready, and stay from then on.
            var lines = window!.view!.gameInfoLabel!.GameObject.ActiveSelf;
            Assert.False(versionSeen && !lines, "the version line went away during the loading");
            Assert.True(!lines || Core.GetService<IBackendService>() is { } backend && (backend.IsReady || !string.IsNullOrEmpty(backend.PlayerId)), "the version line came before the backend was ready");
            versionSeen |= lines;
            var label = window.view.progressLabel!.Text;
            var step = $"{label.Entry.localizedStringKey} {string.Join("/", label.Parameters)}";
            if (label.Entry.localizedStringKey.Length > 0 && (steps.Count == 0 || steps[^1] != step))
                steps.Add(step);
            return window.IsHidden;
        }, "the end of the loading");
        Assert.True(firstSeen <= 2, $"the loading window came up {firstSeen} frames after the window service");
        Assert.Contains(steps, s => s.StartsWith(BackendLoginStep.DescriptionKey + " ", StringComparison.Ordinal));
        // Before a loader names its step the state switch's bar reads "loading"; every named step carries its number
        // out of one total that all steps share.
        var named = steps.Where(s => !s.StartsWith(LoadingWindow.DefaultStepKey + " ", StringComparison.Ordinal)).ToList();
        var totals = named.Select(s => System.Text.RegularExpressions.Regex.Match(s, @"^\S+ (\d+)/(\d+)$")).ToList();
        Assert.All(totals, m => Assert.True(m.Success && int.Parse(m.Groups[1].Value) is var i && i >= 1 && i <= int.Parse(m.Groups[2].Value), m.Value));
        Assert.Single(totals.Select(m => m.Groups[2].Value).Distinct());
        var view = window!.view!;
        Assert.Equal("GP " + game.Engine.Device.ApplicationVersion, view.gameInfoLabel!.Text.Value);
        Assert.Equal(Core.GetService<IBackendService>()!.PlayerId, view.playerIdLabel!.Text.Value);
        Assert.True(view.gameInfoLabel.GameObject.ActiveSelf && view.playerIdLabel.GameObject.ActiveSelf);
        game.InState(FlowStates.Match);
        Assert.Empty(game.Errors);
    }
}
