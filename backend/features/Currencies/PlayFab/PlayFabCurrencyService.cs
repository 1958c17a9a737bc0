/*
 * Holds the player's wallet in memory and reports each change to it through two events. A server
 * push replaces the balances and credited totals, while currency rewards and the replies of the
 * exchange and pack functions add to them through AddCurrencyToLocalState. Both wallet functions
 * run through Call, which applies the reply's changes before it hands the reply's user data to the
 * backend. Events are raised only after the dictionaries hold the new values, so a handler can
 * read the balance it is told about.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Currencies.PlayFab;

/// <summary>
/// Balances from the pushed entry "C_UD": a push replaces them and raises both events for every code whose balance
/// changed (source "server", initial at the first push); "Currency" rewards and reported changes add to them
/// locally until the next push. What was ever credited comes with the push too; a credit reported since adds to it.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabCurrencyService : BackendFeatureService, ICurrencyService
{
    private const string Tag = "Currency";

    /// <summary>
    /// Codes compare case-sensitively. A missing code reads as 0, yet it differs from a stored 0:
    /// the first push that brings it raises the events even with a zero balance.
    /// </summary>
    private readonly Dictionary<string, long> balances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> credited = new(StringComparer.Ordinal);
    /// <summary>
    /// False until the first readable push. Stop leaves it set, so a push after a restart of this
    /// instance does not count as initial.
    /// </summary>
    private bool received;
    private PlayFabCurrencyConfigNode? configNode;

    public event Action<string, long>? OnCurrencyChanged;

    public event Action<string, long, long, string, bool>? OnCurrencyChangedDetailed;

    public long SoftCurrency => GetCurrencyCount(CurrencyDefinedStrings.SoftCurrency);

    public long HardCurrency => GetCurrencyCount(CurrencyDefinedStrings.HardCurrency);

    public CurrencyConfig? CurrencyConfig => configNode?.currencyConfig;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, rewards: OnRewardsReceived);

    protected override void Start() =>
        configNode = Core.Config?.GetDeserializedPropertyTree<PlayFabCurrencyConfigNode>(PlayFabCurrencyConfigNode.ConfigKey);

    protected override void Stop() => configNode = null;

    public List<SoftCurrencyPackData> GetSoftCurrencyPacks() => CurrencyConfig?.softCurrencyPacks ?? new List<SoftCurrencyPackData>();

    public void ExchangeHardCurrencyForSoftCurrency(long amount, Action<bool, object?>? callback)
    {
        // Read before the call and captured, so a reply that arrives after Stop has dropped the
        // configuration still uses the rate of the request. At a rate of 20, exchanging 3 gems
        // applies -3 gems and +60 coins.
        var rate = CurrencyConfig?.hardCurrencyToSoftExchangeRatio ?? 0;
        Call(CurrencyDefinedStrings.ExchangeFunction, new ExchangeArgs { amount = amount }, (reply, _) =>
        {
            AddCurrencyToLocalState(CurrencyDefinedStrings.HardCurrency, -amount, CurrencyDefinedStrings.ExchangeSource);
            AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, amount * rate, CurrencyDefinedStrings.ExchangeSource);
            return reply;
        }, callback);
    }

    public void BuySoftCurrencyPack(string itemId, Action<bool, object?>? callback) =>
        Call(CurrencyDefinedStrings.BuyPackFunction, new PackArgs { itemId = itemId }, (_, response) =>
        {
            // Code i pairs with change i; the shorter list sets the end, so an entry without a
            // partner is ignored.
            for (var i = 0; i < Math.Min(response.currencyCodes.Count, response.changes.Count); i++)
                AddCurrencyToLocalState(response.currencyCodes[i], response.changes[i], CurrencyDefinedStrings.ShopSource);
            return response;
        }, callback);

    /// <summary>Runs a wallet function: on success <paramref name="apply"/> changes the local balances and names what
    /// the callback gets, then the reply's wallet push settles them; a failure changes nothing.</summary>
    private void Call(string function, object args, Func<string, ModifyCurrenciesResponse, object> apply, Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        backend.ExecuteFunction(function, args, reply =>
        {
            if (!FunctionReplies.TryRead<ModifyCurrenciesResponse>(reply, out var response, out var userData))
            {
                Log.Error($"[{Tag}] The reply to {function} cannot be read; the next refresh brings the balances.");
                // The function may have changed the wallet already, so no change is guessed here;
                // the flag requests the balances while the caller is told of a failure.
                backend.IntervalDataForcedFlags.Add(CurrencyDefinedStrings.RefreshFlag);
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            // This must precede the user data. With 100 gems and a payment of 30, the change gives
            // 70 under its own source, and a pushed 70 then raises nothing. In reverse order the
            // push would report the payment as "server" and the change would subtract it again,
            // leaving 40.
            var result = apply(reply, response);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, result);
        }, error => callback?.Invoke(false, error));
    }

    public long GetCurrencyCount(string currencyCode) => balances.TryGetValue(currencyCode, out var balance) ? balance : 0;

    public long GetTotalCredited(string currencyCode) => credited.TryGetValue(currencyCode, out var total) ? total : -1;

    public void AddCurrencyToLocalState(string currencyCode, long change, string source)
    {
        var balance = GetCurrencyCount(currencyCode) + change;
        balances[currencyCode] = balance;
        // The server counted the credit already; a debit never lowers what was credited.
        if (change > 0 && credited.TryGetValue(currencyCode, out var total))
            credited[currencyCode] = total + change;
        Raise(currencyCode, balance, change, source, initial: false);
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<CurrencyUserData>(userData, CurrencyDefinedStrings.UserDataKey, Tag, wholeNumbersOnly: false, out var record))
            return;
        // Taken before the flag is set, so only the first push is reported as initial.
        var initial = !received;
        received = true;
        var pushed = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (code, balance) in record.balances)
            pushed[code] = balance;
        var changes = new List<(string Code, long Balance, long Change)>();
        foreach (var (code, balance) in pushed)
        {
            var before = GetCurrencyCount(code);
            // The first push lists each code it holds, changed or not; later ones list only new
            // codes and differing balances. A held 100 against a pushed 130 gives a change of +30.
            if (initial || before != balance || !balances.ContainsKey(code))
                changes.Add((code, balance, balance - before));
        }
        // A code the push leaves out counts as emptied: a held 40 is reported as balance 0, change
        // -40. This needs the old balances, so it runs before they are cleared.
        foreach (var code in balances.Keys.Where(c => !pushed.ContainsKey(c)).ToList())
            changes.Add((code, 0, -balances[code]));
        balances.Clear();
        foreach (var (code, balance) in pushed)
            balances[code] = balance;
        credited.Clear();
        foreach (var (code, total) in record.credited)
            credited[code] = total;
        // Raised last, so a handler for one currency already sees the pushed balances and totals
        // of the others.
        foreach (var (code, balance, change) in changes)
            Raise(code, balance, change, CurrencyDefinedStrings.ServerSource, initial);
    }

    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        foreach (var reward in rewards)
        {
            if (reward.rewardType == DefinedStrings.RewardTypeCurrency && !string.IsNullOrEmpty(reward.name))
            {
                // The counts are written into the reward itself, around the addition: 200 held and
                // 50 rewarded give 200 and 250. The second is read back after the events, so it
                // includes what a handler changed meanwhile.
                reward.countBeforeAdd = GetCurrencyCount(reward.name);
                AddCurrencyToLocalState(reward.name, reward.count, string.IsNullOrEmpty(source) ? reward.source ?? "" : source);
                reward.countAfterAdd = GetCurrencyCount(reward.name);
            }
        }
    }

    [Serializable]
    private sealed class ExchangeArgs
    {
        public long amount { get; set; }
    }

    [Serializable]
    private sealed class PackArgs
    {
        public string itemId { get; set; } = "";
    }

    private void Raise(string code, long balance, long change, string source, bool initial)
    {
        OnCurrencyChanged?.Invoke(code, balance);
        OnCurrencyChangedDetailed?.Invoke(code, balance, change, source, initial);
    }
}
