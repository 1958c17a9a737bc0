using System.Globalization;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;

namespace UI.Sprites;

/// <summary>
/// The one place screens take their icons, colours and inline-icon strings from, by key, out of the holders under
/// "SpritesProvider/". A holder loads on its first lookup and stays cached; those marked to be cleaned go when the
/// menu state unloads. Anything missing is logged and answered with none (magenta for a colour, without a log).
/// </summary>
public sealed class SpritesProvider : Component
{
    public const string CommonSpritesHolderPath = "SpritesProvider/CommonSpritesSO";
    public const string PremiumSpritesHolderPath = "SpritesProvider/PremiumSpritesSO";
    public const string ChestIconsHolderPath = "SpritesProvider/ChestIconsSO";
    public const string RarityPartSpritesHolderPath = "SpritesProvider/RarityPartSpritesSO";
    public const string ComponentIconsHolderPath = "SpritesProvider/ComponentIconsSO";
    public const string CurrencyPacksSpritesHolderPath = "SpritesProvider/CurrencyPacksSpritesSO";
    public const string SkillshotSpritesHolderPath = "SpritesProvider/SkillshotSpritesSO";
    public const string TierAdditionalImagesHolderPath = "SpritesProvider/TierAdditionalImagesSO";
    public const string TierImagesHolderPath = "SpritesProvider/TierImagesSO";
    public const string SeasonsSpritesHolderPath = "SpritesProvider/SeasonsSpritesSO";
    public const string VanitySpritesHolderPath = "SpritesProvider/VanitySpritesSO";
    public const string UpsellingSpritesHolderPath = "SpritesProvider/UpsellingSpritesSO";
    public const string SpecialOfferIconsPath = "SpritesProvider/SpecialOfferIconsSO";
    public const string DailyMissionsSpritesHolderPath = "SpritesProvider/DailyMissionsSpritesSO";

    private readonly Dictionary<string, SpritesHolderSO> cachedHolders = new(StringComparer.Ordinal);

    public Material? GrayscaleMaterial;
    public Material? GrayscaleMaskableMaterial;
    public Material? FastUiMaterial;

    /// <summary>The live provider, or null.</summary>
    public static SpritesProvider? Instance { get; private set; }

    /// <summary>The resource the start-up copies the live provider from (with its three materials).</summary>
    public const string ResourcePath = "SpritesProvider";

    /// <summary>The live provider; when there is none yet (screens opened before start-up made one, and tests) one is made from the resource, or bare without it.</summary>
    public static SpritesProvider Shared
    {
        get
        {
            if (Instance is { IsAlive: true } live)
                return live;
            var provider = FromResource() ?? new GameObject(nameof(SpritesProvider)).AddComponent<SpritesProvider>();
            provider.Initialize();
            return provider;
        }
    }

    /// <summary>A copy of the resource "SpritesProvider", not yet initialized; null when the content has none.</summary>
    public static SpritesProvider? FromResource()
    {
        var engine = Runtime.Engine.Current;
        if (!engine.Resources.Exists(ResourcePath, typeof(Runtime.Content.Template)))
            return null;
        var copy = engine.Resources.Load<Runtime.Content.Template>(ResourcePath)?.Instantiate();
        var provider = copy?.GetComponent<SpritesProvider>();
        if (provider is null)
        {
            engine.Log.Error($"[SpritesProvider] The resource {ResourcePath} has no {nameof(SpritesProvider)}.");
            if (copy is not null)
                GameObject.Destroy(copy);
        }
        return provider;
    }

    /// <summary>The paths of the holders loaded now.</summary>
    public IReadOnlyCollection<string> CachedHolderPaths => cachedHolders.Keys;

