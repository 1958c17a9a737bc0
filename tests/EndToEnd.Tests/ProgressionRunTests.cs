/*
 * Drives one long scenario through a running game and its embedded server, using two FlowRig
 * sessions over the same folder and the same clock. The first session plays matches until the menu
 * features are reachable, then claims from the battle pass, the missions and the incentives. The
 * second starts with the clock a day ahead and takes the login gift. The helpers inject taps, back
 * out of popups and turn callbacks into waits. Most steps tap, then wait until the local record
 * and the screen show the result. Each session ends by comparing the records before and after a
 * forced refresh.
 */
using Chests.UI.Windows;
using ProgressRoad;
using Project;
using Project.Services;
using Runtime.Input;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.SpecialChests;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The battle pass, the daily missions and the incentive rewards through the whole game and its embedded server, on
/// a profile past three matches, by pointer events from the home page: a free claim, 500 gems from the store stand-in
/// and the premium pass for them, a premium claim; a mission collected, its slot refilled and another rerolled for
/// videos; the three free rewards for videos, the free chest of the day and the video chest; then, a day later on the
/// server's clock, the login gift on the Daily tab. A forced refresh finds every record as the server keeps it.
/// </summary>
[Collection("Engine")]
public sealed class ProgressionRunTests : IDisposable
{
    /// <summary>
    /// Both sessions run on this folder, which is what lets the second one continue the profile the
    /// first one built up.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-progression-").FullName;

    /// <summary>
    /// xUnit calls this after the test, when both using blocks have already disposed their games,
    /// so neither still works in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The server's clock: the wall clock moved on by <see cref="Ahead"/>.</summary>
    private sealed class ServerClock : TimeProvider
    {
        /// <summary>
        /// Zero during the first session, so the server starts on wall time. It is read on each
        /// call, so a change takes effect at once for whoever holds the clock.
        /// </summary>
        public TimeSpan Ahead;

        /// <summary>
        /// System here is the static TimeProvider.System inherited from the base class, not the
        /// namespace. Only the UTC time is shifted; timestamps and timers keep the base behaviour.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Ahead;
    }

