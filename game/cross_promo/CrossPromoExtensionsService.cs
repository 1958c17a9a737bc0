/*
 * Answers from configuration which placement may show and which app it carries, keeping its memory
 * in two saved properties. Initialize reads the configuration node and InitializeWithData fetches
 * the properties; until then nothing is recorded and no app is handed out. A caller asks
 * IsPlacementActive, draws an app with GetApplicationIdForPlacement and reports the showing
 * through OnPlacementSeen, whose records feed back into the first two answers. Missing
 * configuration yields false, null or an empty string.
 */
using Project.Services;
using Runtime.Content;
using Veltrane;
using Veltrane.CrossPromo;

namespace Tarvik.CrossPromo;

/// <summary>
/// Decides which of the game's own cross-promotion placements is active and which app it promotes, and remembers
/// the apps shown at start and each placement's last showing in the player's saved data.
/// </summary>
[RegisteredType]
public class CrossPromoExtensionsService : DataRequiredService, global::UI.Windows.ICrossPromoExtensionsService
{
    public const string AppsShownAtStartKey = "Game-CrossPromo-WasShownAtStartList";
    public const string LastMatchPlacementShownKey = "Game-LastMatchPlacementShown";

    private readonly List<CrossPromoApplicationData> cachedApplicationData = [];
    private SmartProperty<List<string>>? appsShownAtStart;
    private SmartProperty<Dictionary<string, int>>? lastMatchPlacementShown;

    public CrossPromoExtensionsConfigNode? Config { get; internal set; }

    /// <summary>The ids of the apps the start placement has shown; null before the saved data has loaded.</summary>
    public IReadOnlyList<string>? AppsShownAtStart => appsShownAtStart?.Value;

    /// <summary>Per placement, the match count at its last showing; null before the saved data has loaded.</summary>
    public IReadOnlyDictionary<string, int>? LastMatchPlacementShown => lastMatchPlacementShown?.Value;

    public bool ShowAtStartOnlyOnce => Config?.ShowAtStartOnlyOnce ?? false;

    /// <summary>Draws the app of a placement among the eligible ones; the engine's generator unless a test sets one.</summary>
    public Func<int, int> Random { get; set; } = count => Runtime.Engine.Current.Random.Range(0, count);

    public override void Initialize()
    {
        // Set before the base call, so whatever the base starts already finds the configuration.
        Config = Core.Config?.GetDeserializedPropertyTree<CrossPromoExtensionsConfigNode>(CrossPromoExtensionsConfigNode.ConfigKey);
        base.Initialize();
    }

    protected override void InitializeWithData()
    {
        var data = DataService!;
        appsShownAtStart = data.GetProperty(AppsShownAtStartKey, new List<string>(), data.DefaultCloudContainerKey);
        lastMatchPlacementShown = data.GetProperty(LastMatchPlacementShownKey, new Dictionary<string, int>(), data.DefaultCloudContainerKey);
    }

    public PlacementData? GetPlacement(string placementId) => Config?.Placements?.FirstOrDefault(p => p?.PlacementId == placementId);

    /// <summary>
    /// Applies the gates in turn: configured and enabled, enough matches played, then enough
    /// matches since the last showing. With MatchesInterval 5 and a last showing at match 10, match
    /// 14 gives 4 and is refused, while match 15 passes. A stored count of 0, or no count, skips
    /// the interval check.
    /// </summary>
    public bool IsPlacementActive(string placementId, int totalMatches)
    {
        if (GetPlacement(placementId) is not { } placement || !placement.Enabled || totalMatches < placement.MatchesRequired)
            return false;
        if (placement.MatchesInterval > 0 && LastMatchPlacementShown?.TryGetValue(placementId, out var last) == true
            && last > 0 && totalMatches - last < placement.MatchesInterval)
            return false;
        return placementId == Config!.ShowAtStartPlacement ? HasAnyUnseenApplication() : true;
    }

