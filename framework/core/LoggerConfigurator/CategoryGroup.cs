/*
 * Holds a list of categories under a name, with two lock flags that the constructors set.
 */
using Veltrane.FilteredLogger.Config;

namespace Veltrane.FilteredLoggerConfigurator;

/// <summary>A named group of logger categories.</summary>
[Serializable]
public sealed class CategoryGroup
{
    [DontSerializeToConfig]
    public bool disableNameChanges;
    [DontSerializeToConfig]
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = [];

    /// <summary>
    /// Leaves both flags false, so a group made this way is unlocked.
    /// </summary>
    public CategoryGroup()
    {
    }

    public CategoryGroup(string name)
    {
        this.name = name;
        disableNameChanges = true;
    }

    /// <summary>
    /// Chains to the name constructor, so the name is locked whatever is passed here.
    /// </summary>
    public CategoryGroup(string name, bool disableCategoriesChanges)
        : this(name)
    {
        this.disableCategoriesChanges = disableCategoriesChanges;
    }

    public bool DisableNameChanges => disableNameChanges;

    public bool DisableCategoriesChanges => disableCategoriesChanges;
}
