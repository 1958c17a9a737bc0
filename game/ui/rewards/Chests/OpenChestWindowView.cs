/*
 * Runs the chest window from the rewards it is handed to the OnPresentationFinished event. A Show
 * overload or ShowMultipleChests picks a presenter, OnShown starts it, and taps go through
 * ShowNextReward, which asks the presenter for a reward and passes it to ShowReward for the card,
 * lights, badge or model. Initialize has to run first, since it creates the animator and sound
 * controller that the presenters and cards are given. currentRewardsPresenter being null means
 * nothing is on show, and taps are then ignored. ShowVideoRewards turns a bonus card over at any
 * point while a presenter is current.
 */
using System.Globalization;
using System.Numerics;
using Chests.UI.Controls;
using Controllers;
using Game.Services;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Systems.Game;
using Tarvik.Addressables;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.League;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using UI.Chests;
using UI.Windows;
using Utils;
using Veltrane;
using Veltrane.Effects;
using Veltrane.Localization;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Windows;

/// <summary>
/// The chest window's flow: which presenter shows a presentation, what a tap and the skip button do, the stage lights
/// by rarity, the cards bonus badge, a cosmetic's model and the turn-over of a bonus card after a video. It works on
/// copies of the lists it is handed, so a caller's list is never changed under it.
/// </summary>
[Serializable]
public class OpenChestWindowView : BaseWindowView
{
    public const string OpenChestsMission = "OpenChests";
    public const string MysteryMusic = "mystery_reward_open";

    public ItemsRendererController? itemsRendererController;
    public ViewFactory? viewFactory;
    public OpenChestWindowParticlesController? particlesController;
    public ChestRenderer? chestRenderer;
    public Image[] lights = [];
    public Effect? fadeEffect;
    public GameObject? legendaryLights;
    public GameObject? classicLights;
    public GameObject? topGradientLight;
    public GameObject? bonusCardsPanel;
    public Label? bonusCardsLabel;
    public Button? skipRewardsButton;
    public GameObject? loadingPanel;
    public GameObject? colliderButton;
    public ParticleSystem? componentParticles;

    private OpenChestWindowAnimator? animator;
    private OpenChestWindowSoundController? soundController;
    private OpenChestRewardView? currentRewardView;
    private OpenChestWindowRewardsPresenter? currentRewardsPresenter;
    /// <summary>
    /// Kept so that Deinitialize can stop a turn-over whose callbacks would otherwise run on a
    /// closed window.
    /// </summary>
    private Sequence? addMysteryRewardSequence;
    private ILeagueService? leagueService;
    private IBattlePassService? battlePassService;
    /// <summary>
    /// Blocks ShowNextReward while a bonus card is turning over, as the card view is swapped
    /// halfway through.
    /// </summary>
    private bool isMysteryRewardAnimating;
    private bool isFromChest;
    /// <summary>
    /// Item id of the cosmetic on screen. It is the key for deleting its container and for refusing
    /// a load that ends when no cosmetic is wanted any more.
    /// </summary>
    private string last3DComponentLoaded = "";
    private VanityData? loadedVanityData;
    private IItemsRendererContainer? loadedItemsRendererContainer;
    private List<BoughtChestData> currentBoughtChestData = new();
    /// <summary>
    /// Index of the entry of currentBoughtChestData on show, raised when that entry is finished.
    /// </summary>
    private int seenChests;
    private bool isMultiChest;
    private AddressableDownloadHandler? downloadVanityHandler;
    /// <summary>
    /// These two carry the arguments of LoadVanityController across a download, because the
    /// completion event brings only the handler.
    /// </summary>
    private bool pendingVanityIsNew;
    private ItemsRendererData? pendingVanityRenderData;

    public event Action? OnPresentationFinished;

    public OpenChestWindowAnimator? Animator => animator;

    public OpenChestWindowSoundController? SoundController => soundController;

    public OpenChestRewardView? CurrentRewardView => currentRewardView;

    public OpenChestWindowRewardsPresenter? CurrentPresenter => currentRewardsPresenter;

    public bool IsMultiChest => isMultiChest;

