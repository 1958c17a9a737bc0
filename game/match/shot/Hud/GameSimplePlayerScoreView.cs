/*
 * Holds one line's name, score and in-hole mark, each set separately by its owner. The setters
 * keep the text in a property before touching the label, so it can be read back even when the
 * label is missing or dead.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Windows;

/// <summary>One name-and-score line of the scoreboard and of the result list.</summary>
public sealed class GameSimplePlayerScoreView : Component
{
    public Label? nameLabel;
    public Label? scoreLabel;
    public GameObject? inHoleSprite;
    public Color playerNameColor = new(1f, 0.85f, 0.2f);
    public Color opponentsNameColor = Color.White;

    public string NameText { get; private set; } = "";

    public string ScoreText { get; private set; } = "";

    public bool IsInHoleShown => inHoleSprite is { IsAlive: true, ActiveSelf: true };

    /// <summary>The name in the local player's colour or the opponents'.</summary>
    public void SetNameLabel(string name, bool isPlayer)
    {
        NameText = name;
        if (nameLabel is { IsAlive: true } label)
        {
            label.Text = name;
            label.Color = isPlayer ? playerNameColor : opponentsNameColor;
        }
    }

    /// <summary>
    /// Writes zero as "0"; the scoreboard gets its "-" by passing ready text to SetScoreText
    /// instead.
    /// </summary>
    public void SetScoreLabel(int points) => SetScoreText(points.ToString(CultureInfo.InvariantCulture));

    public void SetScoreText(string text)
    {
        ScoreText = text;
        if (scoreLabel is { IsAlive: true } label)
            label.Text = text;
    }

    public void SetInHole(bool inHole) => inHoleSprite?.SetActive(inHole);
}
