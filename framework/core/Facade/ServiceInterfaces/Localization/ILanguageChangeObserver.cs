namespace Veltrane.Localization;

/// <summary>Told by the localization service when it registers or unregisters the observer and when the language changes.</summary>
public interface ILanguageChangeObserver
{
    void OnRegisteredToLanguageChanges();

    void OnUnregisteredFromLanguageChanges();

    /// <summary>The language changed to <paramref name="language"/>; the form the service calls.</summary>
    void OnLanguageChanged(ILanguage language);

    /// <summary>The language changed to the one of that name.</summary>
    void OnLanguageChanged(string language);
}
