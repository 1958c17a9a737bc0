/*
 * Changes the active language on behalf of event actions, with the obsolete class forwarding its
 * calls so that both behave alike.
 */
using Veltrane.Events;
using Veltrane.Localization;

namespace Veltrane;

/// <summary>Language operations that event actions configured in data may call.</summary>
public static class LocalizationCommands
{
    [EventMethod]
    public static void SetActiveLanguage(LanguageParam langParam)
    {
        // A null parameter is ignored without a log entry; with neither localization service
        // present, the call also does nothing.
        if (langParam is null)
            return;
        (Core.GetService<ILocalizationService>() ?? Core.Localization)?.SetActiveLanguage(langParam.language);
    }
}

[Obsolete("Use LocalizationCommands.")]
public static class LocaleCommands
{
    [EventMethod]
    public static void SetActiveLanguage(LanguageParam langParam) => LocalizationCommands.SetActiveLanguage(langParam);
}
