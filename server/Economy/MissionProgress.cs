using Server.Functions;

namespace Server.Economy;

/// <summary>Actions the server sees happen, counted in the call where they happen: every module registered to count
/// actions gets them (the daily missions' progress, the free rewards' videos).</summary>
public static class MissionProgress
{
    public const string WinMatches = "WinMatches";
    public const string WinInRowMatches = "WinInRowMatches";
    public const string PlayMatches = "PlayMatches";
    public const string GainTrophies = "GainTrophies";
    public const string OpenChests = "OpenChests";
    public const string SpendSC = "SpendSC";
    public const string WatchAd = "WatchAd";
    public const string AnyDeal = "AnyDeal";
    public const string UseLuckyWheel = "UseLuckyWheel";
    public const string ChangeEquipment = "ChangeEquipment";
    public const string UpgradeItem = "UpgradeItem";

    /// <summary>The task types only the server counts: the client's claims of them are refused.</summary>
    public static IReadOnlyList<string> ServerCounted { get; } = [WinMatches, WinInRowMatches, PlayMatches, GainTrophies, OpenChests, SpendSC, WatchAd, AnyDeal, UseLuckyWheel, ChangeEquipment, UpgradeItem];

    public static void Count(FunctionContext context, string taskType, string? target, long amount)
    {
        if (amount <= 0)
            return;
        foreach (var counter in context.Economy.Counters)
            counter(context, taskType, target, amount);
    }
}

/// <summary>A rewarded video the player watched, as the function granting for it reports it: counted as "WatchAd",
/// so the missions and the free rewards' video chest count what the game counts.</summary>
public static class Videos
{
    public static void Watched(FunctionContext context) => MissionProgress.Count(context, MissionProgress.WatchAd, null, 1);
}
