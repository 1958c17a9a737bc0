using Tarvik.Backend.Inventory;
using Veltrane;
using Veltrane.Audio;

namespace Chests.UI.Controls;

/// <summary>
/// The chest window's sounds: the chest's own, one per card by rarity, and the two that are stopped or faded later
/// (the legendary jingle, cut by the next card, and the ambient loop of an opened chest).
/// </summary>
public sealed class OpenChestWindowSoundController
{
    public const string ChestFall = "chest_fall";
    public const string ChestOpen = "chest_open";
    public const string ChestCurrency = "chest_currency";
    public const string ChestCommon = "chest_common";
    public const string ChestRare = "chest_rare";
    public const string ChestEpic = "chest_epic";
    public const string ChestLegendary = "chest_legendary";
    public const string ChestOut = "chest_out";
    public const string CardsCounter = "cards_counter";
    public const string ChestAmbient = "chest_ambient";
    public const string CoinsSound = "coinsSound";

    private ICoreAudioSource? ambient;
    private ICoreAudioSource? lastSound;

    /// <summary>The ambient loop playing now, if any.</summary>
    public ICoreAudioSource? Ambient => ambient;

    /// <summary>The sound the next card stops, if any.</summary>
    public ICoreAudioSource? LastSound => lastSound;

    public static ICoreAudioSource? PlaySound(string sound, Action? onClipFinishedCallback)
    {
        var source = Core.GetService<IAudioService>()?.Play(sound);
        if (source is not null && onClipFinishedCallback is not null)
            source.SoundPlaybackStopped += onClipFinishedCallback;
        return source;
    }

    public void PlayAsLastSound(string sound) => lastSound = PlaySound(sound, null);

    /// <summary>A card's sound: currencies and tokens have their own, everything else sounds its rarity.</summary>
    public void PlaySoundForReward(string? rewardName, string? itemWithRarityName)
    {
        if (rewardName is "SC" or "HC" or "Token")
        {
            PlaySound(ChestCurrency, null);
            return;
        }
        var rarity = rewardName is "extraGold" or "mysteryReward" ? "epic"
            : string.IsNullOrEmpty(itemWithRarityName) ? "common"
            : Core.GetService<IInventoryService>()?.GetItemData(itemWithRarityName)?.rarity is { Length: > 0 } known ? known : "common";
        PlaySoundForRarity(rarity);
    }

    public void PlaySoundForRarity(string? itemRarity)
    {
        switch (itemRarity)
        {
            case "common":
                PlaySound(ChestCommon, null);
                break;
            case "rare":
                PlaySound(ChestRare, null);
                break;
            case "epic":
                PlaySound(ChestEpic, null);
                break;
            case "legendary":
                lastSound = PlaySound(ChestLegendary, null);
                break;
        }
    }

    public void PlayAsAmbient(string sound) => ambient = PlaySound(sound, null);

    public void PlayAsAmbient(string sound, bool chestAnimation)
    {
        if (chestAnimation && ambient is null)
            PlayAsAmbient(sound);
    }

    public void AmbientAudioFade(float fadeTime)
    {
        if (ambient is null)
            return;
        ambient.FadeOut(fadeTime);
        ambient = null;
    }

    public void StopLastSound()
    {
        if (lastSound is null)
            return;
        lastSound.Stop();
        lastSound = null;
    }

    /// <summary>Forgets the last sound without stopping it.</summary>
    public void Deinitialize() => lastSound = null;
}