    public int SeenChests => seenChests;

    public IReadOnlyList<BoughtChestData> CurrentBoughtChestData => currentBoughtChestData;

    public bool IsMysteryRewardAnimating => isMysteryRewardAnimating;

    public bool IsFromChest => isFromChest;

    public string Last3DComponentLoaded => last3DComponentLoaded;

    public string BonusCardsText => bonusCardsLabel is { IsAlive: true } label ? label.Text : "";

    public static bool Active(GameObject? o) => o is { IsAlive: true, ActiveSelf: true };

    public bool SkipShown => skipRewardsButton is { IsAlive: true } b && b.GameObject.ActiveSelf;

    public override void Initialize()
    {
        base.Initialize();
        animator = new OpenChestWindowAnimator(particlesController);
        soundController = new OpenChestWindowSoundController();
        // The stage is a scene of its own: it neither moves nor hides with the window's canvas.
        if (chestRenderer is { IsAlive: true } stage)
            stage.Transform.SetParent(null, false);
        leagueService = Core.GetService<ILeagueService>();
        battlePassService = Core.GetService<IBattlePassService>();
        // A controller that is already assigned is kept; the container is asked only when there is
        // none.
        itemsRendererController ??= ProjectDIContainer.Instance?.GetReference<ItemsRendererController>();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        animator?.Deinitialize();
        soundController?.Deinitialize();
        addMysteryRewardSequence?.Kill();
    }

    /// <summary>A list of rewards without a chest: one card, or cards one by one and the grid.</summary>
    public void Show(List<RewardData> rewards, List<RewardData>? bonusRewards)
    {
        isMultiChest = false;
        // Presenters empty the lists they hold, so the caller's list must not reach them.
        var list = Copies(rewards);
        var bonus = bonusRewards is null ? null : Copies(bonusRewards);
        // Bonus rewards count towards the choice: one reward and one bonus make 2 and select the
        // presenter with a grid, though cards are dealt from the main list only.
        var count = list.Count + (bonus?.Count ?? 0);
        OpenChestWindowRewardsPresenter? presenter;
        if (count >= 2)
        {
            var simple = viewFactory?.LoadRewardsPresenter<OpenChestWindowRewardsPresenterSimple>();
            // The animator has to be passed before Initialize, which sets its state.
            simple?.PassRequiredComponents(animator, null, soundController);
            simple?.Initialize(list, bonus);
            presenter = simple;
        }
        else
        {
            var single = viewFactory?.LoadRewardsPresenter<OpenChestWindowPresenterSingle>();
            single?.PassRequiredComponents(animator, null, soundController);
            single?.Initialize(list, bonus);
            presenter = single;
        }
        currentRewardsPresenter = presenter;
        presenter?.Show();
        SetActive(loadingPanel, false);
        LightsOff();
        isMysteryRewardAnimating = false;
        isFromChest = false;
    }

    /// <summary>A chest placed on the stage; its rewards come with <see cref="SetRewards"/>.</summary>
    public void Show(ChestData? chest)
    {
        isMultiChest = false;
        ShowChest(chest);
        // Counted here and not in ShowChest, because ShowMultipleChests also calls ShowChest and
        // does its own counting; moving it would count those chests twice.
        Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(OpenChestsMission, 1, "");
    }

    private void ShowChest(ChestData? chest)
    {
        var presenter = viewFactory?.LoadRewardsPresenter<OpenChestWindowRewardsPresenterChest>();
        presenter?.PassRequiredComponents(animator, null, soundController);
        presenter?.Initialize(chest, chestRenderer);
        currentRewardsPresenter = presenter;
        // Stays up until SetRewards brings the contents or hides the presenter.
        SetActive(loadingPanel, true);
        LightsOff();
        isMysteryRewardAnimating = false;
        isFromChest = true;
    }

