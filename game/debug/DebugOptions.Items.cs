/*
 * Sends debug requests to the inventory, free chest and cosmetics services and reports their
 * replies through callbacks. A successful cosmetics revert continues into ResetSeenVanities, which
 * also requests a save, while the two unlock options share the VanitiesUnlocked callback. The
 * chest actions start a waiting state and end it from the reply.
 */
using System.ComponentModel;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.SpecialChests;
using Tarvik.Backend.Vanity;
using UI.Windows;
using Veltrane;

namespace Game.Debug;

/// <summary>"Components", "Free Chests" and "_Vanity": everything unlocked, the free chests' timers, the cosmetics.</summary>
public sealed partial class DebugOptions
{
    /// <summary>The chest the fashion chest's rewards show in.</summary>
    public const string FashionChestId = "Fashion";

    [Category("Components")]
    public void UnlockAllComponents() =>
        Core.GetService<IInventoryService>()?.UnlockAllItemsDebug((success, reply) =>
        {
            if (!success)
            {
                Error("Components Call Error: " + reply);
                return;
            }
            Info("Components Call Success:");
            // Refreshed only after a successful reply, so that the window, if there is one,
            // redraws with the unlocked items.
            Core.UI?.GetWindow<InventoryWindow>()?.Refresh();
        });

    [Category("Free Chests")]
    public void ResetFreeChestUserData()
    {
        var hide = Waiting();
        // Both reply values are ignored: success and failure alike just end the waiting.
        Core.GetService<ISpecialChestsService>()?.ResetFreeChestUserData((_, _) => hide());
    }

    [Category("Free Chests")]
    public void ResetFreeChestUserDataSoon()
    {
        var hide = Waiting();
        // The minutes are read at the moment of the tap, so set FreeChestMinutesToReset
        // beforehand.
        Core.GetService<ISpecialChestsService>()?.ResetFreeChestUserDataSoon((_, _) => hide(), FreeChestMinutesToReset);
    }

    [Category("_Vanity")]
    public void DebugGetStandardFashionChest()
    {
        var hide = Waiting();
        Core.GetService<IVanityService>()?.DebugGetStandardFashionChest((success, reply) =>
        {
            // Needs both success and a reward list; any other reply counts as a failure. The
            // waiting ends after either branch.
            if (success && reply is List<RewardData> rewards)
            {
                Info("VANITY GET FASHION CHEST SUCCESS");
                foreach (var reward in rewards)
                {
                    Info("FASHION CHEST rewardType: " + reward.rewardType);
                    Info("FASHION CHEST name: " + reward.name);
                    Info("FASHION CHEST count: " + Invariant(reward.count));
                    Info("FASHION CHEST source: " + reward.source);
                }
                // Without a "Fashion" chest in the configuration an empty record is passed instead
                // of null, so ShowRewards receives a chest argument in both cases.
                // FakeOpenSeasonChest passes null there.
                var chest = Core.GetService<IChestsService>()?.GetChestData(FashionChestId, 1) is { } data
                    ? new RewardData { rewardType = "Chest", name = data.chestId } : new RewardData();
                ShowRewards(rewards, chest);
            }
            else
                Info("VANITY GET FASHION CHEST FAIL");
            hide();
        });
    }

    [Category("_Vanity")]
    public void VanityUnlock() => Core.GetService<IVanityService>()?.DebugVanityUnlockAllVanities(VanitiesUnlocked);

    [Category("_Vanity")]
    public void VanityUnlockReleased() => Core.GetService<IVanityService>()?.DebugVanityUnlockReleasedVanities(VanitiesUnlocked);

    /// <summary>
    /// Callback of both unlock options. Success without a VanityUserData reply is treated as a
    /// failure, because the ids to log come from that reply's ownedVanities.
    /// </summary>
    private static void VanitiesUnlocked(bool success, object? reply)
    {
        if (!success || reply is not VanityUserData outfit)
        {
            Info(" vanity UNLOCK FAIL");
            return;
        }
        Info("vanity UNLOCK SUCCESS");
        foreach (var id in outfit.ownedVanities)
            Info("vanity: " + id);
    }

    [Category("_Vanity")]
    public void RevertVanitiesToStarters() =>
        Core.GetService<IVanityService>()?.DebugRevertVanitiesToStarters((success, reply) =>
        {
            if (!success || reply is not VanityUserData)
            {
                Info("DebugRevertVanitiesToStarters FAIL");
                return;
            }
            Info("DebugRevertVanitiesToStarters SUCCESS");
            // Runs only once the revert is confirmed, so a failed revert leaves the seen marks
            // untouched.
            ResetSeenVanities();
        });

    /// <summary>The seen marks live on the server: the service empties them here at once and there.</summary>
    [Category("_Vanity")]
    public void ResetSeenVanities()
    {
        // The marks are emptied before the save is requested, so that the save can contain the
        // emptied state. The request is made even when the cosmetics service is missing.
        Core.GetService<IVanityService>()?.DebugResetSeenVanities();
        RequestSave();
    }
}
