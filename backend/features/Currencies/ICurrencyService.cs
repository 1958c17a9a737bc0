using Veltrane;

namespace Tarvik.Backend.Currencies;

/// <summary>The player's balances as the server last pushed them, with the changes replies reported since.</summary>
public interface ICurrencyService : ICoreService
{
    /// <summary>(currency code, new balance) on every balance change.</summary>
    event Action<string, long>? OnCurrencyChanged;

    /// <summary>(currency code, new balance, change, source, whether it came with the first push) on every balance change.</summary>
    event Action<string, long, long, string, bool>? OnCurrencyChangedDetailed;

    long SoftCurrency { get; }

    long HardCurrency { get; }

    /// <summary>The balance; 0 for a code not held.</summary>
    long GetCurrencyCount(string currencyCode);

    /// <summary>Adds <paramref name="change"/> to the local balance (creating the code) and raises both events with <paramref name="source"/>.</summary>
    void AddCurrencyToLocalState(string currencyCode, long change, string source);

    /// <summary>What was ever credited of the currency, as the server last counted it with the credits reported
    /// since; -1 while the server has not said (an older server never does).</summary>
    long GetTotalCredited(string currencyCode) => -1;

    /// <summary>The exchange rate and the coin packs ("PlayFabCurrencyConfig"); null without the node.</summary>
    CurrencyConfig? CurrencyConfig => null;

    /// <summary>The coin packs sold for gems.</summary>
    List<SoftCurrencyPackData> GetSoftCurrencyPacks() => CurrencyConfig?.softCurrencyPacks ?? new List<SoftCurrencyPackData>();

    /// <summary>Whole gems for coins at the exchange rate, decided by the server; on success the balances change
    /// locally before the callback (true, reply text); a failure changes nothing.</summary>
    void ExchangeHardCurrencyForSoftCurrency(long amount, Action<bool, object?>? callback) => callback?.Invoke(false, "currencyNotConfigured");

    /// <summary>A coin pack for its gems, decided by the server; on success each change of the reply is applied
    /// locally ("shop") before the callback (true, <see cref="ModifyCurrenciesResponse"/>).</summary>
    void BuySoftCurrencyPack(string itemId, Action<bool, object?>? callback) => callback?.Invoke(false, "currencyNotConfigured");
}

/// <summary>The pushed wallet, user-data key "C_UD".</summary>
[Serializable]
public class CurrencyUserData
{
    public SerializedDictionary<string, long> balances = new();

    /// <summary>What was ever credited per currency; empty from a server that does not count it.</summary>
    public SerializedDictionary<string, long> credited = new();
}

/// <summary>One currency change a function reports.</summary>
[Serializable]
public class ModifyCurrencyResponse
{
    public string currencyCode = "";
    public long change;
}

public static class CurrencyDefinedStrings
{
    public const string SoftCurrency = "SC";
    public const string HardCurrency = "HC";
    public const string UserDataKey = "C_UD";
    public const string ServerSource = "server";
    public const string RefreshFlag = "CurrencyData";
    public const string ExchangeFunction = "CurrenciesExchangeHardCurrencyForSoftCurrency";
    public const string BuyPackFunction = "CurrenciesBuySoftCurrencyPack";

    /// <summary>The source of an exchange's balance changes.</summary>
    public const string ExchangeSource = "exchange_HCtoSC";

    /// <summary>The source of a coin pack's balance changes.</summary>
    public const string ShopSource = "shop";
}