    public void SetRewards(List<RewardData>? rewards, List<RewardData>? bonusRewards)
    {
        isMultiChest = false;
        // With nothing in either list there is nothing to present, so the presenter is hidden and
        // the presentation reported as finished.
        if (rewards is { Count: > 0 } || bonusRewards is { Count: > 0 })
        {
            var list = Copies(rewards ?? []);
            NormalizeExtraRewards(list);
            SetActive(loadingPanel, false);
            if (currentRewardsPresenter is { } presenter)
            {
                // The order is required: Show returns without effect until SetRewards has given
                // the presenter a non-empty list.
                presenter.SetRewards(list, bonusRewards is null ? null : Copies(bonusRewards));
                presenter.Show();
            }
            return;
        }
        HideCurrentPresenter();
    }

    /// <summary>Several chests walked one after the other; each entry is copied.</summary>
    public void SetCurrentRewards(List<BoughtChestData> boughtChestData)
    {
        currentBoughtChestData = boughtChestData.Select(Copy).ToList();
        isMultiChest = true;
        seenChests = 0;
    }

    public void ShowMultipleChests()
    {
        // An index outside the list does nothing, which also covers an empty list.
        if (seenChests < 0 || seenChests >= currentBoughtChestData.Count)
            return;
        var entry = currentBoughtChestData[seenChests];
        // One chest opened per entry with a chest; the server counts its own.
        if (entry.chest is not null)
            Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(OpenChestsMission, 1, "");
        if (entry.chest is { } chest)
        {
            ShowChest(chest);
            NormalizeExtraRewards(entry.chestRewards);
            SetActive(loadingPanel, false);
            if (currentRewardsPresenter is { } presenter)
            {
                // The entry's own lists are handed over, not copies, and the presenter empties
                // them. An entry can therefore be presented once per SetCurrentRewards call.
                presenter.SetRewards(entry.chestRewards, entry.bonusRewards);
                presenter.Show();
            }
            isMultiChest = true;
            return;
        }
        var single = viewFactory?.LoadRewardsPresenter<OpenChestWindowPresenterSingle>();
        single?.PassRequiredComponents(animator, null, soundController);
        single?.Initialize(entry.chestRewards, entry.bonusRewards);
        currentRewardsPresenter = single;
        single?.Show();
        LightsOff();
        SetActive(loadingPanel, false);
        isMysteryRewardAnimating = false;
        isFromChest = false;
        isMultiChest = true;
        // An entry without a chest that follows another shows its card at once, as the tap that
        // ended the previous entry led here. The first entry waits for a tap.
        if (seenChests > 0)
            ShowNextReward();
    }

    /// <summary>One face-down bonus card at most, always last: every "mysteryReward" (else every "extraGold") becomes one at the end.</summary>
    public static void NormalizeExtraRewards(List<RewardData>? rewards)
    {
        if (rewards is null)
            return;
        // The order sets the priority: extraGold is looked at only when there is no mysteryReward.
        // [mysteryReward, SC, mysteryReward] becomes [SC, mysteryReward]. The new entry has count
        // 1 and keeps neither the type nor the source of those removed.
        foreach (var name in new[] { GameStrings.mysteryReward, GameStrings.extraGoldReward })
        {
            if (!rewards.Any(r => r.name == name))
                continue;
            rewards.RemoveAll(r => r.name == name);
            rewards.Add(new RewardData { name = name, count = 1 });
            return;
        }
    }

    public void OnWillShow()
    {
        SetActive(colliderButton, true);
        chestRenderer?.PrepareBackgroundForShow();
    }

    public void OnShown()
    {
        chestRenderer?.ShowBackground();
        chestRenderer?.EnableCamera();
        SetActive(bonusCardsPanel, false);
        LightsOff();
        // Depends on the presenter already holding its rewards; without them the button stays
        // hidden.
        SetSkip(currentRewardsPresenter?.HasMultipleRewardsFromChest() == true);
        // Comes last so that the chest starts its drop with the background, camera and lights
        // already set.
        currentRewardsPresenter?.OnShown();
    }

