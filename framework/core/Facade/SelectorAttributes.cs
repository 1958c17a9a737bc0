/*
 * Tags string members with the kind of value they hold, one attribute type per kind, so that an
 * editor can offer a matching picker. The derived attributes do not override the inherited list,
 * so reading it through them yields an empty list, not null.
 */
namespace Veltrane;

/// <summary>Base of the editor's value pickers for string fields; at run time their lists are empty.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public abstract class SelectorAttribute : Attribute
{
    public const string EmptyText = "<Empty>";
    public const string NoItemsText = "No items found";

    /// <summary>The values offered in the editor; none at run time.</summary>
    public virtual IReadOnlyList<string> Elements => [];
}

public sealed class StateSelectorAttribute : SelectorAttribute;

public sealed class SubStateSelectorAttribute : SelectorAttribute;

public sealed class CurrencySelectorAttribute : SelectorAttribute;

public sealed class StoreItemSelectorAttribute : SelectorAttribute;

public sealed class LanguageSelectorAttribute : SelectorAttribute;

public sealed class LocalizedStringIdentifierSelectorAttribute : SelectorAttribute;

/// <summary>
/// Derives from the base, not from LanguageSelectorAttribute, so a search for that type does not
/// find members that carry this one.
/// </summary>
[Obsolete("Use LanguageSelectorAttribute.")]
public sealed class LocaleSelectorAttribute : SelectorAttribute;

public sealed class DataContainerSelectorAttribute : SelectorAttribute
{
    /// <summary>
    /// A label only: it does not appear in Elements.
    /// </summary>
    public const string NoDataLabel = "No data";
}

public sealed class DataContainerUniqueDataIdentifierSelectorAttribute : SelectorAttribute;

public sealed class PropertySelectorAttribute : SelectorAttribute;

public sealed class BannerSelectorAttribute : SelectorAttribute;

public sealed class InterstitialSelectorAttribute : SelectorAttribute;

public sealed class VideoSelectorAttribute : SelectorAttribute;
