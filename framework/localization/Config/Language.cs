using System.Globalization;

namespace Veltrane.Localization;

/// <summary>One language of the "localization" node.</summary>
[Serializable]
public class Language : ILanguage
{
    /// <summary>System-language names and their culture codes, used when a language names no culture.</summary>
    public static readonly IReadOnlyDictionary<string, string> CultureInfos = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["English"] = "en-US", ["Arabic"] = "ar-SA", ["ChineseSimplified"] = "zh-CN", ["ChineseTraditional"] = "zh-HK",
        ["Danish"] = "da-DK", ["Dutch"] = "nl-NL", ["Finnish"] = "fi-FI", ["French"] = "fr-FR", ["German"] = "de-DE",
        ["Hindi"] = "hi-IN", ["Indonesian"] = "id-ID", ["Italian"] = "it-IT", ["Japanese"] = "ja-JP", ["Korean"] = "ko-KR",
        ["Malay"] = "ms-MY", ["Norwegian"] = "nb-NO", ["Polish"] = "pl-PL", ["Portuguese"] = "pt-PT", ["Russian"] = "ru-RU",
        ["Spanish"] = "es-ES", ["Swedish"] = "sv-SE", ["Thai"] = "th-TH", ["Turkish"] = "tr-TR", ["Vietnamese"] = "vi-VN",
    };

    public string name = "English";
    public bool isSupported = true;
    public string translatedName = "English";
    public bool rightToLeft;
    public string cultureInfoName = "en-US";

    [NonSerialized]
    private CultureInfo? cultureInfo;

    public string Name => name;

    public string TranslatedName => translatedName;

    public bool RightToLeft => rightToLeft;

    public bool IsSupported => isSupported;

    /// <summary>The configured culture code, or the current culture's name when none is set.</summary>
    public string CultureInfoName => string.IsNullOrEmpty(cultureInfoName) ? CultureInfo.CurrentCulture.Name : cultureInfoName;

    /// <summary>
    /// Made once: from the configured code, else from <see cref="CultureInfos"/> by name (not from the device's
    /// culture, which would give the language another language's casing rules); an unknown code gives the invariant culture.
    /// </summary>
    public CultureInfo CultureInfo => cultureInfo ??= CreateCultureInfo();

    public override string ToString() => name;

    private CultureInfo CreateCultureInfo()
    {
        var code = !string.IsNullOrEmpty(cultureInfoName) ? cultureInfoName : CultureInfos.GetValueOrDefault(name ?? string.Empty);
        if (string.IsNullOrEmpty(code))
            return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(code, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
