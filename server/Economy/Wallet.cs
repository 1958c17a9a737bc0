using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>The title data "WalletConfig": what a new player's wallet holds.</summary>
public sealed class WalletConfig
{
    public const string TitleDataKey = "WalletConfig";

    [JsonPropertyName("startBalances")] public Dictionary<string, long> StartBalances { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>The player's balances, kept in the feature state "wallet" and pushed as "C_UD" with what was ever credited.</summary>
public sealed class WalletState
{
    [JsonPropertyName("balances")] public Dictionary<string, long> Balances { get; set; } = new(StringComparer.Ordinal);

    /// <summary>What was ever credited per currency, counted from the balance the wallet held at its first change.</summary>
    [JsonPropertyName("credited")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public Dictionary<string, long>? Credited { get; set; }

    public long Balance(string code) => Balances.TryGetValue(code, out var balance) ? balance : 0;

    /// <summary>The currency ever credited; before the first change, the balance.</summary>
    public long TotalCredited(string code) => Credited is not null && Credited.TryGetValue(code, out var total) ? total : Balance(code);
}

/// <summary>One balance moved by a credit or a debit.</summary>
public readonly record struct BalanceChange(string Code, long Change, long Before, long After);

/// <summary>
/// Every module credits and debits here, in its own call's transaction, so each currency has one balance. A new
/// player's wallet is the start balances until its first change; coins an older server kept in the feature state
/// "currency" are added to it once and that state is dropped at the first write.
/// </summary>
public static class Wallet
{
    public const string StateKey = "wallet";

    /// <summary>The pushed balances, also carried by the replies of functions that move them.</summary>
    public const string UserDataMember = "C_UD";
    public const string SoftCurrency = "SC";
    public const string HardCurrency = "HC";
    public const string NotEnoughCurrency = "notEnoughCurrency";

    public static IReadOnlyList<string> Codes { get; } = [SoftCurrency, HardCurrency];

    public static bool IsCurrency(string? code) => code != null && Codes.Contains(code, StringComparer.Ordinal);

    public static WalletState Read(FunctionContext context)
    {
        if (context.GetState(StateKey) is { } json)
            return JsonSerializer.Deserialize<WalletState>(json, EconomyJson.Options) ?? new WalletState();
        var state = new WalletState();
        foreach (var (code, amount) in Config(context)?.StartBalances ?? new Dictionary<string, long>())
            state.Balances[code] = amount;
        if (PlayerEconomy.Stored<CurrencyState>(context, PlayerEconomy.CurrencyStateKey) is { } legacy)
        {
            state.Balances[SoftCurrency] = state.Balance(SoftCurrency) + legacy.SoftCurrency;
            state.Balances[HardCurrency] = state.Balance(HardCurrency) + legacy.HardCurrency;
        }
        return state;
    }

    public static long Balance(FunctionContext context, string code) => Read(context).Balance(code);

    public static BalanceChange Credit(FunctionContext context, string code, long amount)
    {
        if (!IsCurrency(code))
            throw new ArgumentException($"'{code}' is not a currency.", nameof(code));
        if (amount < 0)
            throw new ArgumentOutOfRangeException(nameof(amount), "A credit is never negative.");
        var state = Read(context);
        var before = state.Balance(code);
        var credited = state.TotalCredited(code);
        state.Balances[code] = checked(before + amount);
        (state.Credited ??= new Dictionary<string, long>(StringComparer.Ordinal))[code] = checked(credited + amount);
        Write(context, state);
        return new BalanceChange(code, amount, before, before + amount);
    }

    /// <summary>Takes <paramref name="amount"/> from the balance; null, and nothing written, when it would go below 0.</summary>
    public static BalanceChange? TryDebit(FunctionContext context, string code, long amount)
    {
        if (!IsCurrency(code))
            throw new ArgumentException($"'{code}' is not a currency.", nameof(code));
        if (amount < 0)
            throw new ArgumentOutOfRangeException(nameof(amount), "A debit is never negative.");
        var state = Read(context);
        var before = state.Balance(code);
        if (before < amount)
            return null;
        // The count begins at the first change: a debit before any credit must not lower what was ever credited.
        var credited = state.Credited ??= new Dictionary<string, long>(StringComparer.Ordinal);
        credited.TryAdd(code, before);
        state.Balances[code] = before - amount;
        Write(context, state);
        if (code == SoftCurrency)
            MissionProgress.Count(context, MissionProgress.SpendSC, null, amount);
        return new BalanceChange(code, -amount, before, before - amount);
    }

    /// <summary>The pushed record: {"balances": {"k": codes, "v": amounts}, "credited": {"k": codes, "v": totals}},
    /// the game's serialized dictionaries; "credited" holds what was ever credited of each currency held.</summary>
    public static JsonObject ToUserData(WalletState state)
    {
        var codes = state.Balances.Keys.Order(StringComparer.Ordinal).ToList();
        return new JsonObject
        {
            ["balances"] = Map(codes, state.Balance),
            ["credited"] = Map(codes, state.TotalCredited),
        };
    }

    private static JsonObject Map(List<string> codes, Func<string, long> value)
    {
        var keys = new JsonArray();
        var values = new JsonArray();
        foreach (var code in codes)
        {
            keys.Add(code);
            values.Add(value(code));
        }
        return new JsonObject { ["k"] = keys, ["v"] = values };
    }

    public static WalletConfig? Config(FunctionContext context) => TitleRecords.Read<WalletConfig>(context, WalletConfig.TitleDataKey);

    private static void Write(FunctionContext context, WalletState state)
    {
        context.SetState(StateKey, JsonSerializer.Serialize(state));
        if (context.GetState(PlayerEconomy.CurrencyStateKey) != null)
            context.RemoveState(PlayerEconomy.CurrencyStateKey);
    }

    public static string? CheckConfig(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<WalletConfig>(value, EconomyJson.Options);
            if (config is null)
                return "is not a wallet configuration";
            foreach (var (code, amount) in config.StartBalances)
            {
                if (!IsCurrency(code))
                    return $"startBalances.{code}: '{code}' is not a currency; the currencies are {string.Join(", ", Codes)}";
                if (amount < 0)
                    return $"startBalances.{code}: {amount} is negative";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a wallet configuration: {e.Message}";
        }
    }
}
