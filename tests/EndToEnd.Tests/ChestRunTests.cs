using Chests.UI.Controls;
using Chests.UI.Windows;
using Project;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using UI.Windows;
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
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-chest-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_victory_chest_opens_in_the_chest_window_card_by_card_and_leaves_the_balances_and_the_inventory_the_cards_showed()
    {
        using var game = new FlowRig(folder, adsOutcome: "off");
        game.PlayTutorial();
        game.PlayStandardMatch();
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        results.OnContinueButton();
        game.InState(FlowStates.Menu);
        var chests = Core.GetService<IChestsService>()!;
        game.Until(() => chests.ChestsUserData is { currentAdChest: "Victory" }, "the pending victory chest");
        var offer = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        if (!offer.IsVisible)
            offer.Show("Victory", "victory_chest", () => { }, () => { });
        game.Until(() => offer.IsVisible, "the chest offer");
        offer.OpenForVideo();

        OpenChestWindow? window = null;
        game.Until(() => (window = game.Window<OpenChestWindow>()) is { IsVisible: true, IsInTransition: false }, "the chest window", 30);
        var view = window!.view!;
        var presenter = Assert.IsType<OpenChestWindowRewardsPresenterChest>(view.CurrentPresenter);
        Assert.Equal("Victory", presenter.Chest?.chestId);
        Assert.True(view.chestRenderer!.ChestAnimators.ContainsKey("Chests/chest_gold"), "the victory chest's model is on the stage");
        game.Until(() => presenter.CanProcessInput() && presenter.TapToOpenShown, "the chest landed with its prompt", 10);

        var shown = new List<RewardData>();
        for (var tap = 0; tap < 20 && !presenter.HasFinishedRewards(); tap++)
        {
            window.OnClick();
            game.Until(() => presenter.CanProcessInput() && view.CurrentRewardView is not { IsRewardAnimating: true }, "the step after a tap", 10);
            if (view.CurrentRewardView?.Reward is { } card && !shown.Contains(card))
                shown.Add(card);
        }
        Assert.True(presenter.HasFinishedRewards(), "the chest's cards end with the grid");
        Assert.Equal(shown.Count(r => r.name is not ("mysteryReward" or "extraGold")), presenter.cardGridView!.ShownCards.Count());
        Assert.Contains(shown, r => r.rewardType == "Item");
        window.OnClick();
        game.Until(() => window.IsHidden, "the chest window closed", 10);

        var inventory = Core.GetService<IInventoryService>()!;
        foreach (var card in shown.Where(r => r.rewardType == "Item"))
            Assert.Equal(card.countAfterAdd, (long?)inventory.GetOwnedItemData(card.name!)?.amount);
        var coins = Assert.Single(shown, r => r.name == "SC");
        Assert.Equal(coins.countAfterAdd, Core.GetService<ICurrencyService>()!.GetCurrencyCount("SC"));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
