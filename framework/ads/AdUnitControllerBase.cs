/*
 * Takes one ad unit from set-up to a provider that is ready to show. Initialize creates and starts
 * the provider classes the configuration admits, obtains a selector from the ad service and, if
 * configured, starts a first preparation. PrepareInternal cancels the preparation before it, lets
 * the selector choose, waits for the choice and reports the outcome through StateHandler, which
 * ends in the derived class's StateChangedHandler just as a provider's own state changes do.
 * Before Initialize and after Deinitialize the provider list is empty, so a preparation then
 * reports PrepareFailed.
 */
using Veltrane.Advertisements.Configuration;
using Veltrane.Utility;

namespace Veltrane.Advertisements;

/// <summary>
/// The part of an ad unit's controller that finds its providers, picks one through the selector, makes it ready
/// within the time limit and holds the one-shot callbacks. <see cref="AdUnitController{T}"/> adds the public
/// prepare and show operations, the events and the handling of the providers' states.
/// </summary>
public abstract class AdUnitControllerBase<T> : IAdUnitControllerBase where T : IAdResult
{
    public const string LogTag = "Advertisements";

    protected List<IAdUnitProvider<T>> providers = [];
    protected bool prepareOnFinished;
    protected bool retryPrepareOnFailed;
    protected string currentPlacement = "";
    protected Action<T>? finishedCallback;
    protected Action<bool>? prepareResultCallback;
    protected Task? prepareTask;
    protected Task? showTask;
    /// <summary>
    /// Replaced by each preparation that gets past the checks in PrepareInternal; cancelling the
    /// old source ends the wait of the preparation that still holds its token.
    /// </summary>
    protected CancellationTokenSource? cancelTokenSource;
    protected bool isCurrentlyShowing;
    protected bool isShowPending;
    protected IAdUnitProvider<T>? currentProvider;
    protected ISelector<T>? currentSelector;
    // The selector's last choice has been shown: a provider ready again after its show (a network that loads its
    // next ad meanwhile) is not the selector's next choice, which a pattern may give to another role.
    protected bool currentProviderShown;
    private bool autoPrepare;

    protected AdUnitControllerBase() => StateHandler = StateChangedHandler;

    public virtual IReadOnlyList<IAdUnitProvider<T>> Providers => providers;

    public virtual Action<bool>? AvailabilityChanged { get; set; }

    public virtual IAdUnitProvider<T>? CurrentProvider
    {
        get => currentProvider;
        protected set => currentProvider = value;
    }

    public virtual Action<AdState>? StateChanged { get; set; }

    /// <summary>The current provider's state; <see cref="AdState.Default"/> without one.</summary>
    public virtual AdState State => currentProvider?.State ?? AdState.Default;

    public abstract bool IsReady { get; }

    public bool IsShowing => isCurrentlyShowing;

    /// <summary>The unit's selector; null when none could be made.</summary>
    public ISelector<T>? Selector => currentSelector;

    /// <summary>The ads configuration node.</summary>
    protected static AdvertisementsConfigNode ConfigNode => AdvertisementsExtensions.ConfigNode;

    /// <summary>The state handler as one delegate, so it is added and removed as the same subscriber.</summary>
    protected Action<AdState> StateHandler { get; }

    /// <summary>
    /// GetFailedResult writes to the returned object, so an instance shared between calls would
    /// carry a failure into later results.
    /// </summary>
    protected abstract T GetDefaultResult();

