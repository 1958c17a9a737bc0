using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Localization;

namespace Game.Match;

/// <summary>The world-space text of a ball's name label: a UI label on a small world canvas.</summary>
public sealed class WorldLabelText : Component, IWorldText
{
    public string Text
    {
        get => GetComponent<Label>()?.Text ?? "";
        set
        {
            if (GetComponent<Label>() is { } label)
                label.Text = value;
        }
    }
}
