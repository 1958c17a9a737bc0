using Runtime.Scenes;
using Runtime.UI;

namespace UI.Windows;

/// <summary>The local player's part of the HUD: the main score label (strokes this round, "-" before the first).</summary>
public sealed class GamePlayerHUDView : Component
{
    public Label? mainScoreLabel;

    /// <summary>The text last set, also without a label.</summary>
    public string MainScoreText { get; private set; } = "";

    public void SetMainScoreLabel(string text)
    {
        MainScoreText = text;
        if (mainScoreLabel is { IsAlive: true } label)
            label.Text = text;
    }
}
