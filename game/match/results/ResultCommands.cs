using Project;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;

namespace Game.Match;

/// <summary>Freezes the final results (the penalty for balls left out first); ready at once.</summary>
public sealed class GamePreparePlayersResultsCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    public override void PerformCommand()
    {
        if (stateData is not null)
            MatchResults.Prepare(stateData, arenaDataHolder);
        isReady = true;
    }
}

/// <summary>
/// Loads the three best players onto the podium without holding the queue. There is no podium view in the game
/// yet, so the podium counts as loaded at once.
/// </summary>
public sealed class GamePreparePodiumCharactersCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public override void PerformCommand()
    {
        isReady = true;
        if (stateData is not null)
            stateData.podiumCharactersLoaded = true;
    }
}

/// <summary>Holds the queue until the podium has loaded, then hides the match HUD (when loaded) for the podium.</summary>
public sealed class GameShowPodiumCharactersCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public override void PerformCommand() => TryShow();

    public override bool IsReady()
    {
        if (!isReady)
            TryShow();
        return isReady;
    }

    private void TryShow()
    {
        if (stateData is not { podiumCharactersLoaded: true })
            return;
        MatchPresentation.GetLoadedWindow<GameplayWindow>()?.Hide();
        isReady = true;
    }
}

/// <summary>What the match asks of the result window, which comes with the match's screens.</summary>
public interface IResultWindow
{
    void EnableContinueButton(bool enabled);
}

/// <summary>
/// Opens the result window (through <see cref="GameShowResultWindowEvent"/>) and holds the queue until the backend
/// has answered the match report, so nothing after it runs before the match is accepted (or refused).
/// </summary>
public sealed class GameShowResultWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    public const string ResultWindowKey = "GameResultWindow";

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    private IResultWindow? resultWindow;

    private bool Answered => stateData is { matchResultReported: true } or { matchReportRefused: true };

    public override void PerformCommand()
    {
        resultWindow = GameWindows.Get<IResultWindow>(ResultWindowKey);
        isReady = Answered;
        resultWindow?.EnableContinueButton(isReady);
        eventBus.Fire(new GameShowResultWindowEvent());
    }

    public override bool IsReady()
    {
        if (!isReady && Answered)
        {
            resultWindow?.EnableContinueButton(true);
            isReady = true;
        }
        return isReady;
    }
}
