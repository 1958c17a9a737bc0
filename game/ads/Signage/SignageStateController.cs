/*
 * Spawns an arena's billboards from configuration and controls which of them are active.
 * Initialize must come first: it fetches the services, clears the root, makes the group objects
 * and places a template copy per configured placement. RefreshState then switches all of them off
 * and starts a routine that activates holders by tag, while PartialRefresh does so for some tags
 * only. Both share refreshRoutine, so a new pass stops the one still running. IsReady tells
 * whether the state asked for by the last full refresh has been reached.
 */
using System.Collections;
using System.Numerics;
using Project.Services;
using Runtime.Content;
using Runtime.Routines;
using Runtime.Scenes;
using Tarvik.Backend.PlayerProfile;
using Veltrane;

namespace Ads.Signage;

/// <summary>
/// The billboards of one arena scene: built from the configuration under the groups "Menu", "Gameplay" and
/// "Others", all off, then switched on for the tags of the menu or of a match, one tag a frame.
/// </summary>
public sealed class SignageStateController : Component
{
    public Transform? rootTransform;
    public List<string> predefinedGroups = [SignageDefines.MenuTag, SignageDefines.GameplayTag, SignageDefines.OthersGroup];

    private readonly List<GameObject> groupObjects = [];
    private readonly List<SignagePlacementHolder> placementHolders = [];
    private Routine? refreshRoutine;
    private string arenaId = "";
    /// <summary>
    /// False from Initialize until RefreshState either finds nothing to switch on or its routine
    /// has gone through the tags.
    /// </summary>
    private bool isReady;
    private SignageService? signageService;
    private IPlayerProfileService? playerProfileService;
    private UserSaveDataService? userSaveDataService;

    public IReadOnlyList<GameObject> GroupObjects => groupObjects;

    public IReadOnlyList<SignagePlacementHolder> PlacementHolders => placementHolders;

    public string ArenaId => arenaId;

    /// <summary>
    /// Falls back to a fresh default configuration on each read while the service or its Config is
    /// missing, so changes made to that object would be lost.
    /// </summary>
    private SignageConfig Config => signageService?.Config ?? new SignageConfig();

    /// <summary>
    /// Tested on each read: if the assigned root is unset or destroyed, the controller's own
    /// transform takes its place.
    /// </summary>
    private Transform Root => rootTransform is { IsAlive: true } root ? root : Transform;

    public void Initialize(string arena)
    {
        arenaId = arena ?? "";
        isReady = false;
        // The services must be fetched before Config is read below, because Config comes from
        // signageService.
        signageService = Core.GetService<SignageService>();
        playerProfileService = Core.GetService<IPlayerProfileService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        var data = Config.ArenaDatas?.FirstOrDefault(a => a is not null && a.ArenaId == arenaId);
        SpawnPlacements(data, Config.ResourcesPath);
    }

    public bool IsReady() => isReady;

    private void SpawnPlacements(SignageArenaData? arenaData, string resourcesPath)
    {
        Clear();
        PrepareGroupObjects();
        // An arena without configured placements still gets its empty groups, and the refresh
        // methods then simply find no holders.
        if (arenaData?.Placements is not { } placements)
            return;
        foreach (var placement in placements)
            if (placement is not null)
                SpawnPlacement(placement, resourcesPath);
    }