    /// <summary>
    /// Becomes the live provider, kept across scene loads and answering the labels' inline sprites, or destroys
    /// its object when one is live already.
    /// </summary>
    public void Initialize()
    {
        if (Instance is { IsAlive: true } && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        if (Transform.Parent is null)
            GameObject.KeepAcrossLoads();
        GameObject.Engine.UI.SpriteResolver = ResolveInlineSprite;
    }

    /// <summary>
    /// A label's inline sprite: <c>&lt;sprite=N&gt;</c> is the common sprite "inline_N" (0 coins, 1 gems, 2 trophies,
    /// 3 arena); <c>&lt;sprite name="id"&gt;</c> the common sprite of that id.
    /// </summary>
    public Sprite? ResolveInlineSprite(string name)
    {
        if (name.Length > 0 && name.All(char.IsAsciiDigit))
            return GetCommonSpritesSprite("inline_" + name);
        return GetCommonSpritesSprite(name);
    }

    public Sprite? GetSprite(string resourcePath, string spriteId)
    {
        if (Holder(resourcePath) is not { } holder)
            return null;
        var sprite = holder.GetSprite(spriteId);
        if (sprite is null)
            Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing sprite: {spriteId} in holder: {resourcePath}");
        return sprite;
    }

    public Sprite? GetSprite(string resourcePath, int spriteIndex)
    {
        if (Holder(resourcePath) is not { } holder)
            return null;
        var sprite = holder.GetSprite(spriteIndex);
        if (sprite is null)
            Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing sprite with index: {spriteIndex.ToString(CultureInfo.InvariantCulture)} in holder: {resourcePath}");
        return sprite;
    }

    public Color GetColor(string resourcePath, string colorId) => Holder(resourcePath)?.GetColor(colorId) ?? SpritesHolderSO.Missing;

    public Color GetColor(string resourcePath, int colorIndex) => Holder(resourcePath)?.GetColor(colorIndex) ?? SpritesHolderSO.Missing;

    public string? GetString(string resourcePath, string key)
    {
        if (Holder(resourcePath) is not { } holder)
            return null;
        var value = holder.GetString(key);
        if (string.IsNullOrEmpty(value))
            Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing string: {key} in holder: {resourcePath}");
        return value;
    }

    /// <summary>Unloads the holders marked to be cleaned on a state change, or all of them.</summary>
    public void CleanCachedHolders(bool clearAll)
    {
        foreach (var (path, holder) in cachedHolders.ToList())
        {
            if (!clearAll && !holder.cleanWhileSwitchingState)
                continue;
            cachedHolders.Remove(path);
            Runtime.Engine.Current.Resources.UnloadAsset(holder);
        }
    }

    public Sprite? GetCommonSpritesSprite(string spriteName) => GetSprite(CommonSpritesHolderPath, spriteName);

    public Color GetCommonColor(string colorName) => GetColor(CommonSpritesHolderPath, colorName);

    public string? GetInlineIconString(string iconKey) => GetString(CommonSpritesHolderPath, iconKey);

    public Sprite? GetCurrencySprite(string currencyKey, int count) => GetCommonSpritesSprite(CurrencySpriteId(currencyKey, count));

    public Color GeWinStreakColor(int winStreak) => GetCommonColor(WinStreakColorKey(winStreak));

    public Sprite? GetPremiumSprite(string spriteName) => GetSprite(PremiumSpritesHolderPath, spriteName);

    public Color GetPremiumColor(string colorName) => GetColor(PremiumSpritesHolderPath, colorName);

    public Sprite? GetChestIconSprite(string chestName) => GetSprite(ChestIconsHolderPath, chestName);

    public Color GetChestColor(string chestName) => GetColor(ChestIconsHolderPath, chestName);

    public Color GetChestEffectColor(string chestName) => GetColor(ChestIconsHolderPath, chestName);

    public Sprite? GetRarityPartSprite(string spriteName) => GetSprite(RarityPartSpritesHolderPath, spriteName);

    public Color GetRarityColor(string colorName) => GetColor(RarityPartSpritesHolderPath, colorName);

    public static string GetRarityLevelFontColor(string rarity) => rarity switch
    {
        "rare" => "rarity_1",
        "epic" => "rarity_2",
        "legendary" => "rarity_3",
        _ => "rarity_0",
    };

    public Color GetRarityColorByRarity(string rarity) => GetRarityColor(GetRarityLevelFontColor(rarity));

    public Sprite? GetComponentSprite(string componentName) => GetSprite(ComponentIconsHolderPath, componentName);

    public Sprite? GetCurrencyPacksSprite(string packName) => GetSprite(CurrencyPacksSpritesHolderPath, packName);

    public Sprite? GetSkillshotSprite(string iconName) => GetSprite(SkillshotSpritesHolderPath, iconName.ToLowerInvariant());

    public Color GetSkillshotColor(string colorName) => GetColor(SkillshotSpritesHolderPath, colorName.ToLowerInvariant());

    public Sprite? GetTierImages(int leagueIndex) => GetSprite(TierImagesHolderPath, leagueIndex);

    public Sprite? GetTierAdditionalImages(string spriteName) => GetSprite(TierAdditionalImagesHolderPath, spriteName);

    public Sprite? GetSeasonsSprite(string spriteName) => GetSprite(SeasonsSpritesHolderPath, spriteName.ToLowerInvariant());

    public Sprite? GetVanitySprite(string vanityName) => GetSprite(VanitySpritesHolderPath, vanityName);

    public Sprite? GetUpsellingSprite(string upsellingName) => GetSprite(UpsellingSpritesHolderPath, upsellingName);

    public Sprite? GetSpecialOfferIconSprite(string iconOfferId) => GetSprite(SpecialOfferIconsPath, iconOfferId);

    public Sprite? GetDailyMissionsSprite(string spriteId) => GetSprite(DailyMissionsSpritesHolderPath, spriteId);

    /// <summary>The icon of a reward: a chest's icon, an item's component icon, the smallest pile of a currency.</summary>
    public Sprite? GetRewardIconSprite(RewardData rewardData)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        var name = rewardData.name ?? "";
        switch (rewardData.rewardType)
        {
            case "Chest":
                return GetChestIconSprite(name);
            case "Item":
                return GetComponentSprite(name.ToLowerInvariant() + "_icon");
            case "Currency" when name is "SC" or "HC":
                return GetCommonSpritesSprite(CurrencySpriteId(name, 1));
            case "Currency":
                Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing sprite for reward type: {rewardData.rewardType}, name: {name}");
                return null;
            // Battle-pass, mission and wheel tokens and cosmetics have icons of their own.
            case "Token":
                return GetCommonSpritesSprite(TokenSpriteId(name));
            case "Vanity":
                return GetVanitySprite(name);
            default:
                Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing sprite for reward type: {rewardData.rewardType}");
                return null;
        }
    }

