/*
 * Keeps a container's entries in memory and writes them back to PlayFab user data piecemeal, where
 * an entry's key is also its user-data key. Load fills data from the login reply; SetString and
 * DeleteKey change data at once and only note the key in keysToSave or keysToRemove. Send packs
 * the noted entries, Batch divides them into requests, and SendInOrder sends these one after
 * another, with PutBack restoring the notes of what did not get through. The flags that Load sets
 * for a stored "CombinedData" hold until its removal is acknowledged. Edits made while data is
 * null are ignored.
 */
using System.Globalization;
using Veltrane.Data;
using Veltrane.GameBackend;
using Veltrane.PlayFab.Configuration;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>
/// The container in user data as one key per property tag ("chunk_{id}" untagged, "chunk_{id}__{tag}"), each the
/// compressed envelope of that tag's text. Only the entries changed since the last acknowledged save travel; a
/// container stored under "CombinedData" is taken over: every tag is stored, then "CombinedData" is removed.
/// </summary>
public class PlayerDataPlayFabTagsCompressedDataProvider : PlayFabCloudDataProvider
{
    public const string DataKeyFormat = StringContainerToDictionaryProviderNoChunkFormatter.DataKeyFormat;
    public const string DataWithTagKeyFormat = StringContainerToDictionaryProviderNoChunkFormatter.DataWithTagKeyFormat;
    public const string DataKeyTagSeparator = StringContainerToDictionaryProviderNoChunkFormatter.DataKeyTagSeparator;

    /// <summary>The server's limits on one update: keys set, keys removed, and the characters of values sent.</summary>
    public const int MaxKeysPerRequest = 64;
    public const int MaxValueCharactersPerRequest = 6 * 1000 * 1000;

    private static bool? compressionSupported;

    /// <summary>
    /// The list holds the order and the set answers membership; both must hold the same keys, so a
    /// change to one goes with a change to the other.
    /// </summary>
    private readonly List<string> keysToSave = [];
    private readonly HashSet<string> keysToSaveSet = new(StringComparer.Ordinal);
    private readonly List<string> keysToRemove = [];
    /// <summary>
    /// Set by Load when "CombinedData" is stored and cleared by its acknowledged removal, so a
    /// failed save tries the removal again.
    /// </summary>
    private bool deleteDefaultKey;
    /// <summary>
    /// While true, SetString notes a key even when the value is unchanged, since the value may so
    /// far be stored only in "CombinedData".
    /// </summary>
    private bool saveAllTags;
    private PlayerDataPlayFabTagsCompressedDataConfig? config;
    /// <summary>
    /// Tags found in "CombinedData" that the configuration does not list; while there are any, Send
    /// leaves "CombinedData" in place.
    /// </summary>
    private HashSet<string>? takenOverUnlistedTags;

    protected override string ProviderName => "PlayerDataPlayFabTagsCompressedDataProvider";

    /// <summary>Whether gzip works here; asked once for the class.</summary>
    public static bool IsSupported => compressionSupported ??= CloudSaveEnvelope.GzipProbe();

    internal static void ForgetCompressionSupport() => compressionSupported = null;

    /// <summary>The entries changed since the last save that was sent, in the order of their first change.</summary>
    public IReadOnlyList<string> KeysToSave => keysToSave;

    /// <summary>The user-data keys of deleted entries that the next request removes.</summary>
    public IReadOnlyList<string> KeysToRemove => keysToRemove;

    /// <summary>The next save also removes "CombinedData".</summary>
    public bool DeleteDefaultKey => deleteDefaultKey;

    /// <summary>
    /// Read on first use and then kept, so a configuration changed later does not reach this
    /// provider; a missing node gives no tags and the default size limit.
    /// </summary>
    protected PlayerDataPlayFabTagsCompressedDataConfig Config => config ??=
        Core.Config?.GetDeserializedPropertyTree<PlayerDataPlayFabTagsCompressedDataConfig>(PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey)
        ?? new PlayerDataPlayFabTagsCompressedDataConfig();

    public static string CreateDataKey(string? tag, string? dataIdentifier) => StringContainerToDictionaryProviderNoChunkFormatter.CreateDataKey(tag, dataIdentifier);

    public static string ExtractTagFromKey(string key) => StringContainerToDictionaryProviderNoChunkFormatter.ExtractTagFromKey(key);

