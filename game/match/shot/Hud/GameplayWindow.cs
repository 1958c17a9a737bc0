using Tarvik.DIContainer;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>
/// The match HUD: the local player's name and score, the shot gauge, the round timer, the scoreboard, the
/// waiting-for-opponents label and the exit button. The match systems call the operations below; a part the
/// template lacks is skipped.
/// </summary>
public class GameplayWindow : BaseHudWindow<GameplayWindowView>
{
    /// <summary>The match's view parts have been initialized with the match context.</summary>
    public bool IsGameplayInitialized { get; private set; }

    /// <summary>Hands the match context to the view's parts once.</summary>
    public void Initialize(IDIContainer diContainer, object diContext)
    {
        if (IsGameplayInitialized)
            return;
        view?.InitializeGameplay(diContainer, diContext);
        IsGameplayInitialized = true;
    }

    /// <summary>Lets go of the match the view's parts were bound to; the next round start binds them to its own.</summary>
    public void DeinitializeGameplay()
    {
        view?.DeinitializeGameplay();
        IsGameplayInitialized = false;
    }

    public void EnablePlayersScoreList(bool enabled, bool instant) => view?.EnablePlayersScoreList(enabled, instant);

    public void EnableWaitingOpponentsLabel(bool enabled) => view?.EnableWaitingOpponentsLabel(enabled);

    public void SetMainScoreLabel(string text) => view?.playerHudView?.SetMainScoreLabel(text);

    public void ResetRoundTimerView() => view?.roundTimerView?.Reset();

    public void EnableRoundTimerView(bool enabled) => view?.roundTimerView?.EnableRoundTimerView(enabled);

    /// <summary>Folds the scoreboard out or in (the list button).</summary>
    public void EnablePlayersScoreListButton() => view?.EnablePlayersScoreList(!(view?.IsPlayersScoreListEnabled ?? true), instant: false);

    /// <summary>Leaves the match for the menu (the exit button); the back-to-menu steps decide what leaving costs.</summary>
    public void OnExitPressed() => Project.ProjectEventBus.Instance?.Fire(new Project.LoadMenuRequestEvent());

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.exitButton?.OnClick.AddListener(OnExitPressed);
        view?.scoresListButton?.OnClick.AddListener(EnablePlayersScoreListButton);
    }

    protected override void Deinitialize()
    {
        view?.exitButton?.OnClick.RemoveListener(OnExitPressed);
        view?.scoresListButton?.OnClick.RemoveListener(EnablePlayersScoreListButton);
        view?.Deinitialize();
        base.Deinitialize();
    }
}