    public void ShowNextReward()
    {
        // A tap is dropped while the presenter is locked, a card is still animating in or a bonus
        // card is turning over.
        if (currentRewardsPresenter is not { } presenter || !presenter.CanProcessInput() || currentRewardView is { IsRewardAnimating: true } || isMysteryRewardAnimating)
            return;
        HideReward();
        // Asked before dealing: the last card or the grid was already on screen, so this tap means
        // move on or close.
        if (presenter.HasFinishedRewards())
        {
            if (isMultiChest)
            {
                seenChests++;
                // With 3 entries the index goes to 1 and 2, each starting another entry; at 3 the
                // code falls through and closes the presentation.
                if (seenChests < currentBoughtChestData.Count)
                {
                    void Next()
                    {
                        ShowMultipleChests();
                        chestRenderer?.DisableCamera();
                        // A new presenter needs the same start as the first one: OnShown switches
                        // the camera back on, sets the skip button and starts the drop.
                        OnShown();
                    }
                    // Cleared before the hide, so taps made while the old presenter leaves do
                    // nothing until Next has set the new one.
                    currentRewardsPresenter = null;
                    viewFactory?.HideView(presenter, Next, Next);
                    return;
                }
            }
            HideCurrentPresenter();
            return;
        }
        // For a closed chest the callback runs only after the opening, so the card may appear well
        // after this call returns.
        presenter.ShowNextReward(reward => ShowReward(reward, false));
        // Asked again because this tap may have been the last step: a single card, the final card
        // of a list led by a cosmetic, or the grid being laid out. Skipping has no use from here
        // on.
        if (presenter.HasFinishedRewards())
        {
            SetActive(bonusCardsPanel, false);
            if (isFromChest)
                SetLightVisuals("common");
            SetSkip(false);
            PlayFade();
        }
    }

    public void SkipRewards()
    {
        if (currentRewardsPresenter is not { } presenter || !presenter.CanProcessInput())
            return;
        // With nothing left to skip, the button closes the presentation.
        if (presenter.HasFinishedRewards())
        {
            HideCurrentPresenter();
            return;
        }
        HideReward();
        // Only a chest presenter is told to skip. It opens the chest if it is still closed, then
        // lays out the grid after a wait.
        if (presenter is OpenChestWindowRewardsPresenterChest chest)
            chest.SkipRewards();
        SetSkip(false);
    }

    public void HideReward()
    {
        SetActive(loadingPanel, false);
        // The download is let go before the model is deleted, so one that completes later cannot
        // load a model for a card that has gone.
        ClearDownloadHandler();
        TryDeleteSpawned3DComponent();
        if (currentRewardView is not null)
        {
            viewFactory?.HideView(currentRewardView, null, null);
            currentRewardView = null;
        }
        soundController?.StopLastSound();
        animator?.ClearSequence();
    }

    public void HideCurrentPresenter()
    {
        void Finished() => OnPresentationFinished?.Invoke();
        var presenter = currentRewardsPresenter;
        // Cleared before the hide starts, so a listener of the finished event can show something
        // new without having its presenter overwritten here.
        currentRewardsPresenter = null;
        if (viewFactory is { } factory)
            factory.HideView(presenter, Finished, Finished);
        else
            Finished();
    }

    public void OnWillHide()
    {
        ClearDownloadHandler();
        TryDeleteSpawned3DComponent();
        // Brings the menu's counters up to date as the window closes.
        Core.UI?.GetWindow<MenuTopHud>()?.UpdateCountersForce();
        chestRenderer?.HideBackground();
        chestRenderer?.DisableCamera();
        SetActive(legendaryLights, false);
        SetActive(classicLights, false);
        SetActive(topGradientLight, false);
        SetActive(bonusCardsPanel, false);
        SetSkip(false);
        SetActive(loadingPanel, false);
    }

    public void OnHidden()
    {
        if (currentRewardView is not null)
            viewFactory?.HideView(currentRewardView, null, null);
        currentRewardView = null;
        soundController?.Deinitialize();
        animator?.ResetAnimator();
    }

    public bool ChestAnimationInProgress() => animator?.IsAnimationInProgress() == true;

