/*
 * Entries in the list are matched to ad units by the short name of the result interface, and the
 * node both repairs that list and answers lookups from it. Activate drives the repair after
 * deserialization, validation or an outside content update: it probes for the pattern selector,
 * lets InitializeTypes add and correct entries, then reapplies the lock. Availability, the lock
 * switch and the found unit types are static, so static checks such as IsSelectorLocked answer
 * from whichever node ran last. The lookups turn stored names into types through AdTypeNames;
 * selector lookups can throw, while mediation lookups log and return null.
 */
using Veltrane.Utility;

namespace Veltrane.Advertisements.Configuration;

/// <summary>
/// The node "AdvertisementsConfigNode": one configuration per ad unit with its selector, the banner refresh, the
/// preparation time limit, whether emulated providers take part and which mediation source picks the mediation
/// provider. Selector names are full type names with the arity suffix. The banner, interstitial and rewarded units
/// are locked to the pattern selector once it exists; until then a packed first-ready name stays as it is.
/// </summary>
[Serializable]
public class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "AdvertisementsConfigNode";
    public const string PatternSelectorTypeName = "Veltrane.Advertisements.Selectors.PatternSelector`1";
    public const string AppOpenSelectorTypeName = "Veltrane.Advertisements.Selectors.FirstReadySelector`1";
    public const string MoreGamesSelectorTypeName = "Veltrane.Advertisements.Selectors.CrossPromoFirstSelector`1";
    public const string AppOpenAdUnit = "IAppOpenAdResult";
    public const string MoreGamesAdUnit = "IMoreGamesAdResult";
    public const string MediationProviderSourceInterface = "IMediationProviderSource";

    /// <summary>The units the lock ties to the pattern selector.</summary>
    public static readonly IReadOnlySet<string> SelectorLockedAdUnits = new HashSet<string>(StringComparer.Ordinal) { "IBannerAdResult", "IInterstitialAdResult", "IRewardedAdResult" };

    // Shared by every node: the last one to compute them wins.
    private static bool patternSelectorAvailable;
    private static bool lockSelectorsEnabled = true;
    private static List<Type> adUnitTypes = [];

    public List<AdvertisementsAdUnitConfiguration> adUnitConfigs = [];
    /// <summary>
    /// BannerController copies this in its constructor, so a later change does not reach an
    /// existing controller. With 25000 the loop pauses 25 seconds between loads; zero or a negative
    /// value makes it wait a single frame instead.
    /// </summary>
    public int bannerRefreshTimeMs = 25000;
    public int timeoutPrepareAfterMs = 10000;
    public bool useDummyProvidersOnDevice;
    /// <summary>
    /// Null, empty or blank means no source is configured, and the mediation lookups then return
    /// null without logging.
    /// </summary>
    public string? mediationProviderSource;
    /// <summary>
    /// Takes effect only when InitializeTypes or Activate copies it into the static switch; setting
    /// the field alone changes nothing for IsSelectorLocked.
    /// </summary>
    public bool enableSelectorLocking = true;
    public bool destroyBannersOnFocusLost;
    public bool debugProviderStateChanges;
    /// <summary>
    /// While true, InitializeTypes returns at once, so unit discovery and name corrections are
    /// skipped; Activate still reapplies the lock.
    /// </summary>
    public bool initializeTypesRun;

    public override string Key => ConfigKey;

    public static bool PatternSelectorAvailable => patternSelectorAvailable;

    public static bool LockSelectorsEnabled => lockSelectorsEnabled;

    /// <summary>The ad result interfaces the last type initialization found.</summary>
    public static IReadOnlyList<Type> AdUnitTypes => adUnitTypes;

    public bool HasExplicitMediationProviderSource => !string.IsNullOrWhiteSpace(mediationProviderSource);

    public static bool IsAppOpenAdUnit(string? adUnitResultType) => string.Equals(adUnitResultType, AppOpenAdUnit, StringComparison.Ordinal);

    public static bool IsMoreGamesAdUnit(string? adUnitResultType) => string.Equals(adUnitResultType, MoreGamesAdUnit, StringComparison.Ordinal);

    /// <summary>
    /// Needs both static flags, so the answer can differ before and after a node has been
    /// activated. For "IRewardedAdResult" it is true only once the pattern selector has resolved
    /// and locking is on; for "IAppOpenAdResult" it is false in either case.
    /// </summary>
    public static bool IsSelectorLocked(string? adUnitResultType) =>
        !string.IsNullOrEmpty(adUnitResultType) && patternSelectorAvailable && lockSelectorsEnabled && SelectorLockedAdUnits.Contains(adUnitResultType);

    /// <summary>The unit's default selector: first-ready for app-open, cross-promotion-first for more games, else the pattern selector.</summary>
    public static string DefaultSelectorTypeName(string? adUnitResultType) =>
        IsAppOpenAdUnit(adUnitResultType) ? AppOpenSelectorTypeName : IsMoreGamesAdUnit(adUnitResultType) ? MoreGamesSelectorTypeName : PatternSelectorTypeName;

    public override void OnDeserialization(object? sender)
    {
        base.OnDeserialization(sender);
        Activate();
        lockSelectorsEnabled = enableSelectorLocking;
    }

    /// <summary>
    /// Called for its side effect: the entries are corrected in place, and the result is false
    /// whether or not anything changed.
    /// </summary>
    public override bool Validate()
    {
        Activate();
        return false;
    }

    /// <summary>
    /// New content may bring back selector names the lock forbids, so the rules are applied again
    /// after the base class has handled the update.
    /// </summary>
    protected override void OnContentExternallyUpdated()
    {
        base.OnContentExternallyUpdated();
        Activate();
    }

    /// <summary>The configuration of unit <typeparamref name="T"/>, or a new one with the defaults (not added to the list).</summary>
    public AdvertisementsAdUnitConfiguration GetConfigForAdUnit<T>() where T : IAdResult => GetConfigForAdUnit(typeof(T));

    /// <summary>
    /// Unlike GetSelectorTypeForAdUnit, a missing entry is no error here. Each such call builds a
    /// fresh object, so changes made to it are lost unless the caller adds it to the list.
    /// </summary>
    public AdvertisementsAdUnitConfiguration GetConfigForAdUnit(Type adResultType) =>
        Find(adResultType.Name) ?? new AdvertisementsAdUnitConfiguration { adUnitResultType = adResultType.Name, adUnitName = AdvertisementsExtensions.GetAdUnitName(adResultType) };

    public Type? GetSelectorTypeForAdUnit<T>() where T : IAdResult => GetSelectorTypeForAdUnit(typeof(T));

    /// <summary>The selector type the unit's configuration names, falling back to the unit's default and then to the pattern selector.</summary>
    public Type? GetSelectorTypeForAdUnit(Type type)
    {
        // A missing entry or an empty selector name throws, whereas a name that is set but
        // resolves to nothing goes through the fallbacks and may end in null. Callers have to
        // handle both outcomes.
        var configuration = Find(type.Name)
            ?? throw new AdUnitConfigurationException("No config found for type " + type.FullName + " in " + ConfigKey);
        // Only null and the empty string stop here. A name of blanks passes, fails to resolve and
        // so ends up with the unit's default selector.
        if (string.IsNullOrEmpty(configuration.selectorType))
        {
            var why = patternSelectorAvailable
                ? $"No selector type set. PatternSelector ({PatternSelectorTypeName}) is the default."
                : "PatternSelector not available and no selector type set";
            throw new AdUnitConfigurationException(why + " for type " + type.FullName + " in " + ConfigKey);
        }
        if (AdTypeNames.Resolve(configuration.selectorType) is { } configured)
            return configured;
        var fallback = DefaultSelectorTypeName(type.Name);
        // For units other than app-open and more games the default already is the pattern
        // selector, so the step after this one mainly serves those two, when their own selector
        // type cannot be resolved.
        if (AdTypeNames.Resolve(fallback) is { } byDefault)
        {
            Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1}, returning default {2}", "GetSelectorTypeForAdUnit", configuration.selectorType, fallback);
            return byDefault;
        }
        if (patternSelectorAvailable)
        {
            Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1}, returning default {2}", "GetSelectorTypeForAdUnit", configuration.selectorType, PatternSelectorTypeName);
            return AdTypeNames.Resolve(PatternSelectorTypeName);
        }
        Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1} and PatternSelector is not available. Please set a valid selector.", "GetSelectorTypeForAdUnit",
            configuration.selectorType);
        return null;
    }

    /// <summary>Completes the list for every ad unit and applies the selector rules; once per node.</summary>
    public void InitializeTypes()
    {
        if (initializeTypesRun)
            return;
        // Set before the work starts, so a call arriving while the list is being completed returns
        // at once.
        initializeTypesRun = true;
        // Computed afresh, so this can turn the shared flag back to false; Activate only ever
        // raises it. It must precede the loop, whose every choice depends on it.
        patternSelectorAvailable = AdTypeNames.Resolve(PatternSelectorTypeName) is not null;
        lockSelectorsEnabled = enableSelectorLocking;
        adUnitTypes = AdvertisementsService.GetAdResultTypes();
        foreach (var resultType in adUnitTypes)
        {
            var name = resultType.Name;
            var special = IsAppOpenAdUnit(name) || IsMoreGamesAdUnit(name);
            // A unit without an entry gets one with its default selector. If the pattern selector
            // is missing, units other than app-open and more games get an empty name instead,
            // which GetSelectorTypeForAdUnit later reports by throwing.
            if (Find(name) is { } configuration)
            {
                // Without the pattern selector, its name is blanked and other names stay. With it,
                // a first-ready name on an ordinary unit becomes the default even when locking is
                // off: "IRewardedAdResult" with FirstReadySelector`1 ends up with
                // PatternSelector`1.
                if (!patternSelectorAvailable)
                {
                    if (configuration.selectorType == PatternSelectorTypeName)
                        configuration.selectorType = "";
                }
                else if (configuration.selectorType is { } selector && selector.Contains("FirstReadySelector", StringComparison.Ordinal) && !special)
                    configuration.selectorType = DefaultSelectorTypeName(name);
                // Two names lacking the "Selectors" namespace segment are rewritten to include it;
                // anything else, null included, passes through unchanged.
                configuration.selectorType = configuration.selectorType switch
                {
                    "Veltrane.Advertisements.CrossPromoFirst`1" => "Veltrane.Advertisements.Selectors.CrossPromoFirst`1",
                    "Veltrane.Advertisements.CrossPromoLast`1" => "Veltrane.Advertisements.Selectors.CrossPromoLast`1",
                    var other => other,
                };
            }
            else
                adUnitConfigs.Add(new AdvertisementsAdUnitConfiguration
                {
                    adUnitResultType = name,
                    adUnitName = AdvertisementsExtensions.GetAdUnitName(resultType),
                    selectorType = !patternSelectorAvailable && !special ? "" : DefaultSelectorTypeName(name),
                });
            // Runs last so that the lock overrules the corrections above: a rewarded unit set to
            // CrossPromoFirst`1 first gets its namespace corrected, then becomes the pattern
            // selector if locking is on.
            ForceToPatternSelector(name);
        }
    }

    /// <summary>The type of the configured mediation source, or null (logged when the name does not resolve or is no source).</summary>
    public Type? GetMediationProviderSourceType()
    {
        if (!HasExplicitMediationProviderSource)
            return null;
        var type = AdTypeNames.Resolve(mediationProviderSource);
        if (type is null)
        {
            Log.ErrorFormat("[Advertisements:{0}] Could not find mediation provider source type {1}.", "GetMediationProviderSourceType", mediationProviderSource);
            return null;
        }
        if (!typeof(IMediationProviderSource).IsAssignableFrom(type))
        {
            Log.ErrorFormat("[Advertisements:{0}] Type {1} does not implement {2}.", "GetMediationProviderSourceType", mediationProviderSource, MediationProviderSourceInterface);
            return null;
        }
        return type;
    }

    /// <summary>The mediation provider type the configured source names for the unit, or null; never throws.</summary>
    public Type? GetMediationProviderTypeForAdUnit(Type? adResultType)
    {
        if (GetMediationProviderSourceType() is not { } sourceType)
            return null;
        object? created;
        try
        {
            // A new source is created on each call, so state kept in the instance does not carry
            // over to the next lookup.
            created = ReflectionUtility.CreateInstance(sourceType);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[Advertisements:{0}] Failed to create mediation provider source {1}. {2}", "GetMediationProviderTypeForAdUnit", sourceType.FullName, (e.InnerException ?? e).Message);
            return null;
        }
        // Also catches a null from the creation, which would otherwise fail at the call below.
        if (created is not IMediationProviderSource source)
        {
            Log.ErrorFormat("[Advertisements:{0}] Created mediation provider source {1} but it was not assignable to {2}.", "GetMediationProviderTypeForAdUnit", sourceType.FullName,
                MediationProviderSourceInterface);
            return null;
        }
        try
        {
            // A null unit type is handed on as it is; if the source throws on it, the catch below
            // turns that into a logged null.
            return source.GetProviderType(adResultType!);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[Advertisements:{0}] Mediation provider source {1} failed resolving {2}. {3}", "GetMediationProviderTypeForAdUnit", sourceType.FullName,
                adResultType?.Name ?? "null", e.Message);
            return null;
        }
    }

    /// <summary>The full names the configuration editor offers for <see cref="mediationProviderSource"/>, test types left out.</summary>
    public static IReadOnlyList<string> MediationProviderSourceChoices() =>
        ReflectionUtility.GetInheritingTypes(typeof(IMediationProviderSource))
            .Where(t => t.IsClass && !IsTestType(t) && !string.IsNullOrEmpty(t.FullName))
            .Select(t => t.FullName!)
            .ToList();

    /// <summary>How the editor shows a mediation source's name.</summary>
    public static string MediationProviderSourceDisplayName(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
            return fullName ?? "";
        // Without a dot LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        // "Game.Ads.FooMediationProviderSource" is shown as "Foo", but the same name with `1 ends
        // in "<>", misses the suffix test and stays "FooMediationProviderSource<>".
        var shortName = fullName[(fullName.LastIndexOf('.') + 1)..].Replace("`1", "<>", StringComparison.Ordinal);
        // The suffix rule alone would leave the two words joined.
        if (shortName == "LevelPlayMediationProviderSource")
            return "Level Play";
        return shortName.EndsWith("MediationProviderSource", StringComparison.Ordinal) ? shortName[..^"MediationProviderSource".Length] : shortName;
    }

    /// <summary>
    /// Matching is case-sensitive and the namespace part needs a dot before "Tests":
    /// "Game.Tests.Ads" counts as a test namespace, "Game.Testing" does not.
    /// </summary>
    private static bool IsTestType(Type type)
    {
        var module = type.Module.Name;
        return module.Contains("-Tests", StringComparison.Ordinal) || module.EndsWith(".Tests", StringComparison.Ordinal)
            || module.EndsWith(".Tests.dll", StringComparison.Ordinal) || (type.Namespace?.Contains(".Tests", StringComparison.Ordinal) ?? false);
    }

    /// <summary>
    /// The first match wins, so with two entries for one unit only the earlier is read or
    /// corrected.
    /// </summary>
    private AdvertisementsAdUnitConfiguration? Find(string adUnitResultType) =>
        adUnitConfigs.FirstOrDefault(c => string.Equals(c.adUnitResultType, adUnitResultType, StringComparison.Ordinal));

    /// <summary>
    /// Changes the entry in place and never adds one, which lets Activate call it while enumerating
    /// the list.
    /// </summary>
    private void ForceToPatternSelector(string adUnitResultType)
    {
        if (Find(adUnitResultType) is { } configuration && !IsAppOpenAdUnit(adUnitResultType) && !IsMoreGamesAdUnit(adUnitResultType)
            && IsSelectorLocked(adUnitResultType) && configuration.selectorType != PatternSelectorTypeName)
            configuration.selectorType = PatternSelectorTypeName;
    }

    private void Activate()
    {
        // InitializeTypes probes only on its first run for a node, so this check is what notices a
        // pattern selector that became resolvable later.
        if (!patternSelectorAvailable)
            patternSelectorAvailable = AdTypeNames.Resolve(PatternSelectorTypeName) is not null;
        InitializeTypes();
        // Repeated here because InitializeTypes returns early on later activations, when the
        // switch or the entries may have changed. The loop then also refills names blanked earlier
        // for the locked units.
        lockSelectorsEnabled = enableSelectorLocking;
        if (lockSelectorsEnabled && patternSelectorAvailable)
            foreach (var configuration in adUnitConfigs)
                if (configuration.adUnitResultType is { } name)
                    ForceToPatternSelector(name);
    }
}
