using System.Globalization;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.DIContainer;

namespace UI.Windows;

/// <summary>The local player's part of the HUD: the name and the main score label (strokes this round, "-" before the first).</summary>
public sealed class GamePlayerHUDView : Component
{
    public Label? nameLabel;
    public CanvasGroup? canvasGroup;
    public Label? mainScoreLabel;

    /// <summary>The name last set, also without a label.</summary>
    public string NameText { get; private set; } = "";

    public void Initialize(IDIContainer diContainer, object diContext) => diContainer.Fetch(this, diContext, true);

    public void SetNameLabel(string name)
    {
        NameText = name;
        if (nameLabel is { IsAlive: true } label)
            label.Text = name;
    }

    public void SetMainScoreLabel(int allPoints) => SetMainScoreLabel(allPoints.ToString(CultureInfo.InvariantCulture));

    /// <summary>The text last set, also without a label.</summary>
    public string MainScoreText { get; private set; } = "";

    public void SetMainScoreLabel(string text)
    {
        MainScoreText = text;
        if (mainScoreLabel is { IsAlive: true } label)
            label.Text = text;
    }
}
