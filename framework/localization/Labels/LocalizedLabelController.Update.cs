/*
 * Turns a label's key or raw text into what it displays. UpdateIfDirty drives the work: it fetches
 * the text, changes the letter case, chooses a font, measures and wraps the words, and hands the
 * result to the label. Wrapping works on the text in logical order, so display order is applied
 * once to choose a font and once more to the finished lines. The font is chosen before measuring,
 * because widths and heights are taken from it.
 */
using System.Globalization;
using Runtime.UI.Fonts;
using Veltrane.Utility;

namespace Veltrane.Localization.Internal;

public sealed partial class LocalizedLabelController
{
    /// <summary>Translates, converts, picks the font, fits the text and hands it to the label; a label that cannot be updated stays dirty.</summary>
    public void UpdateIfDirty()
    {
        if (!isDirty || label is null || !label.IsActive || initialFont is null)
            return;
        // Tried on each update that gets this far, so a label set up before the service existed
        // still hears of later language changes.
        RegisterInLocalizationService();
        if (!Core.IsInitialized)
            return;

        // Without a running service the update goes on: a localized label shows its key, and the
        // current culture decides the letter case.
        var service = LocalizationAccess.Running;
        var active = service?.ActiveLanguage;
        var culture = active?.CultureInfo ?? CultureInfo.CurrentCulture;
        var text = TextUtility.ToCase(GetTranslatedString(service), caseFormat, culture);
        var rtl = TextUtility.IsAnyCharacterRightToLeft(text);
        var visual = rtl ? ApplyBidiToText(service, text) : text;

        if (Runtime.Engine.CurrentOrNull is not null && visual.Length > 0)
            ChooseFont(service, active, visual);
        var font = label.Font ?? initialFont;
        if (visual.Any(c => !char.IsSurrogate(c) && !FontUtility.FontHasCharacter(font, c)))
        {
            Log.Error("Could not fetch characters in font. Requested string in next log.", new LogContext(label.Context));
            Log.Error(visual, new LogContext(label.Context));
        }

        var spaceWidth = Advance(font, ' ');
        var logical = GetLogicalTextStructure(text, spaceWidth);
        var lineHeight = GetRealLineHeight(font);
        var paragraph = logical;
        var scale = 1f;
        if (label.Resize && text.Length > 0)
        {
            var s = GetResizeScale(logical, spaceWidth, lineHeight);
            if (s < 1f)
                (paragraph, scale) = WrapText(logical, s, spaceWidth, lineHeight);
        }
        var (width, height) = CalculateBounds(font, paragraph, label.LineSpacing, label.FontSize, 1f, spaceWidth, lineHeight);
        PreferredWidth = width;
        PreferredHeight = height;

        var final = BuildText(paragraph);
        // Reordering comes after the lines are broken; wrapping text already in display order
        // would put the end of a right-to-left text on the top line.
        if (rtl)
            final = ApplyBidiToText(service, final);
        label.ApplyScale(scale);
        label.SetText(final);
        label.Updated();
        // Cleared last, so an exception in an earlier step leaves the label dirty and a later call
        // tries again.
        isDirty = false;
    }

    private string GetTranslatedString(ILocalizationServiceOperations? service)
    {
        object?[] values = parameters.ToArray();
        if (useNonLocalizedTextInput)
        {
            // Without parameters the text is not parsed as a format, so a lone "{" is shown as it
            // is.
            if (values.Length == 0)
                return nonLocalizedText;
            try
            {
                return string.Format(CultureInfo.CurrentCulture, nonLocalizedText, values);
            }
            catch (FormatException e)
            {
                LogParameterError(e);
                return nonLocalizedText;
            }
        }
        if (service is null)
            return localizedStringKey;
        if (values.Length == 0)
            return service.GetString(localizedStringKey);
        // A placeholder without a value, such as "{1}" with one parameter, raises FormatException;
        // the translation is then shown unformatted, braces included.
        try
        {
            return service.GetStringFormat(localizedStringKey, values);
        }
        catch (FormatException e)
        {
            LogParameterError(e);
            return service.GetString(localizedStringKey);
        }
    }

    private void LogParameterError(FormatException e) =>
        Log.ErrorFormat(new LogContext(label?.Context), "Incorrect parameters count ({0}) in label using translated string key \"{1}\". FormatException message: {2}",
            parameters.Count, localizedStringKey, e.Message);

    /// <summary>A right-to-left mark before text that starts with a strong right-to-left character, then display order.</summary>
    private static string ApplyBidiToText(ILocalizationServiceOperations? service, string text)
    {
        if (service is not null)
            return service.ApplyBiDi(text);
        if (text.Length > 0 && !char.IsSurrogate(text[0]) && TextUtility.IsCharacterRAndAlCat(text, 0))
            text = Sevrin.BidiChars.RLM + text;
        return Sevrin.Sevrin.LogicalToVisual(text);
    }

    private void ChooseFont(ILocalizationServiceOperations? service, ILanguage? active, string visual)
    {
        // Raw text that does not follow the language font, or text without a language or service,
        // is judged by this exact string. Otherwise the font must cover the whole active language,
        // so the choice does not vary between texts. Both ways start from initialFont, which lets
        // a label return to its own font after a replacement.
        var font = (useNonLocalizedTextInput && !useLanguageFontForNonLocalized) || active is null || service is null
            ? FontUtility.ValidateText(initialFont!, visual)
            : service.FontSupportsLanguage(initialFont!, active) ? initialFont! : FontUtility.DefaultFont;
        if (!ReferenceEquals(font, label!.Font))
        {
            UsingReplacementFont = !ReferenceEquals(font, initialFont);
            label.Font = font;
        }
    }

    /// <summary>The font's line height plus the "lineHeightOffset" configured for a font of its name (1 when none is).</summary>
    public float GetRealLineHeight(Font? font)
    {
        if (font is null)
            return 0f;
        var settings = Core.Config?.GetConfigNode<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey)?.fontsConfiguration
            .FirstOrDefault(f => f is not null && f.fontName == font.Name);
        return font.LineHeight(OwnSize) + (settings?.lineHeightOffset ?? 1f);
    }

    // Fonts are measured at the label's size: that is the "own size" of a font here, as every font is drawn at any size.
    private float OwnSize => Math.Max(1, label?.FontSize ?? 1);

    private Font FaceFor(Font font) => label?.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic && font.Bold is { } bold ? bold : font;

    /// <summary>
    /// Rounds to whole units, halves to the even neighbour: 4.5 gives 4 and 5.5 gives 6.
    /// </summary>
    private int Advance(Font font, char c) => (int)MathF.Round(FaceFor(font).Advance(c, OwnSize));

    /// <summary>
    /// Rounded up so the reported height is not below the glyph's: bounds from -200 to 700 at a
    /// scale of 0.0125 give 11.25, hence 12.
    /// </summary>
    private int GlyphHeight(Font font, char c)
    {
        var face = FaceFor(font);
        var (_, yMin, _, yMax) = face.Metrics.GlyphBounds(face.Metrics.GlyphIndex(c));
        return (int)MathF.Ceiling((yMax - yMin) * face.Scale(OwnSize));
    }
}
