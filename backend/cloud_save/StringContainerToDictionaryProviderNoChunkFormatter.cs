using System.Globalization;

namespace Veltrane.Data;

/// <summary>
/// The formatter of the cloud containers: one entry per tag group, never cut ("chunk_{id}" for the untagged group,
/// "chunk_{id}__{tag}" for a tag), since a cloud store keeps each group under a key of its own.
/// </summary>
public class StringContainerToDictionaryProviderNoChunkFormatter : DictionaryProviderFormatter, IStringContainerFormatter
{
    public const string DataKeyFormat = "chunk_{0}";
    public const string DataWithTagKeyFormat = "chunk_{0}__{1}";
    public const string DataKeyTagSeparator = "__";

    public void PushData(Dictionary<string, string> dataGroups, string? dataIdentifier)
    {
        if (dataGroups is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(dataGroups)));
            return;
        }
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (tag, text) in dataGroups)
            entries[CreateDataKey(tag, dataIdentifier)] = text ?? "";
        SetAllData(entries);
    }

    /// <summary>The cached entries by tag, in the order each tag first occurs; a tag's values joined in cache order.</summary>
    public Dictionary<string, string> PullData()
    {
        var groups = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (key, value) in cache)
        {
            var tag = ExtractTagFromKey(key);
            if (!groups.TryGetValue(tag, out var values))
                groups[tag] = values = [];
            values.Add(value ?? "");
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (tag, values) in groups)
            result[tag] = string.Concat(values);
        return result;
    }

    /// <summary>"chunk_{id}" for the empty tag, else "chunk_{id}__{tag}".</summary>
    public static string CreateDataKey(string? tag, string? dataIdentifier) => string.IsNullOrEmpty(tag)
        ? string.Format(CultureInfo.InvariantCulture, DataKeyFormat, dataIdentifier)
        : string.Format(CultureInfo.InvariantCulture, DataWithTagKeyFormat, dataIdentifier, tag);

    /// <summary>The text after the last "__", or empty when the key has none.</summary>
    public static string ExtractTagFromKey(string key)
    {
        var at = key.LastIndexOf(DataKeyTagSeparator, StringComparison.Ordinal);
        return at < 0 ? "" : key[(at + DataKeyTagSeparator.Length)..];
    }
}