    /// <summary>
    /// Taps the middle of a control through the input queue instead of calling its handler, so
    /// layout and hit testing are exercised too. The caller has to make sure nothing covers the
    /// control.
    /// </summary>
    private static void Click(FlowRig game, Runtime.Scenes.RectTransform rect)
    {
        // Must come before the rectangle is read: a control still moving would be measured in one
        // place and tapped in another.
        game.UntilUiSettles();
        var screen = UIGeometry.ScreenRect(rect);
        // A rectangle at X 100 with a width of 40 is tapped at x = 120.
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        // Frames run after each event, so the pointer's move, press and release are handled as
        // separate steps of one tap.
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(2);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    /// <summary>
    /// Fails at once with the path and the window's name when the node is missing, which is easier
    /// to trace than a null passed on to a tap.
    /// </summary>
    private static Runtime.Scenes.RectTransform Child(Runtime.Scenes.Component window, string path) =>
        (Runtime.Scenes.RectTransform)(window.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under {window.GameObject.Name}"));

    /// <summary>
    /// Turns a callback-style service call into a plain return value by running the game until the
    /// callback has fired.
    /// </summary>
    private static (bool Ok, object? Reply) Call(FlowRig game, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        // The nullable tuple tells "no answer yet" from an answer of (false, null). A callback
        // that fires before the call returns works as well, since the wait then finds the result
        // already set.
        call((ok, reply) => result = (ok, reply));
        game.Until(() => result is not null, "the call's answer", 30);
        return result!.Value;
    }

    /// <summary>Back out of whatever stands over the home page (popups, the chest window) until it is on top and the queue idle.</summary>
    private static void BackToHome(FlowRig game, string what)
    {
        // The polled condition also acts: each pass that does not find the home page takes one
        // step back and lets the game run before looking again. Windows stacked on each other are
        // therefore closed one at a time.
        game.Until(() =>
        {
            // A missing popup queue counts as idle, because the pattern rejects only a queue that
            // reports IsIdle as false. The queue is checked besides the focus because a queued
            // popup could still open over an apparently free page.
            if (Core.UI?.GetCurrentFocusedWindow() is null && Core.GetService<PopupQueueService>() is not { IsIdle: false } && game.Window<MainWindow>() is { IsVisible: true, IsInTransition: false })
                return true;
            // The chest window is moved on by its own click; other windows get a back request.
            if (Core.UI?.GetCurrentFocusedWindow() is OpenChestWindow chest)
                chest.OnClick();
            else
                Core.RequestBack();
            // Gives the step time to take effect, so that the next pass doesn't act again on a
            // window that is already closing.
            game.Frames(30);
            return false;
        }, $"the home page again after {what} (over it {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name})");
    }

    /// <summary>The chest window a claim opened, tapped through to its end.</summary>
    private static void ThroughChestWindow(FlowRig game, string what)
    {
        // The window has to be seen open first: an instance hidden from an earlier chest would
        // otherwise end the loop below before this chest had been shown.
        game.Until(() => game.Window<OpenChestWindow>() is { IsVisible: true }, $"the chest window of {what}", 30);
        var window = game.Window<OpenChestWindow>()!;
        game.Until(() =>
        {
            if (window.IsHidden)
                return true;
            // One click may only advance the reveal, so clicks repeat until the window reports
            // itself hidden.
            window.OnClick();
            game.Frames(20);
            return false;
        }, $"the chest window of {what} closed");
    }

    /// <summary>A forced refresh of the user data; returns each record as text before and after it.</summary>
    private static (string Before, string After) Records(FlowRig game)
    {
        // System.Text.Json skips public fields by default; without this option a difference held
        // in a field would not show up in the comparison.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        // The services' data is fetched anew on each call, so the second snapshot also sees record
        // objects that the refresh replaced. The elements are typed as object, which makes the
        // serializer write each one by its runtime type.
        string Snapshot() => string.Join("\n", new object?[]
        {
            Core.GetService<IBattlePassService>()!.BattlePassUserData,
            Core.GetService<IDailyMissionsService>()!.UserData,
            (Core.GetService<IFreeRewardsService>() as Tarvik.Backend.FreeRewards.PlayFab.PlayFabFreeRewardsService)!.FreeRewardsUserData,
            Core.GetService<ISpecialChestsService>()!.UserData,
            (Core.GetService<IDailyRewardsService>() as Tarvik.Backend.DailyRewards.PlayFab.PlayFabDailyRewardsService)!.UserData,
            Core.GetService<ICurrencyService>()!.HardCurrency,
        }.Select(r => System.Text.Json.JsonSerializer.Serialize(r, options)));
        // Kept as text rather than as references, since a refresh that updates a record in place
        // would change both sides of the comparison.
        var before = Snapshot();
        game.ForceRefresh("UserData", "CurrencyData");
        return (before, Snapshot());
    }

    /// <summary>
    /// Finds the one non-repeatable cell of a level on the free or premium side. Rows without data
    /// don't match, and Single throws if no cell or more than one fits. Callers look the cell up
    /// again after a claim instead of relying on the old view.
    /// </summary>
    private static BattlePassRewardView Cell(BattlePassWindow window, int level, bool premium) =>
        window.View!.progressRoadRows.Single(r => r.currentData?.rewardIndex == level).Cells().Single(c => c.isPremium == premium && !c.isRepeatable);

    /// <summary>
    /// Expects the home page on top. The returned window is visible and past its transition, so its
    /// cells can be tapped straight away.
    /// </summary>
    private static BattlePassWindow OpenBattlePass(FlowRig game)
    {
        var button = (BattlePassMainButton)game.Window<MainWindow>()!.View!.BattlePassMainButton!;
        game.Until(() => button.GameObject.ActiveInHierarchy, "the battle-pass button");
        Click(game, button.buttonRT!);
        game.Until(() => game.Window<BattlePassWindow>() is { IsVisible: true, IsInTransition: false }, "the battle pass");
        return game.Window<BattlePassWindow>()!;
    }

    /// <summary>
    /// The order of the steps matters: the gems bought pay for the premium pass, and the videos
    /// watched for missions add to the count that the incentives check later.
    /// </summary>
    [Fact]
    public void The_battle_pass_missions_and_incentives_claim_on_screen_and_agree_with_the_server()
    {
        // One instance serves both sessions; moving it between them is what makes the second a day
        // later.
        var clock = new ServerClock();
        // The block ends the first game before the second one opens the same folder.
        using (var game = new FlowRig(folder, debugServer: true, houseAds: false, serverClock: clock))
        {
            game.PlayTutorial();
            var saves = Core.GetService<UserSaveDataService>()!;
            // Stops as soon as the profile counts three matches, and after three rounds in any
            // case. If the count already stands at 1, two counted matches are enough.
            for (var match = 0; match < 3 && saves.PlayedMatchesInTotalProfileData < 3; match++)
            {
                game.PlayStandardMatch();
                game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
                var results = game.Window<GameResultWindow>()!;
                // Continuing waits for both the enabled button and the end of the animation.
                game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
                results.OnContinueButton();
                game.InState(FlowStates.Menu);
                BackToHome(game, $"match {match}");
            }
            // The loop can also end by running out of rounds, so the count is checked before
            // anything depends on it.
            Assert.True(saves.PlayedMatchesInTotalProfileData >= 3, $"{saves.PlayedMatchesInTotalProfileData} matches on the server");
            game.Window<MainWindow>()!.BattlePassPanelRefresh(false);
            game.Frames(5);

            // The battle pass: level 0's free reward from its ready cell.
            var pass = Core.GetService<IBattlePassService>()!;
            var passButton = (BattlePassMainButton)game.Window<MainWindow>()!.View!.BattlePassMainButton!;
            var window = OpenBattlePass(game);
            // Taken before the claim as the baseline: with 3 notifications now, the check after
            // the claim expects 2.
            var count = passButton.GetNotificationsCount();
            Assert.True(count >= 1, "level 0's free reward is ready");
            var free = Cell(window, 0, premium: false);
            Assert.True(free.IsInteractable);
            Click(game, free.rectTransform!);
            // Index 0 is level 0. The list pattern doesn't match an empty list, so the wait simply
            // goes on until the claim is recorded.
            game.Until(() => pass.BattlePassUserData!.claimedFreeRewards is [true, ..], "level 0's free claim");
            if (free.Reward is { rewardType: "Chest" })
                ThroughChestWindow(game, "the free claim");
            game.Until(() => Core.UI?.GetCurrentFocusedWindow() is null or BattlePassWindow, $"the rewards shown (over the pass {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name})");
            // The record can change before the row is redrawn, so the screen gets a wait of its
            // own, which looks the cell up on each pass.
            game.Until(() => Cell(window, 0, premium: false).collectedImageObject!.ActiveSelf, "the claimed row redrawn");
            Assert.Equal(count - 1, passButton.GetNotificationsCount());
            Core.RequestBack();
            BackToHome(game, "the battle pass");

            // 500 gems from the shop's pack through the store stand-in, then the premium pass for them.
            var wallet = Core.GetService<ICurrencyService>()!;
            // The balance before the purchase, used twice: it must rise by 500 with the pack and
            // be back at this value after the premium pass.
            var gems = wallet.HardCurrency;
            Click(game, game.Window<MenuTopHud>()!.View!.hardCurrencyTopBarView!.GetTransform()!);
            // The shop scrolls to its gems after opening; a tap before the scroll has ended could
            // land on something else.
            game.Until(() => game.Window<ShopWindow>() is { IsVisible: true, IsInTransition: false, View.Focusing: false, View.WillFocus: false }, "the shop on its gems");
            var pack = game.Window<ShopWindow>()!.View!.hardCurrencySection!.hardCurrencyButtons.Single(b => b.StoreItemKey == "halvessa_gems_500");
            Click(game, (Runtime.Scenes.RectTransform)pack.Transform);
            game.Until(() => wallet.HardCurrency == gems + 500, "the 500 gems");
            BackToHome(game, "the shop");
            window = OpenBattlePass(game);
            Click(game, Child(window, "Panel/TopBar/Ticket"));
            game.Until(() => game.Window<BattlePassPremiumInfoWindow>() is { IsVisible: true, IsInTransition: false }, "the premium offer");
            var offer = game.Window<BattlePassPremiumInfoWindow>()!;
            Click(game, Child(offer, "Panel/Buy"));
            game.Until(() => pass.BattlePassUserData!.isPremiumActive, "the premium pass");
            // gems + 500 from the pack, less the pass's price, equals gems only if the pass cost
            // exactly 500.
            Assert.Equal(gems, wallet.HardCurrency);
            // The word "or" belongs to the type pattern, so all three conditions must hold: the
            // offer hidden, the pass visible, and the focus either empty or on the pass.
            game.Until(() => offer.IsHidden && window.IsVisible && Core.UI?.GetCurrentFocusedWindow() is null or BattlePassWindow, "the pass again after the purchase");
            var premium = Cell(window, 0, premium: true);
            game.Until(() => premium.IsInteractable && !premium.lockImageObject!.ActiveSelf, "the premium rows open");
            Click(game, premium.rectTransform!);
            game.Until(() => pass.BattlePassUserData!.claimedPremiumRewards is [true, ..], "level 0's premium claim");
            if (premium.Reward is { rewardType: "Chest" })
                ThroughChestWindow(game, "the premium claim");
            game.Until(() => Cell(window, 0, premium: true).collectedImageObject!.ActiveSelf, "the premium row redrawn");
            Core.RequestBack();
            BackToHome(game, "the battle pass's premium claim");

            // The missions: the equip mission done by an equip, collected; its slot refilled and the next rerolled for videos.
            var backend = Core.GetService<IBackendService>()!;
            // The debug grant supplies the item that the equip call below needs. Its error
            // callback answers with false, so a refused grant fails here and not later at the
            // equip.
            Assert.True(Call(game, cb => backend.ExecuteFunction("DebugInventoryGrantItem", new { itemId = "bat_oak", count = 1 }, reply =>
            {
                // The reply's user data is applied locally before success is reported, so the item
                // is known by the time the next call runs.
                backend.UpdateLocalUserData(System.Text.Json.Nodes.JsonNode.Parse(reply)!["userData"]!.ToJsonString());
                cb(true, null);
            }, e => cb(false, e))).Ok);
            Assert.True(Call(game, cb => Core.GetService<IInventoryService>()!.ChangeEquippedItem("bat_oak", cb, true)).Ok);
            var missions = Core.GetService<IDailyMissionsService>()!;
            // The server counts the equip; the page that equips counts it locally too, as here.
            missions.IncreaseMissionProgressLocally("ChangeEquipment", 1, "");
            // The steps below need mission 1 in one of the slots; if it is absent, the message
            // lists the missions that are there.
            Assert.True(missions.UserData!.dailyMissionsProgress.Any(p => p.missionId == 1), string.Join(",", missions.UserData.dailyMissionsProgress.Select(p => p.missionId)));
            // Called for its refresh, not its result: the counter checked next is then the
            // server's. It must be 1, so the local count has not been added on top of the
            // server's.
            Records(game);
            Assert.Equal(1, missions.UserData!.dailyMissionsProgress.Single(p => p.missionId == 1).progressCounter);
            var rewards = Core.GetService<IFreeRewardsService>()!;
            // Baseline for the video count: the refill makes it +1, the reroll +2 and the three
            // free rewards +5.
            var videos = rewards.GetWatchedVideosCount();
            Click(game, game.Window<MainWindow>()!.View!.GetDailyMissionsButton()!);
            game.Until(() => game.Window<DailyMissionsWindow>() is { IsVisible: true, IsInTransition: false }, "the daily missions");
            var entries = game.Window<DailyMissionsWindow>()!.View!.dailyMissionEntries;
            var done = entries.Single(e => e.missionProgressData?.missionId == 1);
            // The slot is remembered because the refill puts another mission into it, after which
            // the mission's id no longer finds the entry.
            var slot = done.slotData!.slotId;
            Click(game, done.collectButtonObject!.RectTransform!);
            game.Until(() => missions.UserData!.dailyMissionsProgress.Single(p => p.slotId == slot).rewardCollected, "the mission collected");
            BackToHome(game, "the mission's rewards");
            Click(game, game.Window<MainWindow>()!.View!.GetDailyMissionsButton()!);
            game.Until(() => game.Window<DailyMissionsWindow>() is { IsVisible: true, IsInTransition: false }, "the daily missions again");
            done = entries.Single(e => e.slotData?.slotId == slot);
            game.Until(() => done.speedUpButtonObject!.ActiveInHierarchy, $"the speed-up button ({done.lockedSection?.ActiveInHierarchy} {done.speedUpButtonObject?.ActiveSelf} {done.missionProgressData?.availableAdRefillsCount} {done.missionProgressData?.rewardCollected} {missions.UserData?.availableAdRefillsCount})");
            Click(game, done.speedUpButtonObject!.RectTransform!);
            // A refill has to bring an uncollected mission other than the one just completed.
            game.Until(() => missions.UserData!.dailyMissionsProgress.Single(p => p.slotId == slot) is { rewardCollected: false, missionId: not 1 }, "the slot refilled for a video");
            game.Until(() => rewards.GetWatchedVideosCount() == videos + 1, "the refill's video counted");
            var other = entries.First(e => e.slotData?.slotId != slot && e.missionProgressData is { rewardCollected: false });
            // Copied before the tap, because the reroll changes the mission this entry shows and
            // the old id is needed to see the change.
            var (otherSlot, otherMission) = (other.slotData!.slotId, other.missionProgressData!.missionId);
            game.Until(() => Core.UI?.GetCurrentFocusedWindow() is null or DailyMissionsWindow && other.rerollButtonObject!.ActiveInHierarchy, "the reroll button");
            Click(game, other.rerollButtonObject!.RectTransform!);
            game.Until(() => missions.UserData!.dailyMissionsProgress.Single(p => p.slotId == otherSlot).missionId != otherMission, "the mission rerolled for a video");
            game.Until(() => rewards.GetWatchedVideosCount() == videos + 2, "the reroll's video counted");
            BackToHome(game, "the daily missions");

            // The incentives: three free rewards for videos, the free chest of the day, then the video chest.
            var incentivesButton = (IncentivesRewardsButton)game.Window<MainWindow>()!.View!.IncentivesRewardsButton!;
            Click(game, (Runtime.Scenes.RectTransform)incentivesButton.Transform);
            game.Until(() => game.Window<IncentivesRewardWindow>() is { IsVisible: true, IsInTransition: false }, "the incentive rewards");
            var incentives = game.Window<IncentivesRewardWindow>()!;
            Assert.Equal(IncentivesRewardWindowState.Free, incentives.CurrentState);
            var freeView = incentives.View!.freeRewardsView!;
            for (var i = 0; i < 3; i++)
            {
                var panel = freeView.freeRewardsPanels.Single(p => p.rewardIndex == i);
                // From the second round on, the previous reward's screens must be gone and this
                // panel open before it can take a tap.
                game.Until(() => Core.UI?.GetCurrentFocusedWindow() is IncentivesRewardWindow && panel.State == FreeRewardPanel.Look.Open, $"free reward {i} open");
                Click(game, panel.collectButton!.GameObject.RectTransform!);
                // Rewards are claimed in index order, so claiming reward i leaves i + 1 claimed: 1
                // after reward 0, 3 after reward 2.
                game.Until(() => rewards.GetClaimedRewardsCount() == i + 1, $"free reward {i} claimed");
                // A reward may open the chest window or lead straight back to the incentives;
                // either ends the wait, and the check below handles the chest.
                game.Until(() => Core.UI?.GetCurrentFocusedWindow() is IncentivesRewardWindow || game.Window<OpenChestWindow>() is { IsVisible: true }, $"free reward {i} shown");
                if (game.Window<OpenChestWindow>() is { IsVisible: true })
                    ThroughChestWindow(game, $"free reward {i}");
            }
            // One video for the refill, one for the reroll and three for the free rewards.
            Assert.Equal(videos + 5, rewards.GetWatchedVideosCount());
            var chests = Core.GetService<ISpecialChestsService>()!;
            var freeChest = freeView.freeChestButton!;
            game.Until(() => Core.UI?.GetCurrentFocusedWindow() is IncentivesRewardWindow && freeChest.IsCollectableState, "the free chest ready");
            Click(game, freeChest.GameObject.RectTransform!);
            ThroughChestWindow(game, "the free chest");
            Assert.Equal(1, chests.UserData!.claimedFreeChests);
            var videoChest = freeView.videoChestPanel!;
            game.Until(() => Core.UI?.GetCurrentFocusedWindow() is IncentivesRewardWindow && videoChest.IsReady, "the video chest ready");
            Click(game, videoChest.openPanel!.RectTransform!);
            ThroughChestWindow(game, "the video chest");
            // Opening the video chest sets the watched count back to zero, so the total above has
            // to be checked before this step.
            game.Until(() => rewards.GetWatchedVideosCount() == 0, "the video chest's count reset");
            BackToHome(game, "the incentives");

            // Taken once all claims are done: a value changed only locally, or differently on the
            // server, would make the two texts differ.
            var (before, after) = Records(game);
            Assert.Equal(before, after);
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        }

        // A day later by the server's clock: the login gift opens the Daily tab and its claim plays.
        clock.Ahead = TimeSpan.FromDays(1);
        // The same folder brings back the finished profile, so this session goes straight to the
        // menu without a tutorial. The clock has already moved when the server starts.
        using (var game = new FlowRig(folder, debugServer: true, houseAds: false, serverClock: clock))
        {
            game.InState(FlowStates.Menu);
            game.Until(() =>
            {
                if (game.Window<IncentivesRewardWindow>() is { IsVisible: true, IsInTransition: false, CurrentState: IncentivesRewardWindowState.Daily })
                    return true;
                // Only other windows are backed out of. The incentives window is left alone even
                // while still in transition, since a back request would close the very window
                // being waited for.
                if (Core.UI?.GetCurrentFocusedWindow() is { } popup and not IncentivesRewardWindow)
                {
                    Core.RequestBack();
                    game.Frames(30);
                }
                return false;
            }, $"the login gift (over the menu {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name})", 90);
            var daily = game.Window<IncentivesRewardWindow>()!.View!.dailyRewardsView!;
            // Single also checks that exactly one day's gift can be claimed.
            var today = daily.dailyRewardPanels.Single(p => p.Claimable);
            var service = (Tarvik.Backend.DailyRewards.PlayFab.PlayFabDailyRewardsService)Core.GetService<IDailyRewardsService>()!;
            var streak = service.UserData!;
            // The record's text before the claim. Comparing text notices a change even if the
            // service updates the same object in place.
            var claimed = System.Text.Json.JsonSerializer.Serialize(streak, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
            Click(game, today.button!.GameObject.RectTransform!);
            game.Until(() => System.Text.Json.JsonSerializer.Serialize(service.UserData, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }) != claimed, "the login gift claimed");
            // && binds tighter than ||: either the chest window is open, or the incentives window
            // has the focus and today's panel can no longer be claimed.
            game.Until(() => game.Window<OpenChestWindow>() is { IsVisible: true } || Core.UI?.GetCurrentFocusedWindow() is IncentivesRewardWindow && !today.Claimable, "the gift's rewards played");
            if (game.Window<OpenChestWindow>() is { IsVisible: true })
                ThroughChestWindow(game, "the login gift");
            BackToHome(game, "the login gift");
            // The second session gets its own comparison, because the login gift was claimed after
            // the first one.
            var (before, after) = Records(game);
            Assert.Equal(before, after);
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        }
    }
}
