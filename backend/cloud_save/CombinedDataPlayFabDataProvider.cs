using System.Globalization;
using Veltrane.Data;
using Veltrane.GameBackend;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>
/// The providers that keep their container in the user-data key "CombinedData" (and, for the plain and compressed
/// ones, its numbered parts): the key names no container, so the container that claims it first with
/// <see cref="PlayFabDataService"/> holds it and a second one fails its initialization.
/// </summary>
public abstract class CombinedDataPlayFabDataProvider : PlayFabCloudDataProvider
{
    public const string CombinedDataKey = "CombinedData";
    public const string SplitKeyFormat = "{0}_{1}";
    public const int SplitDataSize = 275000;

    private PlayFabDataService? claimedWith;

    /// <summary>The user-data key of the stored text.</summary>
    public static string GetDataFiledName() => CombinedDataKey;

    /// <summary>Numbered key <paramref name="index"/> after <paramref name="key"/>: "CombinedData_0", ….</summary>
    public static string PartKey(string key, int index) => string.Format(CultureInfo.InvariantCulture, SplitKeyFormat, key, index);

    protected override void OnDeinitialize()
    {
        claimedWith?.ReleaseCombinedData(DataIdentifier);
        claimedWith = null;
    }

    /// <summary>Claims "CombinedData" for this container; a failure that names both containers when another holds it.</summary>
    protected IDataOperationResult? ClaimCombinedData()
    {
        var service = Core.GetService<PlayFabDataService>();
        if (service is null)
            return new PlayFabDataOperationResult(false, DataErrorCodes.InitializationFailed, $"{ProviderName} needs {nameof(PlayFabDataService)}, which is not running.");
        if (!service.TryClaimCombinedData(DataIdentifier, out var holder))
        {
            var message = $"User data \"{CombinedDataKey}\" already holds the container of data identifier '{holder}'; the container of data identifier '{DataIdentifier}' cannot be kept there too.";
            Log.Error($"[{ProviderName}] {message}");
            return new PlayFabDataOperationResult(false, DataErrorCodes.InvalidOperation, message);
        }
        claimedWith = service;
        return null;
    }

    /// <summary>Sends the stored text cut into "CombinedData" and numbered parts; parts the text no longer needs,
    /// up to <paramref name="parts"/>, are removed. A text longer than the readers read back is refused unsent.</summary>
    protected void SendSplit(string stored, int parts, Action<IDataOperationResult> done)
    {
        var max = (long)(1 + Math.Max(0, parts)) * SplitDataSize;
        if (stored.Length > max)
        {
            done(TooLong(stored.Length, max));
            return;
        }
        var request = new UpdateUserDataRequest { Data = new Dictionary<string, string?>(StringComparer.Ordinal), KeysToRemove = [] };
        request.Data[CombinedDataKey] = stored.Length <= SplitDataSize ? stored : stored[..SplitDataSize];
        var written = 0;
        for (var at = SplitDataSize; at < stored.Length; at += SplitDataSize)
            request.Data[PartKey(CombinedDataKey, written++)] = stored.Substring(at, Math.Min(SplitDataSize, stored.Length - at));
        for (var i = written; i < parts; i++)
            request.KeysToRemove.Add(PartKey(CombinedDataKey, i));
        SendUserData(request, done);
    }

    protected IDataOperationResult TooLong(long length, long max)
    {
        var message = string.Format(CultureInfo.InvariantCulture, "Save of {0} characters is longer than the {1} that can be read back; nothing was sent", length, max);
        Log.Error($"[{ProviderName}] {message}");
        return new PlayFabDataOperationResult(false, DataErrorCodes.InvalidOperation, message);
    }

    /// <summary>"CombinedData" and its numbered parts up to the first missing one, joined; null when nothing is stored
    /// (<paramref name="emptyRecord"/> set when "CombinedData" is there but empty).</summary>
    protected static string ReadSplit(Dictionary<string, UserDataRecord> userData, int parts, out bool emptyRecord)
    {
        emptyRecord = false;
        var text = new System.Text.StringBuilder();
        if (userData.TryGetValue(CombinedDataKey, out var record))
        {
            if (string.IsNullOrEmpty(record?.Value))
            {
                emptyRecord = true;
                return "";
            }
            text.Append(record.Value);
        }
        for (var i = 0; i < parts; i++)
        {
            if (!userData.TryGetValue(PartKey(CombinedDataKey, i), out var part))
                break;
            text.Append(part?.Value);
        }
        return text.ToString();
    }

    /// <summary>The user data of the login reply; null when the reply brings none.</summary>
    protected static Dictionary<string, UserDataRecord>? UserDataOf(ILoginResult loginResult) => ReplyOf(loginResult)?.InfoResultPayload?.UserData;

    protected static IDataOperationResult UserDataEmpty() =>
        new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.UserDataEmpty, "The login reply carries no user data.");

    protected static IDataOperationResult UserDataRecordEmpty(string key) =>
        new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.UserDataRecordEmpty, $"User data \"{key}\" is empty.");
}
