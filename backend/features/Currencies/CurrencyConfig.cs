namespace Tarvik.Backend.Currencies;

/// <summary>The currency configuration ("CurrencyConfig"), which the server decides by too: the coins a gem buys
/// in an exchange and the coin packs sold for gems.</summary>
[Serializable]
public class CurrencyConfig
{
    /// <summary>Coins per gem.</summary>
    public int hardCurrencyToSoftExchangeRatio = 20;

    public List<SoftCurrencyPackData> softCurrencyPacks = new();
}

/// <summary>A pack of coins sold for gems.</summary>
[Serializable]
public class SoftCurrencyPackData
{
    public string itemId = "";

    /// <summary>Coins.</summary>
    public int amount;

    /// <summary>Gems.</summary>
    public int price;
}

/// <summary>The balances a function changed: code i moved by change i (negative for a payment).</summary>
[Serializable]
public class ModifyCurrenciesResponse
{
    public List<string> currencyCodes = new();
    public List<long> changes = new();
}