    private void Clear()
    {
        var root = Root;
        // Every child of the root is destroyed, including objects this class did not make.
        // Counting down keeps the remaining indices valid if a child leaves the list at once.
        for (var i = root.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(root.GetChild(i).GameObject);
        placementHolders.Clear();
        groupObjects.Clear();
    }

    private void PrepareGroupObjects()
    {
        // The groups must exist before any placement is spawned, since FindPlacementParent
        // searches groupObjects by name. With a neutral local transform, positions inside a group
        // equal positions relative to the root.
        foreach (var name in predefinedGroups)
        {
            var group = new GameObject(name);
            group.Transform.SetParent(Root, false);
            group.Transform.LocalPosition = Vector3.Zero;
            group.Transform.LocalRotation = Quaternion.Identity;
            group.Transform.LocalScale = Vector3.One;
            group.SetActive(false);
            groupObjects.Add(group);
        }
    }

    private void SpawnPlacement(SignagePlacementData data, string resourcesPath)
    {
        // Joined without a separator, so resourcesPath has to end with its own.
        var path = resourcesPath + data.TemplateName;
        var resources = Engine.Resources;
        Template? template = null;
        try
        {
            // A failed load is logged and leaves template null, so it also takes the warning and
            // return below; the other placements are still spawned.
            template = resources.Exists(path, typeof(Template)) ? resources.Load<Template>(path) : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            Engine.Log.Error($"[Signage] The billboard \"{path}\" did not load: {e.Message}");
        }
        if (template is null)
        {
            Engine.Log.Warning($"[Signage] No billboard template \"{path}\".");
            return;
        }
        var copy = template.Instantiate(FindPlacementParent(data.Tags ?? []));
        copy.Transform.LocalPosition = data.Position;
        copy.Transform.LocalEulerAngles = data.Rotation;
        copy.Transform.LocalScale = data.Scale;
        // SaveData reads the template's name back from the object's name.
        copy.Name = data.TemplateName;
        var holder = copy.GetComponent<SignagePlacementHolder>() ?? copy.AddComponent<SignagePlacementHolder>();
        // Adds to the tags the template already carries, so a billboard answers to both sets.
        holder.Tags.AddRange(data.Tags ?? []);
        placementHolders.Add(holder);
    }

    /// <summary>The group named by the last tag that names one, else "Others", else the root.</summary>
    public Transform FindPlacementParent(IReadOnlyList<string> tags)
    {
        // Searching from the end lets the last matching tag win: ["Menu", "Left", "Gameplay"] goes
        // under "Gameplay", and ["Menu", "Left"] under "Menu".
        for (var i = tags.Count - 1; i >= 0; i--)
            if (groupObjects.FirstOrDefault(g => g.Name == tags[i]) is { } group)
                return group.Transform;
        return groupObjects.FirstOrDefault(g => g.Name == SignageDefines.OthersGroup)?.Transform ?? Root;
    }

    public void RefreshState(string transition, IReadOnlyList<string> activeTags)
    {
        // A transition that is not listed leaves the billboards as they are and only reports
        // ready. A listed one switches everything off first, so it stays off when ads are disabled
        // or not allowed for this player.
        if (Config.refreshTransitions?.Contains(transition) == true)
        {
            Deactivate();
            StopRefresh();
            if (Config.signageEnabled && CanShowPlacements())
            {
                isReady = false;
                // The routine runs over several frames, so it gets its own copy of the tags in
                // case the caller changes the list meanwhile.
                refreshRoutine = StartRoutine(RefreshAdPlacements(activeTags.ToList()));
                return;
            }
        }
        isReady = true;
    }

    public void PartialRefresh(IReadOnlyList<string> refreshTags)
    {
        if (!Config.partialRefreshEnabled || !Config.signageEnabled || !CanShowPlacements())
            return;
        // Holders sharing no tag with refreshTags keep their state, and isReady is not reset, so
        // nobody waiting on it is held up by a partial pass.
        DeactivateByTags(refreshTags);
        StopRefresh();
        refreshRoutine = StartRoutine(RefreshAdPlacements(refreshTags.ToList()));
    }

    public bool CanShowPlacements()
    {
        // Without save data the count is 0. With matchesRequiredForAds at 3, a player with 2
        // matches sees none and one with 3 does.
        if ((userSaveDataService?.PlayedMatchesInTotal ?? 0) < Config.matchesRequiredForAds)
            return false;
        // A missing profile service gives null, which is not true, so the player is treated as a
        // non-payer.
        return Config.showAdsToPayers || playerProfileService?.IsPayer != true;
    }

    private IEnumerator RefreshAdPlacements(List<string> activeTags)
    {
        yield return null;
        foreach (var tag in activeTags)
        {
            ActivatePlacementsForTag(tag, Config.signageVideoEnabled);
            // Spreads the activation over frames: two tags make three yields in all, counting the
            // one before the first tag.
            yield return null;
        }
        refreshRoutine = null;
        isReady = true;
    }

    private void ActivatePlacementsForTag(string tag, bool videosEnabled)
    {
        if (string.IsNullOrEmpty(tag))
            return;
        foreach (var holder in placementHolders)
        {
            if (!holder.IsAlive || !holder.Tags.Contains(tag) || (holder.IsVideo && !videosEnabled))
                continue;
            holder.GameObject.SetActive(true);
            // Groups start inactive and would hide an active child. Siblings with other tags stay
            // hidden by their own inactive flag.
            if (holder.Transform.Parent is { } parent && !parent.GameObject.ActiveSelf)
                parent.GameObject.SetActive(true);
        }
    }

    private void DeactivateByTags(IReadOnlyList<string> tags)
    {
        foreach (var holder in placementHolders)
            if (holder.IsAlive && holder.Tags.Any(tags.Contains))
                holder.GameObject.SetActive(false);
    }

    public void Activate() => SetAll(true);

    public void Deactivate() => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var group in groupObjects)
            if (group.IsAlive)
                group.SetActive(active);
        // Holders are switched besides their groups, because activating one billboard later wakes
        // its whole group.
        foreach (var holder in placementHolders)
            if (holder.IsAlive)
                holder.GameObject.SetActive(active);
    }

    private void StopRefresh()
    {
        if (refreshRoutine is { IsDone: false } routine)
            StopRoutine(routine);
        refreshRoutine = null;
    }

    /// <summary>An authoring aid: the layout of the billboards under this controller, as the configuration writes it.</summary>
    public List<SignagePlacementData> SaveData()
    {
        var result = new List<SignagePlacementData>();
        // Inactive objects are included, since billboards are off until a refresh activates them.
        foreach (var holder in GameObject.GetComponentsInChildren<SignagePlacementHolder>(true))
        {
            var name = holder.GameObject.Name;
            // Drops copy suffixes: "Board (1)" and "Board(Clone)" both give "Board". A template
            // name must therefore contain no space or bracket to survive the round trip.
            var cut = name.IndexOfAny([' ', '(']);
            result.Add(new SignagePlacementData
            {
                TemplateName = cut < 0 ? name : name[..cut],
                Tags = [.. holder.Tags],
                Position = holder.Transform.LocalPosition,
                Scale = holder.Transform.LocalScale,
                Rotation = holder.Transform.LocalEulerAngles,
                type = holder.IsVideo ? InGameAdvertisingTypes.VIDEO : InGameAdvertisingTypes.STATIC,
            });
        }
        return result;
    }

    protected override void OnDestroy() => StopRefresh();
}
