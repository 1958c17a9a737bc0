/*
 * Draws a season tier's emblem and localized name. Lookups by tier number and by score both end in
 * the SetSeason overload that takes tier data, which rewrites the label and the image's
 * visibility, sprite and tint, so one icon can be reused for different tiers.
 */
using Runtime.Rendering;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>The emblem of one season tier with its name; below every tier the darkened default emblem, or none.</summary>
public sealed class SeasonIcon : Runtime.Scenes.Component
{
    public Image? seasonImage;
    public LocalizedTextLabel? seasonNameLabel;
    public bool showIconWhenNotInTierEnough = true;

    /// <summary>The tint of the default emblem of a score below every tier.</summary>
    public static readonly Color NotReachedTint = new(0.2f, 0.2f, 0.2f, 1f);

    public void SetSeason(SeasonTierData? tierData)
    {
        if (tierData is not null)
        {
            seasonNameLabel?.Text.SetLocalizedStringKey(tierData.TierName);
            if (seasonImage is { IsAlive: true } image)
            {
                // Visibility and tint are set again because an earlier call with no tier may have
                // hidden or darkened the image.
                image.Enabled = true;
                image.Sprite = SpritesProvider.Shared.GetSeasonsSprite(tierData.TierIcon);
                image.Color = Color.White;
            }
            return;
        }
        seasonNameLabel?.Text.SetLocalizedStringKey("none");
        if (seasonImage is not { IsAlive: true } none)
            return;
        if (!showIconWhenNotInTierEnough)
        {
            none.Enabled = false;
            return;
        }
        none.Enabled = true;
        none.Sprite = SpritesProvider.Shared.GetSeasonsSprite("default");
        none.Color = NotReachedTint;
    }

    /// <summary>
    /// A missing service yields null, which is drawn the same way as a score below the tiers.
    /// </summary>
    public void SetSeason(int seasonTier) => SetSeason(Core.GetService<ISeasonsService>()?.GetTierData(seasonTier));

    public void SetSeasonByScore(int score) => SetSeason(Core.GetService<ISeasonsService>()?.GetTierDataByScore(score));
}
