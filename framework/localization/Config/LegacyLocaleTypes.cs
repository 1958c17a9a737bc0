namespace Veltrane.Localization;

// Older names of the localization records, kept so that stored type names still load.

[Serializable]
public class LocaleConfigNode : LocalizationConfigNode
{
}

[Serializable]
public class LocaleDoc : TranslationsGoogleSheetCache
{
}

[Serializable]
public class LocaleLanguageData : LanguageTranslations
{
}

[Serializable]
public class LocaleRecord : TranslationKeyValue
{
}
