using System.Text.Json;
using Runtime.Content;

namespace Runtime.UI.Elements;

/// <summary>
/// How a document's panel is shown (a JSON resource, ".panel": {"sortingOrder": 100, "referenceDpi": 160,
/// "themeStyleSheet": resource path}). The panel sorts at <see cref="ElementDocument.SortingOrderBase"/> plus the
/// sorting order, above the game's windows, and reads at the game's window scale at a reference DPI of 160.
/// </summary>
public sealed class PanelSettings
{
    public const string Extension = ".panel";

    public string name { get; set; } = "";

    public int sortingOrder { get; set; }

    /// <summary>Higher values draw the panel smaller (300 about half the size of 160); read every frame.</summary>
    public float referenceDpi { get; set; } = ElementPanel.DefaultDpi;

    /// <summary>The sheet applied below every sheet of the document's elements.</summary>
    public StyleSheet? themeStyleSheet { get; set; }

    public PanelSettings Clone() => (PanelSettings)MemberwiseClone();

    public static PanelSettings Parse(string file, string json, Func<string, StyleSheet?>? loadSheet = null)
    {
        var root = StyleJson.Root(file, json);
        if (root.ValueKind != JsonValueKind.Object)
            throw StyleJson.Error(file, "$", "panel settings are an object.");
        var settings = new PanelSettings { name = ContentPath.FileName(file) };
        foreach (var property in root.EnumerateObject())
        {
            var at = $"$.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "sortingOrder":
                    settings.sortingOrder = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var order) ? order : throw StyleJson.Error(file, at, "expected a whole number.");
                    break;
                case "referenceDpi":
                    settings.referenceDpi = value.ValueKind == JsonValueKind.Number && value.GetSingle() > 0f ? value.GetSingle() : throw StyleJson.Error(file, at, "expected a positive number.");
                    break;
                case "themeStyleSheet":
                    var path = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw StyleJson.Error(file, at, "expected a style sheet's resource path.");
                    settings.themeStyleSheet = loadSheet?.Invoke(path) ?? throw StyleJson.Error(file, at, $"the style sheet '{path}' was not found.");
                    break;
                default:
                    throw StyleJson.Error(file, at, "unknown field (expected sortingOrder, referenceDpi or themeStyleSheet).");
            }
        }
        return settings;
    }
}
