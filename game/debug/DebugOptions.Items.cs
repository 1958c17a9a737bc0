using System.ComponentModel;
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Vanity;
using Tarvik.Backend.Vanity.PlayFab;
using UI.Windows;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Game.Debug;

/// <summary>"Components", "Free Chests" and "_Vanity": everything unlocked, the free chests' timers, the cosmetics.</summary>
public sealed partial class DebugOptions
{
    public const string UnlockAllItemsFunction = "InventoryUnlockAllItemsDebug";
    public const string ResetFreeChestFunction = "SpecialChestsResetFreeChestUserData";
    public const string ResetFreeChestSoonFunction = "DebugResetFreeChestUserDataSoon";
    public const string FashionChestFunction = "DebugGetStandardFashionChest";
    public const string VanityUnlockAllFunction = "DebugVanityUnlockAllItems";
    public const string VanityUnlockReleasedFunction = "DebugVanityUnlockReleasedItems";
    public const string RevertVanitiesFunction = "DebugRevertVanitiesToStarters";
    public const string ResetSeenVanitiesFunction = "DebugVanityResetSeen";

    /// <summary>The chest the fashion chest's rewards show in.</summary>
    public const string FashionChestId = "Fashion";

    [Category("Components")]
    public void UnlockAllComponents() =>
        // The reply is the inventory record itself: it reaches the game as the user data it is.
        Call(UnlockAllItemsFunction, null, (success, reply) =>
        {
            if (!success)
            {
                Error("Components Call Error: " + reply);
                return;
            }
            Info("Components Call Success:");
            Core.UI?.GetWindow<InventoryWindow>()?.Refresh();
        }, reply => new JsonObject { ["INVENTORY_UD"] = JsonNode.Parse(reply) }.ToJsonString());

    [Category("Free Chests")]
    public void ResetFreeChestUserData()
    {
        var hide = Waiting();
        Call(ResetFreeChestFunction, null, (_, _) => hide());
    }

    [Category("Free Chests")]
    public void ResetFreeChestUserDataSoon()
    {
        var hide = Waiting();
        Call(ResetFreeChestSoonFunction, new MinutesArgs { minutesToReset = FreeChestMinutesToReset }, (_, _) => hide());
    }

    [Category("_Vanity")]
    public void DebugGetStandardFashionChest()
    {
        var hide = Waiting();
        Call(FashionChestFunction, null, (success, reply) =>
        {
            var rewards = success ? RewardsOf(reply) : null;
            if (rewards is null)
                Info("VANITY GET FASHION CHEST FAIL");
            else
            {
                Info("VANITY GET FASHION CHEST SUCCESS");
                foreach (var reward in rewards)
                {
                    Info("FASHION CHEST rewardType: " + reward.rewardType);
                    Info("FASHION CHEST name: " + reward.name);
                    Info("FASHION CHEST count: " + Invariant(reward.count));
                    Info("FASHION CHEST source: " + reward.source);
                }
                var chest = Core.GetService<IChestsService>()?.GetChestData(FashionChestId, 1) is { } data
                    ? new RewardData { rewardType = "Chest", name = data.chestId } : new RewardData();
                ShowRewards(rewards, chest);
            }
            hide();
        });
    }

    [Category("_Vanity")]
    public void VanityUnlock() => UnlockVanities(VanityUnlockAllFunction);

    [Category("_Vanity")]
    public void VanityUnlockReleased() => UnlockVanities(VanityUnlockReleasedFunction);

    private static void UnlockVanities(string function) =>
        Call(function, null, (success, _) =>
        {
            if (!success || Outfit() is not { } outfit)
            {
                Info(" vanity UNLOCK FAIL");
                return;
            }
            Info("vanity UNLOCK SUCCESS");
            foreach (var id in outfit.ownedVanities)
                Info("vanity: " + id);
        });

    [Category("_Vanity")]
    public void RevertVanitiesToStarters() =>
        Call(RevertVanitiesFunction, null, (success, _) =>
        {
            if (!success || Outfit() is null)
            {
                Info("DebugRevertVanitiesToStarters FAIL");
                return;
            }
            Info("DebugRevertVanitiesToStarters SUCCESS");
            ResetSeenVanities();
        });

    /// <summary>The seen marks live on the server: emptied here at once, and there by "DebugVanityResetSeen".</summary>
    [Category("_Vanity")]
    public void ResetSeenVanities()
    {
        Outfit()?.seenVanities.Clear();
        Call(ResetSeenVanitiesFunction, null, (success, reply) =>
        {
            if (!success)
                Error($"{Tag} The seen cosmetics were not reset on the server: {reply}");
        });
        RequestSave();
    }

    private static VanityUserData? Outfit() => (Core.GetService<IVanityService>() as PlayFabVanityService)?.VanityUserData;

    private static List<RewardData>? RewardsOf(string reply)
    {
        try
        {
            return JsonNode.Parse(reply)?["rewards"] is JsonArray list ? Json.DeserializeFromString<List<RewardData>>(list.ToJsonString()) : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    public sealed class MinutesArgs
    {
        public int minutesToReset { get; set; }
    }
}
