/*
 * Starts localization, tracks the active language and tells observers when it changes. Initialize
 * loads the bidirectional data and the configuration, waits if necessary for the data container
 * with the saved choice, and then picks a start language through SetActiveLanguage. A change
 * stores the language's name in activeLanguageProperty, calls the registered observers and then
 * raises LanguageChanged. Registration, notification and shutdown share the observer set, which is
 * touched under observersLock, while the callbacks run outside that lock.
 */
using Veltrane.Data;
using Veltrane.Localization.Sevrin;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Veltrane.Localization;

/// <summary>
/// The localization service behind <c>Core.Localization</c>: the configured languages and translations, the active
/// language (saved choice, system language, configured default, English), lookups by key, language-change
/// observers and listeners, font checks and right-to-left conversion.
/// </summary>
[InitializeAfterServices(typeof(IDataService))]
public sealed partial class LocalizationService : AsyncCoreService, ILocalizationService, ILocalizationServiceOperations
{
    public const string SevrinResourcePath = "Localization/sevrin";
    /// <summary>
    /// Identifies the saved choice in the data container; under a different key, choices already
    /// saved would not be found.
    /// </summary>
    public const string ActiveLanguagePropertyKey = "localeLang";
    private const string LanguageNotDefinedMessage = "Language to set is null, or the used language identifier is incorrect and the language is not defined in Config";

    /// <summary>
    /// Fonts are told apart by reference, so two font objects with the same name are examined
    /// separately.
    /// </summary>
    private readonly Dictionary<Runtime.UI.Fonts.Font, FontValidationData> fontSupport = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ILanguageChangeObserver> languageChangeObservers = new(ReferenceEqualityComparer.Instance);
    private readonly LocalizationConfigNodeController localizationConfigNodeController = new();
    private SmartProperty<string?>? activeLanguageProperty;
    private string? dataContainerKey;
    private readonly object observersLock = new();

    public LocalizationConfigNode? ConfigNode { get; private set; }

    public ILanguage? ActiveLanguage { get; private set; }

    /// <summary>The data container that keeps the chosen language, or null without a data service.</summary>
    public string? DataContainerKey => dataContainerKey;

    /// <summary>Raised after the observers with the new language.</summary>
    public event Action<ILanguage>? LanguageChanged;

    // Always false here: there is no editor; kept so the editor-only settings read as they are meant.
    private static bool IsEditor => false;

    private bool DebugInfo => ConfigNode?.returnDebugInfoInLocalizedStrings == true;

