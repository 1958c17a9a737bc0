using Game.Match;
using Halvessa;
using Project;
using Project.Services;
using Project.Startup;
using Tarvik.Backend;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>A profile past the first tutorial with three standard matches counted, made once and copied for each run.</summary>
public sealed class PastTutorialProfile : IDisposable
{
    public const int Matches = 3;

    private readonly string seeded = Directory.CreateTempSubdirectory("halvessa-seeded-").FullName;

    public PastTutorialProfile()
    {
        using var game = new FlowRig(seeded);
        game.PlayTutorial();
        game.Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
        var saves = Core.GetService<UserSaveDataService>()!;
        // As a match's end counts it; the cloud save carries the count to the next start.
        for (var i = 0; i < Matches; i++)
            saves.AddMatchOnArena(GameModeStakes.CurrentVenueId());
        Framework.AwaitCloudSave(game.Engine, TimeSpan.FromSeconds(20));
    }

    /// <summary>A fresh copy of the profile, with the server's data beside it.</summary>
    public string CopyTo(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(seeded, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(seeded, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }

    public void Dispose() => Directory.Delete(seeded, recursive: true);
}

/// <summary>
/// The real start-up held by a step of the test's just before the logins: the loading window from the first frame,
/// its step text, its tips through the hold, the version and player lines, then the home page.
/// </summary>
[Collection("Engine")]
public sealed class StartupHeldLoadingTests(PastTutorialProfile profile) : IClassFixture<PastTutorialProfile>, IDisposable
{
    private const float Hold = 8f;

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-held-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Ready once <see cref="Hold"/> seconds of the engine's unscaled time have passed since it began.</summary>
    private sealed class HeldStep(IEventBus bus) : LoaderStep(bus)
    {
        public float Start { get; private set; } = float.MaxValue;

        private static float Now => Runtime.Engine.Current.Time.UnscaledTime;

        public override bool IsReady() => Now - Start >= Hold;

        public override float GetProgress() => Math.Clamp((Now - Start) / Hold, 0f, 1f);

        public override string GetDescription() => "loadingMap";

        public override void PerformStep() => Start = Now;
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void A_start_held_eight_seconds_shows_the_loading_window_its_steps_tips_and_lines_then_the_framed_home_page(float tipUpdateTime)
    {
        HeldStep? held = null;
        using var game = new FlowRig(profile.CopyTo(folder), manualClock: true, stepsBeforeLogin: bus => [held = new HeldStep(bus)]);

        // Nothing draws before the window service runs; from then on the loading window covers the start-up.
        game.Until(() => Core.UI is { IsInitialized: true }, "the window service", 20);
        var uiFrame = game.Engine.Time.FrameCount;
        LoadingWindow? window = null;
        game.Until(() => (window = Core.UI?.GetWindow<Veltrane.UI.ILoadingWindow>() as LoadingWindow) is { IsUp: true }, "the game's loading window", 20);
        Assert.True(game.Engine.Time.FrameCount - uiFrame <= 2, $"the loading window came up {game.Engine.Time.FrameCount - uiFrame} frames after the window service");
        var view = window!.view!;
        view.tipUpdateTime = tipUpdateTime;

        var labels = new List<string>();
        var tips = new List<(string? Tip, float At)> { (view.CurrentTip, game.Engine.Time.UnscaledTime) };
        var linesSeen = false;
        void Watch()
        {
            // The version and player lines come once the backend is ready, and stay from then on.
            var lines = view.gameInfoLabel!.GameObject.ActiveSelf;
            Assert.Equal(lines, view.playerIdLabel!.GameObject.ActiveSelf);
            Assert.False(linesSeen && !lines, "the version line went away during the loading");
            Assert.True(!lines || Core.GetService<IBackendService>() is { } backend && (backend.IsReady || !string.IsNullOrEmpty(backend.PlayerId)), "the version line came before the backend was ready");
            linesSeen |= lines;
            var label = view.progressLabel!.Text;
            var text = $"{label.Entry.localizedStringKey} {string.Join("/", label.Parameters)}";
            if (label.Entry.localizedStringKey.Length > 0 && (labels.Count == 0 || labels[^1] != text))
                labels.Add(text);
            if (view.CurrentTip != tips[^1].Tip)
                tips.Add((view.CurrentTip, game.Engine.Time.UnscaledTime));
        }

        game.Until(() =>
        {
            Watch();
            return held is { IsPerformed: true };
        }, "the held step");
        // Each step's text with its number out of the whole queue.
        var queue = game.Engine.FindObjectOfType<LoginStartupCascade>()!.GetComponent<Tarvik.DIContainer.DIContainer>()!.GetReference<LoaderQueue>()!;
        var expected = queue.Steps.Select((step, i) => $"{step.GetDescription()} {i + 1}/{queue.Steps.Count}").ToList();
        var heldLabel = expected[queue.Steps.IndexOf(held!)];
        var loginLabel = expected[queue.Steps.FindIndex(s => s is BackendLoginStep)];

        // The hold, in exact frames of the manual clock: the start waits for it under the loading window.
        var tipsBeforeHold = tips.Count;
        while (!held!.IsFinished)
        {
            game.Frames(1);
            Watch();
            Assert.True(window.IsUp, $"the loading window went down {game.Engine.Time.UnscaledTime - held.Start:0.00} s into the hold");
            Assert.True(game.Engine.Time.UnscaledTime - held.Start < Hold + 1f, "the held step did not end");
        }
        Assert.Equal(heldLabel, labels[^1]);
        Assert.False(linesSeen, "the version line came while the login had not run");
        var rotations = tips.Skip(tipsBeforeHold).ToList();
        if (tipUpdateTime > 0f)
        {
            // A tip each 2.5 s: three turns at least, each a tip not shown before, each a turn's time after the last.
            Assert.True(rotations.Count >= 3, $"{rotations.Count} tips turned in the hold");
            Assert.Equal(tips.Count, tips.Select(t => t.Tip).Distinct().Count());
            Assert.All(tips, t => Assert.StartsWith("tip_0", t.Tip));
            Assert.All(rotations.Zip(rotations.Skip(1)), pair => Assert.InRange(pair.Second.At - pair.First.At, tipUpdateTime, tipUpdateTime + 0.05f));
        }
        else
            Assert.Empty(rotations);

        game.Until(() =>
        {
            Watch();
            return window.IsHidden;
        }, "the end of the loading");
        if (tipUpdateTime <= 0f)
            Assert.Single(tips);
        Assert.True(linesSeen, "the version and player lines never came");
        Assert.Equal("GP " + game.Engine.Device.ApplicationVersion, view.gameInfoLabel!.Text.Value);
        Assert.Equal(Core.GetService<IBackendService>()!.PlayerId, view.playerIdLabel!.Text.Value);
        // The step texts came in the queue's order, the held one and the login's among them.
        var named = labels.Where(l => !l.StartsWith(LoadingWindow.DefaultStepKey + " ", StringComparison.Ordinal)).ToList();
        Assert.Contains(heldLabel, named);
        Assert.Contains(loginLabel, named);
        Assert.All(named, l => Assert.Contains(l, expected));
        Assert.Equal(named.OrderBy(expected.IndexOf).ToList(), named);

        // The profile past the tutorial goes to the home page, framed as after any loading.
        Assert.True(FlowScriptWaits.IsInState(FlowStates.Menu) && game.Window<MainWindow>() is { IsVisible: true }, "the home page is not up after the loading");
        var saves = Core.GetService<UserSaveDataService>()!;
        Assert.Equal((true, PastTutorialProfile.Matches), (saves.FirstTutorialFinished!.Value, saves.PlayedMatchesInTotal));
        game.HomePageFramed();
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