    /// <summary>One reward's card, with its lights, the cards bonus of a component and a cosmetic's model.</summary>
    public void ShowReward(RewardData rewardData, bool fromMystery)
    {
        var faceDown = rewardData.name is GameStrings.mysteryReward or GameStrings.extraGoldReward;
        // A face-down card that did not come from the chest hides the skip button, so it cannot be
        // passed over that way.
        if (!MoreUtils.CheckIfRewardFromChest(rewardData) && faceDown)
            SetSkip(false);
        // One card is on screen at a time, so the old view goes before the new one is stored.
        if (currentRewardView is not null)
            viewFactory?.HideView(currentRewardView, null, null);
        // Cards animate in for the chest presenter only; the other two return false for
        // AnimateRewards.
        currentRewardView = viewFactory?.ShowView(rewardData, currentRewardsPresenter?.AnimateRewards == true, fromMystery, particlesController, animator, soundController, null, null);
        if (rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem)
        {
            ShowComponentReward(rewardData);
            return;
        }
        if (rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeVanity)
        {
            if (Core.GetService<IVanityService>()?.GetVanityData(rewardData.name ?? "") is { } vanity)
                ShowVanity(vanity);
            return;
        }
        // Currencies and other plain rewards keep the lights of the card before; only a face-down
        // card sets its own.
        if (faceDown)
        {
            SetLightVisuals(GameStrings.mysteryReward);
            PlayFade();
        }
        SetActive(bonusCardsPanel, false);
    }

    public void ShowComponentReward(RewardData reward)
    {
        // An unknown component is logged and reported. Its card is already on screen and stays
        // there, but gets no badge, lights or fade.
        if (Core.GetService<ComponentsService>()?.GetComponent(reward.name) is not { } component)
        {
            Log.Error("[OpenChestModal] Reward " + reward.name + " with type: " + reward.rewardType + " did not fall into a category");
            Core.GetService<AnalyticsEventsWrapper>()?.DebugCheck("OpenChestModal did not fall into", reward.name ?? "");
            return;
        }
        var percent = CardsBonusPercent(battlePassService, leagueService);
        if (bonusCardsLabel is { IsAlive: true } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "+{0:N0}%", percent);
        // The badge text is set in either case, but the panel is shown only for rewards from a
        // chest.
        SetActive(bonusCardsPanel, isFromChest);
        SetLightVisuals(component.Rarity);
        PlayFade();
    }

    /// <summary>The badge's figure: the premium pass's cards multiplier and the league tier's bonus, as a percentage over 1.</summary>
    public static float CardsBonusPercent(IBattlePassService? battlePass, ILeagueService? league)
    {
        var multiplier = battlePass?.BattlePassUserData?.isPremiumActive == true ? battlePass.GetCardsBonusMultiplier() : 1f;
        var tierBonus = league?.GetTierData(league.GetCurrentLeagueTier())?.CardsBonus ?? 0f;
        // The two bonuses add up and are not multiplied: a multiplier of 1.5 and a tier bonus of
        // 0.2 give (1.5 + 0.2 - 1) * 100 = 70. Without a premium pass the same tier gives 20, and
        // without either service the result is 0.
        return (multiplier + tierBonus - 1f) * 100f;
    }

    /// <summary>The stage lights of a rarity; other names leave them as they are.</summary>
    public void SetLightVisuals(string? rarity)
    {
        switch (rarity)
        {
            case "common":
                Groups(false, true, null);
                Images(0, 3, true, "00FFFFFF");
                // Ranges exclude their end, so the array is handled as a first group, 0 to 2, and
                // everything from 3 onwards.
                Images(3, lights.Length, false, null);
                break;
            case "epic":
                Groups(false, true, "FB00FF");
                Images(0, 3, true, "9A34AEFF");
                Images(3, lights.Length, false, null);
                break;
            case "rare":
                Groups(false, true, "FF8400FF");
                Images(0, 1, true, "FF5A00FF");
                // Here the first group is split: light 0 stays on and lights 1 and 2 go off, while
                // those from 3 onwards are lit.
                Images(1, 3, false, null);
                Images(3, lights.Length, true, "FF8D0BFF");
                break;
            case "legendary":
                // The legendary group replaces the classic one, so the individual lights are left
                // as they were.
                SetActive(legendaryLights, true);
                SetActive(classicLights, false);
                SetActive(topGradientLight, false);
                break;
            case GameStrings.extraGoldReward or GameStrings.mysteryReward:
                Groups(false, true, "FFAD40FF");
                Images(0, 1, true, "FF9440FF");
                Images(1, 3, false, null);
                Images(3, lights.Length, true, "FFB347FF");
                break;
        }
    }

