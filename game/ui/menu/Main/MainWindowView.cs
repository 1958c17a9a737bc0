using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The home page's controls: the player's name and trophies and the Play button.</summary>
[Serializable]
public class MainWindowView : BaseWindowView
{
    public Label? nameLabel;
    public Label? trophiesLabel;
    public Button? playButton;

    public Button? GetPlayButton() => playButton;

    public void SetPlayerName(string name)
    {
        if (nameLabel is { IsAlive: true } label)
            label.Text = name;
    }

    public void SetTrophies(int trophies)
    {
        if (trophiesLabel is { IsAlive: true } label)
            label.Text = trophies.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