    public static string GetDecompressedContent(string compressedString) => PlayerDataPlayFabCompressedDataProvider.GetDecompressedContent(compressedString);

    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) => AnswerProfileNotSupported(callback);

    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        Log.Error("Profile not supported");
        callback?.Invoke(new PlayFabDataOperationResult(false));
    }

    public override void SetString(string key, string value)
    {
        if (data is null)
            return;
        // An entry already noted needs only its new value, because Send reads data when it packs.
        // DeleteKey takes the key out of the set, so there is no removal to cancel here.
        if (keysToSaveSet.Contains(key))
        {
            data[key] = value;
            return;
        }
        var tag = ExtractTagFromKey(key);
        if (!IsListed(tag))
        {
            Log.Error("SmartProperty tag: " + tag + " is not defined in PlayerDataPlayFabTagsCompressedDataConfig and will not be saved");
            return;
        }
        // The comparison has to come before data is overwritten below; outside a take-over, an
        // equal value costs no upload.
        if (saveAllTags || !data.TryGetValue(key, out var stored) || !string.Equals(stored, value, StringComparison.Ordinal))
            AddKeyToSave(key);
        // Setting a deleted entry again cancels its removal; otherwise one save would both write
        // and remove the key.
        keysToRemove.Remove(key);
        data[key] = value;
    }

    /// <summary>Removes the entry and, for a listed tag, its user-data key with the next request (unless it is set again first).</summary>
    public override void DeleteKey(string key)
    {
        if (data is null || !data.Remove(key))
            return;
        if (keysToSaveSet.Remove(key))
            keysToSave.Remove(key);
        if (IsListed(ExtractTagFromKey(key)) && !keysToRemove.Contains(key))
            keysToRemove.Add(key);
    }

    /// <summary>
    /// Drops the notes but not data or the "CombinedData" flags, which describe what is stored on
    /// the server.
    /// </summary>
    protected override void ForgetUnsentChanges()
    {
        keysToSave.Clear();
        keysToSaveSet.Clear();
        keysToRemove.Clear();
    }

    protected override void Load(ILoginResult loginResult, Action<IDataOperationResult> done)
    {
        if (ReplyOf(loginResult)?.InfoResultPayload?.UserData is not { } userData)
        {
            done(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.UserDataEmpty, "The login reply carries no user data."));
            return;
        }
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var supported = IsSupported;
        var defaultKey = CreateDataKey("", DataIdentifier);
        // A tag listed twice must not be read twice. Without a tag list there are no keys, and the
        // untagged key is read only if the empty tag is listed.
        var keys = (Config.tags ?? []).Select(t => CreateDataKey(t, DataIdentifier)).Distinct(StringComparer.Ordinal).ToList();
        var combined = userData.ContainsKey(CombinedDataPlayFabDataProvider.CombinedDataKey);
        // With no untagged key stored, "CombinedData" is the source. It goes first so that tag
        // keys already stored overwrite its entries in the loop. If both exist, only the tag keys
        // are read.
        if (combined && !userData.ContainsKey(defaultKey))
        {
            defaultKey = CombinedDataPlayFabDataProvider.CombinedDataKey;
            keys.Insert(0, defaultKey);
        }
        deleteDefaultKey = saveAllTags = combined;
        var parts = PlayFabDataProviderConfigNode.Current.MaxSplitDataPartsPlayerDataCompressedTags;
        Dictionary<string, string>? takenOver = null;
        foreach (var key in keys)
        {
            var text = LoadKeyData(key, userData, parts, out var keyExist);
            if (text.Length == 0)
            {
                if (keyExist && string.Equals(key, defaultKey, StringComparison.Ordinal))
                {
                    // An existing but empty default key is reported as a failure, yet data gets an
                    // empty map, so later edits are accepted. The unreadable cases below return
                    // without assigning data.
                    data = new Dictionary<string, string>(StringComparer.Ordinal);
                    done(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.UserDataRecordEmpty, $"User data \"{key}\" is empty."));
                    return;
                }
                continue;
            }
            if (!CloudSaveEnvelope.TryRead(text, out _, out var compressed, out var content, out var why))
            {
                done(Unreadable(key, why));
                return;
            }
            // Null means the text is no envelope, so the whole text is the content; false means
            // the content inside is already plain.
            if (compressed is null)
                content = text;
            else if (compressed == true)
            {
                if (!supported)
                {
                    Log.Error("Data encrypted when not supported");
                    continue;
                }
                if (!CloudSaveEnvelope.TryDecompress(content!, out content, out why))
                {
                    done(Unreadable(key, why));
                    return;
                }
            }
            if (string.Equals(key, CombinedDataPlayFabDataProvider.CombinedDataKey, StringComparison.Ordinal))
            {
                // Whatever form the whole-container providers left, it is the container's map.
                if (!CloudSaveText.TryReadObject(content!, out var map, out why))
                {
                    done(Unreadable(key, why));
                    return;
                }
                takenOver = map;
                foreach (var (entry, value) in map)
                    entries[entry] = value;
                continue;
            }
            entries[key] = content!;
        }
        data = entries;
        if (takenOver is not null)
        {
            // Noting the listed entries puts them all up for the first save under their own keys,
            // even if no value changes.
            foreach (var key in takenOver.Keys)
                if (IsListed(ExtractTagFromKey(key)))
                    AddKeyToSave(key);
            // These entries stay in data but are not noted, so the take-over gives them no key of
            // their own.
            takenOverUnlistedTags = takenOver.Keys.Select(ExtractTagFromKey).Where(t => !IsListed(t)).ToHashSet(StringComparer.Ordinal);
            if (takenOverUnlistedTags.Count > 0)
                Log.Warning($"[{ProviderName}] \"CombinedData\" holds tags that are not listed ({string.Join(", ", takenOverUnlistedTags)}); it is kept so they are not lost.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        }
        done(PlayFabDataOperationResult.Succeeded);
    }

    /// <summary>The key's value and its numbered parts joined; <paramref name="keyExist"/> when any of them is stored.
    /// A present but empty key reads as nothing.</summary>
    public static string LoadKeyData(string key, Dictionary<string, UserDataRecord> loginUserData, int parts, out bool keyExist)
    {
        keyExist = false;
        var text = new System.Text.StringBuilder();
        if (loginUserData.TryGetValue(key, out var record))
        {
            keyExist = true;
            // An empty main value ends the read even if numbered parts exist, so parts left from a
            // longer text are not taken for content.
            if (string.IsNullOrEmpty(record?.Value))
                return "";
            text.Append(record.Value);
        }
        for (var i = 0; i < parts; i++)
        {
            // Parts must follow without a gap: with parts 0 and 2 stored, only 0 is joined. A
            // missing main key does not stop the read.
            if (!loginUserData.TryGetValue(CombinedDataPlayFabDataProvider.PartKey(key, i), out var part))
                break;
            keyExist = true;
            text.Append(part?.Value);
        }
        return text.ToString();
    }

    protected override void Send(Action<IDataOperationResult> done)
    {
        var limit = Config.tagValueSizeLimit;
        var compress = IsSupported;
        var items = new List<(string Key, string Value)>();
        var oversize = new List<(string Key, int Size)>();
        foreach (var key in keysToSave.ToList())
        {
            if (!data!.TryGetValue(key, out var text))
            {
                ForgetKeyToSave(key);
                continue;
            }
            var envelope = CloudSaveEnvelope.Create(text, compress);
            // The limit counts characters of the finished envelope: at the default, 275000 passes
            // and 275001 is held back. The key stays noted, so the next save tries it again.
            if (envelope.Length > limit)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to save key {0} with size more than {1}", key, limit));
                oversize.Add((key, envelope.Length));
                continue;
            }
            items.Add((key, envelope));
        }
        var removals = keysToRemove.ToList();
        // An oversize entry or an unlisted tag may have its only stored copy in "CombinedData", so
        // either one keeps it in place.
        var removeCombined = deleteDefaultKey && oversize.Count == 0 && takenOverUnlistedTags is not { Count: > 0 };
        if (items.Count == 0 && removals.Count == 0 && !removeCombined)
        {
            done(oversize.Count == 0 ? PlayFabDataOperationResult.Succeeded : Oversize(oversize, limit));
            return;
        }
        var requests = Batch(items, removals, removeCombined);
        // Notes are cleared before sending, so an entry changed while a request is under way is
        // noted afresh and goes with a later save.
        foreach (var (key, _) in items)
            ForgetKeyToSave(key);
        keysToRemove.Clear();
        SendInOrder(requests, 0, oversize, limit, done);
    }

    /// <summary>
    /// Each reply starts the next request, so the order is kept and the first failure stops the
    /// rest. If request 1 of 0 to 2 fails, 1 and 2 are put back and 0 stays saved.
    /// </summary>
    private void SendInOrder(List<UpdateUserDataRequest> requests, int index, List<(string Key, int Size)> oversize, int limit, Action<IDataOperationResult> done)
    {
        if (index == requests.Count)
        {
            done(oversize.Count == 0 ? PlayFabDataOperationResult.Succeeded : Oversize(oversize, limit));
            return;
        }
        var request = requests[index];
        SendUserData(request, result =>
        {
            if (!result.IsSuccess)
            {
                PutBack(requests.Skip(index));
                done(result);
                return;
            }
            // Batch puts this removal in the last request, so by now the entries sent with this
            // save are acknowledged and ordinary change tracking can resume.
            if (request.KeysToRemove?.Contains(CombinedDataPlayFabDataProvider.CombinedDataKey) == true)
            {
                deleteDefaultKey = false;
                saveAllTags = false;
                takenOverUnlistedTags = null;
            }
            SendInOrder(requests, index + 1, oversize, limit, done);
        });
    }

    /// <summary>The keys of unanswered or failed requests go back in front of those changed since; their values are
    /// read again when sent, so only the newest value travels. A removal stays unless the entry was set again.</summary>
    private void PutBack(IEnumerable<UpdateUserDataRequest> requests)
    {
        var again = new List<string>();
        var removals = new List<string>();
        foreach (var request in requests)
        {
            foreach (var key in request.Data?.Keys ?? Enumerable.Empty<string>())
                if (!keysToSaveSet.Contains(key) && data is not null && data.ContainsKey(key))
                    again.Add(key);
            // "CombinedData" is not put back, since deleteDefaultKey is still set and Send adds
            // the removal by itself.
            foreach (var key in request.KeysToRemove ?? [])
                if (!string.Equals(key, CombinedDataPlayFabDataProvider.CombinedDataKey, StringComparison.Ordinal)
                    && data is not null && !data.ContainsKey(key) && !keysToRemove.Contains(key))
                    removals.Add(key);
        }
        keysToSave.InsertRange(0, again);
        foreach (var key in again)
            keysToSaveSet.Add(key);
        keysToRemove.InsertRange(0, removals);
    }

    /// <summary>Requests within the server's limits, in order; "CombinedData" is removed by the last one only.</summary>
    private static List<UpdateUserDataRequest> Batch(List<(string Key, string Value)> items, List<string> removals, bool removeCombined)
    {
        var requests = new List<UpdateUserDataRequest>();
        UpdateUserDataRequest? current = null;
        var characters = 0L;
        UpdateUserDataRequest Next()
        {
            current = new UpdateUserDataRequest { Data = new Dictionary<string, string?>(StringComparer.Ordinal), KeysToRemove = [] };
            characters = 0;
            requests.Add(current);
            return current;
        }
        foreach (var (key, value) in items)
        {
            // A request is full at 64 keys or when this value would exceed the character total.
            // With 130 short values the requests hold 64, 64 and 2.
            var request = current is not null && current.Data!.Count < MaxKeysPerRequest && characters + value.Length <= MaxValueCharactersPerRequest ? current : Next();
            request.Data![key] = value;
            characters += value.Length;
        }
        var removalList = removals.ToList();
        if (removeCombined)
            removalList.Add(CombinedDataPlayFabDataProvider.CombinedDataKey);
        // Removals ride with the last request, so a key is removed only once what was set before it is stored.
        current ??= Next();
        // Removals fill the last request up to 64 and then open new ones: 70 of them after those
        // 130 values put 64 in the third request and 6 in a fourth. "CombinedData", added last,
        // ends up in the final one.
        while (removalList.Count > 0)
        {
            var request = current.KeysToRemove!.Count < MaxKeysPerRequest ? current : Next();
            request.KeysToRemove!.Add(removalList[0]);
            removalList.RemoveAt(0);
        }
        foreach (var request in requests)
        {
            if (request.Data!.Count == 0)
                request.Data = null;
            if (request.KeysToRemove!.Count == 0)
                request.KeysToRemove = null;
        }
        return requests;
    }

    /// <summary>
    /// The save counts as failed even when its requests were all accepted, so the caller learns
    /// that something is still unsaved.
    /// </summary>
    private IDataOperationResult Oversize(List<(string Key, int Size)> oversize, int limit)
    {
        var named = string.Join(", ", oversize.Select(o => string.Format(CultureInfo.InvariantCulture, "{0} ({1} characters)", o.Key, o.Size)));
        return new PlayFabDataOperationResult(false, DataErrorCodes.InvalidOperation,
            string.Format(CultureInfo.InvariantCulture, "Trying to save key {0} with size more than {1}; it is kept for a later save and the other changes were sent", named, limit));
    }

    private bool IsListed(string tag) => Config.tags?.Contains(tag, StringComparer.Ordinal) == true;

    private void AddKeyToSave(string key)
    {
        if (keysToSaveSet.Add(key))
            keysToSave.Add(key);
    }

    private void ForgetKeyToSave(string key)
    {
        if (keysToSaveSet.Remove(key))
            keysToSave.Remove(key);
    }
}
