using System.Globalization;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using UI.Sprites;
using Veltrane;

namespace UI.Progression;

/// <summary>A season tier on the road: its emblem, name and required score; only the player's current tier carries
/// the collected mark and the season-reward note.</summary>
public sealed class TrophyRoadSeasonTierView : TrophyRoadRewardView
{
    public Label? tierRequirementsLabel;
    public Runtime.Scenes.GameObject? seasonRewardInfo;

    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private bool currentHighestTier;

    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        trophyRewardData = entry;
        var seasons = seasonsService ??= Core.GetService<ISeasonsService>();
        if (seasons?.GetTierData(entry.seasonTierName) is not { } tier)
            return;
        nameLabel?.Text.SetLocalizedStringKey(tier.TierName);
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetSeasonsSprite(tier.TierIcon);
        if (tierRequirementsLabel is { IsAlive: true } requirement)
            requirement.Text = tier.RequiredScore.ToString(CultureInfo.InvariantCulture) + "+";
        currentHighestTier = seasons.GetTierDataByScore(seasons.GetSeasonScore())?.TierId == tier.TierId;
        seasonRewardInfo?.SetActive(currentHighestTier);
    }

    public override bool IsCollectedMarkEnabled() => currentHighestTier;
}

/// <summary>An arena unlock on the road, drawn by the arena card the new-arena popup also shows, with the components
/// the arena brings; its frame shakes when the arena unlocks.</summary>
public sealed class TrophyRoadArenaEntryView : TrophyRoadRewardView
{
    public TrophyRoadArenaView? arenaCard;
    public UI.Windows.SimpleComponentsView? componentsView;
    public Runtime.Scenes.Transform? arenaUnlockFrame;
    public Runtime.Scenes.GameObject? arenaUnlockParticles;

    [NonSerialized] private Runtime.Tweening.Sequence? unlockSequence;

    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        trophyRewardData = entry;
        if (arenaCard is { IsAlive: true } card)
        {
            card.locked = locked;
            card.SetSimpleArenaInfoData(entry.unlockedArenaName, entry.venueId);
        }
        if (componentsView is not { IsAlive: true } components)
            return;
        var all = Core.GetService<Project.Services.ComponentsService>()?.GetAllComponents() ?? [];
        var shown = TrophyRoadRules.ArenaComponents(all, entry.venueId);
        components.GameObject.SetActive(shown.Count > 0);
        if (shown.Count > 0)
            components.UpdateView(shown, locked, entry.venueId);
    }

    /// <summary>The frame shakes for a second, fading, then settles; the card is drawn unlocked and the callback runs.</summary>
    public override void PlayUnlockAnimation(Action? callback)
    {
        unlockSequence?.Complete(true);
        var sequence = Runtime.Tweening.Tweens.Sequence();
        if (arenaUnlockFrame is { IsAlive: true } frame)
        {
            sequence.Append(Runtime.Tweening.ShakeTweens.TweenShakeLocalPosition(frame, 1f, 10f, 10, 90f, true).SetEase(Runtime.Tweening.Ease.OutBounce));
            sequence.AppendCallback(() => frame.LocalPosition = System.Numerics.Vector3.Zero);
        }
        sequence.AppendCallback(() =>
        {
            if (arenaUnlockParticles is { IsAlive: true } sparks)
            {
                // A system plays on its own only when it wakes: a second unlock on the same card plays it again.
                sparks.SetActive(true);
                sparks.GetComponent<Runtime.Rendering.ParticleSystem>()?.Play();
            }
            if (trophyRewardData is { } entry)
                SetData(entry, false);
            unlockSequence = null;
            callback?.Invoke();
        });
        unlockSequence = sequence;
        sequence.Play();
    }
}
