using Veltrane.UI;

namespace Game.Tests.Fakes;

/// <summary>Stands for the game's message dialog: the offline window is never shown over a window of this class name.</summary>
public sealed class CustomMessageDialogWindow : ModalWindow
{
    public static string Template => $$"""
        { "kind": "template", "root": { "name": "CustomMessageDialogWindow", "layer": 5, "rect": { "anchorMin": [0.3, 0.3], "anchorMax": [0.7, 0.7], "sizeDelta": [0, 0] },
          "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#FFFFFF" } },
                          { "type": "{{typeof(CustomMessageDialogWindow).FullName}}", "fields": { "key": "CustomMessageDialogWindow" } } ] } }
        """;
}
