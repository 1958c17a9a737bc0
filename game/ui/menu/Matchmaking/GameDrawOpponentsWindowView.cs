/*
 * Holds the moving parts of the opponent search and the two animations that
 * GameDrawOpponentsWindow controls. The magnifier loops from the moment the window is shown, while
 * the reveal is built here but returned unplayed, so the window can append its closing steps
 * before starting it. Both animations are kept in fields so that KillAllTweens can stop them when
 * the window clears or this view is deinitialized.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Profile;
using UI.Progression;
using UI.Sprites;

namespace UI.Windows;

/// <summary>The opponent search's controls: the arena card, the cards, the magnifier on its path, the win streak, cancel, and the reveal.</summary>
[Serializable]
public class GameDrawOpponentsWindowView : BaseWindowView
{
    public TrophyRoadArenaView? arenaView;
    public GamePlayersSearchView? gamePlayersSearchView;
    public Transform? magnifierImage;
    /// <summary>
    /// Points in the magnifier's local space; the last one is also the starting position.
    /// </summary>
    public Vector3[] magnifierPath = [];
    public GameObject? winStreakGridTab;
    public ProfileCareerInfoTab? winStreakTab;
    public Image? winStreakImage;
    public Button? cancelButton;

    /// <summary>The range of the pause before each opponent is revealed, in seconds.</summary>
    public Vector2 opponentFindIntervalMinMaxTime = new(0.4f, 1.2f);

    public float magnifierLoopDuration = 5f;

    /// <summary>
    /// Runtime state, kept out of the serialized view.
    /// </summary>
    [NonSerialized]
    private Sequence? findOpponentsSequence;

    [NonSerialized]
    private Tween? magnifierTween;

    public GamePlayersSearchView? PlayersSearchView => gamePlayersSearchView;

    public Sequence? FindOpponentsSequence => findOpponentsSequence;

    public Tween? MagnifierTween => magnifierTween;

    public override void Deinitialize()
    {
        KillAllTweens();
        base.Deinitialize();
    }

    /// <summary>The magnifier's endless pass along its path, from its last point through all of them; nothing without a magnifier or a path.</summary>
    public void PlayMagnifierTween()
    {
        // Leaving here also leaves any earlier tween untouched.
        if (magnifierImage is not { } magnifier || magnifierPath.Length == 0)
            return;
        KillMagnifierTween();
        // Starting on the last point closes the loop: with points A, B, C the magnifier goes C, A,
        // B, C, and each restart begins where the pass ended, without a jump.
        magnifier.LocalPosition = magnifierPath[^1];
        magnifierTween = magnifier.TweenPath(magnifierPath, magnifierLoopDuration, local: true)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        magnifierTween.Play();
    }

    /// <summary>For each opponent in order: a pause drawn now from the interval, the card turned over, "hitBall".</summary>
    public Sequence PlayFindOpponentsSequence(IReadOnlyList<GameplayPlayerData> opponentsGameplayData)
    {
        // A null list throws before the previous reveal is killed; an empty list gives a sequence
        // with no steps, so the window's closing follows directly.
        ArgumentNullException.ThrowIfNull(opponentsGameplayData);
        KillFindOpponentsSequence();
        var sequence = Tweens.Sequence();
        for (var i = 0; i < opponentsGameplayData.Count; i++)
        {
            // The callbacks run after the loop has ended, when i equals Count, so each needs its
            // own copy of the index.
            var index = i;
            // Pauses add up: with the default 0.4 to 1.2 s, three opponents take between 1.2 and
            // 3.6 s.
            sequence.AppendInterval(GetOpponentFindIntervalTime());
            sequence.AppendCallback(() =>
            {
                gamePlayersSearchView?.EnableOpponentWaitingPanel(index, false);
                gamePlayersSearchView?.EnableOpponentPanel(index, true);
            });
            sequence.AppendCallback(() => MatchPresentation.PlaySound("hitBall"));
        }
        // The window holds this same sequence too, so a kill from either side stops the reveal
        // together with its appended closing steps.
        findOpponentsSequence = sequence;
        return sequence;
    }

    public void SetCurrentWinStreak(int winStreak)
    {
        winStreakTab?.SetTab(winStreak.ToString(CultureInfo.InvariantCulture));
        if (winStreakImage is { IsAlive: true } image)
            image.Color = SpritesProvider.Shared.GeWinStreakColor(winStreak);
    }

    public void EnableWinStreakPanel(bool enabled) => winStreakGridTab?.SetActive(enabled);

    public void EnableCancelButton(bool enabled)
    {
        // Visibility and interactability change together, so a hidden button is also not
        // interactable.
        cancelButton?.GameObject.SetActive(enabled);
        SetCancelButtonInteractable(enabled);
    }

    public void SetCancelButtonInteractable(bool interactable)
    {
        if (cancelButton is { IsAlive: true } button)
            button.Interactable = interactable;
    }

    public void SetArenaView(string arenaName, int venueId) => arenaView?.SetSimpleArenaInfoData(arenaName, venueId);

    public float GetOpponentFindIntervalTime()
    {
        var (min, max) = (opponentFindIntervalMinMaxTime.X, opponentFindIntervalMinMaxTime.Y);
        // An empty or reversed range gives its X value without a random draw: (0.5, 0.5) gives 0.5
        // and (2, 1) gives 2.
        return max <= min ? min : Runtime.Engine.Current.Random.Range(min, max);
    }

    public void KillFindOpponentsSequence()
    {
        findOpponentsSequence?.Kill();
        findOpponentsSequence = null;
    }

    public void KillMagnifierTween()
    {
        if (magnifierTween is { IsPlaying: true })
            magnifierTween.Kill();
        // Dropping the reference makes a repeated call harmless and lets MagnifierTween report
        // null.
        magnifierTween = null;
    }

    public void KillAllTweens()
    {
        KillFindOpponentsSequence();
        KillMagnifierTween();
    }
}
