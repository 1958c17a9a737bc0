namespace Veltrane.BusinessLogic;

/// <summary>Reading the remote-configuration value table, whose values are text.</summary>
internal static class RemoteValues
{
    public static bool Has(IReadOnlyDictionary<string, string>? config, string key) => config is not null && config.ContainsKey(key);

    /// <summary>The value exists and reads "TRUE" ignoring case.</summary>
    public static bool IsTrue(IReadOnlyDictionary<string, string>? config, string key) =>
        config is not null && config.TryGetValue(key, out var value) && string.Equals(value?.Trim(), "TRUE", StringComparison.OrdinalIgnoreCase);

    /// <summary>The value exists and reads "FALSE" ignoring case.</summary>
    public static bool IsFalse(IReadOnlyDictionary<string, string>? config, string key) =>
        config is not null && config.TryGetValue(key, out var value) && string.Equals(value?.Trim(), "FALSE", StringComparison.OrdinalIgnoreCase);

    /// <summary>The comma-separated parts of the value, trimmed, empty ones dropped; none when the key is missing.</summary>
    public static IEnumerable<string> List(IReadOnlyDictionary<string, string>? config, string key) =>
        config is not null && config.TryGetValue(key, out var value) && value is not null
            ? value.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Trim()).Where(p => p.Length > 0)
            : [];
}
