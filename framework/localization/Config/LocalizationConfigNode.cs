/*
 * Gathers the localization settings under one config key: the languages, their translations,
 * corrections per font, and switches for the editor and the sheet download. The field initializers
 * give a fresh node one language and one font entry.
 */
namespace Veltrane.Localization;

/// <summary>The "localization" node: languages, translations and per-font settings.</summary>
[Serializable]
public class LocalizationConfigNode : ConfigNode
{
    public const string ConfigKey = "localization";

    public bool useSystemLanguageDetectionInEditor;
    public bool markLanguagesAsSupportedInIOSBuild = true;
    public string languagesSheetUrl = string.Empty;
    public string languagesDocSheetName = "languages";
    public List<TranslationsGoogleSheetCache> translationsGoogleSheetCache = new();
    public bool forceEditorLanguage;
    public string activeEditorLanguage = "English";
    public bool forceDefaultLanguage;
    public string defaultLanguage = "English";
    public int googleSheetsDownloaderTimeout = 10;
    public bool returnDebugInfoInLocalizedStrings;
    /// <summary>
    /// The default entry is named "English", the same name that defaultLanguage and
    /// activeEditorLanguage start with.
    /// </summary>
    public List<Language> languages = [new Language()];
    /// <summary>
    /// Reading stored data leaves this collection unfilled, because its Deserialize ignores the
    /// tree.
    /// </summary>
    public LanguageTranslationsCollection languageTranslationsCollection = new();
    public List<FontConfiguration> fontsConfiguration = [new FontConfiguration { fontName = "Arial", lineHeightOffset = 0.94873f }];

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    public override bool WantsExternalUpdates => false;
}
