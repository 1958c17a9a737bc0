using System.Globalization;
using System.Text;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>
/// Serves the cloud providers: lists, downloads, uploads and deletes the entity files of the file-based ones, and
/// keeps the one claim on "CombinedData" (the user-data key that the plain, compressed and conversion providers
/// share, so only one container of a player may use them). It is no data service of its own.
/// </summary>
public partial class PlayFabDataService : CoreService
{
    public const string SaveFilePrefix = "data_provider_";

    /// <summary>How many times an upload is initiated while another operation on its file is pending (1350).</summary>
    public const int MaxUploadAttempts = 3;

    private readonly Dictionary<string, Dictionary<string, GetFileMetadata>> filesMetadata = new(StringComparer.Ordinal);
    private string? combinedDataHolder;

    /// <summary>Raised after every failed PlayFab request of the service.</summary>
    public event Action<PlayFabError>? SharedFailure;

    /// <summary>Per data identifier, the files of its entity as PlayFab last listed them.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, GetFileMetadata>> FilesMetadata => filesMetadata;

    /// <summary>The data identifier of the container that holds "CombinedData", or null.</summary>
    public string? CombinedDataHolder => combinedDataHolder;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public string GetDataProviderFileName(IPlayFabDataProvider playFabDataProvider) =>
        GetDataProviderFileName(playFabDataProvider.DataIdentifier, playFabDataProvider.ProfileIdentifier);

    /// <summary>"data_provider_" + identifier + "_" + profile (an empty profile leaves the trailing "_").</summary>
    public static string GetDataProviderFileName(string? providerDataIdentifier, string? profileIdentifier) =>
        SaveFilePrefix + providerDataIdentifier + "_" + profileIdentifier;

    /// <summary>
    /// Claims "CombinedData" for the container of <paramref name="dataIdentifier"/>; false, with the identifier of
    /// the container that holds it, when another one does.
    /// </summary>
    public bool TryClaimCombinedData(string? dataIdentifier, out string? holder)
    {
        var id = dataIdentifier ?? "";
        if (combinedDataHolder is null || string.Equals(combinedDataHolder, id, StringComparison.Ordinal))
        {
            combinedDataHolder = id;
            holder = null;
            return true;
        }
        holder = combinedDataHolder;
        return false;
    }

    public void ReleaseCombinedData(string? dataIdentifier)
    {
        if (string.Equals(combinedDataHolder, dataIdentifier ?? "", StringComparison.Ordinal))
            combinedDataHolder = null;
    }

    /// <summary>Answers at once from the last listing of the provider's identifier: (true, whether the profile's file is in it).</summary>
    public void ContainsFile(IPlayFabDataProvider playFabDataProvider, string? profileId, Action<bool, bool>? callback)
    {
        var listed = playFabDataProvider.DataIdentifier is { } id && filesMetadata.TryGetValue(id, out var files)
            && files.ContainsKey(GetDataProviderFileName(id, profileId));
        callback?.Invoke(true, listed);
    }

    /// <summary>Logs the failure with the error's full report as {0}, then raises <see cref="SharedFailure"/>.</summary>
    protected void OnSharedFailure(string errorFormat, PlayFabError error)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, errorFormat, error.GenerateErrorReport()));
        SharedFailure?.Invoke(error);
    }

    private static PlayFabClient? Client => Core.GetService<PlayFabClientHost>()?.Client;

    private static EntityKey? EntityOf(IPlayFabDataProvider provider) =>
        provider.EntityKey is { } key ? new EntityKey { Id = key.Id, Type = key.Type } : null;

    private static PlayFabError LocalError(string message) => new() { Error = PlayFabErrorCode.Unknown, ErrorMessage = message };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
