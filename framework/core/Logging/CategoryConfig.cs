/*
 * Pairs a category with the severities and lowest priority set for it, and builds severity masks
 * from separate switches.
 */
namespace Veltrane.FilteredLogger.Config;

/// <summary>A filter for one category (a dotted prefix of namespace, type and method).</summary>
[Serializable]
public sealed class CategoryConfig
{
    public string category = "";
    public Severity logTypeFilter = (Severity)0x7FFFFFFF;
    /// <summary>
    /// Zero is the lowest uint, so by default no priority lies below it.
    /// </summary>
    public uint minimumPriority;
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = (Severity)0x7FFFFFFF, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None) | (logWarning ? Severity.Warning : Severity.None) | (logError ? Severity.Error : Severity.None);

    /// <summary>
    /// The array order is info, warning, error. Missing entries count as false and extra ones are
    /// ignored: [true] gives Info alone, and an empty array gives None. A null array throws.
    /// </summary>
    public static Severity EvaluateSeverityFilter(bool[] severityStates)
    {
        ArgumentNullException.ThrowIfNull(severityStates);
        bool At(int i) => i < severityStates.Length && severityStates[i];
        return EvaluateSeverityFilter(At(0), At(1), At(2));
    }

    public override string ToString() => category;
}
