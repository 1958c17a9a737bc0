/*
 * Shows the ranking it is handed and folds the list by scaling its height between 0 and 1.
 * Initialize binds the match state and closes the list, after which EnablePlayersScoreList opens
 * or closes it, at once or with a tween. The enabled flag records the requested state and changes
 * before the animation ends. SetPlayersScores fills the existing lines by index and creates none,
 * so players beyond the last line are not shown.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.DIContainer;

namespace UI.Windows;

/// <summary>
/// The HUD's scoreboard: a fold-out list of the players in ranking order with their scores ("-" before a first
/// stroke) and an in-hole mark, and the local player's place ("2.").
/// </summary>
public sealed class GamePlayersScoresView : Component
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public Label? playerPlaceLabel;
    public Transform? playersScoresViewsObject;
    public List<GameSimplePlayerScoreView> playersScoresViews = new();
    public float showPlayersScoresAnimDuration = 0.3f;

    [NonSerialized] private Tween? playersScoresShowTween;
    [NonSerialized] private bool isPlayersScoresListEnabled;

    public bool IsPlayersScoresListEnabled => isPlayersScoresListEnabled;

    public string PlaceText { get; private set; } = "";

    /// <summary>The running fold, if any.</summary>
    public Tween? FoldTween => playersScoresShowTween is { IsActive: true } tween ? tween : null;

    public GameplayStateData? StateData => stateData;

    public void Initialize(IDIContainer diContainer, object diContext)
    {
        diContainer.Fetch(this, diContext, true);
        // Reads the real state so the call below is not dropped as a repeat. A list still folding
        // in is active although its flag is already false; it is read as open here and then closed
        // at once.
        isPlayersScoresListEnabled = playersScoresViewsObject is { IsAlive: true } root && root.GameObject.ActiveSelf;
        EnablePlayersScoreList(false, instant: true);
    }

    public void EnablePlayersScoreList(bool enabled, bool instant)
    {
        if (enabled == isPlayersScoresListEnabled)
            return;
        // A closing fold left running would deactivate the list at its end, even if it had been
        // reopened meanwhile.
        playersScoresShowTween?.Kill();
        playersScoresShowTween = null;
        isPlayersScoresListEnabled = enabled;
        if (playersScoresViewsObject is not { IsAlive: true } root)
            return;
        if (instant)
        {
            root.GameObject.SetActive(enabled);
            root.LocalScale = enabled ? Vector3.One : new Vector3(1f, 0f, 1f);
            return;
        }
        root.GameObject.SetActive(true);
        if (enabled)
        {
            // Opening starts from zero height, even after an interrupted close, whereas closing
            // starts from the current scale.
            root.LocalScale = new Vector3(1f, 0f, 1f);
            playersScoresShowTween = root.TweenScale(Vector3.One, showPlayersScoresAnimDuration).SetEase(Ease.OutBack);
        }
        else
        {
            playersScoresShowTween = root.TweenScale(new Vector3(1f, 0f, 1f), showPlayersScoresAnimDuration).SetEase(Ease.InBack)
                .OnComplete(() =>
                {
                    // Deactivated only at the end, so the list stays visible while it folds.
                    root.GameObject.SetActive(false);
                    playersScoresShowTween = null;
                });
        }
    }

    /// <summary>Fills a line per ranked player and hides the lines beyond them.</summary>
    public void SetPlayersScores(IReadOnlyList<SimplePlayerScoreData> ranking)
    {
        for (var i = 0; i < playersScoresViews.Count; i++)
        {
            var line = playersScoresViews[i];
            if (line is not { IsAlive: true })
                continue;
            if (i < ranking.Count)
            {
                var entry = ranking[i];
                line.SetNameLabel(entry.playerName, entry.isPlayer);
                line.SetScoreText(ScoreText(entry.score));
                line.SetInHole(entry.isBallInHole);
                line.GameObject.SetActive(true);
            }
            else
            {
                line.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The place counted from 1, followed by ".".</summary>
    public void SetPlayerPlaceLabel(int place)
    {
        // Expects a place already counted from 1; the refresh system adds 1 to the zero-based
        // place, so 1 arrives as 2 and shows "2.".
        PlaceText = place.ToString(CultureInfo.InvariantCulture) + ".";
        if (playerPlaceLabel is { IsAlive: true } label)
            label.Text = PlaceText;
    }

    /// <summary>A score as the scoreboard shows it: "-" for no strokes yet.</summary>
    public static string ScoreText(int score) => score == 0 ? "-" : score.ToString(CultureInfo.InvariantCulture);
}