    private void Groups(bool legendary, bool classic, string? topColour)
    {
        SetActive(legendaryLights, legendary);
        SetActive(classicLights, classic);
        // No colour means the top light is off; it has no separate switch.
        SetActive(topGradientLight, topColour is not null);
        if (topColour is not null && topGradientLight?.GetComponent<Image>() is { IsAlive: true } top)
            top.Color = MoreUtils.HexToColor(topColour);
    }

    private void Images(int from, int to, bool on, string? colour)
    {
        // The bound on the array length lets a stage with fewer lights use the same ranges: with 2
        // lights, 0 to 3 touches both and stops.
        for (var i = from; i < to && i < lights.Length; i++)
        {
            if (lights[i] is not { IsAlive: true } light)
                continue;
            light.GameObject.SetActive(on);
            // A light that is switched off keeps its last colour.
            if (on && colour is not null)
                light.Color = MoreUtils.HexToColor(colour);
        }
    }

    public void ShowVanity(VanityData vanity)
    {
        PlayFade();
        // Set before the load starts, because the load's callback checks it to see whether a
        // cosmetic is still wanted.
        last3DComponentLoaded = vanity.itemId;
        loadedVanityData = vanity;
        var renderData = new ItemsRendererData { objectToLoad = vanity.itemId };
        var isNew = Core.GetService<IVanityService>()?.LastVanityNew(vanity.itemId) == true;
        SetActive(loadingPanel, true);
        pendingVanityIsNew = isNew;
        pendingVanityRenderData = renderData;
        var addressables = Core.GetService<AddressablesServiceCustom>();
        // A download is needed only for a cosmetic that is not a starter, belongs to a set and
        // whose set is not on the device. Otherwise, or without the addressables service, the
        // model is loaded directly.
        if (!vanity.starter && vanity.setId.Length > 0 && addressables is not null && !addressables.IsAssetDownloaded(vanity.setId))
        {
            downloadVanityHandler = addressables.DownloadAsset(vanity.setId);
            downloadVanityHandler.DownloadCompleted += DownloadVanityCompleted;
            return;
        }
        LoadVanityController(isNew, renderData);
    }

    public void DownloadVanityCompleted(AddressableDownloadHandler handler)
    {
        handler.DownloadCompleted -= DownloadVanityCompleted;
        // Another download may have taken the field by now, and that one must stay registered so
        // it can still be let go.
        if (ReferenceEquals(handler, downloadVanityHandler))
            downloadVanityHandler = null;
        if (pendingVanityRenderData is { } data)
            LoadVanityController(pendingVanityIsNew, data);
    }

    public void LoadVanityController(bool isVanityNew, ItemsRendererData renderData)
    {
        if (itemsRendererController is not { IsAlive: true } controller)
            return;
        // The task is not awaited; the result arrives only through the callback, which differs for
        // a new cosmetic and one already owned.
        _ = controller.LoadAsync(renderData, isVanityNew ? OnNewVanityLoaded : OnRepeatedVanityLoaded, CallerType.RENDER_3D);
    }

    public void OnNewVanityLoaded(IItemsRendererContainer characterRenderer)
    {
        if (!Loaded(characterRenderer, out var model))
            return;
        Grow(model, null);
        // A model without a character controller just grows in; the rest of the method still runs.
        if (model.GetComponentInChildren<GameCharacterController>(true) is { } character)
        {
            character.TriggerHappy(3, true);
            character.SwitchToStaticIdleWithoutTrigger();
        }
        Core.UI?.GetWindow<MenuBottomHud>()?.UpdateComponentsNotifications(true, true);
    }