    /// <summary>The common sprite of a token reward: "token_" and the lower-cased name ("token_battlepass").</summary>
    public static string TokenSpriteId(string tokenName) => "token_" + tokenName.ToLowerInvariant();

    /// <summary>The common sprite id of a currency pile: "sc_01" … "sc_06" and "hc_01" … "hc_06" by amount, "coins" for no coins; empty for other keys.</summary>
    public static string CurrencySpriteId(string currencyKey, int count)
    {
        if (currencyKey == "SC" && count == 0)
            return "coins";
        int[]? bounds = currencyKey switch
        {
            "SC" => [500, 1000, 5000, 10000, 20000],
            "HC" => [15, 25, 50, 100, 200],
            _ => null,
        };
        if (bounds is null)
            return "";
        var step = 1 + bounds.Count(b => count >= b);
        return currencyKey.ToLowerInvariant() + "_0" + step.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"winStreak1" for streaks up to 2 (none and negative included), then 2 for 3-4, 3 for 5-9, 4 for 10-19, 5 for 20-49, 6 from 50.</summary>
    public static string WinStreakColorKey(int winStreak) => winStreak switch
    {
        >= 50 => "winStreak6",
        >= 20 => "winStreak5",
        >= 10 => "winStreak4",
        >= 5 => "winStreak3",
        >= 3 => "winStreak2",
        _ => "winStreak1",
    };

    protected override void OnDestroy()
    {
        CleanCachedHolders(true);
        if (Instance != this)
            return;
        Instance = null;
        var ui = GameObject.Engine.UI;
        if (ui.SpriteResolver == ResolveInlineSprite)
            ui.SpriteResolver = null;
    }

    private SpritesHolderSO? Holder(string path)
    {
        if (cachedHolders.TryGetValue(path, out var cached))
            return cached;
        var resources = Runtime.Engine.Current.Resources;
        var holder = resources.Exists(path, typeof(SpritesHolderSO)) ? resources.Load<SpritesHolderSO>(path) : null;
        if (holder is null)
        {
            Runtime.Engine.Current.Log.Error($"[SpritesProvider] Missing holder: {path}");
            return null;
        }
        holder.OnLoaded();
        foreach (var key in holder.RepeatedKeys)
            Runtime.Engine.Current.Log.Error($"[SpritesProvider] Duplicate sprite id: {key} in holder: {path}");
        cachedHolders[path] = holder;
        return holder;
    }
}
