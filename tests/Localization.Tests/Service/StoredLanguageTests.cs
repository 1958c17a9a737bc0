/*
 * Starts the service several times over one persistent folder to see which language survives a
 * restart. Each run lives in its own setup and must call Quit before it is disposed, so that the
 * data service writes to the folder the next run reads. The system culture changes between runs,
 * which tells a stored choice from a detected one.
 */
using Veltrane.Data;

namespace Localization.Tests.Service;

/// <summary>The chosen language kept by the data service under "localeLang" across starts.</summary>
[Collection("Engine")]
public sealed class StoredLanguageTests : IDisposable
{
    // The persistent-data folder every run of one test shares.
    private readonly string preferences = Directory.CreateTempSubdirectory("halvessa-stored-language-").FullName;

    public void Dispose() => Directory.Delete(preferences, recursive: true);

    [Fact]
    public void The_first_start_stores_the_system_language_and_later_starts_keep_it()
    {
        using (var first = new LocalizationSetup(systemCulture: "fr-FR", withData: true, persistentFolder: preferences))
        {
            Assert.Equal("French", first.Service.ActiveLanguage?.Name);
            var data = (IDataServiceOperations)Veltrane.Core.Data!;
            Assert.Equal("French", data.GetProperty<string?>("localeLang", null, data.DefaultLocalContainerKey)?.Value);
            Quit();
        }
        using (var second = new LocalizationSetup(systemCulture: "he-IL", withData: true, persistentFolder: preferences))
        {
            // The culture is now Hebrew, so French can come only from what the first run stored.
            Assert.Equal("French", second.Service.ActiveLanguage?.Name);
            second.Service.SetActiveLanguage("Arabic");
            Quit();
        }
        using var third = new LocalizationSetup(systemCulture: "en-US", withData: true, persistentFolder: preferences);
        Assert.Equal("Arabic", third.Service.ActiveLanguage?.Name);
    }

    [Fact]
    public void A_stored_language_that_is_no_longer_configured_falls_back_to_the_default()
    {
        using (var first = new LocalizationSetup(systemCulture: "ja-JP", withData: true, persistentFolder: preferences))
        {
            Assert.Equal("Japanese", first.Service.ActiveLanguage?.Name);
            Quit();
        }
        // Japanese stays in the list but is marked unsupported; its stored name therefore still
        // matches an entry that may not be used.
        var withoutJapanese = LocalizationSetup.FourLanguages.Replace("\"name\": \"Japanese\"", "\"name\": \"Japanese\", \"isSupported\": false", StringComparison.Ordinal);
        // The culture is still ja-JP and the default is Hebrew, so the result shows that the
        // configured default is taken once the stored language is refused.
        using var second = new LocalizationSetup("\"defaultLanguage\": \"Hebrew\", " + withoutJapanese + ", " + LocalizationSetup.Translations,
            systemCulture: "ja-JP", withData: true, persistentFolder: preferences);
        Assert.Equal("Hebrew", second.Service.ActiveLanguage?.Name);
    }

    // What the data service does when the application quits.
    private static void Quit() => ((IDataServiceOperations)Veltrane.Core.Data!).SaveAllImmediately();
}
