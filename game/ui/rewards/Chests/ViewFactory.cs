/*
 * Chooses, builds and reuses the card that shows a chest reward. ShowView turns the reward into an
 * id through GetViewId, looks for a living instance in loadedViews and otherwise copies the
 * template with that ViewId from views. Presenters share the same list but are keyed by the name
 * of their type. ShowView, LoadRewardsPresenter and TryAddToPool call Initialize themselves, so
 * they can run before Start. Lookups skip destroyed instances, whose entries stay in the list.
 */
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Veltrane;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Controls;

/// <summary>What the chest window's factory makes and keeps: the card views and the presenters.</summary>
public interface IOpenChestWindowSpawnableElement
{
    string ViewId { get; }

    void OnSpawned();

    void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController);

    void Show();

    void Hide(Action? callback);

    void Hide();
}

/// <summary>
/// Makes the chest window's card views and presenters from its template tables, one instance per id, kept for reuse.
/// A reward's card is chosen by <see cref="GetViewId"/>.
/// </summary>
public sealed class ViewFactory : Component
{
    public List<OpenChestRewardView> views = new();
    public List<OpenChestWindowRewardsPresenter> rewardPresenters = new();
    public Transform? parent;

    private List<IOpenChestWindowSpawnableElement> loadedViews = new();
    private bool isInitialized;

    public IReadOnlyList<IOpenChestWindowSpawnableElement> LoadedViews => loadedViews;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        // Without this guard a second call would replace loadedViews and lose track of the
        // instances already made.
        if (isInitialized)
            return;
        isInitialized = true;
        loadedViews = new List<IOpenChestWindowSpawnableElement>();
        parent ??= Transform;
    }

    /// <summary>
    /// Both callbacks run before the method returns: successCallback after Show, failCallback when
    /// the reward has no id or no living template matches. A second reward with the same id gets
    /// the same card, initialised anew, so a card kept by an earlier caller changes its content.
    /// </summary>
    public OpenChestRewardView? ShowView(RewardData? rewardData, bool chestAnimation, bool fromMystery, OpenChestWindowParticlesController? particleController,
        OpenChestWindowAnimator? animator, OpenChestWindowSoundController? soundController, Action? successCallback, Action? failCallback)
    {
        Initialize();
        var id = GetViewId(rewardData);
        if (id.Length == 0 || rewardData is null)
        {
            failCallback?.Invoke();
            return null;
        }
        if (TryLoadFromPool<OpenChestRewardView>(id, out var pooled) && pooled is not null)
        {
            pooled.PassRequiredComponents(animator, particleController, soundController);
            pooled.Initialize(rewardData, chestAnimation, fromMystery);
            pooled.Show();
            successCallback?.Invoke();
            return pooled;
        }
        if (views.FirstOrDefault(v => v is { IsAlive: true } && v.ViewId == id) is not { } template)
        {
            failCallback?.Invoke();
            return null;
        }
        // OnSpawned runs for a fresh copy only; a pooled card goes straight to
        // PassRequiredComponents. Both paths hand over the components before Initialize and Show.
        var made = Engine.Instantiate(template.GameObject, parent).GetComponent<OpenChestRewardView>()!;
        made.OnSpawned();
        made.PassRequiredComponents(animator, particleController, soundController);
        made.Initialize(rewardData, chestAnimation, fromMystery);
        made.Show();
        loadedViews.Add(made);
        successCallback?.Invoke();
        return made;
    }

    /// <summary>
    /// The id is the short class name, so a template is found only if its ViewId equals the name of
    /// T. A presenter already made is returned as it stands, without a second OnSpawned.
    /// </summary>
    public T? LoadRewardsPresenter<T>() where T : OpenChestWindowRewardsPresenter
    {
        Initialize();
        var id = typeof(T).Name;
        if (loadedViews.OfType<T>().FirstOrDefault(p => p.ViewId == id && p.IsAlive) is { } made)
            return made;
        if (rewardPresenters.FirstOrDefault(p => p is { IsAlive: true } && p.ViewId == id) is not { } template)
        {
            Log.Error("No presenter of type: " + id + " was found in prefab table.");
            return null;
        }
        var presenter = Engine.Instantiate(template.GameObject, parent).GetComponent<T>()!;
        loadedViews.Add(presenter);
        presenter.OnSpawned();
        return presenter;
    }

    /// <summary>The card view a reward is shown with; "" for none.</summary>
    public static string GetViewId(RewardData? rewardData)
    {
        if (rewardData is null)
            return "";
        // Tested ahead of the item branch, because an item whose source is mysteryReward would
        // otherwise get a component card.
        if (IsMysteryReward(rewardData))
            return "MysteryRewardView";
        if (IsExtraCurrencyReward(rewardData))
            return "ExtraCurrencyView";
        if (rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem)
        {
            // With a count of 5, an owned entry at level 0 with amount 5 counts as new, while
            // amount 8 or level 1 counts as owned. No entry, or no inventory service, also gives
            // the new card.
            var owned = Core.GetService<IInventoryService>()?.GetOwnedItemData(rewardData.name ?? "");
            return owned is null || (owned.level == 0 && owned.amount == rewardData.count) ? "NewComponentView" : "OwnedComponentView";
        }
        // Without the vanity service the comparison with true fails and the repeated card is
        // chosen.
        if (rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeVanity)
            return Core.GetService<IVanityService>()?.LastVanityNew(rewardData.name ?? "") == true ? "NewVanityView" : "RepeatedVanityView";
        return rewardData.name ?? "";
    }

    public bool TryAddToPool(IOpenChestWindowSpawnableElement? view)
    {
        Initialize();
        if (view is null || loadedViews.Contains(view))
            return false;
        loadedViews.Add(view);
        return true;
    }

    /// <summary>
    /// A parent without children counts as an empty pool. The cast is applied to the first entry
    /// with the id, so an entry of another type yields false.
    /// </summary>
    public bool TryLoadFromPool<T>(string viewType, out T? view) where T : class, IOpenChestWindowSpawnableElement
    {
        view = null;
        if (parent is null || parent.Children.Count == 0)
            return false;
        view = loadedViews.FirstOrDefault(v => string.Equals(v.ViewId, viewType, StringComparison.Ordinal) && v is not Component { IsAlive: false }) as T;
        return view is not null;
    }

    /// <summary>
    /// The view receives successCallback and decides when to run it; a null or destroyed view runs
    /// failCallback at once.
    /// </summary>
    public void HideView(IOpenChestWindowSpawnableElement? view, Action? successCallback, Action? failCallback)
    {
        if (view is not null && view is not Component { IsAlive: false })
            view.Hide(successCallback);
        else
            failCallback?.Invoke();
    }

    public static bool IsMysteryReward(RewardData? rewardData) =>
        rewardData is not null && (rewardData.name == GameStrings.mysteryReward
            || (rewardData.source == GameStrings.mysteryReward && rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem));

    /// <summary>
    /// Rewards whose source is mysteryReward are split by type: items belong to IsMysteryReward,
    /// currencies come here.
    /// </summary>
    public static bool IsExtraCurrencyReward(RewardData? rewardData) =>
        rewardData is not null && (rewardData.name == GameStrings.extraGoldReward || rewardData.source == GameStrings.extraGoldReward
            || (rewardData.source == GameStrings.mysteryReward && rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeCurrency));
}