    public bool HasAnyUnseenApplication()
    {
        if (Config?.CrossPromoData is not { } apps)
            return false;
        // Before the saved data loads, the list counts as empty, so one non-null app is enough for
        // true.
        var shown = AppsShownAtStart ?? [];
        return apps.Any(app => app is not null && !shown.Contains(app.ApplicationId));
    }

    /// <summary>
    /// An empty string means that no app qualified, or that the configuration or saved data is
    /// absent.
    /// </summary>
    public string GetApplicationIdForPlacement(string placementId, string lastApplicationId)
    {
        if (Config?.CrossPromoData is not { } apps || AppsShownAtStart is not { } shown)
            return "";
        cachedApplicationData.Clear();
        // Only the start placement leaves out apps already shown; elsewhere they may come round
        // again.
        IReadOnlyList<string> excluded = placementId == Config.ShowAtStartPlacement ? shown : [];
        foreach (var app in apps)
        {
            if (app is null || !app.IsEnabled || GetApplicationURL(app.ApplicationId).Length == 0)
                continue;
            // The last app is left out even when it is the only candidate, so a non-empty result
            // differs from it.
            if (!string.IsNullOrEmpty(lastApplicationId) && app.ApplicationId == lastApplicationId)
                continue;
            if (excluded.Contains(app.ApplicationId))
                continue;
            cachedApplicationData.Add(app);
        }
        // Random must return an index from 0 to count - 1: for three candidates, 0, 1 or 2.
        return cachedApplicationData.Count == 0 ? "" : cachedApplicationData[Random(cachedApplicationData.Count)].ApplicationId;
    }

    public string GetApplicationURL(string applicationId) => App(applicationId)?.AndroidURL ?? "";

    public bool IsApplicationNew(string applicationId) => App(applicationId)?.IsNew ?? false;

    /// <summary>
    /// Searches the views of all records with this id, where App stops at the first such record;
    /// the earliest match wins.
    /// </summary>
    public global::UI.Windows.PlacementViewData? GetPlacementViewData(string applicationId, string viewDataId) =>
        Config?.CrossPromoData?.Where(a => a?.ApplicationId == applicationId)
            .SelectMany(a => a.ViewDatas ?? [])
            .FirstOrDefault(v => v?.ViewDataId == viewDataId);

    /// <summary>Opens the app's store page; only web addresses reach the system, since configuration can be patched remotely.</summary>
    public void OnPlacementClick(string applicationId)
    {
        var url = GetApplicationURL(applicationId);
        if (url.Length > 0)
            AdUrlPolicy.Open(url);
    }

    /// <summary>
    /// An empty applicationId records no app but can still record the match count.
    /// </summary>
    public void OnPlacementSeen(string applicationId, string placementId, int totalMatches)
    {
        if (appsShownAtStart is null || lastMatchPlacementShown is null)
            return;
        if (placementId == Config?.ShowAtStartPlacement && !string.IsNullOrEmpty(applicationId) && !appsShownAtStart.Value.Contains(applicationId))
        {
            // The list is changed in place, without assigning the property, so the update is
            // announced explicitly.
            appsShownAtStart.Value.Add(applicationId);
            appsShownAtStart.SendUpdateEvent(appsShownAtStart.Value);
        }
        // Only placements with an interval store a count, since IsPlacementActive reads it for
        // those alone.
        if (GetPlacement(placementId) is { MatchesInterval: > 0 })
        {
            lastMatchPlacementShown.Value[placementId] = totalMatches;
            lastMatchPlacementShown.SendUpdateEvent(lastMatchPlacementShown.Value);
        }
    }

    public void ClearAppsShownAtStart() => appsShownAtStart?.Value.Clear();

    public void ClearLastMatchPlacementShown() => lastMatchPlacementShown?.Value.Clear();

    private CrossPromoApplicationData? App(string applicationId) => Config?.CrossPromoData?.FirstOrDefault(a => a?.ApplicationId == applicationId);
}