    public virtual void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector)
    {
        var configuration = ConfigNode.GetConfigForAdUnit<T>();
        autoPrepare = configuration.autoPrepare;
        prepareOnFinished = configuration.AutoPrepareOnFinished;
        retryPrepareOnFailed = configuration.AutoPrepareOnPrepareFailed;
        providers = suppliedProviders ?? [];
        currentSelector = selector;
        // A missing selector does not stop the set-up: SelectProviderWithReadiness then returns
        // null and each such preparation ends in PrepareFailed.
        if (selector is null)
            Log.ErrorFormat("[{0}:{1}:{2}] Selector returned from service was null.", LogTag, GetType().Name, "Initialize");
    }

    public virtual void Initialize()
    {
        var supplied = GetProviders();
        Initialize(supplied, SelectorFromService());
        // autoPrepare is read from the configuration inside the overload called just above, so
        // this check has to follow it.
        if (autoPrepare)
            AdTasks.Start(() => DelayedPrepare("initialPlacement", true));
    }

    public virtual void Deinitialize()
    {
        // The service calls this on application quit and again when it is stopped; the list
        // emptied below keeps the second call from deinitializing the same providers twice.
        foreach (var provider in providers)
            provider.Deinitialize();
        providers = [];
        cancelTokenSource?.Cancel();
        prepareOnFinished = false;
    }

    public abstract void Prepare(string placement);

    public abstract void Show(string placement);

    public void Prepare() => Prepare(AdvertisementsService.DefaultPlacement);

    public void Show() => Show(AdvertisementsService.DefaultPlacement);

    protected abstract void StateChangedHandler(AdState newState);

    protected abstract void HandleFinish(T? result);

    protected abstract void HandleShowFailed(string reason);

    protected void SendPrepareCallback(bool result)
    {
        // The field is cleared before the call, so a callback that registers a new one while it
        // runs does not have it wiped afterwards. AvailabilityChanged is raised even when nobody
        // was waiting.
        var callbacks = prepareResultCallback;
        prepareResultCallback = null;
        callbacks?.Invoke(result);
        AvailabilityChanged?.Invoke(result);
    }

    protected void SendResultCallback(T result)
    {
        // Cleared first for the same reason as in SendPrepareCallback: a show started from inside
        // the callback can register its own.
        var callbacks = finishedCallback;
        finishedCallback = null;
        callbacks?.Invoke(result);
    }

    protected T GetFailedResult(string reason)
    {
        var result = GetDefaultResult();
        result.WasSuccess = false;
        result.ErrorDescription = reason;
        return result;
    }

    protected Task<bool> EnsureProviderReady(IAdUnitProvider<T>? provider, string placement, CancellationToken token)
    {
        if (provider is null)
            return Task.FromResult(false);
        if (provider.IsReady)
            return Task.FromResult(true);
        // Calls the provider's Prepare and waits for a state other than Preparing or Default, the
        // configured time limit or cancellation. The answer is IsReady at that moment, so a
        // timeout or a cancelled wait gives no exception.
        return AdvertisementsExtensions.PrepareOrTimeout(provider, placement, token);
    }

    /// <summary>Chooses a provider and waits for it; one that does not become ready is passed over and the selector asked again.</summary>
    protected async Task<IAdUnitProvider<T>?> SelectProviderWithReadiness(string placement, bool immediate)
    {
        // A copy, because passed-over providers are removed from it while the unit's own list must
        // stay whole. With A, B and C, if B is chosen and times out, the selector is next asked
        // about A and C; the next preparation starts with all three again.
        var candidates = new List<IAdUnitProvider<T>>(providers);
        // Read once, so this search keeps its own token even after a later preparation has put a
        // new source in the field.
        var token = cancelTokenSource?.Token ?? CancellationToken.None;
        // Each failed round removes one candidate, which is what ends the loop. The selector must
        // therefore return a provider from the list it was given.
        while (candidates.Count > 0)
        {
            if (currentSelector is null)
                return null;
            IAdUnitProvider<T>? chosen;
            try
            {
                chosen = await currentSelector.SelectProvider(candidates, placement, immediate, token);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[{0}:{1}] SelectProvider on {2} threw an exception {3}", LogTag, GetType().Name, currentSelector.GetType().Name, e);
                // A throwing selector is treated like one that chose nothing: the search ends here
                // and the remaining candidates are not tried.
                chosen = null;
            }
            if (chosen is null)
                return null;
            // Attached before the wait so that states raised during preparation reach the
            // controller; currentProvider still holds the earlier provider at that point. On
            // success the handler stays attached for the show, and PrepareInternal detaches it at
            // the next preparation.
            chosen.StateChanged += StateHandler;
            if (await EnsureProviderReady(chosen, placement, token))
                return chosen;
            chosen.StateChanged -= StateHandler;
            candidates.Remove(chosen);
        }
        return null;
    }

    /// <summary>One preparation: a provider picked and made ready; <paramref name="immediate"/> when a show waits for it.</summary>
    protected async Task PrepareInternal(string placement, bool immediate)
    {
        // These early returns send no state. A background preparation also gives way to a pending
        // show, while an immediate one passes because that show is waiting for it.
        if (isCurrentlyShowing || State is AdState.WillShow or AdState.Showing || (!immediate && isShowPending))
            return;
        if (providers.Count == 0)
        {
            // No provider exists to raise the state, so the handler is called directly.
            StateHandler(AdState.PrepareFailed);
            return;
        }
        currentPlacement = placement;
        cancelTokenSource?.Cancel();
        cancelTokenSource = new CancellationTokenSource();
        // Stops late states of the earlier provider, and keeps the handler from being attached
        // twice if the selector picks the same provider again.
        if (currentProvider is not null)
            currentProvider.StateChanged -= StateHandler;
        // State still reads the earlier provider here. If that one is Ready, for example, no
        // Preparing is announced; without a provider State is Default, so it is.
        if (!immediate && State is AdState.PreInitialization or AdState.Finished or AdState.Default)
            StateHandler(AdState.Preparing);
        var chosen = await SelectProviderWithReadiness(placement, immediate);
        currentProvider = chosen;
        currentProviderShown = false;
        if (chosen is null)
        {
            StateHandler(AdState.PrepareFailed);
            return;
        }
        // The waiting show goes on with currentProvider itself, so success is not announced; the
        // failure above is reported in both modes.
        if (immediate)
            return;
        // A provider that was ready from the start raised nothing during this preparation, so
        // Ready is sent by hand. One that became ready during the wait may already have sent it,
        // so StateChangedHandler can see Ready twice.
        if (chosen.IsReady)
            StateHandler(AdState.Ready);
        else if (chosen.State != AdState.PrepareFailed)
            StateHandler(AdState.PrepareFailed);
    }

    /// <summary>The first preparation, one main-loop pass after the set-up (or at once without <paramref name="delay"/>).</summary>
    protected async Task DelayedPrepare(string placement, bool delay)
    {
        try
        {
            if (delay)
                await AdTasks.NextFrame();
            // Checked after the frame wait, since a show or another preparation may have begun
            // meanwhile; going on would cancel that preparation's token.
            if (isShowPending || isCurrentlyShowing || State is AdState.WillShow or AdState.Showing || prepareTask is { IsCompleted: false })
                return;
            await PrepareInternal(placement, false);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:DelayedPrepare] Exception {1}).", LogTag, e);
        }
    }

    private ISelector<T>? SelectorFromService()
    {
        // Null also results when the registered service is of another class. Exceptions other than
        // InvalidOperationException pass on to the caller of Initialize.
        if (Core.GetService<IAdvertisementsService>() is not AdvertisementsService service)
            return null;
        try
        {
            return service.GetSelector<T>();
        }
        catch (InvalidOperationException e)
        {
            // A unit whose configuration names no usable selector runs without one; the other units still start.
            Log.Error(e.Message);
            return null;
        }
    }

    private List<IAdUnitProvider<T>> GetProviders()
    {
        var node = ConfigNode;
        var classes = ReflectionUtility.GetInheritingTypes(typeof(IAdUnitProvider<T>)).Where(t => t.IsClass).ToList();
        // Emulated providers need both the configuration switch and at least one such class
        // present.
        var useDummies = node.useDummyProvidersOnDevice && ReflectionUtility.GetInheritingTypes(typeof(IDummyProvider)).Any();
        var list = new List<IAdUnitProvider<T>>();
        foreach (var type in FilterProviderTypes(classes, node, typeof(T), typeof(IAdUnitProvider<T>), useDummies))
        {
            // Activator.CreateInstance needs a public parameterless constructor; classes without
            // one are skipped without a log entry.
            if (type.GetConstructor(Type.EmptyTypes) is null)
                continue;
            try
            {
                if (Activator.CreateInstance(type) is IAdUnitProvider<T> provider)
                {
                    // Asked before Initialize, so a provider that stays out is never started;
                    // TakesPart must be able to answer on a newly constructed object.
                    if (provider is IOptionalProvider { TakesPart: false })
                        continue;
                    provider.Initialize();
                    // Reached only if Initialize did not throw; a provider that fails is logged
                    // and left out, and the loop continues with the next class.
                    list.Add(provider);
                }
                else
                    Log.ErrorFormat("[{0}:{1}]: Failed to create instance of {2} (Possibly not implementing IAdsProviderAsync<{3}>).", LogTag, "AdUnitController", type, typeof(T));
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[{0}] Exception when initializing provider {1} {2}", GetType().Name, type.Name, e);
            }
        }
        return list;
    }

    /// <summary>The provider classes that take part: emulated ones only when allowed, mediation ones only as the explicit source says.</summary>
    public static List<Type> FilterProviderTypes(IEnumerable<Type> providerTypes, AdvertisementsConfigNode configNode, Type adResultType, Type providerInterfaceType, bool useDummyProviders)
    {
        var explicitSource = configNode.HasExplicitMediationProviderSource;
        Type? namedMediation = null;
        if (explicitSource)
        {
            var sourceType = configNode.GetMediationProviderSourceType();
            if (sourceType is null)
                Log.ErrorFormat("[{0}:{1}] Mediation provider source '{2}' could not be resolved for {3}. Only non-mediation providers will be loaded.", LogTag, "GetProviders",
                    configNode.mediationProviderSource, adResultType.Name);
            else
            {
                namedMediation = configNode.GetMediationProviderTypeForAdUnit(adResultType);
                // A null type for this unit is not logged, but has the same effect as an
                // unresolved source: the filter below drops all mediation providers.
                if (namedMediation is not null && !providerInterfaceType.IsAssignableFrom(namedMediation))
                {
                    Log.ErrorFormat("[{0}:{1}] Provider type '{2}' returned by mediation source '{3}' is not assignable to {4}. Only non-mediation providers will be loaded.", LogTag,
                        "GetProviders", namedMediation.FullName, sourceType.FullName, providerInterfaceType.FullName);
                    namedMediation = null;
                }
            }
        }
        var kept = new List<Type>();
        foreach (var type in providerTypes)
        {
            if (typeof(IDummyProvider).IsAssignableFrom(type) && !useDummyProviders)
                continue;
            // With an explicit source naming M, M and classes derived from it stay, another
            // mediation provider N is dropped, and house-ad or bidding providers are unaffected.
            // Without an explicit source no mediation provider is dropped here. Emulated providers
            // that passed the check above can still fall out here, since IsMediationProviderType
            // counts the plain ones as mediation.
            if (explicitSource && IsMediationProviderType(type) && (namedMediation is null || !(type == namedMediation || namedMediation.IsAssignableFrom(type))))
                continue;
            kept.Add(type);
        }
        return kept;
    }

    /// <summary>A mediation SDK's provider, or an emulated one that stands for no house-ad or bidding source.</summary>
    public static bool IsMediationProviderType(Type type) =>
        typeof(IMediationProvider).IsAssignableFrom(type)
        || (typeof(IDummyProvider).IsAssignableFrom(type) && !typeof(ICrossPromoProvider).IsAssignableFrom(type) && !typeof(IBiddingProvider).IsAssignableFrom(type));
}
