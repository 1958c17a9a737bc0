using Tarvik.DIContainer;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>
/// The match HUD: the local player's score, the round timer, the scoreboard list and the waiting-for-opponents
/// label. The match systems call the operations below; a part the template lacks is skipped.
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

    public void EnablePlayersScoreList(bool enabled, bool instant) => view?.EnablePlayersScoreList(enabled, instant);

    public void EnableWaitingOpponentsLabel(bool enabled) => view?.EnableWaitingOpponentsLabel(enabled);

    public void SetMainScoreLabel(string text) => view?.playerHudView?.SetMainScoreLabel(text);

    public void ResetRoundTimerView() => view?.roundTimerView?.Reset();

    public void EnableRoundTimerView(bool enabled) => view?.roundTimerView?.EnableRoundTimerView(enabled);

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}
