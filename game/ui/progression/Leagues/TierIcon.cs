using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Guilds;
using Tarvik.Backend.League;
using UI.Sprites;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>The emblem of one league tier: its picture at the tier's place, three backgrounds in the tier's colour
/// and its name. The guild league's tiers are drawn the same way.</summary>
public sealed class TierIcon : Component
{
    public Image? tierImage;
    public Image? bigBackgroundImage;
    public Image? smallBackgroundImage;
    public Image? positionBackgroundImage;
    public LocalizedTextLabel? tierNameLabel;

    /// <summary>Entry i gives the picture's anchored position for tier i.</summary>
    public List<RectTransform> iconPositions = new();

    [NonSerialized] private RectTransform? tierIconRT;

    public void SetTier(LeagueTierData tierData) => SetTier(tierData.Id, tierData.LocaleKey);

    public void SetTier(GuildsLeagueTierData tierData) => SetTier(tierData.Id, tierData.LocaleKey);

    private void SetTier(int id, string? localeKey)
    {
        if (tierImage is { IsAlive: true } image)
        {
            image.Sprite = SpritesProvider.Shared.GetTierImages(id);
            if (id >= 0 && id < iconPositions.Count && iconPositions[id] is { IsAlive: true } place)
            {
                tierIconRT ??= image.GameObject.RectTransform;
                if (tierIconRT is not null)
                    tierIconRT.AnchoredPosition = place.AnchoredPosition;
            }
        }
        var n = GetTierSpriteValue(id);
        SetBackground(bigBackgroundImage, "league_box_{0}", n);
        SetBackground(smallBackgroundImage, "league_btn_{0}", n);
        SetBackground(positionBackgroundImage, "league_small_box_{0}", n);
        if (localeKey is not null)
            tierNameLabel?.Text.SetLocalizedStringKey(localeKey);
    }

    private static void SetBackground(Image? target, string format, int n)
    {
        if (target is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetTierAdditionalImages(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n));
    }

    /// <summary>The background number of a tier: tiers 1-12 share five colours in threes (the last alone); any other
    /// tier, the lowest among them, has the first.</summary>
    public static int GetTierSpriteValue(int tierNo) => tierNo switch
    {
        >= 1 and <= 3 => 2,
        >= 4 and <= 6 => 3,
        >= 7 and <= 9 => 4,
        10 or 11 => 5,
        12 => 6,
        _ => 1,
    };
}
