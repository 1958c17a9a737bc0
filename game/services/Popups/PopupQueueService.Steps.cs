/*
 * Decides which popup the menu's chain shows next. TryShowPopup asks the steps in order, and the
 * first to return true stops the search; a step returns false when its condition fails or its
 * window or a needed service is missing. A step that shows a window also arranges how the chain
 * learns that it is gone: through Await with the window's key, or by handing the window a
 * callback. Services are cached in fields shared between steps, and the special-offers step keeps
 * flags and a session offset so that later rounds continue where earlier ones stopped. The order
 * matters beyond priority, since some steps change what later ones see.
 */
using System.Collections;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.SpecialOffers;
using Veltrane;
using Veltrane.UI;

namespace Project.Services;

// The steps of the chain, in their order of priority.
public partial class PopupQueueService
{
    /// <summary>The first step whose condition holds shows its popup; false when none did (or a step threw).</summary>
    private bool TryShowPopup()
    {
        // Works once: the flag is cleared as it is used, so only this one attempt is stopped.
        if (BlockPopups)
        {
            BlockPopups = false;
            return false;
        }
        try
        {
            // Steps after the first true one do not run, so their side effects, such as updating
            // the last seen league position, wait for a round that reaches them.
            return TryShowArenaUnlocked()
                || CheckLeagueEnded(WaitForWindowHidden)
                || CheckSeasonEnded(WaitForWindowHidden)
                || TryShowTierPositionChangeWindow()
                || TryShowVictoryChestWindow()
                || TryShowRemoveAds()
                || TryShowUpselling()
                || TryShowDailyReward()
                || TryShowSpecialOffers()
                || TryShowSkillshotWindow()
                || TryShowCrossPromo();
        }
        catch (Exception e)
        {
            // A throwing step ends the whole round, and the steps after it are not tried. What it
            // changed before throwing stays changed.
            Log.Error("[TryShowPopup] EXCEPTION message=" + e.Message + " stacktrace=" + e.StackTrace);
            return false;
        }
    }

    /// <summary>
    /// Counts as 0 without save data, which keeps every step with a positive match requirement
    /// closed.
    /// </summary>
    private int PlayedMatches => userSaveDataService?.PlayedMatchesInTotal ?? 0;

    private Configs.TutorialConfig Tutorial => userSaveDataService?.TutorialConfig ?? new Configs.TutorialConfig();

    /// <summary>A new venue above the stored maximum: the new-arena popup.</summary>
    public bool TryShowArenaUnlocked()
    {
        // All three are asked for before any is tested, so each missing one gets its own warning.
        var modes = MissingServices.Need<GameModesService>("the new-arena popup");
        var progression = MissingServices.Need<IProgressionService>("the new-arena popup");
        var trophyRoad = MissingServices.Need<TrophyRoadCacheService>("the new-arena popup");
        if (modes is null || progression is null || trophyRoad?.MaxUnlockedArena is not { } maxUnlocked)
            return false;
        var venueId = progression.GetCurrentVenueId();
        // With 3 stored and venue 4 the popup shows and 4 is stored; the next round finds 4 >= 4
        // and passes on.
        if (maxUnlocked.Value >= venueId)
            return false;
        var stake = modes.GetGameMode(GameModesService.StandardMode)?.GetGameModeStake(venueId);
        if (stake is null)
            return false;
        var arenaName = stake.RandomArena ? stake.RandomArenaName : stake.GetDefaultArena() ?? "";
        // Fetched before the maximum is raised: if the window is missing, the stored value stays
        // and the arena can still be announced later.
        if (GameWindows.Get<INewArenaUnlockedWindow>(PopupWindowKeys.NewArenaUnlockedWindow) is not { } window)
            return false;
        window.Show(arenaName, venueId);
        maxUnlocked.Value = venueId;
        SaveDataRequest();
        Await(PopupWindowKeys.NewArenaUnlockedWindow);
        return true;
    }

