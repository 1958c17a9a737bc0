using Server.Functions;

namespace Server.Features.LiveOps;

/// <summary>Progress of daily missions the server sees happen, counted in the call where it happens.</summary>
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

    /// <summary>The task types only the server counts: the client's claims of them are refused.</summary>
    public static IReadOnlyList<string> ServerCounted { get; } = [WinMatches, WinInRowMatches, PlayMatches, GainTrophies, OpenChests, SpendSC, WatchAd, AnyDeal, UseLuckyWheel];

    /// <summary>Set by the daily missions module; counting before it exists does nothing.</summary>
    internal static Action<FunctionContext, string, string?, long>? Counter { get; set; }

    public static void Count(FunctionContext context, string taskType, string? target, long amount)
    {
        if (amount > 0)
            Counter?.Invoke(context, taskType, target, amount);
    }
}

/// <summary>A rewarded video the player watched, as the function granting for it reports it: a mission's progress
/// and one more video toward the free rewards' video chest, so the server counts what the game counts.</summary>
public static class Videos
{
    public static void Watched(FunctionContext context)
    {
        MissionProgress.Count(context, MissionProgress.WatchAd, null, 1);
        FreeRewards.FreeRewardsModule.VideoWatched(context);
    }
}
