/*
 * Writes one player's final result into one row of the result list. GamePlayersScoresResultView
 * calls SetPlayerResult with the result at the row's own index, shows the row, and later finds the
 * local player's row through IsPlayer. Each call rewrites the whole row, so a row can be reused
 * for another player.
 */
using System.Globalization;
using Game.Match;
using Runtime.Scenes;
using Runtime.UI;
using Utils;

namespace UI.Windows;

/// <summary>One row of the result list: name and total, place, finish time for a draw, avatar, medal and ball.</summary>
public sealed class GamePlayerScoreResultView : Component
{
    public GameSimplePlayerScoreView? simplePlayerScoreView;
    public GameObject? finishedTimeGO;
    public Label? finishedTimeLabel;
    public Label? placeLabel;
    public Image? avatarImage;
    public Image? medalImage;
    public GameObject? ballObject;
    public Image? ballImage;
    /// <summary>
    /// Indexed by the zero-based place, so the first sprite is the winner's.
    /// </summary>
    public List<Sprite?> medalsSprites = new();

    /// <summary>This row is the local player's.</summary>
    public bool IsPlayer { get; private set; }

    public string PlaceText { get; private set; } = "";

    public string FinishedTimeText { get; private set; } = "";

    public bool IsFinishedTimeShown => finishedTimeGO is { IsAlive: true, ActiveSelf: true };

    public bool IsMedalShown => medalImage is { IsAlive: true } medal && medal.GameObject.ActiveSelf;

    public void SetPlayerResult(PlayerScoreResultData result)
    {
        IsPlayer = result.isPlayer;
        simplePlayerScoreView?.SetNameLabel(result.name, result.isPlayer);
        simplePlayerScoreView?.SetScoreLabel(result.score);
        if (ballImage is { IsAlive: true } ball)
            ball.Sprite = result.ballSprite;
        ballObject?.SetActive(result.ballSprite is not null);
        // Places count from 0, so place 0 reads "1.".
        PlaceText = (result.place + 1).ToString(CultureInfo.InvariantCulture) + ".";
        if (placeLabel is { IsAlive: true } place)
            place.Text = PlaceText;
        // Only a drawn score carries a time; otherwise the text is emptied so that a reused row
        // keeps no old one.
        FinishedTimeText = result.scoreDraw ? NumbersUtility.GetFormattedTimer(result.finishedTime) : "";
        finishedTimeGO?.SetActive(result.scoreDraw);
        if (finishedTimeLabel is { IsAlive: true } time)
            time.Text = FinishedTimeText;
        if (avatarImage is { IsAlive: true } avatar)
        {
            avatar.Sprite = result.avatarSprite;
            avatar.GameObject.SetActive(result.avatarSprite is not null);
        }
        if (medalImage is { IsAlive: true } medal)
        {
            // Place 1 takes the second sprite; place 3, or a place the list is too short for,
            // gives null, which hides the medal below.
            var sprite = result.place is >= 0 and <= 2 && result.place < medalsSprites.Count ? medalsSprites[result.place] : null;
            medal.Sprite = sprite;
            medal.GameObject.SetActive(sprite is not null);
        }
    }
}
