using Veltrane.PlayFab;
using Veltrane;

namespace UI.Windows;

/// <summary>Where the season's banner and logo are downloaded from.</summary>
public static class SeasonAssets
{
    public const string FilesRoute = "Content/Files/";

    /// <summary>
    /// The prefix of the season's pictures: an absolute <paramref name="seasonAssetsUrl"/> as it is, any other taken
    /// under the backend's files route; empty when neither gives an address.
    /// </summary>
    public static string Url(string? seasonAssetsUrl, string? backendAddress = null)
    {
        seasonAssetsUrl ??= "";
        if (Uri.TryCreate(seasonAssetsUrl, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
            return seasonAssetsUrl;
        backendAddress ??= Core.Config?.GetDeserializedPropertyTree<PlayFabSettingsConfigNode>(PlayFabSettingsConfigNode.ConfigKey)?.serverAddress;
        if (!Uri.TryCreate(backendAddress, UriKind.Absolute, out var backend))
            return seasonAssetsUrl;
        return new Uri(backend, FilesRoute + seasonAssetsUrl.TrimStart('/')).ToString();
    }
}
