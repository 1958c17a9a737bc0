using Runtime.Scenes;
using Runtime.UI;

namespace UI.Profile;

/// <summary>One career statistic cell of the profile; the result and search windows use it for the win streak too.</summary>
public sealed class ProfileCareerInfoTab : Component
{
    public Label? infoCount;

    /// <summary>The value as last set.</summary>
    public string Text { get; private set; } = "";

    public void SetTab(string text)
    {
        Text = text ?? "";
        if (infoCount is { IsAlive: true } label)
            label.Text = Text;
    }
}
