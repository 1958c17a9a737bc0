namespace Veltrane.WebConfigurator;

/// <summary>The web configurator's platform ids by platform name (exact names).</summary>
public static class PlatformNamesMappings
{
    /// <summary>There are no editor runs; the id is kept so the table stays whole.</summary>
    public const string EditorPlatformId = "editor";

    public static readonly IReadOnlyDictionary<string, string> Mappings = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["iOS"] = "ios",
        ["macOS"] = "macos",
        ["tvOS"] = "tvos",
        ["Android"] = "android-gp",
        ["Amazon"] = "android-amazon",
        ["Samsung"] = "android-samsung",
        ["SamsungTV"] = "samsung-tv",
        ["Linux"] = "linux",
        ["WindowsStandalone"] = "windows-standalone",
        ["WSAPlayer"] = "wsa-player",
        ["Editor"] = EditorPlatformId,
    };

    public static bool TryGetPlatformId(string platformName, out string platformId) =>
        Mappings.TryGetValue(platformName ?? "", out platformId!);
}
