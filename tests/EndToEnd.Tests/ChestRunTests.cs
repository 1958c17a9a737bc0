/*
 * Plays chest rewards through the running game and checks that the cards agree with the services
 * afterwards. One test earns its chest in a match and takes it from the menu's offer; the other
 * claims battle-pass levels through the service and hands the granted list to the reward
 * animation. Taps are calls to the window's OnClick, separated by waits on the presenter and the
 * card in view. Both tests end by comparing a card's countAfterAdd with the balance in the
 * currency service.
 */
using Chests.UI.Controls;
using Chests.UI.Windows;
using Project;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using UI.Windows;
using Utils;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The victory chest through the whole game and its embedded server, with the ads off: a won match leaves it, the
/// menu's offer collects it, and the chest window drops it, opens it on a tap, shows each card, lays out the grid
/// and closes; the balances and the inventory then hold what the cards showed.
/// </summary>
[Collection("Engine")]
public sealed class ChestRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests don't share a player's data.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-chest-").FullName;

    /// <summary>
    /// Runs after the test method has returned and so after its rig was disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_victory_chest_opens_in_the_chest_window_card_by_card_and_leaves_the_balances_and_the_inventory_the_cards_showed()
    {
        using var game = new FlowRig(folder, adsOutcome: "off");
        game.PlayTutorial();
        game.PlayStandardMatch();
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        // OnContinueButton is called directly rather than clicked, so the test itself has to wait
        // until the button would be enabled.
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        results.OnContinueButton();
        game.InState(FlowStates.Menu);
        var chests = Core.GetService<IChestsService>()!;
        // The pattern also fails on null, so the wait covers user data that has not arrived yet.
        game.Until(() => chests.ChestsUserData is { currentAdChest: "Victory" }, "the pending victory chest");
        var offer = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        // The menu may have shown the offer by itself; the test shows it otherwise, and both cases
        // go on from a visible offer.
        if (!offer.IsVisible)
            offer.Show("Victory", "victory_chest", () => { }, () => { });
        game.Until(() => offer.IsVisible, "the chest offer");
        offer.OpenForVideo();

        OpenChestWindow? window = null;
        // The window is looked up anew at each check, and the assignment inside the condition
        // keeps the one found for the steps below.
        game.Until(() => (window = game.Window<OpenChestWindow>()) is { IsVisible: true, IsInTransition: false }, "the chest window", 30);
        var view = window!.view!;
        var presenter = Assert.IsType<OpenChestWindowRewardsPresenterChest>(view.CurrentPresenter);
        Assert.Equal("Victory", presenter.Chest?.chestId);
        Assert.True(view.chestRenderer!.ChestAnimators.ContainsKey("Chests/chest_gold"), "the victory chest's model is on the stage");
        game.Until(() => presenter.CanProcessInput() && presenter.TapToOpenShown, "the chest landed with its prompt", 10);

        var shown = new List<RewardData>();
        // The cap of 20 taps turns a chest that never finishes into a failed assertion instead of
        // an endless loop.
        for (var tap = 0; tap < 20 && !presenter.HasFinishedRewards(); tap++)
        {
            window.OnClick();
            // With no reward view at all the second condition holds too, so a step that leaves no
            // card doesn't block the wait.
            game.Until(() => presenter.CanProcessInput() && view.CurrentRewardView is not { IsRewardAnimating: true }, "the step after a tap", 10);
            // A tap can leave the same card in view; listing it twice would spoil the count
            // compared with the grid.
            if (view.CurrentRewardView?.Reward is { } card && !shown.Contains(card))
                shown.Add(card);
        }
        Assert.True(presenter.HasFinishedRewards(), "the chest's cards end with the grid");
        // These two names get a card but no place in the grid: six cards with one extraGold among
        // them leave five.
        Assert.Equal(shown.Count(r => r.name is not ("mysteryReward" or "extraGold")), presenter.cardGridView!.ShownCards.Count());
        Assert.Contains(shown, r => r.rewardType == "Item");
        window.OnClick();
        game.Until(() => window.IsHidden, "the chest window closed", 10);

        var inventory = Core.GetService<IInventoryService>()!;
        // An item missing from the inventory gives null here and fails the comparison with the
        // card's total.
        foreach (var card in shown.Where(r => r.rewardType == "Item"))
            Assert.Equal(card.countAfterAdd, (long?)inventory.GetOwnedItemData(card.name!)?.amount);
        var coins = Assert.Single(shown, r => r.name == "SC");
        Assert.Equal(coins.countAfterAdd, Core.GetService<ICurrencyService>()!.GetCurrencyCount("SC"));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void A_battle_pass_claim_of_a_chest_and_coins_walks_the_chest_then_the_coins_without_a_tap()
    {
        // No battle-pass page yet: the test claims as its reward popup does, through the real service, and plays the
        // granted list as the popup plays it.
        using var game = new FlowRig(folder, debugServer: true);
        game.PlayTutorial();
        game.InState(FlowStates.Menu);
        var pass = Core.GetService<Tarvik.Backend.BattlePass.IBattlePassService>()!;
        Assert.True(Call(game, cb => pass.SetLevelDebug(5, cb)).Ok);
        var granted = new List<RewardData>();
        // Level 4 goes first so that its chest contents head the list, ahead of the coins.
        foreach (var level in new[] { 4, 0 })
        {
            var (ok, reply) = Call(game, cb => pass.CollectReward(level, false, cb));
            Assert.True(ok, $"level {level}: {reply}");
            granted.AddRange((List<RewardData>)reply!);
        }
        // The chest is listed as its contents, each sourced by the chest's id; the level's coins by the pass.
        Assert.DoesNotContain(granted, r => r.rewardType == "Chest");
        // Distinct keeps the order of first appearance, so this checks the order of the sources as
        // well.
        Assert.Equal(["Support", "battle_pass"], granted.Select(r => r.source).Distinct());
        // Kept as text, because a list of the same objects would change along with them and hide a
        // change made by the animation.
        var before = granted.ConvertAll(r => $"{r.rewardType}:{r.name}:{r.count}:{r.source}");

        Assert.True(MoreUtils.ShowRewardsAnimation(granted));
        OpenChestWindow? window = null;
        game.Until(() => (window = game.Window<OpenChestWindow>()) is { IsVisible: true, IsInTransition: false }, "the chest window", 30);
        var view = window!.view!;
        Assert.True(view.IsMultiChest);
        // An entry without a chest becomes an empty string: one chest, then the loose coins.
        Assert.Equal(["Support", ""], view.CurrentBoughtChestData.Select(e => e.chest?.chestId ?? ""));
        var chest = Assert.IsType<OpenChestWindowRewardsPresenterChest>(view.CurrentPresenter);
        Assert.Equal("Support", chest.Chest?.chestId);
        game.Until(() => chest.CanProcessInput() && chest.TapToOpenShown, "the chest landed with its prompt", 10);
        for (var tap = 0; tap < 20 && view.SeenChests < 1; tap++)
        {
            window.OnClick();
            // SeenChests is tested first because, once the chest is done, the view may have moved
            // to another presenter and this one need not take input again.
            game.Until(() => view.SeenChests >= 1 || chest.CanProcessInput() && view.CurrentRewardView is not { IsRewardAnimating: true }, "the step after a tap", 10);
        }
        // The loose coins come last, on their own card, with no tap to start them.
        game.Until(() => view.CurrentPresenter is OpenChestWindowPresenterSingle && view.CurrentRewardView?.ViewId == "SC", "the coins' card", 10);
        Assert.Equal(50, view.CurrentRewardView!.Reward!.count);
        game.Until(() => view.CurrentRewardView is not { IsRewardAnimating: true }, "the coins counted", 10);
        window.OnClick();
        game.Until(() => window.IsHidden, "the chest window closed", 10);
        Assert.Equal(before, granted.ConvertAll(r => $"{r.rewardType}:{r.name}:{r.count}:{r.source}"));
        // Coins can be listed more than once, and grants only add, so the highest total is the
        // last: of 120 and then 170, 170 is compared.
        var coins = granted.Where(r => r.name == "SC").MaxBy(r => r.countAfterAdd)!;
        Assert.Equal(coins.countAfterAdd, Core.GetService<ICurrencyService>()!.GetCurrencyCount("SC"));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>
    /// Turns a callback into a return value by running the game until the answer arrives. The
    /// nullable tuple tells "no answer yet" from an answer whose reply is null.
    /// </summary>
    private static (bool Ok, object? Reply) Call(FlowRig game, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        call((ok, reply) => result = (ok, reply));
        game.Until(() => result is not null, "the call's answer", 30);
        return result!.Value;
    }
}
