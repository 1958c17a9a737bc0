using Runtime.Content;
using Tarvik.Backend.Currencies;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.Vanity.PlayFab;

/// <summary>
/// The cosmetics: the catalogue from the title data "vanityConfig" (sent with the application start), the player's
/// outfits from the pushed user-data entry "VANITY_UD". Until the entry arrives the current outfit is a random
/// starter outfit, drawn once per run. A granted cosmetic is owned at once; one owned already pays its rarity's
/// coins locally, as the server does (source "VanityConversion").
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public partial class PlayFabVanityService : BackendFeatureService, IVanityService
{
    public const string TitleDataKey = "vanityConfig";
    public const string UserDataKey = "VANITY_UD";
    public const string ConversionSource = "VanityConversion";
    public const string CommonRarity = "common";

    private SerializedDictionary<string, string>? preset;
    private readonly Dictionary<string, bool> lastNew = new(StringComparer.Ordinal);

    public VanityConfig Config { get; private set; } = new();

    /// <summary>The player's cosmetics; null until they arrive.</summary>
    public VanityUserData? VanityUserData { get; private set; }

    public event Action<VanityUserData>? OnVanityUserDataRefreshed;

    public event Action<VanityUserData>? OnVanityUserDataRefreshedLocally;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, applicationData: OnApplicationDataReceived, rewards: OnRewardsReceived);

    /// <summary>The catalogue of an application start that came before this service's.</summary>
    protected override void Start()
    {
        if (Backend?.ApplicationData?.GetValueOrDefault(TitleDataKey) is { } text)
            ReadCatalogue(text);
    }

    public VanityData? GetVanityData(string itemId)
    {
        if (string.IsNullOrEmpty(itemId))
            return new VanityData();
        foreach (var type in Config.types)
            foreach (var vanity in type.vanities)
                if (vanity.itemId == itemId)
                    return vanity;
        return null;
    }

    public List<VanityData>? GetVanities(string slot) => Config.types.FirstOrDefault(t => t.type == slot)?.vanities;

    public VanityTypeData? GetVanityTypeData(string vanityType) => Config.types.FirstOrDefault(t => t.type == vanityType);

    /// <summary>Starters belong to every player; the rest to those whose record lists them.</summary>
    public bool IsVanityOwned(string itemId) =>
        VanityUserData?.ownedVanities.Contains(itemId) == true || Config.types.Any(t => t.vanities.Any(v => v.itemId == itemId && v.starter));

    public long GetVanityConversion(string rarity) => Config.conversions.FirstOrDefault(c => c.rarity == rarity)?.coins ?? 0;

    public bool LastVanityNew(string vanityId) => lastNew.GetValueOrDefault(vanityId ?? "");

    /// <summary>Each "Vanity" reward: owned from now on, or, when owned already, its rarity's coins.</summary>
    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        foreach (var reward in rewards)
        {
            if (reward.rewardType != DefinedStrings.RewardTypeVanity || string.IsNullOrEmpty(reward.name))
                continue;
            var isNew = !IsVanityOwned(reward.name);
            lastNew[reward.name] = isNew;
            if (isNew)
            {
                VanityUserData ??= new VanityUserData();
                VanityUserData.ownedVanities.Add(reward.name);
                continue;
            }
            var rarity = GetVanityData(reward.name)?.rarity is { Length: > 0 } r ? r : CommonRarity;
            if (GetVanityConversion(rarity) is > 0 and var coins)
                Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, coins, ConversionSource);
        }
    }

    public int GetVanityStartersCount() => Config.types.Sum(t => t.vanities.Count(v => v.starter));

    public SerializedDictionary<string, string> GetCurrentSet()
    {
        if (VanityUserData is { } data && data.sets.TryGetValue(data.currentSlot, out var set))
            return set;
        return preset ??= StarterSet(Config, new Random(Runtime.Engine.Current.Random.Range(0, int.MaxValue)));
    }

    public SerializedDictionary<string, string> RandomStarterSet(Random random) => StarterSet(Config, random);

    /// <summary>A random outfit of starter items: a body of either gender, and one starter item of every other slot that has one.</summary>
    public static SerializedDictionary<string, string> StarterSet(VanityConfig config, Random random)
    {
        var set = new SerializedDictionary<string, string>();
        foreach (var type in config.types)
        {
            var starters = type.vanities.Where(v => v.starter && v.enabled).ToList();
            if (starters.Count > 0)
                set[type.type] = starters[random.Next(starters.Count)].itemId;
        }
        return set;
    }

    private void OnApplicationDataReceived(PropertyTree applicationData)
    {
        if (applicationData.GetProperty(TitleDataKey)?.Value is { } text)
            ReadCatalogue(text);
    }

    /// <summary>Takes a catalogue text (the title data's value); a text that does not read keeps the previous catalogue, with an error.</summary>
    public void ReadCatalogue(string text)
    {
        try
        {
            Config = System.Text.Json.JsonSerializer.Deserialize<VanityConfig>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }) ?? new VanityConfig();
            preset = null;
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"[Vanity] The catalogue \"{TitleDataKey}\" cannot be read; the previous one stays. {e.Message}");
        }
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<VanityUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            return;
        Replace(received);
    }

    /// <summary>Wears another set of the player's at once (the customisation screens' local change).</summary>
    public void SetCurrentSetLocally(string slot, SerializedDictionary<string, string> set)
    {
        VanityUserData ??= new VanityUserData();
        VanityUserData.sets[slot] = set;
        VanityUserData.currentSlot = slot;
        OnVanityUserDataRefreshedLocally?.Invoke(VanityUserData);
    }
}
