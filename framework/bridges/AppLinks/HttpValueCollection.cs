using System.Collections;

namespace Veltrane.AppLinks;

/// <summary>
/// The pairs of a query string in their order, repeats allowed. Lookups ignore the case of keys (ordinal).
/// Parsing: segments end at "&amp;"; the first "=" splits key and value (later ones belong to the value); with
/// <c>urlencoded</c> key and value are percent-decoded ("+" stays "+") and a segment without a key is dropped.
/// A query ending in "&amp;" gets a last pair with no key and an empty value.
/// </summary>
public sealed class HttpValueCollection : IEnumerable<HttpValue>
{
    private readonly List<HttpValue> values = new();

    public HttpValueCollection()
    {
    }

    public HttpValueCollection(string query, bool urlencoded = true)
    {
        if (!string.IsNullOrEmpty(query))
            FillFromString(query, urlencoded);
    }

    public int Count => values.Count;

    /// <summary>The value of the first pair with <paramref name="key"/>; a missing key is a <see cref="KeyNotFoundException"/>.</summary>
    public string this[string key]
    {
        get => First(key)?.Value ?? throw new KeyNotFoundException($"The query has no key '{key}'.");
        set => (First(key) ?? throw new KeyNotFoundException($"The query has no key '{key}'.")).Value = value;
    }

    public void Add(string? key, string value) => values.Add(new HttpValue(key, value));

    public bool ContainsKey(string key) => First(key) is not null;

    public string[] GetValues(string key) => values.Where(v => Same(v.Key, key)).Select(v => v.Value).ToArray();

    public void Remove(string key) => values.RemoveAll(v => Same(v.Key, key));

    public override string ToString() => ToString(true, null);

    /// <summary>The pairs joined by "&amp;", skipping <paramref name="excludeKeys"/>; with <paramref name="urlencoded"/> percent-escaped.</summary>
    public string ToString(bool urlencoded, IDictionary<string, object?>? excludeKeys)
    {
        var parts = new List<string>(values.Count);
        foreach (var pair in values)
        {
            if (pair.Key is not null && excludeKeys is not null && excludeKeys.Keys.Any(k => Same(k, pair.Key)))
                continue;
            var text = pair.Key is null ? "" : (urlencoded ? Uri.EscapeDataString(pair.Key) : pair.Key) + "=";
            if (!string.IsNullOrEmpty(pair.Value))
                text += urlencoded ? Uri.EscapeDataString(pair.Value) : pair.Value;
            parts.Add(text);
        }
        return string.Join("&", parts);
    }

    public IEnumerator<HttpValue> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private HttpValue? First(string key) => values.FirstOrDefault(v => Same(v.Key, key));

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private void FillFromString(string query, bool urlencoded)
    {
        var length = query.Length;
        var i = 0;
        while (i < length)
        {
            var start = i;
            var equals = -1;
            for (; i < length && query[i] != '&'; i++)
                if (query[i] == '=' && equals < 0)
                    equals = i;
            string? key = null;
            string value;
            if (equals >= 0)
            {
                key = query[start..equals];
                value = query[(equals + 1)..i];
            }
            else
                value = query[start..i];
            if (!urlencoded)
                Add(key, value);
            else if (key is not null)
                Add(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value));
            if (i == length - 1 && query[i] == '&')
                Add(null, "");
            i++;
        }
    }
}
