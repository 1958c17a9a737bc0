using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace UI.Windows;

/// <summary>
/// The build's outside addresses (Resources/Core/BuildDefines/links.json): the help page, the community chat's
/// invite, the social page and the desktop download page. Each must be an absolute https address; a missing or
/// unfit one is reported and its built-in address is used.
/// </summary>
[Serializable]
public class BuildLinks
{
    public const string ResourcePath = "Core/BuildDefines/links";
    public const string DefaultHelpPage = "https://help.example.org/halvessa";
    public const string DefaultCommunityInvite = "https://chat.example.org/invite/halvessa";
    public const string DefaultSocialPage = "https://social.example.org/halvessa";
    public const string DefaultDownloadPage = "https://www.example.org/halvessa/download";

    public string helpPage = DefaultHelpPage;
    public string communityInvite = DefaultCommunityInvite;
    public string socialPage = DefaultSocialPage;
    public string downloadPage = DefaultDownloadPage;

    public static BuildLinks Load()
    {
        var text = EngineBinding.Engine.Resources.ReadText(ResourcePath);
        BuildLinks? read = null;
        try
        {
            read = text is null ? null : Json.DeserializeFromString<BuildLinks>(text);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            EngineConsole.Error($"[BuildLinks] Resources/{ResourcePath}.json cannot be read ({e.Message}); the built-in addresses are used.");
        }
        if (read is null)
        {
            if (text is null)
                EngineConsole.Error($"[BuildLinks] Resources/{ResourcePath}.json is missing; the built-in addresses are used.");
            return new BuildLinks();
        }
        return new BuildLinks
        {
            helpPage = Checked(read.helpPage, DefaultHelpPage, nameof(helpPage)),
            communityInvite = Checked(read.communityInvite, DefaultCommunityInvite, nameof(communityInvite)),
            socialPage = Checked(read.socialPage, DefaultSocialPage, nameof(socialPage)),
            downloadPage = Checked(read.downloadPage, DefaultDownloadPage, nameof(downloadPage)),
        };
    }

    /// <summary>An absolute https address with a host: the only kind the settings hand to the browser.</summary>
    public static bool IsHttpsAddress(string? value) =>
        !string.IsNullOrWhiteSpace(value) && Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    private static string Checked(string? value, string fallback, string name)
    {
        if (IsHttpsAddress(value))
            return value!;
        EngineConsole.Error($"[BuildLinks] Resources/{ResourcePath}.json: {name} '{value}' is not an absolute https address; {fallback} is used.");
        return fallback;
    }
}
