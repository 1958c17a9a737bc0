namespace Veltrane.Localization;

/// <summary>Settings of one font, matched by its name: the line-height correction and the languages it must not show.</summary>
[Serializable]
public class FontConfiguration
{
    public string fontName = string.Empty;
    public float lineHeightOffset = 1f;
    public List<string> unsupportedLanguages = new();
}
