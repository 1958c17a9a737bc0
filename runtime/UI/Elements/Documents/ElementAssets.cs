using Runtime.Storage;

namespace Runtime.UI.Elements;

/// <summary>Teaches the content manager the layer's JSON resources: style sheets, layouts and panel settings.</summary>
internal static class ElementAssets
{
    public static void Register(Engine engine)
    {
        var content = engine.Content;
        content.RegisterImporter([StyleSheet.Extension], (path, bytes) => StyleSheet.Parse(path, FileStorage.DecodeText(bytes)));
        // Layouts and settings name sheets by resource path, loaded (and cached) on the main thread.
        content.RegisterImporter([ElementLayout.Extension], (path, bytes) => ElementLayout.Parse(path, FileStorage.DecodeText(bytes), engine.Resources.Load<StyleSheet>), mainThreadOnly: true);
        content.RegisterImporter([PanelSettings.Extension], (path, bytes) => PanelSettings.Parse(path, FileStorage.DecodeText(bytes), engine.Resources.Load<StyleSheet>), mainThreadOnly: true);
    }
}
