/*
 * Fills one league tier's row and keeps the player's own row live. SetTierInfo draws what is fixed
 * for the tier and goes through UpdatePlayerTier, which can also be called alone when only the
 * player's place changes. UpdatePlayerTier fetches the services and sets the two flags that Update
 * checks each frame before running the countdown. UpdateTimer then touches the labels only when
 * the remaining seconds differ from the last ones handled.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>
/// One tier's row of the tiers overview and of the week-end popup: the emblem, the tier's card bonus and perk, the
/// arrows to the neighbouring tiers and, on the player's tier, the avatar and (with league data) the position in
/// the group and the week's time left.
/// </summary>
public sealed class TierInfo : Component
{
    public GameObject? playerGlow;
    public RectTransform? playerImagePanel;
    public LocalizedTextLabel? cardsBonusLabel;
    public LocalizedTextLabel? perkInfoLabel;
    public GameObject? cardsBonusPanel;
    public Image? playerImage;
    public TierIcon? tierIcon;
    public GameObject? tierScrollUp;
    public GameObject? tierScrollDown;
    public GameObject? positionInfoPanel;
    public LocalizedTextLabel? positionInfoLabel;
    public GameObject? timeLeftPanel;
    public LocalizedTextLabel? leagueFinishLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public GameObject? highestTierParticles;

    [NonSerialized] private ILeagueService? leagueService;
    [NonSerialized] private LeaderboardsCacheService? leaderboardsCacheService;
    [NonSerialized] private LeagueTierData? tierData;
    [NonSerialized] private bool showLeagueData;
    /// <summary>
    /// Remembers which caption leagueFinishLabel holds, so it is rewritten only when the time
    /// crosses zero, in either direction.
    /// </summary>
    [NonSerialized] private bool calculatingRewards;
    /// <summary>
    /// int.MaxValue stands for "nothing written yet": no real countdown equals it, so the next
    /// UpdateTimer gets past its equality check.
    /// </summary>
    [NonSerialized] private int lastTimeLeft = int.MaxValue;

    public bool IsPlayerTier { get; private set; }

    public LeagueTierData? TierData => tierData;

    public RectTransform? GetPlayerImagePanel() => playerImagePanel;

    /// <summary>A row of <paramref name="data"/>; null (a row beyond the tiers) hides the row.</summary>
    public void SetTierInfo(LeagueTierData? data, int maxTier, bool leagueData, bool isPlayerTier)
    {
        GameObject.SetActive(data is not null);
        if (data is null)
            return;
        UpdatePlayerTier(isPlayerTier, leagueData);
        tierData = data;
        // CardsBonus is a fraction: 0.15 reads "+15%" and 0.125 reads "+12.5%". At 0 the panel is
        // hidden and the perk text becomes "none".
        cardsBonusPanel?.SetActive(data.CardsBonus > 0);
        // Rounded to hundredths of a percent: 0.15 in single precision is 15.000001.
        cardsBonusLabel?.Text.SetRawString("+" + Math.Round(data.CardsBonus * 100.0, 2).ToString("0.##", CultureInfo.InvariantCulture) + "%");
        perkInfoLabel?.Text.SetLocalizedStringKey(data.CardsBonus > 0 ? "extraPartCardsInEveryChest" : "none");
        tierIcon?.SetTier(data);
        // Ids run from 0 to maxTier. With maxTier 12, tier 0 has only the up arrow, tier 12 only
        // the down arrow and the particles, and tier 5 both arrows.
        tierScrollDown?.SetActive(data.Id != 0);
        tierScrollUp?.SetActive(data.Id != maxTier);
        highestTierParticles?.SetActive(data.Id == maxTier);
    }

    public void UpdatePlayerTier(bool isPlayerTier, bool leagueData)
    {
        showLeagueData = leagueData;
        IsPlayerTier = isPlayerTier;
        playerImagePanel?.GameObject.SetActive(isPlayerTier);
        playerGlow?.SetActive(isPlayerTier && leagueData);
        if (isPlayerTier && playerImage is { IsAlive: true } avatar && Core.GetService<AvatarsService>()?.GetChosenAvatarSprite() is { } sprite)
            avatar.Sprite = sprite;
        // Looked up here rather than in Start, since a row may be filled before it starts; a
        // service not found is tried again on the next call.
        leagueService ??= Core.GetService<ILeagueService>();
        leaderboardsCacheService ??= Core.GetService<LeaderboardsCacheService>();
        var withTime = isPlayerTier && leagueData;
        timeLeftPanel?.SetActive(withTime);
        if (withTime)
        {
            // Forces a write even when the seconds match those of the last time the panel was
            // shown.
            lastTimeLeft = int.MaxValue;
            UpdateTimer();
        }
        // Stays null unless this is the player's row with league data and a ranking is already
        // cached; no request is made here, the position panel is just hidden.
        var own = withTime ? leaderboardsCacheService?.GetCachedRanking(RankingType.League)?.userRanking : null;
        positionInfoPanel?.SetActive(own is not null);
        // Positions count from 0, so position 4 in a group of 100 reads "5/100". The literal 100
        // is used when there is no league service.
        if (own is not null)
            positionInfoLabel?.Text.SetRawString((own.position + 1).ToString(CultureInfo.InvariantCulture) + "/"
                + (leagueService?.GetMaxUsersInLeagueGroup() ?? 100).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (IsPlayerTier && showLeagueData && leagueService is not null)
            UpdateTimer();
    }

    private void UpdateTimer()
    {
        if (leagueService is not { } league)
            return;
        var seconds = league.GetRemainingTimeInS();
        if (seconds == lastTimeLeft)
            return;
        if (seconds > 0)
        {
            // Time is running again after a spell at zero, so the caption goes back from
            // "calculatingRewards".
            if (calculatingRewards)
            {
                leagueFinishLabel?.Text.SetLocalizedStringKey("leagueFinishIn");
                calculatingRewards = false;
            }
            timeLeftLabel?.Text.SetRawString(NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(seconds), reportZero: false));
        }
        else if (!calculatingRewards)
        {
            // Written once on reaching zero; further values of zero or below find the flag set and
            // change no label.
            leagueFinishLabel?.Text.SetLocalizedStringKey("calculatingRewards");
            calculatingRewards = true;
            timeLeftLabel?.Text.SetRawString("");
        }
        lastTimeLeft = seconds;
    }
}