    public void OnRepeatedVanityLoaded(IItemsRendererContainer characterRenderer)
    {
        if (!Loaded(characterRenderer, out var model))
            return;
        // A missing or empty rarity is converted as a common one.
        var rarity = loadedVanityData?.rarity is { Length: > 0 } r ? r : "common";
        // The conversion is capped at the largest int before the cast, so a huge value cannot turn
        // negative. Without the service it is 0.
        var coins = (int)System.Math.Min(int.MaxValue, Core.GetService<IVanityService>()?.GetVanityConversion(rarity) ?? 0);
        var converted = new RewardData(Tarvik.Backend.DefinedStrings.RewardTypeCurrency, "SC", coins);
        // The coins start from the collider button's place on screen, or from zero when that
        // button is gone.
        var from = colliderButton is { IsAlive: true } collider ? global::UI.Widgets.ParticlesCanvas.OnScreen(collider.Transform) : Vector3.Zero;
        // The coins wait until the model has reached full size.
        Grow(model, () => MoreUtils.ShowRewardsAnimation([converted], null, from, null));
    }

    /// <summary>The model of the card on screen; a load that ends after its card went is not shown.</summary>
    private bool Loaded(IItemsRendererContainer container, out GameObject model)
    {
        model = null!;
        if (container.ContainerKey != last3DComponentLoaded && last3DComponentLoaded.Length == 0)
            return false;
        // The loading panel goes and the container is kept even if it holds no live item. The out
        // model may be used only when the result is true.
        SetActive(loadingPanel, false);
        loadedItemsRendererContainer = container;
        if (container.GetSpawnedItem() is not { IsAlive: true } spawned)
            return false;
        model = spawned;
        return true;
    }

    private void Grow(GameObject model, Action? grown)
    {
        model.Transform.LocalScale = Vector3.Zero;
        var tween = model.Transform.TweenScale(1f, 0.5f);
        // A model from a chest starts growing 0.18 seconds later, so it is full size after 0.68
        // seconds instead of 0.5.
        if (isFromChest)
            tween.SetDelay(0.18f);
        if (grown is not null)
            tween.OnComplete(grown);
    }

    public void ClearDownloadHandler()
    {
        if (downloadVanityHandler is null)
            return;
        // This only stops listening; the download itself is not cancelled here.
        downloadVanityHandler.DownloadCompleted -= DownloadVanityCompleted;
        downloadVanityHandler = null;
    }

    public void TryDeleteSpawned3DComponent()
    {
        if (last3DComponentLoaded.Length == 0)
            return;
        if (itemsRendererController is { IsAlive: true } controller)
            controller.DeleteContainer(last3DComponentLoaded);
        // Forgetting the id makes a second call do nothing and lets Loaded turn away a load that
        // ends while no cosmetic is on show.
        last3DComponentLoaded = "";
        loadedItemsRendererContainer = null;
        loadedVanityData = null;
    }

    /// <summary>The prize of a bonus video: the face-down card turns over into it (alone, or in the grid).</summary>
    public void ShowVideoRewards(List<RewardData> rewards)
    {
        // The prize carries its own name, so it is recognised by its source, which names the
        // face-down card it belongs to. Only the first match is used, and a null list does
        // nothing.
        if (rewards?.FirstOrDefault(r => r.source is GameStrings.extraGoldReward or GameStrings.mysteryReward) is not { } found || currentRewardsPresenter is null)
            return;
        var prize = Copy(found);
        // The presenter's list is changed before the animation, so a grid laid out later shows the
        // prize. If the grid is already out, that list is empty and AddVideoReward turns the card
        // in the grid instead.
        currentRewardsPresenter.UpdateMysteryRewardData(prize);
        AddVideoReward(prize);
    }

