namespace Veltrane.Localization;

/// <summary>The localization service of the facade (<c>Core.Localization</c>).</summary>
[ServiceTypeKey("localizationServiceType", "Veltrane.Localization.LocalizationService")]
public interface ILocalizationService : ILocaleService, ILocalizationServiceOperations
{
}

/// <summary>The older interface of the localization service (<c>Core.Locale</c>).</summary>
public interface ILocaleService : ICoreServiceBase
{
}
