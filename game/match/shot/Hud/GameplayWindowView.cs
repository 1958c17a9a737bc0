using Game.Match;
using Project;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.UserData;
using Tarvik.DIContainer;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The HUD's parts: the local player's name and strokes, the shot gauge, the round clock, the scoreboard, the
/// waiting label, the exit button and the hand hint. Every part is optional: a template without it simply shows less.
/// </summary>
[Serializable]
public class GameplayWindowView : BaseWindowView
{
    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    public GamePlayerHUDView? playerHudView;
    public GamePitcherView? pitcherView;
    public GameRoundTimerView? roundTimerView;
    public GamePlayersScoresView? playersScoresView;

    /// <summary>The hand hint over the ball.</summary>
    public GameAnimatedHandView? handView;

    /// <summary>The "waiting for opponents" label.</summary>
    public CanvasGroup? waitingOpponentsLabel;

    /// <summary>Leaves the match for the menu.</summary>
    public Button? exitButton;

    /// <summary>Folds the scoreboard in and out.</summary>
    public Button? scoresListButton;

    /// <summary>Seconds of the label's fade.</summary>
    public float fadeAnimationDuration = 0.25f;

    [NonSerialized]
    private Tween? labelFade;

    public GameplayPlayerInputData? InputData => inputData;

    /// <summary>Whether the scoreboard list was last asked to show.</summary>
    public bool IsPlayersScoreListEnabled => playersScoresView?.IsPlayersScoresListEnabled ?? false;

    /// <summary>Whether the waiting label was last asked to show.</summary>
    public bool IsWaitingOpponentsLabelEnabled { get; private set; }

    /// <summary>The match's parts: name, gauge, clock and scoreboard with the match context; the waiting label hidden at once.</summary>
    public void InitializeGameplay(IDIContainer diContainer, object diContext)
    {
        diContainer.Fetch(this, diContext, true);
        if (playerHudView is { IsAlive: true } hud)
        {
            hud.Initialize(diContainer, diContext);
            hud.SetNameLabel(Core.GetService<IUserDataService>()?.UserName ?? Tarvik.Backend.UserData.PlayFab.PlayFabUserDataService.DefaultUserName);
        }
        if (inputData is not null)
            pitcherView?.Initialize(inputData);
        roundTimerView?.Initialize(diContainer, diContext);
        playersScoresView?.Initialize(diContainer, diContext);
        EnableWaitOpponentsLabel(false, instant: true);
    }

    /// <summary>The parts stop following the match they were bound to.</summary>
    public void DeinitializeGameplay()
    {
        pitcherView?.Deinitialize();
        if (handView is { IsAlive: true } hand)
            hand.HideImmediately();
        inputData = null;
    }

    public void EnablePlayersScoreList(bool enabled, bool instant) => playersScoresView?.EnablePlayersScoreList(enabled, instant);

    /// <summary>Fades the label in or out; a label faded out is deactivated once the fade ends, and a new fade kills the running one.</summary>
    public void EnableWaitingOpponentsLabel(bool enabled) => EnableWaitOpponentsLabel(enabled, instant: false);

    public void EnableWaitOpponentsLabel(bool enabled, bool instant)
    {
        IsWaitingOpponentsLabelEnabled = enabled;
        labelFade?.Kill();
        labelFade = null;
        if (waitingOpponentsLabel is not { IsAlive: true } group)
            return;
        var target = enabled ? 1f : 0f;
        if (instant || fadeAnimationDuration <= 0f)
        {
            group.GameObject.SetActive(enabled);
            group.Alpha = target;
            return;
        }
        group.GameObject.SetActive(true);
        labelFade = group.TweenFade(target, fadeAnimationDuration);
        if (!enabled)
            labelFade.OnComplete(() => group.GameObject.SetActive(false));
    }

    public override void Deinitialize()
    {
        labelFade?.Kill();
        base.Deinitialize();
    }
}