    public void AddVideoReward(RewardData reward)
    {
        if (reward.name is "SC" or "HC")
            Core.UI?.GetWindow<MenuTopHud>()?.UpdateCounter(reward.name, true);
        // A live card view means the bonus card is shown alone and is turned over in place;
        // otherwise it is looked for in the grid.
        if (currentRewardView is { IsAlive: true } view)
        {
            var card = view.showcaseCard is { IsAlive: true } c ? c.Transform : null;
            // Remembered so that the pulse at the end returns to the card's own scale, which need
            // not be 1.
            var scale = card?.LocalScale ?? Vector3.One;
            if (componentParticles is { IsAlive: true } particles)
                particles.Stop(withChildren: true, clear: true);
            isMysteryRewardAnimating = true;
            var music = Core.GetService<BackgroundMusicService>();
            music?.Play(MysteryMusic);
            var sequence = Tweens.Sequence();
            // The spin is 1440 degrees, four full turns, over 3.2 seconds. Without a card an empty
            // interval of the same length keeps the sequence running for the callbacks at 2 and
            // 2.5.
            if (card is not null)
                sequence.Insert(0f, card.TweenLocalRotateAdditive(Vector3.UnitY, 1440f, 3.2f));
            else
                sequence.AppendInterval(3.2f);
            sequence.InsertCallback(2f, () =>
            {
                // The field is read again when the callback runs, since the card on screen may
                // have changed since the sequence was built.
                if (currentRewardView is not null)
                    viewFactory?.HideView(currentRewardView, null, null);
                // The prize is shown without its entrance animation and marked as coming from a
                // mystery card; it makes one turn of its own instead.
                currentRewardView = viewFactory?.ShowView(reward, false, true, particlesController, animator, soundController, null, null);
                if (currentRewardView?.showcaseCard is { IsAlive: true } prizeCard)
                    prizeCard.Transform.TweenLocalRotateAdditive(Vector3.UnitY, 360f, 1.25f).SetEase(Ease.OutSine);
            });
            sequence.InsertCallback(2.5f, () => music?.FadeOut(MysteryMusic, 0.2f));
            if (card is not null)
            {
                // Begins where the spin ends: up to 1.2 until 3.35, then back until 3.5, which is
                // the end of the sequence.
                sequence.Insert(3.2f, card.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.15f));
                sequence.Insert(3.35f, card.TweenScale(scale, 0.15f));
            }
            sequence.SetEase(Ease.InSine);
            // Taps are accepted again only here, after the pulse.
            sequence.OnComplete(() => isMysteryRewardAnimating = false);
            addMysteryRewardSequence = sequence;
            sequence.Play();
            return;
        }
        // A presenter without a grid has no card to turn, so nothing more happens.
        if (currentRewardsPresenter is OpenChestWindowMultiRewardsPresenter multi)
            multi.ShowMysteryCard(reward);
    }

    private void LightsOff()
    {
        SetActive(classicLights, false);
        SetActive(legendaryLights, false);
        SetActive(topGradientLight, false);
    }

    private void SetSkip(bool shown)
    {
        if (skipRewardsButton is { IsAlive: true } button)
            button.GameObject.SetActive(shown);
    }

    private void PlayFade() => fadeEffect?.Play();

    /// <summary>
    /// Missing and destroyed objects are skipped, so optional parts of the window can be left
    /// unassigned.
    /// </summary>
    private static void SetActive(GameObject? o, bool active)
    {
        if (o is { IsAlive: true })
            o.SetActive(active);
    }

    /// <summary>
    /// A field added to RewardData has to be copied here too, or the window will show cards without
    /// it.
    /// </summary>
    public static RewardData Copy(RewardData r) =>
        new(r.rewardType, r.name, r.count) { source = r.source, countBeforeAdd = r.countBeforeAdd, countAfterAdd = r.countAfterAdd };

    /// <summary>
    /// Null entries are dropped, so the result can be shorter than the input.
    /// </summary>
    public static List<RewardData> Copies(IEnumerable<RewardData> rewards) => rewards.Where(r => r is not null).Select(Copy).ToList();

    /// <summary>
    /// The chest object is shared with the caller and only the reward lists are copied. Missing
    /// chest rewards become an empty list, while a missing bonus list stays null.
    /// </summary>
    public static BoughtChestData Copy(BoughtChestData entry) => new()
    {
        chest = entry.chest,
        chestRewards = Copies(entry.chestRewards ?? []),
        bonusRewards = entry.bonusRewards is null ? null : Copies(entry.bonusRewards),
    };
}
