using Veltrane.Advertisements.Selectors.PatternSelector;
using Veltrane.CrossPromo;

namespace Veltrane.Advertisements.Selectors;

/// <summary>
/// The pattern selector's frame: the house-ad unit of the selector's result type, its parameters loaded once, and
/// the registry of the loaded parameters that the tester reads.
/// </summary>
public abstract class PatternSelectorBase
{
    /// <summary>The unit of a selector whose result type has no house-ad unit.</summary>
    public const AdUnit NonLoadedAdUnit = AdUnit.InteractiveIcon;

    private static readonly Dictionary<AdUnit, IPatternParameterProvider> parameterDict = new();

    protected IPatternParameterProvider? parameters;
    protected string logPrefix = "";
    protected AdUnit crossPromoAdUnit = NonLoadedAdUnit;

    /// <summary>The latest loaded parameters per house-ad unit; entries are replaced, never removed.</summary>
    public static IReadOnlyDictionary<AdUnit, IPatternParameterProvider> ParameterDict => parameterDict;

    /// <summary>Raised when the registry or a registered provider changes.</summary>
    public static Action? parameterDictUpdated { get; set; }

    public IPatternParameterProvider? Parameters => parameters;

    public AdUnit CrossPromoAdUnit => crossPromoAdUnit;

    public static AdUnit GetAdUnitFromType<T>() where T : IAdResult => typeof(T) switch
    {
        var t when t == typeof(IInterstitialAdResult) => AdUnit.Interstitial,
        var t when t == typeof(IRewardedAdResult) => AdUnit.Rewarded,
        var t when t == typeof(IBannerAdResult) => AdUnit.Banner,
        _ => NonLoadedAdUnit,
    };

    public void PrepareAdUnit<T>() where T : IAdResult
    {
        crossPromoAdUnit = GetAdUnitFromType<T>();
        logPrefix = string.Format("[PatternSelector : {0}]", crossPromoAdUnit);
    }

    /// <summary>Loads this selector's parameters on its first selection and registers them.</summary>
    public async Task EnsureConfigLoaded(CancellationToken cancellationToken)
    {
        if (parameters is not null)
            return;
        var loader = new ParametersLoader(crossPromoAdUnit);
        parameters = loader;
        await loader.EnsureConfigLoaded(cancellationToken);
        parameterDict[crossPromoAdUnit] = loader;
        loader.CurrentPlayer = loader.DefaultPatternPlayer;
        loader.ParametersChanged += () => parameterDictUpdated?.Invoke();
        parameterDictUpdated?.Invoke();
    }

    /// <summary>Prepares every present provider within <paramref name="timeout"/> and completes when all have answered.</summary>
    public static Task WaitForAllProvidersReady<T>(IEnumerable<IAdUnitProvider<T>?> providers, string placement, int timeout, CancellationToken cancellationToken) where T : IAdResult
    {
        var running = new List<Task<bool>>();
        foreach (var provider in providers)
            if (provider is not null)
                running.Add(AdvertisementsExtensions.PrepareOrTimeout(provider, placement, timeout, cancellationToken));
        return Task.WhenAll(running);
    }

    /// <summary>Empties the registry (between tests).</summary>
    internal static void ClearRegistry()
    {
        parameterDict.Clear();
        parameterDictUpdated = null;
    }
}