    /// <summary>The end of a league week; the window calls <see cref="SetWaitForWindow"/> and <paramref name="onHidden"/> when done.</summary>
    public bool CheckLeagueEnded(Action<IWindow> onHidden)
    {
        if (PlayedMatches < Tutorial.MatchesRequiredForLeagues)
            return false;
        // The handler comes off the general event before the window gets it directly, otherwise
        // one closing could reach it twice.
        UnsubscribeWindowHidden(onHidden);
        if ((leagueService ??= MissingServices.Need<Tarvik.Backend.League.ILeagueService>("the league-week end popup")) is not { } league || !league.IsLeagueEndToShow())
            return false;
        if (GameWindows.Get<ITierWeekEndsHudWindow>(PopupWindowKeys.TierWeekEndsHudWindow) is not { } window)
            return false;
        window.Show(onHidden);
        return true;
    }

    /// <summary>The end of a season; as <see cref="CheckLeagueEnded"/>.</summary>
    public bool CheckSeasonEnded(Action<IWindow> onHidden)
    {
        UnsubscribeWindowHidden(onHidden);
        if (MissingServices.Need<ISeasonsService>("the season end popup") is not { } seasons || !seasons.IsSeasonEndToShow())
            return false;
        if (GameWindows.Get<ISeasonResultWindow>(PopupWindowKeys.SeasonResultWindow) is not { } window)
            return false;
        window.Show(onHidden);
        return true;
    }

    /// <summary>A better league position than the one last seen; otherwise the seen position is brought up to date.</summary>
    private bool TryShowTierPositionChangeWindow()
    {
        if ((leagueService ??= MissingServices.Need<Tarvik.Backend.League.ILeagueService>("the ranking popup")) is not { } league)
            return false;
        var position = league.GetCurrentPosition();
        // A smaller number is a better place, so 3 after a last seen 5 qualifies. The window is
        // asked for last and is loaded only when everything else holds.
        if (userSaveDataService is { ShouldShowTierPositionChangeHud: true } saves && position < league.LastSeenPosition
            && saves.AlwaysShowRankingChange is { Value: true } && PlayedMatches >= Tutorial.MatchesRequiredForLeagues
            && GameWindows.Get<ITierPositionChangeHudWindow>(PopupWindowKeys.TierPositionChangeHudWindow) is { } window)
        {
            window.Show();
            Await(PopupWindowKeys.TierPositionChangeHudWindow);
            return true;
        }
        // Reached for a worse or equal place, and also when the popup is switched off or its
        // window is missing; that improvement then counts as seen and is not announced later.
        league.LastSeenPosition = position;
        return false;
    }

    /// <summary>The victory or support chest to open for a video.</summary>
    public bool TryShowVictoryChestWindow()
    {
        if (userSaveDataService?.CanShowVictoryChestWindow() != true)
            return false;
        // A missing service, missing user data and a null or empty chest all end here.
        if (MissingServices.Need<IChestsService>("the victory chest popup")?.ChestsUserData?.currentAdChest is not { Length: > 0 } chest)
            return false;
        if (GameWindows.Get<IVictoryChestWindow>(PopupWindowKeys.VictoryChestWindow) is not { } window)
            return false;
        // This step does not call Await itself. The window runs one of the callbacks, and that
        // decides whether the chain waits for this window or for the one that opens the chest.
        window.Show(chest, chest == "Victory" ? "victory_chest" : "support_chest",
            () => Await(PopupWindowKeys.VictoryChestWindow),
            () => Await(PopupWindowKeys.OpenChestWindow));
        return true;
    }

    private bool TryShowRemoveAds()
    {
        // Not offered in the chain that follows the initial loading.
        if (initialLoading)
            return false;
        if ((interstitialsProxyService ??= MissingServices.Need<IInterstitialsProxyService>("the remove-ads popup")) is not { } ads || !ads.CanShowRemoveAdsWindow())
            return false;
        if (GameWindows.Get<IRemoveAdsWindow>(PopupWindowKeys.RemoveAdsWindow) is not { } window)
            return false;
        // Set before Show, so the key is already in place if the callback runs during it.
        waitForWindow = PopupWindowKeys.RemoveAdsWindow;
        // The class behind the interface must also implement IWindow; the cast is made only when
        // the callback runs.
        window.Show(() => WaitForWindowHidden((IWindow)window));
        ads.OnRemoveAdsWindowShown();
        // So the upselling popup never follows it.
        if ((upsellingService ??= MissingServices.Need<Tarvik.Backend.Upselling.IUpsellingService>("the upselling popup"))?.upsellingOfferWindowSeen is { } seen)
            seen.Value = true;
        return true;
    }

