using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>The match HUD's settings button: opens the match settings.</summary>
public sealed class GameplaySettingsButton : Runtime.Scenes.Component
{
    public void OpenSettings() => Core.UI.GetOrLoadWindow<GameplaySettingsWindow>()?.Show();
}
