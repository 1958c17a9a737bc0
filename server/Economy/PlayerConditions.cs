using Server.Functions;

namespace Server.Economy;

/// <summary>Conditions one module asks and another answers (<see cref="PlayerCondition"/>), by name.</summary>
public static class PlayerConditions
{
    /// <summary>The battle pass's premium track is on (what unlocks the missions' "premium_pass" slots).</summary>
    public const string PremiumPass = "premium_pass";

    /// <summary>The caller holds the item at its last level: more copies of it only turn into coins.</summary>
    public const string ItemAtLastLevel = "item_at_last_level";

    /// <summary>Whether the item condition holds for the caller's item; false when no module of this server answers it.</summary>
    public static bool HoldsFor(FunctionContext context, string condition, string itemId) => context.Economy.HoldsFor(context, condition, itemId);

    /// <summary>Whether the condition holds for the caller; false when no module of this server answers it.</summary>
    public static bool Holds(FunctionContext context, string condition) => context.Economy.Holds(context, condition);
}