    private bool TryShowUpselling()
    {
        // Needs a stored value that is still false. TryShowRemoveAds sets it to true, which closes
        // this step from then on.
        if ((upsellingService ??= MissingServices.Need<Tarvik.Backend.Upselling.IUpsellingService>("the upselling popup")) is not { } upselling
            || upselling.upsellingOfferWindowSeen is not { Value: false })
            return false;
        if (PlayedMatches < upselling.GetMatchesCountForPopup() || upselling.IsOfferActive())
            return false;
        if (GameWindows.Get<IUpsellingOfferWindow>(PopupWindowKeys.UpsellingOfferWindow) is not { } window)
            return false;
        waitForWindow = PopupWindowKeys.UpsellingOfferWindow;
        window.Show(() => WaitForWindowHidden((IWindow)window));
        return true;
    }

    private bool TryShowDailyReward()
    {
        if ((dailyRewardsService ??= MissingServices.Need<Tarvik.Backend.DailyRewards.IDailyRewardsService>("the daily reward popup")) is not { } daily)
            return false;
        if (!daily.IsDailyRewardReadyToClaim() || daily.WasDailyRewardSeenToday() || PlayedMatches < Tutorial.MatchesRequiredForFreeRewards)
            return false;
        if (GameWindows.Get<IIncentivesRewardWindow>(PopupWindowKeys.IncentivesRewardWindow) is not { } window)
            return false;
        window.Show(IncentivesRewardWindowState.Daily, loginGift: true);
        Await(PopupWindowKeys.IncentivesRewardWindow);
        return true;
    }

    private bool TryShowSpecialOffers()
    {
        if ((specialOffersService ??= MissingServices.Need<ISpecialOffersService>("the special-offers popup")) is not { } offersService)
            return false;
        var played = PlayedMatches;
        var cyclicCount = offersService.GetMatchCountForCyclicOffersPopup();
        var afterWinCount = offersService.GetMatchCountForCyclicOffersAfterWinPopup();
        var progressionCount = offersService.GetMatchCountForProgressionOffersPopup();
        playerProfileService ??= Core.GetService<Tarvik.Backend.PlayerProfile.IPlayerProfileService>();
        // A missing profile makes the comparison with null false, so it counts as no win.
        var won = playerProfileService?.GetLocalPlayerProfileFullData()?.ProfileUserData?.currentWinStreak > 0;
        // With counts of 10 for cyclic and 5 after a win, the trigger holds at exactly 10 matches,
        // or at exactly 5 with a win streak.
        var trigger = played == cyclicCount || (played == afterWinCount && won);
        // After the initial loading, reaching a count is enough: 12 matches qualify there, while a
        // later chain needs the exact trigger.
        var cyclic = !allCyclicOffersShown && (initialLoading || trigger) && (played >= cyclicCount || (played >= afterWinCount && won));
        // Progression offers get their turn only when cyclic ones do not, so one round never mixes
        // the two.
        var progression = !allProgressionOffersShown && !cyclic && played >= progressionCount;
        if (!cyclic && !progression)
            return false;
        var offers = offersService.GetCurrentOffers(progression, cyclic).Where(o => o is not null && !o.Used).ToList();
        // Only progression offers are sorted by price; an offer without data sorts as price 0.
        if (progression)
            offers = offersService.GetProgressionOffersDescending()
                ? offers.OrderByDescending(o => o.OfferData?.Price ?? 0).ToList()
                : offers.OrderBy(o => o.OfferData?.Price ?? 0).ToList();
        var perPage = offersService.GetMaxOffersToShow();
        var offset = Session.SpecialOffersOffset;
        if (offset < offers.Count)
        {
            // Shows one page per round. Five offers at two per page give slices of 2, 2 and 1 at
            // offsets 0, 2 and 4; at offset 6 nothing is left and the kind is marked as shown
            // below.
            var slice = offers.Skip(offset).Take(Math.Min(perPage, offers.Count - offset)).ToList();
            if (slice.Count > 0 && GameWindows.Get<ISpecialOfferWindow>(PopupWindowKeys.SpecialOfferWindow) is { } window)
            {
                specialOffersShown = true;
                window.Show(slice, progression, cyclic);
                Session.SpecialOffersOffset += perPage;
                Await(PopupWindowKeys.SpecialOfferWindow);
                return true;
            }
            // There were offers but no window for them, so neither the offset nor the flags move
            // and the same page can be tried again.
            if (slice.Count > 0)
                return false;
        }
        if (progression)
            allProgressionOffersShown = true;
        if (cyclic)
            allCyclicOffersShown = true;
        return false;
    }

