/*
 * Finds translations by key, formats them with values and converts text to display order. The
 * GetString and GetStringFormat overloads go through their Try counterparts and drop the success
 * flag, so a failed lookup yields the key or a diagnostic text. Lookups read the language's
 * subtree through the config node controller, and overloads without a language use ActiveLanguage.
 * GetAllStrings walks the same subtree and supplies the font checks.
 */
using System.Globalization;
using Veltrane.Utility;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Veltrane.Localization;

public sealed partial class LocalizationService
{
    public string GetString(string key) => GetString(key, ActiveLanguage);

    /// <summary>
    /// An unknown or unsupported language name resolves to null, so the key comes back.
    /// </summary>
    public string GetString(string key, string language) => GetString(key, GetLanguage(language));

    public string GetString(string key, ILanguage? language)
    {
        TryGetString(key, language, out var stringValue);
        return stringValue;
    }

    public string GetStringFormat(string key, params object?[] values)
    {
        TryGetStringFormat(key, out var stringValue, values);
        return stringValue;
    }

    public bool TryGetString(string key, out string stringValue) => TryGetString(key, ActiveLanguage, out stringValue);

    public bool TryGetString(string key, string language, out string stringValue) => TryGetString(key, GetLanguage(language), out stringValue);

    /// <summary>The translation of the key in the language; otherwise false and the key (or a diagnostic text when configured).</summary>
    public bool TryGetString(string key, ILanguage? language, out string stringValue)
    {
        if (string.IsNullOrEmpty(key))
        {
            stringValue = DebugInfo ? "key is empty" : string.Empty;
            return false;
        }
        if (language is null)
        {
            stringValue = DebugInfo ? "language is null / " + key : key;
            return false;
        }
        // An empty translation counts as found; a missing subtree, a missing property or a null
        // value falls through to the key.
        if (localizationConfigNodeController.GetLanguageTree(language)?.GetProperty(key)?.Value is { } text)
        {
            stringValue = text;
            return true;
        }
        // With diagnostics on, the key "play" missing in French gives "key not found in lang
        // French / play"; otherwise it gives "play".
        stringValue = DebugInfo ? "key not found in lang " + language.Name + " / " + key : key;
        return false;
    }

    public bool TryGetStringFormat(string key, out string stringValue, params object?[] values) =>
        TryGetStringFormat(key, ActiveLanguage, out stringValue, values);

    /// <summary>As <see cref="TryGetString(string, ILanguage?, out string)"/>, a found text formatted with the values; a format error reaches the caller.</summary>
    public bool TryGetStringFormat(string key, ILanguage? language, out string stringValue, params object?[] values)
    {
        // A key that was not found is returned unformatted, so braces in it cannot raise a format
        // error.
        if (!TryGetString(key, language, out stringValue))
            return false;
        // Numbers and dates follow the current culture, not that of the language looked up.
        stringValue = string.Format(CultureInfo.CurrentCulture, stringValue, values ?? []);
        return true;
    }

    public string[] GetAllLocales(string language) => GetAllStrings(GetLanguage(language));

    public string[] GetAllLocales() => GetAllStrings();

    public string[] GetAllStrings() => GetAllStrings(ActiveLanguage is { } active ? GetLanguage(active.Name) : null);

    /// <summary>Every translated text of the language in tree order; empty without a language or its subtree.</summary>
    public string[] GetAllStrings(ILanguage? language)
    {
        if (language is null || localizationConfigNodeController.GetLanguageTree(language) is not { } tree)
            return [];
        var texts = new List<string>();
        Collect(tree, texts);
        return texts.ToArray();
    }

    /// <summary>
    /// Depth first: a node's own texts come before those of its subtrees. A null value is kept as
    /// an empty string.
    /// </summary>
    private static void Collect(PropertyTree tree, List<string> texts)
    {
        foreach (var leaf in tree.Properties.Values)
            texts.Add(leaf.Value ?? string.Empty);
        foreach (var subtree in tree.PropertyTrees.Values)
            Collect(subtree, texts);
    }

    /// <summary>A right-to-left mark before a text that starts with a strong right-to-left character, then display order.</summary>
    public string ApplyBiDi(string text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        // Unpaired surrogates are ruled out before the category lookup, which is thus given a
        // whole character at index 0. The mark has to go in before the conversion, which takes the
        // text in logical order.
        if (!char.IsLowSurrogate(text[0]) && (!char.IsHighSurrogate(text[0]) || char.IsSurrogatePair(text, 0)) && TextUtility.IsCharacterRAndAlCat(text, 0))
            text = Sevrin.BidiChars.RLM + text;
        return SevrinEngine.LogicalToVisual(text);
    }

    /// <summary>
    /// The language has no effect: the characters of the text decide.
    /// </summary>
    public string ApplyBiDi(string text, ILanguage? language) => ApplyBiDi(text);
}
