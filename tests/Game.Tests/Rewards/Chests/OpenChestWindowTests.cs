/*
 * Drives the chest window through whole sequences on a menu rig and checks what it shows after
 * chosen waits. A test usually shows rewards, runs a few frames so that the window settles, then
 * alternates taps with simulated seconds and reads the view, its current presenter and the card on
 * show. The rig is built before the constructor body, which fills the fake inventory that card
 * kinds and rarities depend on. Chest timing comes either from a fake animator with given clip
 * lengths or from real chest models, so waits are picked to fall just before or just after a clip
 * ends. Smaller table tests call the normalising, light, view-id and grid code directly.
 */
using Chests.UI.Controls;
using Chests.UI.Windows;
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Game.Tests.Services;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using UI.Chests;
using Utils;

namespace Game.Tests.Rewards.Chests;

using Core = Veltrane.Core;

/// <summary>
/// The chest window on its real template over fake chests, inventory and cosmetics: the stages of a chest with a
/// fake chest animator reporting chosen clip lengths, skip on a closed and an open chest, lists and the grid, the
/// multi-chest walk, the bonus card's normalisation, the lights, and a caller's lists left as they were.
/// </summary>
[Collection("Engine")]
public sealed class OpenChestWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the services exist by the time the
    /// inventory is configured. xUnit builds a new instance for each case, which gives each one its
    /// own rig and window.
    /// </summary>
    private readonly MenuRig rig = new(content: Copy, services: [typeof(ComponentsServiceTests.FakeInventory), typeof(ComponentsService), typeof(MenuVanity), typeof(FakeChests),
            typeof(Game.Tests.Services.Utils.RewardPresentationTests.RewardMystery)],
        windowTypes: [typeof(OpenChestWindow)]);

    public OpenChestWindowTests()
    {
        // One bat of each rarity, so a test picks a rarity by picking an item. The user data is
        // empty: nothing is owned until a test configures the inventory again.
        Inventory.Configure(new InventoryConfig
        {
            typeItems = [new() { type = "bat", items = [Item("bat_birch", "common"), Item("bat_oak", "rare"), Item("bat_steel", "epic"), Item("bat_carbon", "legendary")] }],
            typesUpgradeData = [new() { upgradeType = "common", upgradeData = [new() { itemsNeeded = 1 }, new() { itemsNeeded = 2 }, new() { itemsNeeded = 4 }] }],
        }, new InventoryUserData());
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The upgrade type is "common" whatever the rarity, because the configuration above holds
    /// upgrade data for that one type only.
    /// </summary>
    private static ItemData Item(string id, string rarity) => new() { itemId = id, rarity = rarity, type = "bat", upgradeType = "common", nameLocaleKey = id };

    /// <summary>
    /// Looked up through the rig's services on each access, so it works only once the rig has been
    /// built.
    /// </summary>
    private static ComponentsServiceTests.FakeInventory Inventory => MenuRig.Service<ComponentsServiceTests.FakeInventory>();

    /// <summary>
    /// Puts the repository's chest window files into the rig's content folder, overwriting what is
    /// there, so the tests run on the real templates, images and models.
    /// </summary>
    internal static void Copy(string content)
    {
        // File.Copy does not create folders, so the one for the glow image is made first. The
        // Windows folder is not made here and must already exist in the target.
        Directory.CreateDirectory(Path.Combine(content, "Resources", "UI", "Hud"));
        foreach (var file in new[] { "Windows/OpenChestWindow.json", "Windows/UnlockChestWindow.json", "UI/Hud/glow_dot.png" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", file), Path.Combine(content, "Resources", file), true);
        // GetFiles does not go into subfolders, which is why "Chests/Models" is listed beside
        // "Chests".
        foreach (var folder in new[] { "UI/Chests", "UI/Results", "Chests", "Chests/Models" })
        {
            var to = Path.Combine(content, "Resources", folder);
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Resources", folder)))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }
    }

    /// <summary>The chests "Gold" and "Silver" at any level.</summary>
    public sealed class FakeChests : FakeFeature, IChestsService
    {
        public ChestsUserData? ChestsUserData => null;

        /// <summary>
        /// The empty accessors accept subscribers and forget them; this fake never announces a
        /// change.
        /// </summary>
        public event Action? ChestsUserDataUpdated { add { } remove { } }

        /// <summary>
        /// "Fashion" resolves as well, and any other id gives null. That null is how a source such
        /// as "battle_pass" ends up as loose rewards and not as a chest. The requested level is
        /// echoed back unchecked.
        /// </summary>
        public ChestData? GetChestData(string chestId, int chestLevel) => chestId is "Gold" or "Silver" or "Fashion"
            ? new ChestDataWithRarityDraws { chestId = chestId, level = chestLevel, nameLocaleKey = chestId, icon = "chest_gold", cardsCount = 4 }
            : null;

        public void CancelAdChest() { }

        /// <summary>
        /// The callback is not invoked, so code waiting for an answer from this fake gets none.
        /// </summary>
        public void CollectAdChest(Action<bool, object?>? callback) { }
    }

    /// <summary>A chest model whose clips last what the test says, read in the order the window reads them.</summary>
    private sealed class FakeChestAnimator(params float[] lengths) : IChestModelAnimator
    {
        /// <summary>
        /// Index of the next clip length to hand out; it moves on with each read of ClipLength.
        /// </summary>
        private int read;

        /// <summary>
        /// Animator commands in the order they arrived: "DropChest=True" for a bool, a bare name
        /// for a trigger, and a leading minus for a trigger reset.
        /// </summary>
        public List<string> Calls { get; } = new();

        public bool IsAlive => true;

        public void SetBool(int id, bool value) => Calls.Add((id == Runtime.Animation.Animator.StringToHash("DropChest") ? "DropChest" : id.ToString()) + "=" + value);

        public void SetTrigger(int id) => Calls.Add(Name(id));

        /// <summary>
        /// The minus keeps a cleared trigger apart from a fired one, so finding "Reset" in the list
        /// proves that it was set.
        /// </summary>
        public void ResetTrigger(int id) => Calls.Add("-" + Name(id));

        public bool IsInTransition => false;

        /// <summary>
        /// Together with the constant false above, this reports a model resting in its idle state,
        /// so the fake holds the window up only through clip lengths.
        /// </summary>
        public int CurrentStateHash => Runtime.Animation.Animator.StringToHash(OpenChestWindowAnimator.StatePath("Idle"));

        /// <summary>
        /// Reading has a side effect: lengths 1, 1.5 and 0.6 come back in that order, and later
        /// reads give 0. One more read in the window would shift the lengths and break the timings
        /// the tests expect.
        /// </summary>
        public float ClipLength => read < lengths.Length ? lengths[read++] : 0f;

        /// <summary>
        /// Hashes cannot be turned back into names, so the three known triggers are hashed and
        /// compared; an unknown id is recorded as its number.
        /// </summary>
        private static string Name(int id) => new[] { "OpenChest", "PullOut", "Reset" }.FirstOrDefault(n => Runtime.Animation.Animator.StringToHash(n) == id) ?? id.ToString();
    }

    private static RewardData Reward(string type, string name, int count, string? source = null, long before = 0, long after = 0) =>
        new(type, name, count) { source = source, countBeforeAdd = before, countAfterAdd = after };

    /// <summary>
    /// Writes out the six fields the tests set, so that comparing two texts reveals a changed value
    /// as well as a changed order.
    /// </summary>
    private static string Describe(RewardData r) => $"{r.rewardType}:{r.name}:{r.count}:{r.source}:{r.countBeforeAdd}:{r.countAfterAdd}";

    private OpenChestWindow Window() => MenuRig.Window<OpenChestWindow>();

    /// <summary>
    /// Fetches the chest presenter before the window is shown, so a fake animator can be placed in
    /// time. The tests then read this instance, and so depend on the factory giving the window the
    /// same one.
    /// </summary>
    private OpenChestWindowRewardsPresenterChest ChestPresenter(OpenChestWindow window) =>
        window.view!.viewFactory!.LoadRewardsPresenter<OpenChestWindowRewardsPresenterChest>()!;

    /// <summary>Taps until the window is hidden, at most <paramref name="taps"/>, a second apart.</summary>
    private void TapThrough(OpenChestWindow window, int taps)
    {
        // The limit turns a window that never closes into a failed assertion instead of an endless
        // loop. Spare taps do no harm, because the loop ends once the window is hidden.
        for (var i = 0; i < taps && !window.IsHidden; i++)
        {
            window.OnClick();
            // Four seconds leave time for a card's entrance or a chest clip to end, so the next
            // tap is not lost to a running animation.
            rig.Seconds(4f);
        }
        Assert.True(window.IsHidden, "the window closes after its cards and grid");
    }

    [Fact]
    public void A_chest_drops_for_its_first_clip_opens_for_the_second_shows_each_card_lays_out_the_grid_and_leaves_for_the_third()
    {
        var window = Window();
        // Read in this order: 1 s to drop, 1.5 s to open, 0.6 s to leave. The waits below are
        // built around these three numbers.
        var model = new FakeChestAnimator(1f, 1.5f, 0.6f);
        var presenter = ChestPresenter(window);
        // Must be set before Show, which starts the drop and uses the first clip length.
        presenter.PlacedAnimator = model;
        var rewards = new List<RewardData> { Reward("Currency", "SC", 120, "Gold", 500, 620), Reward("Item", "bat_oak", 3, "Gold", 0, 3), Reward("Item", "bat_birch", 2, "Gold", 0, 2) };
        window.Show(ChestsUtils.GetChestData("Gold"), rewards);
        rig.Frames(12);
        // Dropping: input locked, the prompt after a quarter of the drop clip.
        Assert.Equal("DropChest=True", model.Calls[0]);
        Assert.False(presenter.CanProcessInput());
        Assert.False(presenter.TapToOpenShown);
        rig.Seconds(0.25f);
        Assert.True(presenter.TapToOpenShown);
        // Only about a quarter of the 1 s drop has passed, so this tap must not open the chest
        // even though the prompt is already visible.
        window.OnClick();
        Assert.False(presenter.ChestOpened);
        // Together with the 0.25 s above this passes the 1 s drop, which unlocks input.
        rig.Seconds(0.8f);
        Assert.True(presenter.CanProcessInput());
        // The first tap opens it: the counter shows all three, the first card comes out after the opening clip.
        window.OnClick();
        Assert.True(presenter.ChestOpened);
        Assert.Contains("OpenChest", model.Calls);
        Assert.Equal(("3", true), (presenter.RewardsLeftText, presenter.RewardsLeftShown));
        // 1.4 s is just short of the 1.5 s opening clip, so no card may be out; the next 0.2 s
        // crosses its end.
        rig.Seconds(1.4f);
        Assert.Null(window.view!.CurrentRewardView);
        rig.Seconds(0.2f);
        var first = window.view.CurrentRewardView;
        Assert.Equal("SC", first?.ViewId);
        // The counter falls as a card comes out, not when it is tapped away: three rewards, one on
        // show, two left.
        Assert.Equal("2", presenter.RewardsLeftText);
        // A tap during the card's entrance is lost.
        window.OnClick();
        Assert.Same(first, window.view.CurrentRewardView);
        rig.Seconds(1f);
        window.OnClick();
        Assert.Equal("NewComponentView", window.view.CurrentRewardView?.ViewId);
        rig.Seconds(1f);
        window.OnClick();
        rig.Seconds(1f);
        Assert.Equal("0", presenter.RewardsLeftText);
        // After the last card: the grid of all three.
        window.OnClick();
        Assert.Null(window.view.CurrentRewardView);
        Assert.Equal(3, presenter.cardGridView!.ShownCards.Count());
        Assert.True(presenter.HasFinishedRewards());
        rig.Seconds(1f);
        // The next tap sends the chest out; the window hides after the chest's last clip.
        window.OnClick();
        Assert.Contains("DropChest=False", model.Calls);
        Assert.False(window.IsHidden);
        // Longer than the 0.6 s leaving clip, after which the window hides and the animator is
        // reset.
        rig.Seconds(1f);
        Assert.True(window.IsHidden);
        Assert.Contains("Reset", model.Calls);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    /// <summary>
    /// Checks on real models the clip lengths that the window's timing relies on. A re-exported
    /// chest whose clips differ from 1, 1.5 or 0.6 s fails here.
    /// </summary>
    [Theory]
    [InlineData("Chests/chest_gold")]
    [InlineData("Chests/chest_steel")]
    [InlineData("Chests/chest_wood")]
    public void A_chest_model_drops_for_a_second_waits_closed_a_second_and_a_half_and_leaves_from_an_open_idle_of_0_6(string path)
    {
        var stage = Window().view!.chestRenderer!;
        var engineAnimator = stage.ShowChest(new ChestData { chestId = "Gold", level = 1, prefabPath = path })!;
        // The same prefab path gives back the same animator although the chest id and level
        // differ, so the stage reuses a model by its path.
        Assert.Same(engineAnimator, stage.ShowChest(new ChestData { chestId = "Silver", level = 2, prefabPath = path }));
        // The probe object serves only to reach the engine's layer table. The model has to be on
        // the "ChestUI" layer.
        Assert.Equal(Runtime.Scenes.GameObject.CreateUI("probe").Engine.Layers.NameToLayer("ChestUI"), engineAnimator.GameObject.Layer);
        var model = new ChestModelAnimator(engineAnimator);
        var animator = new OpenChestWindowAnimator(null);
        animator.AssignAnimator(model);
        // The model's state machine starts on its first frame, as it does while the window shows.
        rig.Frames(2);
        animator.DropChest(true, out var drop);
        Assert.Equal(1f, drop, 3);
        Assert.True(animator.IsAnimationInProgress());
        // Runs past the 1 s drop, so the animator is at rest before it is told to open.
        rig.Seconds(1.2f);
        Assert.False(animator.IsAnimationInProgress());
        animator.TriggerOpenChest(out var open);
        Assert.Equal(1.5f, open, 3);
        rig.Seconds(1f);
        animator.TriggerPullOut();
        // The pull-out is given time to play first, so that the length read by the next call is
        // that of the leaving stage.
        rig.Seconds(0.6f);
        animator.DropChest(false, out var leave);
        Assert.Equal(0.6f, leave, 3);
        rig.Seconds(1f);
        animator.ResetAnimator();
        rig.Frames(2);
        Assert.True(animator.IsAnimationInProgress());
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Theory]
    // skip before the tap that opens, after it: the grid comes L + 0.5 s later, or 0.5 s
    [InlineData(false, 1.5f)]
    [InlineData(true, 0.5f)]
    public void Skip_goes_to_the_grid_opening_a_closed_chest_first(bool openFirst, float wait)
    {
        var window = Window();
        var presenter = ChestPresenter(window);
        // No drop time, 1 s to open and none to leave. A closed chest therefore reaches the grid
        // after 1 + 0.5 = 1.5 s, and one that is already open after 0.5 s.
        presenter.PlacedAnimator = new FakeChestAnimator(0f, 1f, 0f);
        window.Show(ChestsUtils.GetChestData("Gold"), [Reward("Currency", "SC", 10, "Gold", 0, 10), Reward("Item", "bat_birch", 1, "Gold", 0, 1), Reward("Item", "bat_oak", 1, "Gold", 0, 1)]);
        rig.Frames(12);
        Assert.True(window.view!.SkipShown);
        if (openFirst)
        {
            // Two seconds outlast the 1 s opening clip, so the first card is already out when skip
            // is pressed.
            window.OnClick();
            rig.Seconds(2f);
            Assert.NotNull(window.view.CurrentRewardView);
        }
        window.SkipRewards();
        Assert.True(presenter.ChestOpened);
        Assert.False(window.view.SkipShown);
        Assert.Null(window.view.CurrentRewardView);
        // Checks on both sides of the expected moment: the grid is still hidden 0.1 s before it
        // and laid out 0.1 s after it.
        rig.Seconds(wait - 0.1f);
        Assert.False(presenter.cardGridView!.GameObject.ActiveSelf);
        rig.Seconds(0.2f);
        Assert.Equal(3, presenter.cardGridView.ShownCards.Count());
        // Skipping uses up the cards that were never shown, so the counter ends at zero as it does
        // after tapping through.
        Assert.Equal("0", presenter.RewardsLeftText);
        rig.Seconds(1f);
        TapThrough(window, 2);
    }

    [Fact]
    public void One_reward_is_one_card_and_the_next_tap_closes_two_are_cards_then_the_grid()
    {
        var window = Window();
        window.Show([Reward("Currency", "HC", 5, null, 10, 15)], null);
        rig.Frames(12);
        Assert.IsType<OpenChestWindowPresenterSingle>(window.view!.CurrentPresenter);
        Assert.Equal("HC", window.view.CurrentRewardView?.ViewId);
        rig.Seconds(1.5f);
        // The count runs up from the amount before, 10, to the amount after, 15; it does not show
        // the reward's own 5.
        Assert.Equal(15, ((CurrencyView)window.view.CurrentRewardView!).DisplayedCount);
        // A back request does the work of a tap here: it closes the window after the only card.
        window.ProcessBackRequest();
        rig.Seconds(0.5f);
        Assert.True(window.IsHidden);

        // Again a single reward, but with a bonus list beside it, and now the simple presenter
        // with its grid is expected in place of the single one.
        window.Show([Reward("Currency", "SC", 5, null, 0, 5)], [Reward("Currency", "SC", 1)]);
        rig.Frames(12);
        var simple = Assert.IsType<OpenChestWindowRewardsPresenterSimple>(window.view.CurrentPresenter);
        rig.Seconds(1f);
        window.OnClick();
        Assert.True(simple.cardGridView!.GameObject.ActiveSelf);
        // The bonus rewards beside the list are never shown as cards.
        Assert.Single(simple.cardGridView.ShownCards);
        rig.Seconds(1f);
        TapThrough(window, 2);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_walk_of_two_chests_and_loose_coins_has_three_entries_and_the_coins_come_last_without_a_tap()
    {
        var window = Window();
        var rewards = new List<RewardData>
        {
            Reward("Item", "bat_birch", 1, "Gold", 0, 1), Reward("Currency", "SC", 50, null, 0, 50), Reward("Item", "bat_oak", 1, "Silver", 0, 1),
        };
        Assert.True(MoreUtils.ShowRewardsAnimation(rewards));
        rig.Frames(12);
        Assert.True(window.view!.IsMultiChest);
        // One entry for each source that names a chest, in order of appearance, then the rewards
        // without one. The coins stand second in the list yet come last.
        Assert.Equal(["Gold", "Silver", ""], window.view.CurrentBoughtChestData.Select(e => e.chest?.chestId ?? ""));
        // Stops at the second seen chest, because the coins must then appear without a further
        // tap. The limit of eight keeps a stuck walk from looping forever.
        for (var tap = 0; tap < 8 && window.view.SeenChests < 2; tap++)
        {
            window.OnClick();
            rig.Seconds(2f);
        }
        Assert.Equal(2, window.view.SeenChests);
        Assert.IsType<OpenChestWindowPresenterSingle>(window.view.CurrentPresenter);
        Assert.Equal("SC", window.view.CurrentRewardView?.ViewId);
        rig.Seconds(1f);
        window.OnClick();
        rig.Seconds(0.5f);
        Assert.True(window.IsHidden);
        // The caller's list still has its three rewards after being split into entries.
        Assert.Equal(3, rewards.Count);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_claimed_chest_listed_as_its_contents_opens_as_one_chest_and_with_coins_beside_it_walks_two_entries()
    {
        var window = Window();
        var contents = new List<RewardData> { Reward("Item", "bat_birch", 2, "Gold", 0, 2), Reward("Currency", "SC", 40, "Gold", 0, 40) };
        Assert.True(MoreUtils.ShowRewardsAnimation(contents));
        rig.Frames(12);
        // Rewards that share one chest as their source need no walk, so the plain chest presenter
        // opens that chest.
        Assert.False(window.view!.IsMultiChest);
        Assert.Equal("Gold", Assert.IsType<OpenChestWindowRewardsPresenterChest>(window.view.CurrentPresenter).Chest?.chestId);
        TapThrough(window, 6);
        // "battle_pass" is a source but no chest id, so these coins form a second entry without a
        // chest, and two entries make a walk.
        Assert.True(MoreUtils.ShowRewardsAnimation([.. contents, Reward("Currency", "SC", 50, "battle_pass", 40, 90)]));
        rig.Frames(12);
        Assert.Equal(["Gold", ""], window.view.CurrentBoughtChestData.Select(e => e.chest?.chestId ?? ""));
        TapThrough(window, 8);
    }

    [Fact]
    public void The_extra_gold_card_with_videos_off_asks_the_server_at_once_once_and_turns_over_into_its_prize()
    {
        // The fake answers with this prize when the card asks for it, so no server takes part.
        var mystery = MenuRig.Service<Game.Tests.Services.Utils.RewardPresentationTests.RewardMystery>();
        (mystery.Success, mystery.Reply) = (true, new List<RewardData> { Reward("Currency", "SC", 30, "extraGold", 100, 130) });
        var window = Window();
        window.Show([Reward("Currency", "SC", 10, null, 90, 100), Reward(null!, "extraGold", 1)], null);
        rig.Frames(12);
        rig.Seconds(1f);
        window.OnClick();
        rig.Seconds(1f);
        var card = window.view!.CurrentRewardView!;
        Assert.Equal("ExtraCurrencyView", card.ViewId);
        var bonus = Assert.IsType<ExtraCurrencyRewardCardView>(card.showcaseCard!.Shown);
        Assert.True(bonus.ButtonInteractable);
        bonus.WatchAdButton();
        // The button goes dead with the press itself, before the card has turned over, which is
        // what keeps a request from being sent twice.
        Assert.False(bonus.ButtonInteractable);
        Assert.True(window.view.IsMysteryRewardAnimating);
        // Taps are lost while the card turns over; then the prize is on the card view and in the presenter's list.
        window.OnClick();
        rig.Seconds(3.6f);
        Assert.False(window.view.IsMysteryRewardAnimating);
        var prize = window.view.CurrentRewardView!;
        Assert.Equal(("ExtraCurrencyView", "SC", "extraGold"), (prize.ViewId, prize.Reward!.name, prize.Reward.source));
        // The prize has to be in the presenter's rewards as well as on the card, since later steps
        // such as the grid work from that list.
        Assert.Contains(window.view.CurrentPresenter!.Rewards, r => r.source == "extraGold");
        // A second press asks nothing: no prize turns over again.
        bonus.WatchAdButton();
        Assert.False(window.view.IsMysteryRewardAnimating);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    public static TheoryData<string[], string[]> Normalisations() => new()
    {
        // two mystery cards in the middle: one, last
        { ["a", "mysteryReward", "b", "mysteryReward"], ["a", "b", "mysteryReward"] },
        // extra gold stays where it is when a mystery card is there
        { ["extraGold", "a", "mysteryReward", "extraGold"], ["extraGold", "a", "extraGold", "mysteryReward"] },
        { ["a", "extraGold", "b", "extraGold"], ["a", "b", "extraGold"] },
        { ["a", "b"], ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(Normalisations))]
    public void The_face_down_bonus_card_is_one_and_last(string[] names, string[] expected)
    {
        // Each reward starts with type "Item", count 2 and source "Gold", so the check below can
        // tell a fresh bonus card, with no type, count 1 and no source, from one that was only
        // moved.
        var list = names.Select(n => Reward("Item", n, 2, "Gold")).ToList();
        // Changes the list in place, so callers that must keep their own list have to pass a copy.
        OpenChestWindowView.NormalizeExtraRewards(list);
        Assert.Equal(expected, list.Select(r => r.name));
        Assert.All(list.Where(r => r.name is "mysteryReward"), r => Assert.Equal((null, 1, null), (r.rewardType, r.count, r.source)));
    }

    [Fact]
    public void A_chest_with_two_mystery_cards_shows_one_face_down_card_last_and_the_callers_lists_stay_as_they_were()
    {
        var window = Window();
        // With no lengths given, each clip lasts 0 s and the taps alone set the pace.
        ChestPresenter(window).PlacedAnimator = new FakeChestAnimator();
        var chestRewards = new List<RewardData> { Reward("Item", "bat_birch", 1, "Gold", 0, 1), Reward(null!, "mysteryReward", 1), Reward("Currency", "SC", 5, "Gold", 0, 5), Reward(null!, "mysteryReward", 1) };
        var list = new List<RewardData> { Reward("Currency", "SC", 7, null, 1, 8), Reward("Item", "bat_oak", 1, null, 0, 1) };
        var bonus = new List<RewardData> { Reward("Currency", "HC", 1) };
        var walk = new List<BoughtChestData> { new() { chest = ChestsUtils.GetChestData("Gold"), chestRewards = [Reward("Item", "bat_steel", 1, "Gold")] }, new() { chestRewards = [Reward("Currency", "SC", 3)] } };
        // Taken before the first Show and compared after the last, so that a reordered, removed or
        // altered reward in any of the four lists is noticed.
        var before = string.Join("|", chestRewards.Concat(list).Concat(bonus).Concat(walk.SelectMany(w => w.chestRewards)).Select(Describe));

        window.Show(ChestsUtils.GetChestData("Gold"), chestRewards);
        rig.Frames(12);
        Assert.Equal(["bat_birch", "SC", "mysteryReward"], window.view!.CurrentPresenter!.Rewards.Select(r => r.name));
        TapThrough(window, 6);
        window.Show(list, bonus);
        rig.Frames(12);
        TapThrough(window, 4);
        // The second entry has no chest, so this walk covers both kinds of entry.
        window.SetMultipleChests(walk);
        rig.Frames(12);
        TapThrough(window, 8);

        Assert.Equal(before, string.Join("|", chestRewards.Concat(list).Concat(bonus).Concat(walk.SelectMany(w => w.chestRewards)).Select(Describe)));
        Assert.Equal(2, walk.Count);
    }

    /// <summary>
    /// An empty colour stands for an image that is switched off, so a row fixes which of the five
    /// are lit as well as their colours.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string?, string[]> Lights() => new()
    {
        // rarity: legendary group, classic group, top gradient (colour), images 0-4 shown (colour of the shown ones)
        { "common", false, true, false, null, ["00FFFF", "00FFFF", "00FFFF", "", ""] },
        { "epic", false, true, true, "FB00FF", ["9A34AE", "9A34AE", "9A34AE", "", ""] },
        { "rare", false, true, true, "FF8400", ["FF5A00", "", "", "FF8D0B", "FF8D0B"] },
        { "mysteryReward", false, true, true, "FFAD40", ["FF9440", "", "", "FFB347", "FFB347"] },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void The_lights_take_the_colours_of_the_rarity(string rarity, bool legendary, bool classic, bool top, string? topColour, string[] images)
    {
        var view = Window().view!;
        view.SetLightVisuals(rarity);
        Assert.Equal((legendary, classic, top), (OpenChestWindowView.Active(view.legendaryLights), OpenChestWindowView.Active(view.classicLights), OpenChestWindowView.Active(view.topGradientLight)));
        // Rows without a gradient colour, such as "common", expect the gradient to be off, so its
        // colour is not checked.
        if (topColour is not null)
            Assert.Equal(MoreUtils.HexToColor(topColour), view.topGradientLight!.GetComponent<Runtime.UI.Image>()!.Color);
        Assert.Equal(images, view.lights.Select(l => l.GameObject.ActiveSelf ? Hex(l.Color) : "").ToArray());
        // Legendary switches the groups and leaves the images as they were; an unknown name changes nothing.
        view.SetLightVisuals("legendary");
        view.SetLightVisuals("vip");
        Assert.Equal((true, false, false), (OpenChestWindowView.Active(view.legendaryLights), OpenChestWindowView.Active(view.classicLights), OpenChestWindowView.Active(view.topGradientLight)));
        Assert.Equal(images, view.lights.Select(l => l.GameObject.ActiveSelf ? Hex(l.Color) : "").ToArray());
    }

    [Theory]
    [InlineData("bat_birch", "CommonParticles", 14, "BFC4CF")]
    [InlineData("bat_oak", "RareParticles", 24, "2E6FD8")]
    [InlineData("bat_steel", "EpicParticles", 40, "9A34AE")]
    [InlineData("SC", null, 0, null)]
    public void A_card_enters_with_its_rarity_burst_on_the_canvas_and_takes_it_away_when_it_hides(string name, string? burst, int count, string? colour)
    {
        var window = Window();
        window.Show([Reward(name == "SC" ? "Currency" : "Item", name, 1, null, 0, 1)], null);
        rig.Frames(12);
        var particles = window.view!.particlesController!;
        // Coins have no rarity, so their card must enter without a burst; the block below is then
        // skipped.
        Assert.Equal(burst is null ? [] : [burst], particles.Playing.Select(p => p.GameObject.Name));
        if (particles.Playing.FirstOrDefault() is { } system)
        {
            Assert.Equal(count, system.ParticleCount);
            Assert.Equal(colour, Hex(system.colorOverLifetimeStart));
            Assert.True(system.DrawnOnCanvas, "drawn by the canvas over the card, not by the 3D pass");
            // The burst must start where the card is, or it would play elsewhere on the canvas.
            Assert.Equal(window.view.CurrentRewardView!.showcaseCard!.Transform.Position, system.Transform.Position);
        }
        rig.Seconds(1.5f);
        window.ProcessBackRequest();
        rig.Seconds(0.5f);
        Assert.True(window.IsHidden);
        Assert.Empty(particles.Playing);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_legendary_card_gathers_the_focus_while_it_spins_and_bursts_as_it_turns_face_up()
    {
        var window = Window();
        window.Show([Reward("Item", "bat_carbon", 1, null, 0, 1)], null);
        rig.Seconds(1f);
        var particles = window.view!.particlesController!;
        var focus = Assert.Single(particles.Playing);
        Assert.Equal(OpenChestWindowParticlesController.FocusParticles, focus.GameObject.Name);
        // A range, because the focus effect is still giving off particles at this moment and its
        // exact count depends on the frame steps.
        Assert.InRange(focus.ParticleCount, 10, 160);
        rig.Seconds(2f);
        // About 3 s in, the focus effect is still listed and the explosion follows it; the checks
        // below rely on that order when they take index 1.
        Assert.Equal([OpenChestWindowParticlesController.FocusParticles, OpenChestWindowParticlesController.ExplosiveParticles], particles.Playing.Select(p => p.GameObject.Name));
        Assert.True(particles.Playing[1].ParticleCount > 60, "the explosion is the largest burst");
        Assert.Equal("F5C242", Hex(particles.Playing[1].colorOverLifetimeStart));
        rig.Seconds(1.5f);
        window.ProcessBackRequest();
        rig.Seconds(0.5f);
        Assert.Empty(particles.Playing);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    /// <summary>
    /// Rounds each channel to a byte and leaves alpha out: red 1, green 0.5 and blue 0 give
    /// "FF8000". Rounding matters because a byte stored as a fraction may come back slightly under
    /// its value, and a bare cast would lose one.
    /// </summary>
    private static string Hex(Runtime.Rendering.Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    /// <summary>
    /// The second and third rows sit on either side of a limit: three given with three owned still
    /// counts as new, while four owned means one was there before.
    /// </summary>
    public static TheoryData<string?, string, int, string?, int, int, string> ViewIds() => new()
    {
        // type, name, count, source, owned level (-1 none), owned amount → view id
        { "Item", "bat_birch", 3, null, -1, 0, "NewComponentView" },
        { "Item", "bat_birch", 3, null, 0, 3, "NewComponentView" },
        { "Item", "bat_birch", 3, null, 0, 4, "OwnedComponentView" },
        { null, "extraGold", 1, null, -1, 0, "ExtraCurrencyView" },
        { "Currency", "SC", 40, "mysteryReward", -1, 0, "ExtraCurrencyView" },
        { "Item", "bat_oak", 1, "mysteryReward", -1, 0, "MysteryRewardView" },
        { null, "mysteryReward", 1, null, -1, 0, "MysteryRewardView" },
        { "Currency", "SC", 10, "Gold", -1, 0, "SC" },
        { "Token", "LuckyWheel", 1, null, -1, 0, "LuckyWheel" },
        { "Vanity", "hat_top", 1, null, -1, 0, "RepeatedVanityView" },
    };

    [Theory]
    [MemberData(nameof(ViewIds))]
    public void A_reward_gets_the_card_view_of_its_kind(string? type, string name, int count, string? source, int level, int amount, string expected)
    {
        // A level of -1 keeps the empty inventory from the constructor. Otherwise only the user
        // data is replaced and the configuration is passed back in unchanged.
        if (level >= 0)
            Inventory.Configure(Inventory.InventoryConfig!, new InventoryUserData { ownedItems = [new() { itemId = name, level = level, amount = amount }] });
        Assert.Equal(expected, ViewFactory.GetViewId(Reward(type!, name, count, source)));
    }

    [Fact]
    public void Two_components_in_a_row_reuse_one_card_view()
    {
        var window = Window();
        window.Show([Reward("Item", "bat_birch", 1, null, 0, 1), Reward("Item", "bat_oak", 1, null, 0, 1)], null);
        rig.Frames(12);
        var first = window.view!.CurrentRewardView;
        rig.Seconds(1f);
        window.OnClick();
        // The view stays the same object and only its reward changes, so a reference kept from an
        // earlier card will show the later one.
        Assert.Same(first, window.view.CurrentRewardView);
        Assert.Equal("bat_oak", first!.Reward!.name);
    }

    public static TheoryData<int, bool, int, int> GridRows() => new()
    {
        // rewards, a face-down bonus among them → cards in the rows, row size
        { 4, true, 4, 3 },
        { 5, false, 5, 5 },
        { 7, false, 7, 5 },
        { 0, false, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(GridRows))]
    public void The_grid_lays_cards_out_in_rows_of_three_or_five_with_the_bonus_in_its_slot(int rewards, bool bonus, int cards, int perRow)
    {
        var grid = Window().view!.viewFactory!.LoadRewardsPresenter<OpenChestWindowRewardsPresenterChest>()!.cardGridView!;
        grid.gridAligment = CardGridView.GridAlignment.Left;
        // Counts run from 1 upwards and the two bats alternate, so neighbouring cards differ.
        var list = Enumerable.Range(0, rewards).Select(i => Reward("Item", i % 2 == 0 ? "bat_birch" : "bat_oak", i + 1)).ToList();
        if (bonus)
            list.Insert(2, Reward(null!, "mysteryReward", 1));
        // The grid works on this very list: after the layout the bonus is gone from it and sits in
        // its own slot, which is why four rewards and a bonus count as four cards in rows of
        // three.
        grid.cardList = list;
        grid.ForceUpdateLayout();
        var shown = grid.ShownCards.ToList();
        Assert.Equal((cards, perRow, bonus), (shown.Count, grid.NumberOfCardsInRow, grid.BonusShown));
        Assert.DoesNotContain(list, r => r.name == "mysteryReward");
        // Rows by y: full rows of perRow, the rest left-aligned under the first column.
        var rows = shown.Select(c => ((Runtime.Scenes.RectTransform)c.Transform).AnchoredPosition).GroupBy(p => MathF.Round(p.Y)).Select(g => g.Select(p => p.X).ToList()).ToList();
        // Expected row sizes: 7 cards at 5 a row give min(5, 7) = 5 and min(5, 2) = 2, and 4 cards
        // at 3 a row give 3 and 1. With no cards both sides are empty.
        Assert.Equal(Enumerable.Range(0, rows.Count).Select(r => Math.Min(perRow, cards - r * perRow)), rows.Select(r => r.Count));
        // The last row has to begin at the same x as the first; a centred short row would start
        // further right.
        if (rows.Count > 1)
            Assert.Equal(rows[0][0], rows[^1][0], 3);
    }
}
