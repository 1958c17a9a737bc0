/*
 * Decides whether a font can show a language by checking its characters against the language's
 * translations. FontSupportsLanguage gets the texts from GetAllStrings, tests them with
 * HasEveryCharacter and keeps the verdict per font and language name in fontSupport. ValidateFont
 * and ValidateFontForCurrentLanguage find the language first and rely on that verdict.
 */
using Runtime.UI.Fonts;
using Veltrane.Utility;

namespace Veltrane.Localization;

public sealed partial class LocalizationService
{
    /// <summary>The per-font settings of the "localization" node for a font of that name, or null.</summary>
    public FontConfiguration? GetFontConfiguration(string fontName) =>
        ConfigNode?.fontsConfiguration.FirstOrDefault(f => f is not null && f.fontName == fontName);

    /// <summary>
    /// False for an unknown or unsupported language, because GetLanguage returns null for both.
    /// </summary>
    public bool ValidateFont(Font font, string language) => GetLanguage(language) is { } found && FontSupportsLanguage(font, found);

    /// <summary>
    /// Whether the font has every character of every translation of the language (format placeholders aside), and
    /// the font's settings do not exclude the language. Each font and language is examined once.
    /// </summary>
    public bool FontSupportsLanguage(Font font, ILanguage language)
    {
        if (language is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(language), "Language cannot be null"));
            return false;
        }
        if (font is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(font), "Font to validate cannot be null"));
            return false;
        }
        // Checked on each call ahead of the stored verdict, so an exclusion wins even over a font
        // that has every character.
        if (GetFontConfiguration(font.Name) is { } settings && settings.unsupportedLanguages.Contains(language.Name))
            return false;
        if (!fontSupport.TryGetValue(font, out var validation))
            fontSupport[font] = validation = new FontValidationData();
        if (!validation.checkedLanguages.Contains(language.Name))
        {
            validation.checkedLanguages.Add(language.Name);
            // A language without texts passes, as All is true for an empty array. Later calls
            // reuse the verdict without reading the translations again.
            if (GetAllStrings(language).All(text => HasEveryCharacter(font, text)))
                validation.supportedLanguage.Add(language.Name);
        }
        return validation.supportedLanguage.Contains(language.Name);
    }

    /// <summary>
    /// Without an active language the default font is returned too.
    /// </summary>
    public Font ValidateFontForCurrentLanguage(Font sourceFont) =>
        ActiveLanguage is { } active && FontSupportsLanguage(sourceFont, active) ? sourceFont : FontUtility.DefaultFont;

    /// <summary>Checks a translation's characters, skipping "{...}" placeholders; "{{" and "}}" are one literal brace.</summary>
    public static bool HasEveryCharacter(Font font, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '{')
            {
                if (i + 1 < text.Length && text[i + 1] == '{')
                {
                    if (!FontUtility.FontHasCharacter(font, '{'))
                        return false;
                    i++;
                    continue;
                }
                // Jumps to the closing brace, and the loop then steps past it: in "{0} a" the
                // index goes from 0 to 2 and checking resumes at the space. Without a closing
                // brace the rest of the text goes unchecked.
                var close = text.IndexOf('}', i + 1);
                i = close < 0 ? text.Length : close;
                continue;
            }
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}')
                {
                    if (!FontUtility.FontHasCharacter(font, '}'))
                        return false;
                    i++;
                }
                continue;
            }
            // Both halves are looked up as one code point, and the second half is then skipped.
            if (char.IsSurrogatePair(text, i))
            {
                if (!font.HasCharacter(char.ConvertToUtf32(text, i)))
                    return false;
                i++;
                continue;
            }
            if (!FontUtility.FontHasCharacter(font, c))
                return false;
        }
        return true;
    }
}
