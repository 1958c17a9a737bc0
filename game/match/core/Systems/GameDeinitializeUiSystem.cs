using Tarvik.Systems;
using Veltrane;
using Veltrane.UI;

namespace Game.Match;

/// <summary>
/// Entry 37: at tear-down, hides the in-match settings window at once when it was ever loaded, and takes the HUD
/// down: its views were bound to this match's context, so the next match binds them to its own.
/// </summary>
public sealed class GameDeinitializeUiSystem : ITearDownSystem
{
    public const string SettingsWindowKey = "GameplaySettingsWindow";

    public void TearDown()
    {
        if (Core.UI?.GetWindow(SettingsWindowKey) is UIElement settings && settings.IsAlive)
            settings.HideWithoutTransition();
        if (Core.UI?.GetWindow<UI.Windows.GameplayWindow>() is { IsAlive: true } hud)
        {
            if (!hud.IsHidden)
                hud.HideWithoutTransition();
            hud.DeinitializeGameplay();
        }
    }
}
