using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>The player's trophies, as kept in the feature state "trophies" and pushed as "trophiesUserData".</summary>
public sealed class TrophiesState
{
    [JsonPropertyName("totalTrophies")] public int TotalTrophies { get; set; }

    [JsonPropertyName("maxTrophies")] public int MaxTrophies { get; set; }
}

/// <summary>The player's match record, as kept in the feature state "profile" and pushed as "profileUserData".</summary>
public sealed class ProfileState
{
    [JsonPropertyName("matchesWon")] public int MatchesWon { get; set; }

    [JsonPropertyName("matchesDraw")] public int MatchesDraw { get; set; }

    [JsonPropertyName("matchesLost")] public int MatchesLost { get; set; }

    [JsonPropertyName("bestWinStreak")] public int BestWinStreak { get; set; }

    [JsonPropertyName("currentWinStreak")] public int CurrentWinStreak { get; set; }

    [JsonPropertyName("maxTrophies")] public int MaxTrophies { get; set; }

    /// <summary>USD the player has paid for real-money purchases: each product's catalogue cost, counted once per transaction.</summary>
    [JsonPropertyName("moneySpent")] public decimal MoneySpent { get; set; }

    [JsonIgnore] public int MatchesPlayed => MatchesWon + MatchesDraw + MatchesLost;
}

/// <summary>The player's balances, kept in the feature state "currency".</summary>
public sealed class CurrencyState
{
    [JsonPropertyName("SC")] public long SoftCurrency { get; set; }

    [JsonPropertyName("HC")] public long HardCurrency { get; set; }
}

/// <summary>Reading and writing the player's records (feature state, System.Text.Json text) through a function's context.</summary>
public static class PlayerEconomy
{
    public const string TrophiesStateKey = "trophies";
    public const string ProfileStateKey = "profile";
    public const string CurrencyStateKey = "currency";

    /// <summary>The pushed trophies and match record, also carried by the match report's reply.</summary>
    public const string TrophiesMember = "trophiesUserData";
    public const string ProfileMember = "profileUserData";

    /// <summary>The stored record, or a new one when none is stored.</summary>
    public static T Read<T>(FunctionContext context, string key) where T : class, new() => Stored<T>(context, key) ?? new T();

    /// <summary>The stored record, or null when none is stored; text that is no such record throws <see cref="JsonException"/>.
    /// Read with the default options, as <see cref="Write{T}"/> writes it: one metadata for both.</summary>
    public static T? Stored<T>(FunctionContext context, string key) where T : class =>
        context.GetState(key) is { } json ? JsonSerializer.Deserialize<T>(json) : null;

    /// <summary>The player's trophies: what venues, rewards and unlocks go by.</summary>
    public static int Trophies(FunctionContext context) => Read<TrophiesState>(context, TrophiesStateKey).TotalTrophies;

    public static void Write<T>(FunctionContext context, string key, T value) => context.SetState(key, JsonSerializer.Serialize(value));
}
