using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.League;
using UI.Sprites;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>One tier's row: its emblem and name, and the player's avatar on the tier the player is in.</summary>
public sealed class TierInfo : Component
{
    public Image? tierImage;
    public LocalizedTextLabel? tierNameLabel;
    public GameObject? playerImagePanel;

    [NonSerialized] public bool IsPlayerTier;

    public void SetTierInfo(LeagueTierData? tier, int topTier, bool compact, bool isPlayerTier)
    {
        IsPlayerTier = isPlayerTier;
        GameObject.SetActive(tier is not null);
        if (tier is null)
            return;
        if (tierImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetTierImages(tier.Id);
        tierNameLabel?.Text.SetLocalizedStringKey(tier.LocaleKey);
        playerImagePanel?.SetActive(isPlayerTier);
    }
}
