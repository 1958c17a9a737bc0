using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;

namespace Game.Match;

/// <summary>
/// Shows the announcer with a text (a localization key or a finished text) for a while and plays its sound; ready
/// at once, or, when <see cref="WaitForHidden"/>, once the announcer has called back and is hidden again. Without
/// an announcer window there is nothing to wait for.
/// </summary>
public sealed class GameShowAnnouncerWindowCommand(IEventBus bus, IDIContainer? container, object? context, string announcerText, float displayDuration, string soundKey, bool waitForHidden)
    : GameCommand(bus, container, context)
{
    private AnnouncerWindow? window;
    private bool calledBack;

    public string AnnouncerText => announcerText;

    public float DisplayDuration => displayDuration;

    public string SoundKey => soundKey;

    public bool WaitForHidden => waitForHidden;

    public override void PerformCommand()
    {
        window = MatchPresentation.GetOrLoadWindow<AnnouncerWindow>();
        if (window is null)
            calledBack = true;
        else
            window.Show(announcerText, displayDuration, () =>
            {
                calledBack = true;
                if (window is { IsAlive: true } shown)
                    shown.Hide();
            });
        MatchPresentation.PlaySound(soundKey);
        isReady = true;
    }

    public override bool IsReady() => isReady && (!waitForHidden || (calledBack && window is not { IsAlive: true, IsVisible: true }));
}

/// <summary>Fades to black after a delay; ready once the black window is visible (at once without one).</summary>
public sealed class GameShowBlackWindowCommand(IEventBus bus, IDIContainer? container, object? context, float delay) : GameCommand(bus, container, context)
{
    private IBlackWindow? window;

    public override void PerformCommand()
    {
        window = MatchPresentation.GetOrLoadWindow<IBlackWindow>(PopupWindowKeys.BlackWindow);
        window?.Show(delay);
        isReady = true;
    }

    public override bool IsReady() => isReady && window is not { IsAlive: true, IsVisible: false };
}

/// <summary>Fades the black window back; ready once it is no longer visible.</summary>
public sealed class GameHideBlackWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    private IBlackWindow? window;

    public override void PerformCommand()
    {
        window = MatchPresentation.GetOrLoadWindow<IBlackWindow>(PopupWindowKeys.BlackWindow);
        window?.Hide();
        isReady = true;
    }

    public override bool IsReady() => isReady && window is not { IsAlive: true, IsVisible: true };
}

/// <summary>Hides the match HUD; ready once it is no longer visible.</summary>
public sealed class GameHideGameplayWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    private GameplayWindow? window;

    public override void PerformCommand()
    {
        window = MatchPresentation.GetOrLoadWindow<GameplayWindow>();
        window?.Hide();
        isReady = true;
    }

    public override bool IsReady() => isReady && window is not { IsAlive: true, IsVisible: true };
}

/// <summary>Shows or hides the HUD's scoreboard list when the HUD is loaded; ready at once.</summary>
public sealed class GameEnableGamePlayersScoresListCommand(IEventBus bus, IDIContainer? container, object? context, bool enabled, bool instant)
    : GameCommand(bus, container, context)
{
    public bool Enabled => enabled;

    public override void PerformCommand()
    {
        MatchPresentation.GetLoadedWindow<GameplayWindow>()?.EnablePlayersScoreList(enabled, instant);
        isReady = true;
    }
}

/// <summary>Shows or hides the HUD's waiting-for-opponents label when the HUD is loaded; ready at once.</summary>
public sealed class GameEnableWaitingOpponentsLabelCommand(IEventBus bus, IDIContainer? container, object? context, bool enabled)
    : GameCommand(bus, container, context)
{
    public bool Enabled => enabled;

    public override void PerformCommand()
    {
        MatchPresentation.GetLoadedWindow<GameplayWindow>()?.EnableWaitingOpponentsLabel(enabled);
        isReady = true;
    }
}
