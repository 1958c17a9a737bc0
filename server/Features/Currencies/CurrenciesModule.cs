using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Currencies;

/// <summary>
/// The wallet: its title data, the pushed balances "C_UD" (start, "UserData" and "CurrencyData"), the currency
/// rewards, credited to it, and the two ways to turn gems into coins, decided by "CurrencyConfig": an exchange of
/// whole gems at its rate and the coin packs it sells for gems.
/// </summary>
public sealed class CurrenciesModule : IServerModule
{
    public const string RefreshFlag = "CurrencyData";
    public const string ExchangeFunction = "CurrenciesExchangeHardCurrencyForSoftCurrency";
    public const string BuyPackFunction = "CurrenciesBuySoftCurrencyPack";
    public const string PackUnknown = "softCurrencyPackUnknown";
    public const string NotConfigured = "currencyNotConfigured";

    public string Name => "Currencies";

    public void Register(ModuleBuilder module) => module
        .TitleData(WalletConfig.TitleDataKey, Wallet.CheckConfig)
        .TitleData(CurrencyExchangeConfig.TitleDataKey, CurrencyExchangeConfig.Check)
        .UserDataMember(Wallet.UserDataMember, context => Wallet.ToUserData(Wallet.Read(context)), RefreshFlag)
        .RewardKind(RewardEntry.Currency, null, (context, reward) =>
        {
            var change = Wallet.Credit(context, reward.Entry.Name!, reward.Entry.Count);
            reward.Counted(change.Before, change.After);
        })
        .Function(ExchangeFunction, Exchange)
        .Function(BuyPackFunction, BuyPack);

    private static ValueTask<FunctionOutcome> Exchange(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "amount", 1, int.MaxValue, out var gems, out var failure))
            return ValueTask.FromResult(failure!);
        if (CurrencyExchangeConfig.Read(context) is not { } config)
            return Fail(NotConfigured);
        return Swap(context, gems, checked((long)gems * config.HardCurrencyToSoftExchangeRatio));
    }

    private static ValueTask<FunctionOutcome> BuyPack(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "itemId", 64, out var itemId, out var failure))
            return ValueTask.FromResult(failure!);
        if (CurrencyExchangeConfig.Read(context) is not { } config)
            return Fail(NotConfigured);
        if (config.SoftCurrencyPacks.FirstOrDefault(p => p.ItemId == itemId) is not { } pack)
            return Fail(PackUnknown);
        return Swap(context, pack.Price, pack.Amount);
    }

    /// <summary>Gems out, coins in, in one call; refused, and nothing written, when the gems are short.</summary>
    private static ValueTask<FunctionOutcome> Swap(FunctionContext context, long gems, long coins)
    {
        if (Wallet.TryDebit(context, Wallet.HardCurrency, gems) is null)
            return Fail(Wallet.NotEnoughCurrency);
        Wallet.Credit(context, Wallet.SoftCurrency, coins);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["currencyCodes"] = new JsonArray(Wallet.HardCurrency, Wallet.SoftCurrency),
            ["changes"] = new JsonArray(-gems, coins),
            ["userData"] = new JsonObject { [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)) },
        }));
    }

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));
}
