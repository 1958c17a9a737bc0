using Veltrane.FilteredLogger;
using Veltrane.Utility;

namespace Veltrane.FilteredLoggerConfigurator;

/// <summary>The logger filter of one kind of build: the output to create, the severities shown, whether categories come from the stack.</summary>
[Serializable]
public sealed class BuildFilterSettings
{
    public string outputType = "Veltrane.FilteredLogger.Output.EngineConsoleOutput";
    public Severity typeFilter = (Severity)0x7FFFFFFF;
    public bool autogenerateCategories = true;

    public BuildFilterSettings()
    {
    }

    public BuildFilterSettings(Severity customFilter, bool autogenerateCategories)
    {
        typeFilter = customFilter;
        this.autogenerateCategories = autogenerateCategories;
    }

    /// <summary>The output type named by <see cref="outputType"/>; null (logged) when the name is not an admitted output type.</summary>
    public Type? OutputProviderType
    {
        get => string.IsNullOrEmpty(outputType) ? null : ReflectionUtility.GetTypeIncludingFormerNames(outputType, typeof(ILoggerOutput));
        set => outputType = value?.FullName ?? "";
    }
}

/// <summary>Tells authoring tools how to show a filter setting.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuildFilterSettingsDrawerAttribute(string displayedName, bool disabledAutogenerateCategories = false) : Attribute
{
    public string DisplayedName { get; } = displayedName;

    public bool DisabledAutogenerateCategories { get; } = disabledAutogenerateCategories;
}
