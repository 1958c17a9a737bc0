using Runtime.UI.Fonts;

namespace Veltrane.Localization;

/// <summary>
/// What the localization service offers: the active language, translation lookups, right-to-left conversion,
/// font checks and language-change observers. Reached as <c>Core.Localization as ILocalizationServiceOperations</c>
/// (see <see cref="LocalizationServiceExtensions.Operations"/>).
/// </summary>
public interface ILocalizationServiceOperations
{
    ILanguage? ActiveLanguage { get; }

    ILanguage? GetLanguage(string languageName);

    string GetString(string key);

    string GetString(string key, string language);

    string GetString(string key, ILanguage? language);

    string GetStringFormat(string key, params object?[] values);

    bool TryGetString(string key, out string stringValue);

    bool TryGetString(string key, ILanguage? language, out string stringValue);

    bool TryGetString(string key, string language, out string stringValue);

    bool TryGetStringFormat(string key, out string stringValue, params object?[] values);

    string ApplyBiDi(string text);

    string ApplyBiDi(string text, ILanguage? language);

    void SetActiveLanguage(ILanguage? language);

    void SetActiveLanguage(string language);

    /// <summary>Switches to the language named like the system's.</summary>
    void SetActiveLanguage(SystemLanguage language);

    string[] GetAllLanguageNames();

    ILanguage[] GetAllLanguages();

    string[] GetAllLocales(string language);

    string[] GetAllLocales();

    string[] GetAllStrings(ILanguage? language);

    string[] GetAllStrings();

    bool ValidateFont(Font font, string language);

    bool FontSupportsLanguage(Font font, ILanguage language);

    Font ValidateFontForCurrentLanguage(Font sourceFont);

    void RegisterILanguageChangeObserver(ILanguageChangeObserver languageChangeObserver);

    void UnregisterILanguageChangeObserver(ILanguageChangeObserver languageChangeObserver);

    event Action<ILanguage>? LanguageChanged;
}

public static class LocalizationServiceExtensions
{
    /// <summary>The localization service's operations, or null when the service is not the framework's.</summary>
    public static ILocalizationServiceOperations? Operations(this ILocalizationService? service) => service as ILocalizationServiceOperations;
}
