/*
 * Changes which cosmetics a player owns, wears or has marked seen, through functions registered as
 * debug-only. The handlers load the outfit with Outfit, edit that JSON in memory and store its
 * text under VanityStateKey; the fashion chest instead hands its picks to RewardGrant.Apply.
 * OutfitReply reads the player's state again to build the answer, so a handler must finish its
 * writes before calling it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Vanity;

/// <summary>
/// The debug panel's cosmetics calls, on a debug server only: a fashion chest of three cosmetics the player lacks,
/// every cosmetic (or every enabled one) owned, back to the starters, and the seen marks emptied. Each replies the
/// outfit as the game's record under "userData".
/// </summary>
public sealed partial class VanityModule
{
    public const string FashionChestFunction = "DebugGetStandardFashionChest";
    public const string UnlockAllFunction = "DebugVanityUnlockAllItems";
    public const string UnlockReleasedFunction = "DebugVanityUnlockReleasedItems";
    public const string RevertToStartersFunction = "DebugRevertVanitiesToStarters";
    public const string ResetSeenFunction = "DebugVanityResetSeen";

    /// <summary>The chest the fashion chest's cosmetics come from, as "chestsConfig" names it.</summary>
    public const string FashionChestId = "Fashion";
    /// <summary>
    /// An upper bound: with two cosmetics left to win the chest holds two, and with none left it is
    /// empty.
    /// </summary>
    public const int FashionChestCosmetics = 3;

    private static readonly FunctionOptions DebugOptions = new() { DebugOnly = true };

    /// <summary>
    /// Register calls this first and continues its chain on the returned builder. Both unlock
    /// functions share Unlock and differ only in the filter they pass.
    /// </summary>
    private static ModuleBuilder RegisterDebug(ModuleBuilder module) => module
        .Function(FashionChestFunction, FashionChest, DebugOptions)
        .Function(UnlockAllFunction, context => Unlock(context, _ => true), DebugOptions)
        .Function(UnlockReleasedFunction, context => Unlock(context, Enabled), DebugOptions)
        .Function(RevertToStartersFunction, RevertToStarters, DebugOptions)
        .Function(ResetSeenFunction, ResetSeen, DebugOptions);

    /// <summary>
    /// Only a literal false disables a cosmetic; a missing or null "enabled" counts as enabled.
    /// </summary>
    private static bool Enabled(JsonNode vanity) => vanity["enabled"]?.GetValueKind() != JsonValueKind.False;

    /// <summary>
    /// Null when "itemId" is missing or not a text, which callers use to skip the entry.
    /// </summary>
    private static string? IdOf(JsonNode vanity) => vanity["itemId"]?.GetValueKind() == JsonValueKind.String ? vanity["itemId"]!.GetValue<string>() : null;

    private static ValueTask<FunctionOutcome> OutfitReply(FunctionContext context, JsonObject? extra = null)
    {
        // A passed object is itself extended with "userData", so the chest's "rewards" stand
        // beside it in one reply.
        var reply = extra ?? new JsonObject();
        reply["userData"] = new JsonObject { [VanityMember] = PushedOutfit(context), [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)) };
        return ValueTask.FromResult(FunctionOutcome.Ok(reply));
    }

    // Three enabled cosmetics the player does not own, no starter among them, drawn by a seeded draw and granted as
    // rewards of the chest (fewer when fewer are left).
    private static ValueTask<FunctionOutcome> FashionChest(FunctionContext context)
    {
        var catalogue = Catalogue(context);
        if (catalogue is null || Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        // Owns counts starters as owned, which is what keeps them out of the draw. Distinct
        // matters because an id listed twice could otherwise be drawn twice, and AddOwned pays
        // coins for the second grant instead of adding a cosmetic.
        var left = Cosmetics(catalogue).Where(v => Enabled(v) && IdOf(v) is { } id && !Owns(outfit, catalogue, id)).Select(v => IdOf(v)!).Distinct(StringComparer.Ordinal).ToList();
        var random = SeededDraw.For(context, "fashionChest", context.Now.Ticks, "");
        var picked = new List<RewardEntry>();
        for (var i = 0; i < FashionChestCosmetics && left.Count > 0; i++)
        {
            var index = random.Next(left.Count);
            picked.Add(new RewardEntry { RewardType = RewardEntry.Vanity, Name = left[index], Count = 1 });
            // Drawing without replacement: the picked id leaves the list, so the next index is
            // drawn from one fewer.
            left.RemoveAt(index);
        }
        var granted = RewardGrant.Apply(context, picked, FashionChestId);
        return OutfitReply(context, new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(granted) });
    }

    private static ValueTask<FunctionOutcome> Unlock(FunctionContext context, Func<JsonNode, bool> which)
    {
        var catalogue = Catalogue(context);
        if (catalogue is null || Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        // Outfit puts an array here in every record it returns, so the cast holds even for a
        // player who owns nothing.
        var owned = outfit["ownedVanities"]!.AsArray();
        var added = false;
        foreach (var vanity in Cosmetics(catalogue).Where(which))
        {
            // Starters are left out of the stored list because Owns accepts them by their
            // catalogue mark. The check runs against the growing list, so an id met twice is added
            // once.
            if (IdOf(vanity) is not { } id || IsStarter(catalogue, id) || owned.Any(v => v?.GetValue<string>() == id))
                continue;
            owned.Add(id);
            added = true;
        }
        if (added)
            context.SetState(VanityStateKey, outfit.ToJsonString());
        return OutfitReply(context);
    }

    // Owned cosmetics emptied, and every set wears starters: a slot holding something else takes the type's first
    // starter, or is left empty where the type has none.
    private static ValueTask<FunctionOutcome> RevertToStarters(FunctionContext context)
    {
        var catalogue = Catalogue(context);
        if (catalogue is null || Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        outfit["ownedVanities"] = new JsonArray();
        // A record without seen marks stays without the member.
        if (outfit["seenVanities"] is JsonArray)
            outfit["seenVanities"] = new JsonArray();
        foreach (var (_, set) in outfit["sets"] as JsonObject ?? [])
        {
            if (set is not JsonObject slots)
                continue;
            // The keys are copied first because the loop removes and replaces slots, and changing
            // an object while enumerating it throws.
            foreach (var type in slots.Select(s => s.Key).ToList())
            {
                var worn = slots[type]?.GetValueKind() == JsonValueKind.String ? slots[type]!.GetValue<string>() : "";
                // An empty slot stays empty, and a worn starter stays even if it is not the type's
                // first.
                if (worn.Length == 0 || IsStarter(catalogue, worn))
                    continue;
                // A type the catalogue no longer lists yields no starter, so its slot is removed
                // below. A replacement must be enabled.
                var starter = (TypeOf(catalogue, type)?["vanities"] as JsonArray ?? []).OfType<JsonNode>()
                    .Where(v => v["starter"]?.GetValueKind() == JsonValueKind.True && Enabled(v)).Select(IdOf).FirstOrDefault(id => id != null);
                if (starter is null)
                    slots.Remove(type);
                else
                    slots[type] = starter;
            }
        }
        context.SetState(VanityStateKey, outfit.ToJsonString());
        // Outfit merges these earlier rewards into the owned list at every read, so leaving them
        // would bring the cosmetics straight back, already in this reply.
        if (PlayerEconomy.Stored<OwnedGoods>(context, OwnedGoods.StateKey) is { OwnedVanities.Count: > 0 } goods)
        {
            goods.OwnedVanities.Clear();
            // The record is shared with owned items, so it is removed only when none remain.
            if (goods.OwnedItems.Count == 0)
                context.RemoveState(OwnedGoods.StateKey);
            else
                PlayerEconomy.Write(context, OwnedGoods.StateKey, goods);
        }
        return OutfitReply(context);
    }

    private static ValueTask<FunctionOutcome> ResetSeen(FunctionContext context)
    {
        if (Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        // A missing or already empty list needs no write.
        if (outfit["seenVanities"] is JsonArray { Count: > 0 })
        {
            outfit["seenVanities"] = new JsonArray();
            context.SetState(VanityStateKey, outfit.ToJsonString());
        }
        return OutfitReply(context);
    }
}
