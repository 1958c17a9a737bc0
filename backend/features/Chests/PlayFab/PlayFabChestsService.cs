using System.Text.Json;
using System.Text.Json.Nodes;
using Runtime.Content;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.Chests.PlayFab;

/// <summary>
/// The chest catalogue from the application data ("chestsConfig") and the pending ad chest from the pushed user data
/// "CHESTS_UD"; the ad chest is given up or opened by cloud functions.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabChestsService : BackendFeatureService, IChestsService
{
    public const string UserDataKey = "CHESTS_UD";
    public const string CancelAdChestFunction = "ChestsCancelAdChest";
    public const string OpenAdChestFunction = "ChestsOpenAdChest";

    /// <summary>The source the opened ad chest's rewards are handled with; each reward names the chest it came from.</summary>
    public const string RewardSource = "chest";

    public ChestsUserData? ChestsUserData { get; private set; } = new();

    public ChestsConfig ChestsConfig { get; private set; } = new();

    public event Action? ChestsUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, applicationData: OnApplicationDataReceived);

    /// <summary>A chest with rarity draws of that id and level, else a cosmetic chest of that id; null for neither.</summary>
    public ChestData? GetChestData(string chestId, int chestLevel) =>
        ChestsConfig.chestsWithRarityDraws.FirstOrDefault(c => c.chestId == chestId && c.level == chestLevel)
        ?? (ChestData?)ChestsConfig.chestsWithVanityDraws?.FirstOrDefault(c => c.chestId == chestId);

    public void CancelAdChest()
    {
        SetAdChest("");
        Backend?.ExecuteFunction(CancelAdChestFunction, null, reply =>
            {
                try
                {
                    TakeUserData(reply);
                }
                catch (JsonException e)
                {
                    Log.Error($"[Chests] The reply of {CancelAdChestFunction} cannot be read: {e.Message}");
                }
            },
            error => Log.Warning($"[Chests] {CancelAdChestFunction} failed: {error}", Veltrane.FilteredLogger.Logger.DefaultPriority));
    }

    public void CollectAdChest(Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "No backend service.");
            return;
        }
        backend.ExecuteFunction(OpenAdChestFunction, null, reply =>
        {
            // The rewards first, so each feature counts what it held before; then the reply's user data settles it.
            if (!FunctionReplies.TryRead<OpenedChest>(reply, out var opened, out var userData))
            {
                Log.Error($"[Chests] The reply of {OpenAdChestFunction} cannot be read.");
                backend.IntervalDataForcedFlags.Add("UserData");
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            var rewards = opened.rewards ?? new List<RewardData>();
            backend.HandleRewards(rewards, RewardSource);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, rewards);
        }, error => callback?.Invoke(false, error));
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.TryRead<ChestsUserData>(userData, UserDataKey, "Chests", wholeNumbersOnly: false, out var received))
            SetAdChest(received.currentAdChest ?? "");
    }

    public void OnApplicationDataReceived(PropertyTree applicationData)
    {
        if (applicationData.GetProperty(ChestsConfig.ApplicationDataKey)?.Value is not { } text)
            return;
        try
        {
            var received = Json.DeserializeFromString<ChestsConfig>(text) ?? throw new FormatException("the catalogue is empty");
            received.chestsWithRarityDraws ??= new List<ChestDataWithRarityDraws>();
            ChestsConfig = received;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[Chests] The \"{ChestsConfig.ApplicationDataKey}\" of the application data cannot be read; the last catalogue stays. " + e.Message);
        }
    }

    [Serializable]
    private sealed class OpenedChest
    {
        public List<RewardData>? rewards = new();
    }

    private void SetAdChest(string chest)
    {
        ChestsUserData ??= new ChestsUserData();
        if (ChestsUserData.currentAdChest == chest)
            return;
        ChestsUserData.currentAdChest = chest;
        ChestsUserDataUpdated?.Invoke();
    }

    /// <summary>The reply as an object, its user data handed to every feature first; null for an empty reply.</summary>
    private JsonObject? TakeUserData(string reply)
    {
        if (string.IsNullOrWhiteSpace(reply))
            return null;
        var node = JsonNode.Parse(reply) as JsonObject ?? throw new JsonException("the reply is not a JSON object");
        if (node["userData"] is JsonObject data)
            Backend?.UpdateLocalUserData(data.ToJsonString());
        return node;
    }
}
