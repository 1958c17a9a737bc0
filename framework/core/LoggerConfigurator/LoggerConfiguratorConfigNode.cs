/*
 * Supplies the logger's filters from stored configuration. The ILoggerOutputConfig members are
 * computed from the public fields: severity and output type through CurrentBuildFilterSettings,
 * categories by joining three sources into one cached list. The cache is dropped when the node's
 * content is updated from outside.
 */
using Veltrane.FilteredLogger;
using Veltrane.FilteredLogger.Config;
using Veltrane.FilteredLoggerConfigurator;

namespace Veltrane.FilteredLoggerConfigurator.Configuration;

/// <summary>The "logger" node: the production output configuration of the filtered logger. It replaces the built-in output.</summary>
public sealed class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string ConfigKey = "logger";
    public const string DefaultNodeFileName = "LoggerConfiguratorConfig";

    /// <summary>
    /// Without Info in the mask, only warnings and errors pass by default, and categories are not
    /// taken from the stack.
    /// </summary>
    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error, false);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    /// <summary>
    /// False leaves the category list unlocked; the constructor still locks the name.
    /// </summary>
    public CategoryGroup predefinedCategories = new("Predefined Categories", false);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];

    /// <summary>
    /// Null means not built yet. Changing a source list after the first read of Categories has no
    /// effect until this is cleared.
    /// </summary>
    private List<CategoryConfig>? allCategories;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    /// <summary>
    /// TypeFilter and OutputProviderType both read through this property, so the choice made here
    /// governs both.
    /// </summary>
    public BuildFilterSettings CurrentBuildFilterSettings => releaseBuildFilterSettings;

    /// <summary>Predefined, then custom, then grouped categories; duplicates are left for the logger to report.</summary>
    public List<CategoryConfig> Categories => allCategories ??=
    [
        .. predefinedCategories?.categories ?? [],
        .. customCategories ?? [],
        .. (groupedCategories ?? []).SelectMany(g => g?.categories ?? []),
    ];

    public Severity TypeFilter => CurrentBuildFilterSettings.typeFilter;

    public Type? OutputProviderType => CurrentBuildFilterSettings.OutputProviderType;

    public bool DisableBuiltInOutput => true;

    /// <summary>
    /// Without this, Categories would keep returning the list joined before the update.
    /// </summary>
    protected override void OnContentExternallyUpdated() => allCategories = null;
}

/// <summary>The older, plain-JSON form of the logger node, kept so stored configurations still read.</summary>
public sealed class LoggerConfiguratorLegacyJsonConfigNode : JsonConfigNode
{
    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error, false);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", true);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];
}
