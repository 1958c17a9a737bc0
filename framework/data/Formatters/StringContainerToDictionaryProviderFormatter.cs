using System.Globalization;

namespace Veltrane.Data;

/// <summary>
/// Cuts every tag group's text into chunks small enough for one stored value ("chunk_{id}_{index}", with "__{tag}"
/// for a tagged group) and joins them again, in index order, on load.
/// </summary>
public class StringContainerToDictionaryProviderFormatter : DictionaryProviderFormatter, IChunkedStringContainerFormatter
{
    public const int MaxStringLength = 262139;
    public const string DataKeyFormat = "chunk_{0}_{1}";
    public const string DataKeyTagSeparator = "__";
    public const string DataWithTagKeyFormat = "chunk_{0}_{1}__{2}";

    public void PushData(Dictionary<string, string> dataGroups, string? dataIdentifier)
    {
        if (dataGroups is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(dataGroups)));
            return;
        }
        var chunked = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (tag, text) in dataGroups)
            chunked[tag] = ChunksUpto(text ?? "", MaxStringLength).ToList();
        PushChunks(chunked, dataIdentifier);
    }

    public int MaxChunkLength => MaxStringLength;

    /// <summary>As <see cref="PushData"/>, for texts a serializer already cut at <see cref="MaxStringLength"/>.</summary>
    public void PushChunks(Dictionary<string, IReadOnlyList<string>> chunkGroups, string? dataIdentifier)
    {
        ArgumentNullException.ThrowIfNull(chunkGroups);
        var chunks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (tag, texts) in chunkGroups)
        {
            for (var index = 0; index < texts.Count; index++)
            {
                var key = string.IsNullOrEmpty(tag)
                    ? string.Format(CultureInfo.InvariantCulture, DataKeyFormat, dataIdentifier, index)
                    : string.Format(CultureInfo.InvariantCulture, DataWithTagKeyFormat, dataIdentifier, index, tag);
                if (!chunks.TryAdd(key, texts[index]))
                    throw new InvalidOperationException($"Chunk key '{key}' was produced twice; tag '{tag}' clashes with another tag of the container.");
            }
        }
        SetAllData(chunks);
    }

    public Dictionary<string, string> PullData()
    {
        var groups = new Dictionary<string, List<(long Index, string Text)>>(StringComparer.Ordinal);
        foreach (var (key, value) in cache)
        {
            var tag = ExtractTagFromKey(key);
            if (!TryGetChunkIndex(key, tag, out var index))
            {
                Log.ErrorFormat("Stored key '{0}' is not a chunk key; it is ignored.", key);
                continue;
            }
            if (!groups.TryGetValue(tag, out var list))
                groups[tag] = list = [];
            list.Add((index, value ?? ""));
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (tag, list) in groups)
            result[tag] = string.Concat(list.OrderBy(c => c.Index).Select(c => c.Text));
        return result;
    }

    /// <summary>The text after the last "__", or empty when the key has none.</summary>
    public static string ExtractTagFromKey(string key)
    {
        var at = key.LastIndexOf(DataKeyTagSeparator, StringComparison.Ordinal);
        return at < 0 ? "" : key[(at + DataKeyTagSeparator.Length)..];
    }

    public static IEnumerable<string> ChunksUpto(string input, int maxChunkLength)
    {
        for (var i = 0; i < input.Length; i += maxChunkLength)
            yield return input.Substring(i, Math.Min(maxChunkLength, input.Length - i));
    }

    /// <summary>
    /// The decimal index in front of the tag separator (or the end, for the untagged group). A tag that itself holds
    /// "__" puts more separators in the key, so each is tried from the last one back.
    /// </summary>
    private static bool TryGetChunkIndex(string key, string tag, out long index)
    {
        var end = tag.Length == 0 && !key.EndsWith(DataKeyTagSeparator, StringComparison.Ordinal) ? key.Length : key.Length - tag.Length - DataKeyTagSeparator.Length;
        while (end > 0)
        {
            var start = end;
            while (start > 0 && char.IsAsciiDigit(key[start - 1]))
                start--;
            if (start < end && start > 0 && key[start - 1] == '_'
                && long.TryParse(key.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                return true;
            end = end <= 0 ? -1 : key.LastIndexOf(DataKeyTagSeparator, end - 1, StringComparison.Ordinal);
        }
        index = 0;
        return false;
    }
}
