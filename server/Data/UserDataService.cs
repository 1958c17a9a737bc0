/*
 * Checks and carries out reads and writes of player user data, and reads of title data, on top of
 * the store and the cached title data. A write is sorted into keys to set and keys to remove, then
 * handed to the store in one call whose outcome becomes a result or an error. A read is checked
 * for size and takes a slot first, and only then becomes a streamed reply whose records are
 * fetched while the response is being written. The static helpers take the store and options as
 * arguments, so they work without an instance.
 */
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
    /// <summary>
    /// Applies alike to keys set, keys removed and keys asked for.
    /// </summary>
    private const int MaxKeyLength = 256;
    /// <summary>
    /// Shared by user data and title data reads; the limit for a write comes from the options
    /// instead.
    /// </summary>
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

    /// <summary>
    /// Validation finishes before the store is called, so a request refused here has written
    /// nothing.
    /// </summary>
    public UpdateUserDataResult Update(Caller caller, UpdateUserDataRequest request)
    {
        // One permission goes with the whole update. The comparison is case-sensitive: "public" is
        // refused.
        var permission = request.Permission ?? "Private";
        if (permission != "Private" && permission != "Public")
            throw ApiException.InvalidParams("Permission must be \"Private\" or \"Public\".");
        var data = request.Data ?? new Dictionary<string, string?>();
        var remove = Check.List(request.KeysToRemove, "KeysToRemove", options.MaxUserDataKeysPerUpdate);
        // Counts the entries of Data alone, null values included; KeysToRemove is checked
        // separately against the same limit.
        if (data.Count > options.MaxUserDataKeysPerUpdate)
            throw ApiException.InvalidParams($"Data may hold at most {options.MaxUserDataKeysPerUpdate} keys in one update, not {data.Count}.");
        if (data.Count == 0 && remove.Count == 0)
            throw ApiException.InvalidParams("Give Data or KeysToRemove: an update must change something.");

        // Ordinal comparison keeps "Save" and "save" as two keys.
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        var removed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in remove)
            removed.Add(Check.Text(key, "KeysToRemove[]", MaxKeyLength));
        foreach (var (key, value) in data)
        {
            Check.Text(key, "Data key", MaxKeyLength);
            // A null value asks for removal, just as listing the key in KeysToRemove does.
            if (value == null)
            {
                removed.Add(key);
                continue;
            }
            // Length counts UTF-16 units, not bytes; the byte total is judged through the caps
            // given to the store.
            if (value.Length > options.MaxUserDataValueLength)
                throw ApiException.InvalidParams($"Data[\"{key}\"] holds {value.Length} characters; a value may hold at most {options.MaxUserDataValueLength}.");
            set[key] = Check.Storable(value, $"Data[\"{key}\"]");
        }
        // A key both set and removed is set: the removal list is applied first.
        removed.ExceptWith(set.Keys);
        // Worked out on each update, so a changed key limit in title data takes effect without a
        // restart.
        var caps = UserDataLimits.Caps(titleData, options);
        // The version is read only when neither cap was exceeded, and must be non-null then.
        var (version, outcome) = store.UpdateUserData(caller.PlayFabId, set, removed, permission, time.GetUtcNow().UtcDateTime, caps);
        return outcome switch
        {
            PlayerWriteOutcome.TooManyKeys => throw TooManyKeys(caps.MaxKeys),
            PlayerWriteOutcome.TooLarge => throw TooLarge($"This update would take the player's user data past its {options.MaxUserDataBytes} bytes of keys and values; nothing was changed: remove keys first."),
            _ => new UpdateUserDataResult { DataVersion = version!.Value },
        };
    }

    /// <summary>The player's user data (or another player's public keys): written to the response as it is read,
    /// while the caller holds one of its slots for large replies.</summary>
    public async ValueTask<object> GetAsync(Caller caller, GetUserDataRequest request, Operations.PlayerSlots largeReplies, CancellationToken cancellation)
    {
        var keys = request.Keys == null ? null : Keys(request.Keys, "Keys");
        var target = caller.Account;
        // Naming one's own id skips the lookup and counts as an own read, private keys included.
        if (request.PlayFabId != null && request.PlayFabId != caller.PlayFabId)
        {
            Check.Identifier(request.PlayFabId, "PlayFabId", 32);
            target = store.GetAccount(request.PlayFabId) ?? throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No player has the id '{request.PlayFabId}'.");
        }
        var result = new GetUserDataResult { DataVersion = target.DataVersion };
        // With a known version of 7, data at 7 returns just the version, while data at 8 goes on
        // to the full read. Without a known version the read always goes on.
        if (request.IfChangedFromDataVersion is uint known && target.DataVersion <= known)
            return result;
        // Must come before streaming, because an error can no longer replace a reply whose 200
        // status is already sent. Coming before the slot, a refusal leaves none to give back.
        CheckBounded(store, target.PlayFabId, keys, options.MaxUserDataBytes);
        // The slot is counted against the caller, not the player being read. The streamed reply
        // takes ownership and disposes it after writing, so code added between these two steps
        // must release it on failure.
        var slot = await TakeLargeReplyAsync(largeReplies, caller.PlayFabId, options, cancellation);
        // The empty path means Data sits directly on the result: the reply skips that member in
        // the head and writes the streamed one last.
        return new StreamedReply(result, [], nameof(GetUserDataResult.Data), Writer(store, target.PlayFabId, keys, publicOnly: target.PlayFabId != caller.PlayFabId), slot);
    }

    /// <summary>A slot for one more large reply of the player, waiting a while for one; 429 when none comes free.</summary>
    public static async Task<IDisposable> TakeLargeReplyAsync(Operations.PlayerSlots largeReplies, string playFabId, ServerOptions options, CancellationToken cancellation)
        => await largeReplies.TryTakeAsync(playFabId, options.LargeReplyWait, cancellation)
            ?? throw new ApiException(PlayFabErrorCode.APIConcurrentRequestLimitExceeded,
                $"This player has {options.MaxLargeRepliesPerPlayer} replies of its whole user data on their way already: try again in a moment.", 429, TimeSpan.FromSeconds(1));

    /// <summary>Writes the keys' records ({key: {Value, LastUpdated, Permission}}) as the store reads them, flushing
    /// the response every few dozen kilobytes.</summary>
    public static Func<System.Text.Json.Utf8JsonWriter, Func<ValueTask>, CancellationToken, Task> Writer(IBackendStore store, string playFabId, IReadOnlyCollection<string>? keys, bool publicOnly)
        => async (writer, flush, cancellation) =>
        {
            writer.WriteStartObject();
            await foreach (var stored in store.StreamUserData(playFabId, keys, cancellation))
            {
                // Filtered while streaming, so the earlier size check is made without regard to
                // permission.
                if (publicOnly && stored.Permission != "Public")
                    continue;
                writer.WritePropertyName(stored.Key);
                System.Text.Json.JsonSerializer.Serialize(writer, LoginPayloadBuilder.ToRecord(stored), PlayFabJson.Options);
                // Tested between records, so each record is written whole however long its value.
                if (writer.BytesPending >= StreamedReply.FlushBytes)
                    await flush();
            }
            writer.WriteEndObject();
        };

    public GetTitleDataResult GetTitleData(GetTitleDataRequest request)
    {
        var keys = request.Keys == null ? null : Keys(request.Keys, "Keys");
        // Copied because a request without keys gets the cached snapshot itself, which other
        // requests share.
        return new GetTitleDataResult { Data = new Dictionary<string, string>(titleData.Get(keys), StringComparer.Ordinal) };
    }

    /// <summary>Refuses a read past the cap, so no reply grows past it (data stored before the cap existed included).</summary>
    public static void CheckBounded(IBackendStore store, string playFabId, IReadOnlyCollection<string>? keys, long maxBytes)
    {
        // Null keys measure the player's whole data; a total exactly at the cap passes.
        var bytes = store.UserDataBytes(playFabId, keys);
        if (bytes > maxBytes)
            throw TooLarge($"The user data asked for holds {bytes} bytes, more than the {maxBytes} a reply carries: ask for fewer Keys.");
    }

    private static ApiException TooLarge(string message) => new(PlayFabErrorCode.PlayerDataTooLarge, message);

    public static ApiException TooManyKeys(int maxKeys) =>
        new(PlayFabErrorCode.PlayerDataTooManyKeys, $"This update would give the player more than {maxKeys} user-data keys; nothing was changed: remove keys first.");

    /// <summary>
    /// Returns the same list after checking it; callers handle null themselves, since null means
    /// every key.
    /// </summary>
    private static List<string> Keys(List<string> keys, string field)
    {
        Check.List(keys, field, MaxQueryKeys);
        foreach (var key in keys)
            Check.Text(key, field + "[]", MaxKeyLength);
        return keys;
    }
}