    protected override void Initialize(Action<bool> callback)
    {
        LoadSevrinData();
        SevrinEngine.PreallocateSevrin();

        ConfigNode = Core.Config?.GetConfigNode<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey);
        localizationConfigNodeController.Load(Core.Config, useUnsupportedLanguages: false);
        // Having no configured languages is not a failure: the service starts without an active
        // language, and lookups then find no translation.
        if (ConfigNode is not { languages.Count: > 0 } node)
        {
            callback(true);
            return;
        }
        IDataServiceOperations? data = Core.Data;
        var containerKey = data?.DefaultLocalContainerKey;
        // The choice is made at once when there is nothing to wait for: no data service, no
        // default container, or a container that is already loaded or not being loaded.
        if (data is null || containerKey is null || data.IsContainerInitialized(containerKey) || !data.IsContainerInitializing(containerKey))
        {
            ChooseStartLanguage(node, data);
            callback(true);
            return;
        }
        // The stored choice is only known once its container has loaded; a property made earlier would hide it.
        void OnContainerDone(string key)
        {
            // Other containers raise the same events. Unsubscribing from both keeps the callback
            // from running twice, and a failed load still completes the start.
            if (key != containerKey)
                return;
            data.ContainerInitializationSucceeded -= OnContainerDone;
            data.ContainerInitializationFailed -= OnContainerDone;
            ChooseStartLanguage(node, data);
            callback(true);
        }
        data.ContainerInitializationSucceeded += OnContainerDone;
        data.ContainerInitializationFailed += OnContainerDone;
    }

    protected override void Deinitialize(Action callback)
    {
        // The loop runs over a copy because each call removes an entry from the set.
        ILanguageChangeObserver[] observers;
        lock (observersLock)
            observers = languageChangeObservers.ToArray();
        foreach (var observer in observers)
            UnregisterILanguageChangeObserver(observer);
        callback();
    }

    /// <summary>
    /// A missing or unreadable resource is logged, and startup goes on without this data.
    /// </summary>
    private static void LoadSevrinData()
    {
        var text = EngineBinding.Engine.Resources.ReadText(SevrinResourcePath);
        if (text is null)
        {
            Log.Error("Could not find sevrin asset under Localization/sevrin!");
            return;
        }
        try
        {
            var data = Json.DeserializeFromString<BidiData>(text) ?? throw new InvalidDataException("The text is not a JSON object.");
            SevrinEngine.SetData(data);
        }
        catch (Exception e)
        {
            Log.Error("Could not read sevrin data.\n" + e.Message);
        }
    }

    private void ChooseStartLanguage(LocalizationConfigNode node, IDataServiceOperations? data)
    {
        // A forced default wins; otherwise the system language is taken unless it is unknown. The
        // result is just the default value handed to the property, not yet the final choice.
        var candidate = node.forceDefaultLanguage || (IsEditor && !node.useSystemLanguageDetectionInEditor)
            ? node.defaultLanguage
            : SystemLanguages.Current is var system && system != SystemLanguage.Unknown ? system.ToString() : node.defaultLanguage;

        if (data is not null)
        {
            dataContainerKey = data.DefaultLocalContainerKey;
            activeLanguageProperty = data.GetProperty<string?>(ActiveLanguagePropertyKey, candidate, dataContainerKey);
        }
        activeLanguageProperty ??= new SmartProperty<string?>(candidate);

        // The name must match a supported language. If it does not, the configured default is
        // tried, then the first name containing "english", then the first language. With French
        // and English supported, a default of German and an unmatched name, English is taken. The
        // replacement is written to the property.
        if (FindCached(activeLanguageProperty.Value) is null)
        {
            activeLanguageProperty.Value = FindCached(node.defaultLanguage)?.Name
                ?? localizationConfigNodeController.Languages.FirstOrDefault(l => l.Name.ToLowerInvariant().Contains("english", StringComparison.Ordinal))?.Name
                ?? localizationConfigNodeController.Languages.FirstOrDefault()?.Name;
        }

        var start = IsEditor && node.forceEditorLanguage ? node.activeEditorLanguage : activeLanguageProperty.Value;
        var language = start is null ? null : FindCached(start);
        // Null here when no supported language exists; ActiveLanguage then stays null.
        if (language is null)
            Log.Error(LanguageNotDefinedMessage);
        else
            SetActiveLanguage(language);
    }

    private ILanguage? FindCached(string? name) =>
        name is null ? null : localizationConfigNodeController.Languages.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Searches unsupported languages too, which tells them from unknown names: both give null, but
    /// just an unknown name is logged.
    /// </summary>
    public ILanguage? GetLanguage(string languageName)
    {
        var configured = ConfigNode?.languages.FirstOrDefault(l => l is not null && string.Equals(l.name, languageName, StringComparison.OrdinalIgnoreCase));
        if (configured is null)
        {
            Log.ErrorFormat("There's no language with identifier: '{0}' in the Localization Config Node.", languageName);
            return null;
        }
        return configured.isSupported ? configured : null;
    }

    public void SetActiveLanguage(ILanguage? language)
    {
        if (language is null)
        {
            Exceptions.Throw(new ArgumentException(LanguageNotDefinedMessage, nameof(language)));
            return;
        }
        // Setting the same object again does nothing, so observers are not called for it.
        if (ReferenceEquals(language, ActiveLanguage))
            return;
        // The language must be in the list of supported languages loaded at start, and its name
        // must be configured as well.
        if (!localizationConfigNodeController.Languages.Contains(language)
            || ConfigNode?.languages.Any(l => l is not null && string.Equals(l.name, language.Name, StringComparison.OrdinalIgnoreCase)) != true)
        {
            Log.ErrorFormat("Attempting to set language '{0}' but it is not defined in Config", language.Name);
            return;
        }
        // Set before anyone is told, since observers such as labels read ActiveLanguage during
        // their callback.
        ActiveLanguage = language;
        if (!(IsEditor && ConfigNode?.forceEditorLanguage == true) && activeLanguageProperty is not null)
            activeLanguageProperty.Value = language.Name;

        // A snapshot, so observers created or destroyed by a change do not disturb the loop.
        ILanguageChangeObserver[] observers;
        lock (observersLock)
            observers = languageChangeObservers.ToArray();
        foreach (var observer in observers)
        {
            // An observer that an earlier callback unregistered is still in the snapshot and is
            // skipped here.
            if (IsRegistered(observer))
                observer.OnLanguageChanged(language);
        }
        if (GetLanguage(language.Name) is { } current)
            LanguageChanged?.Invoke(current);
    }

    /// <summary>
    /// An unknown or unsupported name arrives as null and ends in the ArgumentException branch.
    /// </summary>
    public void SetActiveLanguage(string language) => SetActiveLanguage(GetLanguage(language));

    /// <summary>
    /// The enum member's name is looked up as a language name, so the configuration must use the
    /// same spelling, letter case aside.
    /// </summary>
    public void SetActiveLanguage(SystemLanguage language) => SetActiveLanguage(language.ToString());

    public string[] GetAllLanguageNames() => localizationConfigNodeController.Languages.Select(l => l.Name).ToArray();

    public ILanguage[] GetAllLanguages() => localizationConfigNodeController.Languages.ToArray();

    /// <summary>
    /// The set holds an observer once however often it registers, but the callback runs on each
    /// call. It runs outside the lock, so it can call the service without holding up other threads.
    /// </summary>
    public void RegisterILanguageChangeObserver(ILanguageChangeObserver languageChangeObserver)
    {
        ArgumentNullException.ThrowIfNull(languageChangeObserver);
        lock (observersLock)
            languageChangeObservers.Add(languageChangeObserver);
        languageChangeObserver.OnRegisteredToLanguageChanges();
    }

    /// <summary>
    /// The callback runs even if the observer was not registered.
    /// </summary>
    public void UnregisterILanguageChangeObserver(ILanguageChangeObserver languageChangeObserver)
    {
        ArgumentNullException.ThrowIfNull(languageChangeObserver);
        lock (observersLock)
            languageChangeObservers.Remove(languageChangeObserver);
        languageChangeObserver.OnUnregisteredFromLanguageChanges();
    }

    private bool IsRegistered(ILanguageChangeObserver observer)
    {
        lock (observersLock)
            return languageChangeObservers.Contains(observer);
    }
}
