/*
 * Provides a HudWindow type and the JSON template that names it as a component, with the key
 * written both as the root's name and as the component's key field.
 */
using Veltrane.UI;

namespace Game.Tests.Fakes;

/// <summary>A HUD window under the key its template gives.</summary>
public sealed class FakeHudWindow : HudWindow
{
    public static string Template(string key) => $$"""
        { "kind": "template", "root": { "name": "{{key}}", "layer": 5, "rect": { "anchorMin": [0, 0.9], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#303030" } },
                          { "type": "{{typeof(FakeHudWindow).FullName}}", "fields": { "key": "{{key}}" } } ] } }
        """;
}
