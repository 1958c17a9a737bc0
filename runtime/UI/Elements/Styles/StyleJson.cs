using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Runtime.Content;
using Runtime.Rendering;

namespace Runtime.UI.Elements;

/// <summary>Reads style properties from JSON (sheets and the inline styles of layouts); every error names the file and JSON path.</summary>
internal static class StyleJson
{
    public static JsonElement Root(string file, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Error(file, e.Path ?? "$", $"not valid JSON: {e.Message}");
        }
    }

    public static ContentException Error(string file, string at, string message) => new(new ContentError(file, at, message));

    /// <summary>Reads one property (or shorthand) into <paramref name="into"/>.</summary>
    public static void Read(string file, string at, string name, JsonElement value, StyleValues into)
    {
        if (StyleProperties.Shorthands.TryGetValue(name, out var sides))
        {
            var kind = StyleProperties.Info(sides[0]).Kind;
            if (kind == StyleKind.Color || value.ValueKind != JsonValueKind.Array)
            {
                var one = Value(file, at, StyleProperties.Info(sides[0]), value);
                foreach (var side in sides)
                    into.Set(side, one);
                return;
            }
            if (value.GetArrayLength() != 4)
                throw Error(file, at, $"'{name}' takes one number or four (top, right, bottom, left).");
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                into.Set(sides[i], Value(file, $"{at}[{i}]", StyleProperties.Info(sides[i]), item));
                i++;
            }
            return;
        }
        if (!StyleProperties.ByName.TryGetValue(name, out var id))
            throw Error(file, at, $"unknown style property '{name}' (expected one of {string.Join(", ", StyleProperties.All.Select(p => p.Name).Concat(StyleProperties.Shorthands.Keys))}).");
        into.Set(id, Value(file, at, StyleProperties.Info(id), value));
    }

    private static StyleValue Value(string file, string at, StylePropertyInfo info, JsonElement value)
    {
        switch (info.Kind)
        {
            case StyleKind.Number:
                if (value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle()))
                    return StyleValue.Number(value.GetSingle());
                throw Error(file, at, $"'{info.Name}' takes a number.");
            case StyleKind.Length:
                return StyleValue.Of(Length(file, at, info.Name, value));
            case StyleKind.Color:
                return StyleValue.Of(Colour(file, at, info.Name, value));
            case StyleKind.Scale:
                if (value.ValueKind == JsonValueKind.Number)
                    return StyleValue.Of(new Vector2(value.GetSingle()));
                if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2 && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
                    return StyleValue.Of(new Vector2(value[0].GetSingle(), value[1].GetSingle()));
                throw Error(file, at, "'scale' takes a number or [x, y].");
            case StyleKind.Image:
                if (value.ValueKind != JsonValueKind.String)
                    throw Error(file, at, $"'{info.Name}' takes the resource path of a picture.");
                var path = value.GetString()!;
                if (path.Length == 0 || path.Contains(".."))
                    throw Error(file, at, $"'{path}' is not a resource path of a picture.");
                return StyleValue.Of(Background.FromPath(path));
            default:
                return StyleValue.Enum(EnumValue(file, at, info, value));
        }
    }

    private static Length Length(string file, string at, string name, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return new Length(value.GetSingle());
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!.Trim();
            if (text == "auto")
                return Elements.Length.Auto();
            if (text.EndsWith('%') && float.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent))
                return Elements.Length.Percent(percent);
            if (text.EndsWith("px", StringComparison.Ordinal) && float.TryParse(text[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var pixels))
                return new Length(pixels);
        }
        throw Error(file, at, $"'{name}' takes a number of pixels, a percentage (\"50%\") or \"auto\".");
    }

    private static Color Colour(string file, string at, string name, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String && Fonts.RichText.TryColor(value.GetString()!, out var c))
            return c;
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "clear")
            return Color.Clear;
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4 && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
            return new Color(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle(), value.GetArrayLength() == 4 ? value[3].GetSingle() : 1f);
        throw Error(file, at, $"'{name}' takes a colour: \"#RRGGBB\", \"#RRGGBBAA\", a name (white, black, clear, ...) or [r, g, b, a].");
    }

    private static int EnumValue(string file, string at, StylePropertyInfo info, JsonElement value)
    {
        var names = Enum.GetNames(info.EnumType!);
        if (value.ValueKind == JsonValueKind.String)
            for (var i = 0; i < names.Length; i++)
                if (Kebab(names[i]) == value.GetString())
                    return Convert.ToInt32(Enum.Parse(info.EnumType!, names[i]));
        throw Error(file, at, $"'{info.Name}' takes one of {string.Join(", ", names.Select(Kebab))}.");
    }

    /// <summary>FlexStart as "flex-start", BoldAndItalic as "bold-and-italic".</summary>
    internal static string Kebab(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
                text.Append('-');
            text.Append(char.ToLowerInvariant(name[i]));
        }
        return text.ToString();
    }
}
