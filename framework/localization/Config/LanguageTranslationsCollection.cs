using System.Globalization;
using Veltrane.Serialization.Json;

namespace Veltrane.Localization;

/// <summary>
/// The translations of every language. Stored as one subtree per language, named by the lower-cased language name,
/// with a text leaf per key; lookups read that tree directly, so reading it back into this object does nothing.
/// </summary>
[Serializable]
public class LanguageTranslationsCollection : ICustomJsonSerialization
{
    public List<LanguageTranslations> languageTranslations = new();

    /// <summary>The name of a language's subtree: the name lower-cased with invariant rules.</summary>
    public static string ConvertLanguageToConfigString(string language) => (language ?? string.Empty).ToLower(CultureInfo.InvariantCulture);

    [Obsolete("Use ConvertLanguageToConfigString.")]
    public static string ConverLanguageToConfigString(string language) => ConvertLanguageToConfigString(language);

    public PropertyTree Serialize()
    {
        var tree = new PropertyTree();
        foreach (var language in languageTranslations)
        {
            if (string.IsNullOrEmpty(language?.languageName))
                continue;
            var name = ConvertLanguageToConfigString(language.languageName);
            var subtree = tree.GetPropertyTree(name);
            if (subtree is null)
            {
                subtree = new PropertyTree();
                tree.AddPropertyTree(name, subtree);
            }
            foreach (var entry in language.translationKeyValues)
            {
                if (!string.IsNullOrEmpty(entry?.key))
                    subtree.AddOrUpdateProperty(entry.key, entry.value ?? string.Empty);
            }
        }
        return tree;
    }

    public void Deserialize(PropertyTree propertyTree)
    {
    }
}
