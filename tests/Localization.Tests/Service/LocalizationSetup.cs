/*
 * Gives a test its own engine and a framework configured from a piece of JSON, and restores the
 * static state afterwards. The constructor creates the engine, redirects the log, sets the system
 * culture and registers the configuration and service types; only then may Start run. Start
 * initializes the framework and steps frames until it reports a result. Because the framework and
 * the console sink are static, two setups must not be alive at once, and each must be disposed.
 */
using System.Globalization;
using Runtime;
using Veltrane;
using Veltrane.Data;
using Veltrane.Localization;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Localization.Tests.Service;

using Core = Veltrane.Core;

/// <summary>A fresh engine and a framework started with the given "localization" node, the system language set by culture.</summary>
internal sealed class LocalizationSetup : IDisposable
{
    public const string Translations = """
        "languageTranslationsCollection": {
          "english": { "title": "Hello", "score": "Score: {0}", "pair": "{0} and {1}", "player": "Player" },
          "french": { "title": "Bonjour", "score": "Score : {0}", "pair": "{0} et {1}", "player": "Joueur" },
          "arabic": { "title": "مرحبا بالعالم" },
          "hebrew": { "title": "שלום עולם" },
          "japanese": { "title": "こんにちは" }
        }
        """;

    /// <summary>
    /// Six entries, of which German is marked unsupported, so five can become active.
    /// </summary>
    public const string FourLanguages = """
        "languages": [
          { "name": "English", "translatedName": "English", "cultureInfoName": "en-US" },
          { "name": "French", "translatedName": "Français", "cultureInfoName": "fr-FR" },
          { "name": "Arabic", "translatedName": "العربية", "rightToLeft": true, "cultureInfoName": "ar-SA" },
          { "name": "Hebrew", "translatedName": "עברית", "rightToLeft": true, "cultureInfoName": "he-IL" },
          { "name": "Japanese", "translatedName": "日本語", "cultureInfoName": "ja-JP" },
          { "name": "German", "isSupported": false, "cultureInfoName": "de-DE" }
        ]
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so this and the culture below hold the
    /// values from before the setup changes them.
    /// </summary>
    private readonly Func<IEnumerable<Type>> defaultTypes = Core.CoreInitializer.ServiceTypes;
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;
    private readonly BoundEngine bound;
    private readonly IDisposable capture;

    /// <param name="persistentFolder">The persistent-data folder, for a test that starts several runs on one store; null gives a fresh one.</param>
    /// <param name="contentRoot">The content folder the framework's resources come from; null is the repository's.</param>
    public LocalizationSetup(string? localizationNodeBody = null, string systemCulture = "en-US", bool withData = false,
        string? persistentFolder = null, bool start = true, int width = 1280, int height = 720, bool headless = true, string? contentRoot = null)
    {
        bound = new BoundEngine(folder => new EngineOptions
        {
            ContentRoot = contentRoot ?? Path.Combine(Repository.Root, "content"),
            PersistentDataRoot = persistentFolder ?? Path.Combine(folder, "persistent"),
            TemporaryCacheRoot = Path.Combine(folder, "cache"),
            ScreenWidth = width,
            ScreenHeight = height,
            Headless = headless,
        });
        Engine.UI.ResourcesFolder = Repository.Resources;
        capture = LogCapture.Start(Log);
        // The service picks its start language from this culture, so it has to be set before
        // Start.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(systemCulture);
        // A given body replaces the default whole: a test that passes its own languages gets no
        // translations unless it adds them.
        var body = localizationNodeBody ?? FourLanguages + ",\n" + Translations;
        // The body is pasted between the braces of the node, so it must be a list of JSON members
        // separated by commas, without outer braces.
        var json = "{ \"localization\": { " + body + " }" + (withData ? ", \"data\": {}" : "") + " }";
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(json, 0, out _)));
        Core.CoreInitializer.ServiceTypes = withData ? () => [typeof(IDataService), typeof(ILocalizationService)] : () => [typeof(ILocalizationService)];
        if (start)
            Start();
    }

    public Engine Engine => bound.Engine;

    public List<string> Log { get; } = new();

    public ILocalizationServiceOperations Service => Core.Localization.Operations() ?? throw new InvalidOperationException("No localization service runs.");

    public void Start()
    {
        // Null means no answer yet. The loop ends on success or failure alike and gives up after
        // 10 frames; the assertion then fails for both false and null and prints the captured log.
        bool? started = null;
        Core.Initialize(success => started = success);
        for (var i = 0; i < 10 && started is null; i++)
            Engine.Frame(1f / 60f);
        Assert.True(started, "the framework did not start: " + string.Join("\n", Log));
    }

    public void Dispose()
    {
        // The framework shuts down first, while the engine and the log capture still exist, so
        // observers are unregistered and late messages are caught. The static values are restored
        // next, and the engine goes last.
        Core.Deinitialize();
        Core.CoreInitializer.ServiceTypes = defaultTypes;
        Core.Localization = null;
        Core.Data = null;
        CultureInfo.CurrentUICulture = culture;
        capture.Dispose();
        bound.Dispose();
    }
}
