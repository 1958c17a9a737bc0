namespace Veltrane.Localization;

/// <summary>One translated text.</summary>
[Serializable]
public class TranslationKeyValue
{
    public string key = string.Empty;
    public string value = string.Empty;
}

/// <summary>The translations of one language.</summary>
[Serializable]
public class LanguageTranslations
{
    public string languageName = string.Empty;
    public List<TranslationKeyValue> translationKeyValues = new();
}

/// <summary>What the editor last downloaded from a translations sheet.</summary>
[Serializable]
public class TranslationsGoogleSheetCache
{
    public string translationsSheetUrl = string.Empty;
    public string translationsSheetName = string.Empty;
    public List<LanguageTranslations> languages = new();
}
