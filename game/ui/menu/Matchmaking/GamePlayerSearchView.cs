using System.Globalization;
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Windows;

/// <summary>One card of the opponent search: a waiting panel while the search runs, then the player's name, trophies, place, avatar and ball.</summary>
public sealed class GamePlayerSearchView : Component
{
    public GameObject? playerPanel;
    public GameObject? waitingPanel;
    public GameSimplePlayerScoreView? simplePlayerScoreView;
    public Label? placeLabel;
    public Image? avatarImage;
    public Image? medalImage;
    public GameObject? ballObject;
    public Image? ballImage;

    /// <summary>What follows the trophies: the text renderer's trophy icon, or a word where the label draws no inline icons.</summary>
    public string trophiesSuffix = " <sprite=2>";

    /// <summary>The card shows the local player.</summary>
    public bool IsPlayer { get; private set; }

    /// <summary>Fills the card: the name in the player's or the opponents' colour, trophies with the trophy icon, "N." and the pictures.</summary>
    public void SetPlayerResult(string name, Sprite? ballSprite, int trophies, int place, Sprite? avatarSprite, bool isPlayer)
    {
        IsPlayer = isPlayer;
        simplePlayerScoreView?.SetNameLabel(name, isPlayer);
        if (ballImage is { IsAlive: true } ball)
            ball.Sprite = ballSprite;
        simplePlayerScoreView?.SetScoreText(trophies.ToString(CultureInfo.InvariantCulture) + trophiesSuffix);
        if (placeLabel is { IsAlive: true } label)
            label.Text = place.ToString(CultureInfo.InvariantCulture) + ".";
        if (avatarImage is { IsAlive: true } avatar)
            avatar.Sprite = avatarSprite;
    }

    public void EnableSearchView(bool enabled) => GameObject.SetActive(enabled);

    public void EnablePlayerPanel(bool enabled) => playerPanel?.SetActive(enabled);

    public void EnableWaitingPanel(bool enabled) => waitingPanel?.SetActive(enabled);

    public bool IsRevealed => playerPanel is { IsAlive: true, ActiveSelf: true } && waitingPanel is not { IsAlive: true, ActiveSelf: true };

    public Vector3 GetPlaceLabelPosition() => placeLabel is { IsAlive: true } label ? label.Transform.Position : Transform.Position;
}
