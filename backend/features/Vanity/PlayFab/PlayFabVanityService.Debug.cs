using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.Vanity.PlayFab;

// The debug panel's cosmetics calls; a server started without --debug refuses each of them.
public partial class PlayFabVanityService
{
    public const string FashionChestFunction = "DebugGetStandardFashionChest";
    public const string UnlockAllFunction = "DebugVanityUnlockAllItems";
    public const string UnlockReleasedFunction = "DebugVanityUnlockReleasedItems";
    public const string RevertToStartersFunction = "DebugRevertVanitiesToStarters";
    public const string ResetSeenFunction = "DebugVanityResetSeen";
    public const string FashionChestSource = "chest";

    /// <summary>The rewards first, so that each cosmetic counts as new, then the reply's record; (true, the rewards).</summary>
    public void DebugGetStandardFashionChest(Action<bool, object?>? callback)
    {
        List<RewardData>? rewards = null;
        UserDataCalls.Run(Backend, FashionChestFunction, null, (success, reply) =>
        {
            if (!success)
                callback?.Invoke(false, reply);
            else if (rewards is null)
                callback?.Invoke(false, "unreadable reply");
            else
                callback?.Invoke(true, rewards);
        }, reply =>
        {
            rewards = RewardsOf(reply);
            if (rewards is { Count: > 0 })
                Backend?.HandleRewards(rewards, FashionChestSource);
        });
    }

    public void DebugVanityUnlockAllVanities(Action<bool, object?>? callback) => CallForOutfit(UnlockAllFunction, callback);

    public void DebugVanityUnlockReleasedVanities(Action<bool, object?>? callback) => CallForOutfit(UnlockReleasedFunction, callback);

    /// <summary>Only the starters owned and worn; an outfit change not sent yet is dropped with the rest.</summary>
    public void DebugRevertVanitiesToStarters(Action<bool, object?>? callback) =>
        CallForOutfit(RevertToStartersFunction, callback, () => localChangePending = false);

    /// <summary>The seen marks are the server's: emptied here at once (with those not sent yet) and there by the call.</summary>
    public void DebugResetSeenVanities()
    {
        seenMarks.Clear();
        VanityUserData?.seenVanities.Clear();
        UserDataCalls.Run(Backend, ResetSeenFunction, null, (success, reply) =>
        {
            if (!success)
                Log.Error($"[{Tag}] The seen cosmetics were not reset on the server: {reply}");
        });
    }

    private void CallForOutfit(string function, Action<bool, object?>? callback, Action? beforeRecord = null) =>
        UserDataCalls.Run(Backend, function, null, (success, reply) => callback?.Invoke(success, success ? VanityUserData : reply), _ => beforeRecord?.Invoke());

    private static List<RewardData>? RewardsOf(string reply)
    {
        try
        {
            return System.Text.Json.Nodes.JsonNode.Parse(reply)?["rewards"] is System.Text.Json.Nodes.JsonArray list
                ? Json.DeserializeFromString<List<RewardData>>(list.ToJsonString())
                : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
