namespace Veltrane.Localization;

/// <summary>How texts and labels reach the localization service.</summary>
internal static class LocalizationAccess
{
    /// <summary>The started localization service while an engine runs, else null.</summary>
    public static ILocalizationServiceOperations? Running =>
        Runtime.Engine.CurrentOrNull is { IsDisposed: false } && Core.Localization is { IsInitialized: true } service ? service : null;

    /// <summary>The localization service while an engine runs (started or not), for registering observers.</summary>
    public static ILocalizationServiceOperations? Present =>
        Runtime.Engine.CurrentOrNull is { IsDisposed: false } ? Core.Localization : null;
}