    /// <summary>The unlocked skillshot mode: the menu switches to its page, and the chain ends as every other end does.</summary>
    private bool TryShowSkillshotWindow()
    {
        if ((skillshotService ??= MissingServices.Need<Tarvik.Backend.Skillshot.ISkillshotService>("the skillshot page")) is not { } skillshot
            || skillshot.isSkillshotSeenUnlocked is not { Value: false })
            return false;
        // One match more than configured is required: 5 means the sixth match. Without a
        // configuration one match is enough.
        if (PlayedMatches < (skillshot.SkillshotConfig?.skillshotRequiredMatches ?? 0) + 1)
            return false;
        MissingServices.Need<MenuPagesService>("the skillshot page")?.SetPage(PopupWindowKeys.SkillshotWindow);
        // No popup was opened, so there is nothing to wait for; the round goes on to the
        // cross-promotion step.
        return false;
    }

    /// <summary>
    /// The promotion of another app of the maker, only in the chain straight from the start-up. Its picture is asked
    /// for during the loading; while it is still on its way the chain waits for it, at most
    /// <see cref="CrossPromoPictureSeconds"/> of real time, and ends without the window when it does not come.
    /// </summary>
    private bool TryShowCrossPromo()
    {
        // The start-up test comes first, so in other chains the window is not even loaded.
        if (!initialLoading || GameWindows.Get<ICrossPromoWindow>(PopupWindowKeys.CrossPromoWindow) is not { } window)
            return false;
        if (window.TryShow())
        {
            Await(PopupWindowKeys.CrossPromoWindow);
            return true;
        }
        // If the routine cannot be started, nobody would end the wait, so the step gives up at
        // once.
        if (!window.IsPicturePending || Core.Host is not { } host || host.StartRoutine(AwaitCrossPromoPicture(window)) is null)
            return false;
        // True although no window is up yet: it keeps the chain open until AwaitCrossPromoPicture
        // settles it.
        return true;
    }

    private IEnumerator AwaitCrossPromoPicture(ICrossPromoWindow window)
    {
        waitingForPicture = true;
        var time = Runtime.Engine.Current.Time;
        var deadline = time.RealtimeSinceStartupAsDouble + CrossPromoPictureSeconds;
        // Ends when the picture is no longer pending, when the deadline passes, or when a match
        // starts.
        while (window.IsPicturePending && time.RealtimeSinceStartupAsDouble < deadline && !Session.IsGameState)
            yield return null;
        waitingForPicture = false;
        // Exactly one of Await and EndChain must follow, because the step has already answered
        // true and nothing else closes this wait. A match that started meanwhile rules the window
        // out even if the picture came.
        if (!Session.IsGameState && window.TryShow())
            Await(PopupWindowKeys.CrossPromoWindow);
        else
            EndChain();
    }

    private void UnsubscribeWindowHidden(Action<IWindow> onHidden)
    {
        if (Core.UI is { } ui)
            ui.WindowHidden -= onHidden;
        // Delegates are equal when target and method match, so this recognises the chain's own
        // handler. The flag stays untouched for a handler passed in from elsewhere.
        if (onHidden == (Action<IWindow>)WaitForWindowHidden)
            subscribedToWindowHidden = false;
    }
}
