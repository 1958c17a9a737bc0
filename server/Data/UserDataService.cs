using Server.Accounts;
using Server.Api;
using Server.Hosting;
using Server.Sessions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Data;

/// <summary>User data and title data, sized for cloud saves: values up to 300,000 characters, 64 keys per write.</summary>
public sealed class UserDataService
{
    private const int MaxKeyLength = 256;
    private const int MaxQueryKeys = 100;

    private readonly IBackendStore store;
    private readonly SharedTitleData titleData;
    private readonly TimeProvider time;
    private readonly ServerOptions options;

    public UserDataService(IBackendStore store, SharedTitleData titleData, TimeProvider time, ServerOptions options)
    {
        this.store = store;
        this.titleData = titleData;
        this.time = time;
        this.options = options;
    }

    public UpdateUserDataResult Update(Caller caller, UpdateUserDataRequest request)
    {
        var permission = request.Permission ?? "Private";
        if (permission != "Private" && permission != "Public")
            throw ApiException.InvalidParams("Permission must be \"Private\" or \"Public\".");
        var data = request.Data ?? new Dictionary<string, string?>();
        var remove = Check.List(request.KeysToRemove, "KeysToRemove", options.MaxUserDataKeysPerUpdate);
        if (data.Count > options.MaxUserDataKeysPerUpdate)
            throw ApiException.InvalidParams($"Data may hold at most {options.MaxUserDataKeysPerUpdate} keys in one update, not {data.Count}.");
        if (data.Count == 0 && remove.Count == 0)
            throw ApiException.InvalidParams("Give Data or KeysToRemove: an update must change something.");

        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in remove)
            removed.Add(Check.Text(key, "KeysToRemove[]", MaxKeyLength));
        foreach (var (key, value) in data)
        {
            Check.Text(key, "Data key", MaxKeyLength);
            if (value == null)
            {
                removed.Add(key);
                continue;
            }
            if (value.Length > options.MaxUserDataValueLength)
                throw ApiException.InvalidParams($"Data[\"{key}\"] holds {value.Length} characters; a value may hold at most {options.MaxUserDataValueLength}.");
            set[key] = Check.Storable(value, $"Data[\"{key}\"]");
        }
        // A key both set and removed is set: the removal list is applied first.
        removed.ExceptWith(set.Keys);
        var version = store.UpdateUserData(caller.PlayFabId, set, removed, permission, time.GetUtcNow().UtcDateTime, options.MaxUserDataBytes)
            ?? throw TooLarge($"This update would take the player's user data past its {options.MaxUserDataBytes} bytes of keys and values; nothing was changed: remove keys first.");
        return new UpdateUserDataResult { DataVersion = version };
    }

    public GetUserDataResult Get(Caller caller, GetUserDataRequest request)
    {
        var keys = request.Keys == null ? null : Keys(request.Keys, "Keys");
        var target = caller.Account;
        if (request.PlayFabId != null && request.PlayFabId != caller.PlayFabId)
        {
            Check.Identifier(request.PlayFabId, "PlayFabId", 32);
            target = store.GetAccount(request.PlayFabId) ?? throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No player has the id '{request.PlayFabId}'.");
        }
        var result = new GetUserDataResult { DataVersion = target.DataVersion };
        if (request.IfChangedFromDataVersion is uint known && target.DataVersion <= known)
            return result;
        bool own = target.PlayFabId == caller.PlayFabId;
        foreach (var stored in ReadBounded(store, target.PlayFabId, keys, options.MaxUserDataBytes))
        {
            if (own || stored.Permission == "Public")
                result.Data[stored.Key] = LoginPayloadBuilder.ToRecord(stored);
        }
        return result;
    }

    public GetTitleDataResult GetTitleData(GetTitleDataRequest request)
    {
        var keys = request.Keys == null ? null : Keys(request.Keys, "Keys");
        return new GetTitleDataResult { Data = new Dictionary<string, string>(titleData.Get(keys), StringComparer.Ordinal) };
    }

    /// <summary>User data read within the cap, so no reply grows past it (data stored before the cap existed included).</summary>
    public static IReadOnlyList<StoredUserData> ReadBounded(IBackendStore store, string playFabId, IReadOnlyCollection<string>? keys, long maxBytes)
    {
        var bytes = store.UserDataBytes(playFabId, keys);
        if (bytes > maxBytes)
            throw TooLarge($"The user data asked for holds {bytes} bytes, more than the {maxBytes} a reply carries: ask for fewer Keys.");
        return store.GetUserData(playFabId, keys);
    }

    private static ApiException TooLarge(string message) => new(PlayFabErrorCode.PlayerDataTooLarge, message);

    private static List<string> Keys(List<string> keys, string field)
    {
        Check.List(keys, field, MaxQueryKeys);
        foreach (var key in keys)
            Check.Text(key, field + "[]", MaxKeyLength);
        return keys;
    }
}
