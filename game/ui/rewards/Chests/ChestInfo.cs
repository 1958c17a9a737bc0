using System.Globalization;
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using Veltrane;
using Utils;
using Veltrane.Localization;

namespace Chests.UI.Windows;

/// <summary>What a chest holds: its coins, its cards and the rare, epic and legendary cards it holds at least.</summary>
public sealed class ChestInfo : Component, global::UI.Chests.IChestInfoPanel
{
    public LocalizedTextLabel? softCurrencyLabel;
    public LocalizedTextLabel? cardsLabel;
    public GameObject? containsAtLeastPanel;
    public GameObject? rareCardsPanel;
    public LocalizedTextLabel? rareCardsLabel;
    public GameObject? epicCardsPanel;
    public LocalizedTextLabel? epicCardsLabel;
    public GameObject? legendaryCardsPanel;
    public LocalizedTextLabel? legendaryCardsLabel;
    public GameObject? onlyCommonsLabel;
    public RectTransform? AnimationTransform;
    public VerticalLayoutGroup? layout;
    public GameObject? additionalTextPanel;
    public LocalizedTextLabel? additionalTextLabel;
    public bool showOnlyCommons;
    public bool autoCloseAfterClick = true;
    private string? lastDisplayedChest;
    private int lastDisplayedChestLevel = -1;

    /// <summary>The texts the panel shows now (coins, cards, rare, epic, legendary; "" for a hidden line).</summary>
    public ChestContents Contents { get; private set; } = new("", "", "", "", "");

    /// <summary>How many times the panel drew a chest; a second show of the same chest draws nothing.</summary>
    public int Redraws { get; private set; }

    public void Show(ChestData chest, Vector3 position, string additionalText)
    {
        Transform.Position = position;
        Show(chest, additionalText);
    }

    public void Show(ChestData chest, string additionalText)
    {
        if (chest.chestId != lastDisplayedChest || chest.level != lastDisplayedChestLevel || !GameObject.ActiveSelf)
            Show(chest, chest.level, additionalText);
    }

    public void Show(ChestData chest, int chestLevel, string additionalText)
    {
        if (chest.chestId == lastDisplayedChest && chestLevel == lastDisplayedChestLevel && GameObject.ActiveSelf)
            return;
        SetData(chest.chestId, chestLevel, additionalText);
        Show();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (AnimationTransform is not { IsAlive: true } pop)
            return;
        pop.LocalScale = new Vector3(0.95f);
        pop.TweenScale(1f, 0.2f).SetEase(Ease.OutBack, 8f);
    }

    public void SetData(string chestName, int arenaNumber, string additionalText)
    {
        Redraws++;
        lastDisplayedChest = chestName;
        lastDisplayedChestLevel = arenaNumber;
        if (additionalTextLabel is { IsAlive: true } extra)
        {
            additionalTextPanel?.SetActive(!string.IsNullOrEmpty(additionalText));
            extra.SetTextDirectly(additionalText ?? "");
        }
        var chest = Core.GetService<IChestsService>()?.GetChestData(chestName, arenaNumber) as ChestDataWithRarityDraws;
        // Leagues have no tiers with a cards bonus yet: their part is 0.
        var contents = Describe(chest, 0f, Core.GetService<IInventoryService>()?.GetItemDataByRarity("legendary").Count > 0);
        Contents = contents;
        if (softCurrencyLabel is { IsAlive: true } coins)
            coins.SetTextDirectly(contents.Coins);
        var guaranteed = contents.Rare.Length > 0 || contents.Epic.Length > 0 || contents.Legendary.Length > 0;
        if (cardsLabel is { IsAlive: true } cards)
        {
            cards.GameObject.SetActive(contents.Cards.Length > 0);
            cards.SetTextDirectly(contents.Cards);
        }
        containsAtLeastPanel?.SetActive(guaranteed || showOnlyCommons);
        onlyCommonsLabel?.SetActive(showOnlyCommons && !guaranteed);
        Line(rareCardsPanel, rareCardsLabel, contents.Rare);
        Line(epicCardsPanel, epicCardsLabel, contents.Epic);
        Line(legendaryCardsPanel, legendaryCardsLabel, contents.Legendary);
        if (layout is { IsAlive: true } column && column.Transform is RectTransform rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>
    /// The lines for a chest and the cards bonus: coins "min-max" (or the one figure), the cards m x count as "lo-hi"
    /// (or one figure), and floor(m x probability) of each rarity when it is 1 or more. A chest without rarity draws
    /// shows only its coins line; legendary cards are left out while the catalogue has none.
    /// </summary>
    public static ChestContents Describe(ChestDataWithRarityDraws? chest, float cardsBonus, bool legendaryItemsExist)
    {
        if (chest is null)
            return new ChestContents("", "", "", "", "");
        var coins = chest.minSoftCurrency == chest.maxSoftCurrency
            ? chest.minSoftCurrency.ToString("N0", CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chest.minSoftCurrency, chest.maxSoftCurrency);
        if (chest.possibleDraws is not { Count: > 0 } && chest.cardsCount == 0)
            return new ChestContents(coins, "", "", "", "");
        var m = 1f + cardsBonus;
        // Rounded off the float noise, so 1.2 x 10 reads 12 and not 12-13.
        var v = MathF.Round(m * chest.cardsCount, 4);
        var lo = (int)MathF.Floor(v);
        var hi = (int)MathF.Ceiling(v);
        var cards = lo == hi ? hi.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", lo, hi);
        float Of(string rarity) => MathF.Round(m * (chest.possibleDraws?.FirstOrDefault(d => d.rarity == rarity)?.probability ?? 0f), 4);
        var legendary = Of("legendary");
        if (legendary > 0f && !legendaryItemsExist)
            legendary = 0f;
        static string Count(float n) => n >= 1f ? ((int)MathF.Floor(n)).ToString(CultureInfo.InvariantCulture) : "";
        return new ChestContents(coins, cards, Count(Of("rare")), Count(Of("epic")), Count(legendary));
    }

    private static void Line(GameObject? panel, LocalizedTextLabel? label, string text)
    {
        panel?.SetActive(text.Length > 0);
        if (text.Length > 0 && label is { IsAlive: true })
            label.SetTextDirectly(text);
    }

    protected override void Update()
    {
        if (AnimationTransform is not { IsAlive: true } || !Engine.Input.GetMouseButtonUp(0))
            return;
        if (autoCloseAfterClick)
            GameObject.SetActive(false);
        lastDisplayedChest = null;
        lastDisplayedChestLevel = -1;
    }
}

/// <summary>The lines of a chest's contents panel; "" for a line not shown.</summary>
public sealed record ChestContents(string Coins, string Cards, string Rare, string Epic, string Legendary);
