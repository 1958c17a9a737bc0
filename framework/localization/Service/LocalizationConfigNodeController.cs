namespace Veltrane.Localization;

/// <summary>Reads the "localization" node: the cached languages and the translation tree that lookups read directly.</summary>
public sealed class LocalizationConfigNodeController
{
    private LocalizationConfigNode? configNode;
    private List<ILanguage> languagesCache = new();
    private PropertyTree? localizationPropertyTree;

    public LocalizationConfigNode? ConfigNode => configNode;

    /// <summary>The supported languages in configuration order (all of them when loaded with unsupported ones).</summary>
    public IReadOnlyList<ILanguage> Languages => languagesCache;

    /// <summary>The "localization" / "languageTranslationsCollection" subtree, or null.</summary>
    public PropertyTree? LocalizationPropertyTree => localizationPropertyTree;

    public void Load(Config? coreConfig, bool useUnsupportedLanguages)
    {
        if (coreConfig is null)
            return;
        localizationPropertyTree = coreConfig.GetPropertyTree(LocalizationConfigNode.ConfigKey)?.GetPropertyTree(nameof(LocalizationConfigNode.languageTranslationsCollection));
        configNode = coreConfig.GetConfigNode<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey);
        languagesCache = configNode?.languages is { } languages
            ? languages.Where(l => l is not null && (useUnsupportedLanguages || l.isSupported)).Cast<ILanguage>().ToList()
            : new List<ILanguage>();
    }

    /// <summary>The language's subtree of translations, found by its lower-cased name.</summary>
    public PropertyTree? GetLanguageTree(ILanguage language) =>
        localizationPropertyTree?.PropertyTrees.GetValueOrDefault(LanguageTranslationsCollection.ConvertLanguageToConfigString(language.Name));
}
