using Runtime.Tweening;
using Runtime.UI;
using Tarvik.DIContainer;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The HUD's parts. Every part is optional: a template without it simply shows less.</summary>
[Serializable]
public class GameplayWindowView : BaseWindowView
{
    public GamePlayerHUDView? playerHudView;
    public GameRoundTimerView? roundTimerView;

    /// <summary>The in-match scoreboard list.</summary>
    public CanvasGroup? playersScoreList;

    /// <summary>The "waiting for opponents" label.</summary>
    public CanvasGroup? waitingOpponentsLabel;

    /// <summary>Seconds of the list's and the label's fades.</summary>
    public float fadeAnimationDuration = 0.25f;

    [NonSerialized]
    private Tween? listFade;

    [NonSerialized]
    private Tween? labelFade;

    /// <summary>Whether the scoreboard list was last asked to show.</summary>
    public bool IsPlayersScoreListEnabled { get; private set; }

    /// <summary>Whether the waiting label was last asked to show.</summary>
    public bool IsWaitingOpponentsLabelEnabled { get; private set; }

    public void InitializeGameplay(IDIContainer diContainer, object diContext) => roundTimerView?.Initialize(diContainer, diContext);

    public void EnablePlayersScoreList(bool enabled, bool instant)
    {
        IsPlayersScoreListEnabled = enabled;
        listFade = Fade(playersScoreList, listFade, enabled, instant);
    }

    /// <summary>Fades the label in or out; a label faded out is deactivated once the fade ends, and a new fade kills the running one.</summary>
    public void EnableWaitingOpponentsLabel(bool enabled)
    {
        IsWaitingOpponentsLabelEnabled = enabled;
        labelFade = Fade(waitingOpponentsLabel, labelFade, enabled, instant: false);
    }

    public override void Deinitialize()
    {
        listFade?.Kill();
        labelFade?.Kill();
        base.Deinitialize();
    }

    private Tween? Fade(CanvasGroup? group, Tween? running, bool enabled, bool instant)
    {
        running?.Kill();
        if (group is not { IsAlive: true })
            return null;
        if (enabled)
            group.GameObject.SetActive(true);
        var target = enabled ? 1f : 0f;
        if (instant || fadeAnimationDuration <= 0f)
        {
            group.Alpha = target;
            if (!enabled)
                group.GameObject.SetActive(false);
            return null;
        }
        var fade = group.TweenFade(target, fadeAnimationDuration);
        if (!enabled)
            fade.OnComplete(() => group.GameObject.SetActive(false));
        return fade;
    }
}
