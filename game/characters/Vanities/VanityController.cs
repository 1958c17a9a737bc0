/*
 * Turns a map of slot names to vanity ids into a dressed character. A full dressing loads the body
 * first, because its gender decides the keys of gendered items, then loads the slots side by side;
 * the loads leave apply actions in a list that runs when they are over, body swap first. A single
 * slot change shares that route but can be applied as soon as its asset is there. currentVanities
 * remembers the ids asked for, cachedVanities those hidden for now, and generation lets a newer
 * dressing drop an older one's actions. Services must be in place before ConnectToPlayerData
 * subscribes to them.
 */
using System.Globalization;
using Controllers;
using Project;
using Project.Analytics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Tarvik.EventBus;
using Veltrane;

namespace Vanities;

/// <summary>
/// Dresses a character: loads its body and the item of each slot by key, and hands them to the body all at once
/// when the whole set has arrived. Slow or failed loads are reported and replaced by a starter item of the slot.
/// </summary>
[RegisteredType]
public class VanityController : Component
{
    public const string BodySlot = "body";
    public const string FemalePostFix = "_F";
    public const string MalePostFix = "_M";

    /// <summary>
    /// Set by ReplaceBody and null until a first body is on. The object behind it can be destroyed
    /// while the field still refers to it, so test IsAlive and not just null.
    /// </summary>
    public VanityBodyData? vanityBodyData;
    public GameCharacterController? characterController;

    /// <summary>
    /// Slot name to the vanity id last accepted for it. CanChangeVanity writes the id before its
    /// asset is loaded, so an entry means asked for, not yet worn.
    /// </summary>
    public Dictionary<string, string> currentVanities = new(StringComparer.Ordinal);
    /// <summary>
    /// Load handles by slot, filled only when MenuController is set. A handle stays here until its
    /// slot is loaded again or emptied, and then goes out through HandOver.
    /// </summary>
    public Dictionary<string, AssetLoadHandle> currentMenuHandles = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids of slots hidden by CacheAndHideVanity. While a slot has an entry here and in
    /// currentVanities, unforced changes to it are refused.
    /// </summary>
    public Dictionary<string, string> cachedVanities = new(StringComparer.Ordinal);
    /// <summary>
    /// Appended to the item id of records with genderVersion: an itemId of "coat" is loaded as
    /// "coat_F" on a female body. It stays empty until a body has been loaded.
    /// </summary>
    public string genderPostFix = "";

    private IVanityService? vanityService;
    private IProfileCustomizationService? profileCustomizationService;
    private VanityExtensionService? vanityExtensionService;
    private IEventBus? eventBus;
    /// <summary>
    /// Actions to run at the end of the full dressing in progress. The start of a dressing empties
    /// it, so what is put in lasts for one dressing at most.
    /// </summary>
    private readonly List<Action> deferred = new();
    /// <summary>
    /// Number of the latest full dressing. Each one keeps its own copy and compares it after its
    /// awaits to learn whether a later call has overtaken it.
    /// </summary>
    private int generation;

    /// <summary>
    /// Turns on the loading time-out in LoadVanityAssetAsync.
    /// </summary>
    public bool PodiumController { get; set; }

    /// <summary>
    /// Makes the controller hold on to its load handles slot by slot instead of handing them over
    /// at once. It also wins over PodiumController in Place.
    /// </summary>
    public bool MenuController { get; set; }

    public SerializedDictionary<string, string> CurrentPlayerParameters { get; private set; } = new();

    /// <summary>Raised once at the end of every full dressing.</summary>
    public event Action? OnVanityChangeComplete;

    /// <summary>The deferred apply actions of the current full dressing, run by the controller itself.</summary>
    public event Action? OnVanityChangeCompleteLocal
    {
        // Handlers go into the same list as the queued slot changes, so they run in the order
        // added and are forgotten when the next dressing starts.
        add { if (value is not null) deferred.Add(value); }
        remove { if (value is not null) deferred.Remove(value); }
    }

    /// <summary>The place named in load-failure reports.</summary>
    public string Place => MenuController ? "Menu" : PodiumController ? "Podium" : "Other";

    protected override void Awake()
    {
        eventBus = ProjectEventBus.Instance;
        vanityService = Core.GetService<IVanityService>();
        profileCustomizationService = Core.GetService<IProfileCustomizationService>();
        vanityExtensionService = Core.GetService<VanityExtensionService>();
        // Runs last, so that the hook can replace the services just fetched, for instance through
        // UseServices.
        ServicesOverride?.Invoke(this);
    }

    /// <summary>Run on every new controller after it took the facade's services (tests put theirs in place here).</summary>
    public static Action<VanityController>? ServicesOverride { get; set; }

    /// <summary>Puts other services in place of the facade's (tests, tools).</summary>
    public void UseServices(IVanityService? vanities, IProfileCustomizationService? profile, VanityExtensionService? extension, IEventBus? bus)
    {
        // Call this before ConnectToPlayerData: OnDestroy unsubscribes from whatever services the
        // fields hold then, and a swap in between would leave the handlers on the earlier ones.
        vanityService = vanities;
        profileCustomizationService = profile;
        vanityExtensionService = extension;
        eventBus = bus;
    }

    /// <summary>Where load-failure reports go instead of the analytics wrapper (tests).</summary>
    internal static Action<string, string, string, string>? ReportSink { get; set; }

    /// <summary>Follows the player's outfit and profile parameters (the menu character).</summary>
    public void ConnectToPlayerData()
    {
        // Call once per controller. A second call would subscribe the handlers twice, while
        // OnDestroy removes them once.
        if (vanityService is { } vanities)
        {
            vanities.OnVanityUserDataRefreshed += OnVanityChange;
            vanities.OnVanityUserDataRefreshedLocally += OnVanityChange;
        }
        if (profileCustomizationService is { } profile)
        {
            profile.ProfileCustomizationDataRefreshed += OnPlayerParametersChange;
            profile.ProfileCustomizationDataRefreshedLocally += OnPlayerParametersChange;
        }
    }

    protected override void OnDestroy()
    {
        if (vanityService is { } vanities)
        {
            vanities.OnVanityUserDataRefreshed -= OnVanityChange;
            vanities.OnVanityUserDataRefreshedLocally -= OnVanityChange;
        }
        if (profileCustomizationService is { } profile)
        {
            profile.ProfileCustomizationDataRefreshed -= OnPlayerParametersChange;
            profile.ProfileCustomizationDataRefreshedLocally -= OnPlayerParametersChange;
        }
    }

    /// <summary>Re-dresses in the player's current outfit; failures are only logged.</summary>
    public async void OnVanityChange(VanityUserData vanityUserData)
    {
        // Nobody can await an async void method, so an exception leaving it could not be caught by
        // the caller; it is logged here instead.
        try
        {
            // The null currentSlot becomes "" because a dictionary lookup with a null key throws.
            // A slot without a set leaves the outfit alone.
            if (vanityUserData?.sets is { } sets && sets.TryGetValue(vanityUserData.currentSlot ?? "", out var set))
                await OnVanityChange(set);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Engine.Log.Error($"[VanityController] The outfit could not be put on: {e}");
        }
    }

    /// <summary>Dresses the character in a full set; completes when the set is on the character.</summary>
    public async Task OnVanityChange(SerializedDictionary<string, string>? vanities)
    {
        if (vanities is null)
            return;
        // Taking a new number makes dressings still waiting for their loads outdated.
        var mine = ++generation;
        deferred.Clear();
        // Kept local rather than put in deferred at once, so that a dressing which is overtaken
        // cannot slip its actions into the list of the later one.
        var actions = new List<Action>();
        var bodyChanged = false;
        // The body is loaded when no living body is there or its id is not among the current ones.
        // A set with the same body skips this block and changes just the slots that differ.
        if (vanities.TryGetValue(BodySlot, out var bodyId)
            && !(vanityBodyData is { IsAlive: true } && currentVanities.ContainsValue(bodyId)))
        {
            // The items worn so far go away with the old body. Without this, CanChangeVanity would
            // refuse an id that is the same in the new set, and the new body would lack that item.
            currentVanities.Clear();
            currentVanities[BodySlot] = bodyId;
            // Awaited before the slots start, since genderPostFix must be right when ChangeVanity
            // builds its keys.
            var asset = await LoadVanityAssetAsync<Template>(bodyId, bodyId, BodySlot, false);
            var template = VanityPrototypes.Of(asset);
            if (template?.GetComponent<VanityBodyData>() is { } templateBody)
            {
                bodyChanged = true;
                // Added before the slot actions exist, which puts the swap first in the list;
                // items applied earlier would land on the old body.
                actions.Add(() => ReplaceBody(asset!));
                genderPostFix = templateBody.isFemale ? FemalePostFix : MalePostFix;
            }
            else
                Engine.Log.Error($"[VanityController] No body '{bodyId}' could be had (nor a starter body); '{Name}' keeps {(vanityBodyData is { IsAlive: true } ? "its body" : "no body")}.");
        }
        // Slot actions register as their assets arrive, after the body's.
        var changes = new List<Task>();
        // The body entry passes through here too, but does nothing: SlotKind gives None for it.
        foreach (var (slot, id) in vanities)
            changes.Add(ChangeVanity(slot, id, false, true, actions));
        var all = Task.WhenAll(changes);
        try
        {
            // Cancelled slots are tolerated, and the others still get applied. Another kind of
            // failure ends the dressing here, before the event and the actions.
            await all;
        }
        catch (OperationCanceledException)
        {
        }
        // Covers an await that surfaced a cancellation while another slot truly failed.
        // ExceptionDispatchInfo keeps the stack trace of that failure.
        if (all.IsFaulted && all.Exception?.InnerExceptions.FirstOrDefault(e => e is not OperationCanceledException) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        OnPlayerParametersChange(CurrentPlayerParameters);
        // Raised before the queued actions run, also for an overtaken dressing. A handler that
        // subscribes to OnVanityChangeCompleteLocal from here still gets its turn below.
        OnVanityChangeComplete?.Invoke();
        if (mine != generation)
            return; // a later dressing owns the look
        deferred.AddRange(actions);
        // Runs over a copy, because an action may add to or remove from the list through
        // OnVanityChangeCompleteLocal, and changing a list during its enumeration throws.
        foreach (var action in deferred.ToArray())
            action();
        // The new body wears the player's parameters at once, not only after the next change.
        if (bodyChanged)
            OnPlayerParametersChange(CurrentPlayerParameters);
    }

    /// <summary>Changes one slot.</summary>
    public Task ChangeVanity(string slot, string vanityID, bool force, bool waitForFullLoad) =>
        ChangeVanity(slot, vanityID, force, waitForFullLoad, null);

    /// <summary>
    /// Finds the record, loads what the slot's kind needs and wraps the result in an apply action.
    /// fullDressing is the list of the dressing that called, or null for a change on its own.
    /// </summary>
    private async Task ChangeVanity(string slot, string vanityID, bool force, bool waitForFullLoad, List<Action>? fullDressing)
    {
        // An empty id gives a blank record and counts as known, which is how a slot is emptied
        // without a warning. An id the catalogue lacks, or a missing service, gives null and leads
        // to a starter item.
        var record = string.IsNullOrEmpty(vanityID) ? new VanityData() : vanityService?.GetVanityData(vanityID);
        var unknown = record is null;
        record ??= new VanityData();
        // With force the check is not even called, so currentVanities keeps its old id. Hiding a
        // slot relies on this.
        if (!force && !CanChangeVanity(slot, vanityID))
            return;
        var key = record.itemId + (record.genderVersion ? genderPostFix : "");
        Action? apply = null;
        switch (SlotKind(slot))
        {
            case Kind.Template:
            {
                var asset = unknown ? await UnknownId<Template>(slot, vanityID) : await LoadVanityAssetAsync<Template>(record.itemId, key, slot, false);
                var item = VanityPrototypes.Of(asset);
                apply = () => ApplyItem(slot, record, item);
                break;
            }
            case Kind.Material:
            {
                var material = unknown ? await UnknownId<Material>(slot, vanityID) : await LoadVanityAssetAsync<Material>(record.itemId, key, slot, false);
                // The lambda reads vanityBodyData when it runs, not when it is made, so in a full
                // dressing the material reaches the body that ReplaceBody has just put in.
                apply = () => vanityBodyData?.SetEyesMaterial(material);
                break;
            }
            case Kind.Texture:
            {
                var texture = unknown ? await UnknownId<Texture2D>(slot, vanityID) : await LoadVanityAssetAsync<Texture2D>(record.itemId, key, slot, false);
                apply = slot == "tatoo" ? () => vanityBodyData?.SetTattooTexture(texture) : () => vanityBodyData?.SetMakeupTexture(texture);
                break;
            }
            case Kind.Color:
            {
                // Colours have no starter to fall back on, as nothing is loaded for them. Text
                // that cannot be parsed leaves the slot's colour as it is.
                if (unknown)
                    Warn(slot, vanityID);
                if (!TryParseHtmlColor(record.color, out var color))
                    return;
                var type = ColorType(slot);
                apply = () => vanityBodyData?.SetColor(color, type);
                break;
            }
            default:
                return;
        }
        // A forced change is applied at once even if waitForFullLoad is set. A lone change that
        // waits goes into deferred and depends on a dressing in progress to run it.
        if (waitForFullLoad && !force)
        {
            if (fullDressing is not null)
                fullDressing.Add(apply);
            else
                deferred.Add(apply);
        }
        else
            apply();
    }

    /// <summary>
    /// More than a test: a yes also records the id as current, so asking twice with the same id
    /// gives true, then false. Call it only when the change will follow.
    /// </summary>
    public bool CanChangeVanity(string vanitySlot, string vanityID)
    {
        if (currentVanities.TryGetValue(vanitySlot, out var current))
        {
            if (cachedVanities.ContainsKey(vanitySlot) || string.Equals(current, vanityID, StringComparison.Ordinal))
                return false;
        }
        currentVanities[vanitySlot] = vanityID;
        return true;
    }

    public void CacheAndHideVanity(string type)
    {
        if (!currentVanities.TryGetValue(type, out var current))
            return;
        // The id is copied, and the forced change to "" leaves it in currentVanities. With hat =
        // "h1", both maps then say "h1" while the slot is being emptied.
        cachedVanities[type] = current;
        _ = Logged(ChangeVanity(type, "", true, false));
    }

    public void ShowCachedVanity(string type)
    {
        // The entry goes first, which opens the slot to normal changes again. The change must be
        // forced, because currentVanities still holds the same id and CanChangeVanity would refuse
        // it as already worn.
        if (!cachedVanities.Remove(type, out var cached))
            return;
        _ = Logged(ChangeVanity(type, cached, true, false));
    }

    public void ClearCurrentVanities() => currentVanities.Clear();

    public void OnPlayerParametersChange(ProfileCustomizationUserData profileCustomizationUserData)
    {
        if (profileCustomizationUserData?.profileParameters is { } sets && sets.TryGetValue(profileCustomizationUserData.currentSlot ?? "", out var parameters))
            OnPlayerParametersChange(parameters);
    }

    public void OnPlayerParametersChange(SerializedDictionary<string, string>? parameters)
    {
        // Null or empty parameters, or no living body, leave CurrentPlayerParameters as it was.
        if (parameters is null || vanityBodyData is not { IsAlive: true } body || parameters.Count == 0)
            return;
        CurrentPlayerParameters = parameters;
        foreach (var (name, value) in parameters)
        {
            if (name != "bodySize")
                continue;
            // The invariant culture reads "1.5" the same on machines that write decimals with a
            // comma. Text that is no number counts as 0.
            var size = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? (float)parsed : 0f;
            body.SetBodySize(size);
        }
    }

    /// <summary>Loads one asset by key, racing the podium time-out; a failure is reported and falls back to a starter item.</summary>
    public async Task<T?> LoadVanityAssetAsync<T>(string vanityID, string itemID, string slot, bool isFallback) where T : class
    {
        if (string.IsNullOrEmpty(vanityID))
        {
            // Emptying a slot also gives up the handle kept for it, as its asset is no longer
            // wanted.
            if (MenuController && currentMenuHandles.Remove(slot, out var kept))
                HandOver(kept);
            return null;
        }
        AssetLoadHandle handle;
        try
        {
            handle = AddressableAssets.LoadAssetAsync<T>(itemID);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "[VanityController] Failed to create load handle for '{0}' (slot: '{1}'): {2}", itemID, slot, e));
            Report("Failed: " + e, Place, itemID, slot);
            return isFallback ? null : await LoadDefaultItemBySlot<T>(slot);
        }
        if (MenuController)
        {
            if (currentMenuHandles.Remove(slot, out var older))
                HandOver(older);
            currentMenuHandles[slot] = handle;
        }
        else
            HandOver(handle);
        // Without an extension service the result is null, which is not false, so the time-out is
        // on. Starter items are exempt: they are waited for however long they take.
        if (PodiumController && !isFallback && vanityExtensionService?.IsVanityLoadingTimeoutEnabled() != false)
        {
            // Whole milliseconds, with 5 seconds when no service gives a value: 5 becomes 5000,
            // and the deadline lies 5 seconds ahead. Unscaled time keeps the wait independent of
            // the game's time scale.
            var milliseconds = (int)((vanityExtensionService?.GetPodiumLoadingTimeout() ?? 5f) * 1000f);
            var deadline = Engine.Time.UnscaledTime + milliseconds / 1000f;
            while (!handle.IsDone && Engine.Time.UnscaledTime < deadline)
                await Engine.Tasks.NextFrame();
            if (!handle.IsDone)
            {
                Engine.Log.Warning("[VanityController] Timeout loading vanity asset '" + itemID + "' for slot '" + slot + "'.");
                Report("Status: Timeout", "Podium", itemID, slot);
                return await LoadDefaultItemBySlot<T>(slot);
            }
        }
        await handle.Task;
        if (handle.Status == AsyncOperationStatus.Succeeded && handle.Result is T result)
            return result;
        // A load that succeeded but brought another type than T is reported as Failed, since
        // "Succeeded" would make the report misleading.
        var status = handle.Status == AsyncOperationStatus.Succeeded ? AsyncOperationStatus.Failed : handle.Status;
        Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "[VanityController] Failed to load vanity asset '{0}' for slot '{1}'. Status: {2}", itemID, slot, status));
        Report("Status:" + status, Place, itemID, slot);
        return isFallback ? null : await LoadDefaultItemBySlot<T>(slot);
    }

    /// <summary>A random starter item of the slot, or nothing.</summary>
    public Task<T?> LoadDefaultItemBySlot<T>(string slot) where T : class
    {
        var starters = (vanityService?.GetVanities(slot) ?? []).Where(v => v.starter).ToList();
        // The empty id makes the load return null, and in the menu it also gives up the slot's
        // handle.
        if (starters.Count == 0)
            return LoadVanityAssetAsync<T>("", "", slot, true);
        var pick = starters[Engine.Random.Range(0, starters.Count)];
        // Passing true for isFallback ends the chain: a starter that fails gives null instead of
        // drawing another starter, which could go on forever.
        return LoadVanityAssetAsync<T>(pick.itemId, pick.itemId + (pick.genderVersion ? genderPostFix : ""), slot, true);
    }

    private Task<T?> UnknownId<T>(string slot, string vanityID) where T : class
    {
        Warn(slot, vanityID);
        Report("Unknown vanity id", Place, vanityID, slot);
        return LoadDefaultItemBySlot<T>(slot);
    }

    private void Warn(string slot, string vanityID) =>
        Engine.Log.Warning($"[VanityController] The catalogue has no vanity '{vanityID}' (slot '{slot}').");

    private static void Report(string reason, string place, string itemId, string slot)
    {
        if (ReportSink is { } sink)
            sink(reason, place, itemId, slot);
        else
            Core.GetService<AnalyticsEventsWrapper>()?.VanityLoadFailed(reason, place, itemId, slot);
    }

    /// <summary>
    /// Passes the handle on to the listeners of the event. Without a bus nothing is sent.
    /// </summary>
    private void HandOver(AssetLoadHandle handle) => eventBus?.Fire(new AddClearableOperationHandleEvent { op = handle });

    /// <summary>
    /// For changes whose task the caller discards; a failure would otherwise pass unseen.
    /// </summary>
    private async Task Logged(Task change)
    {
        try
        {
            await change;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Engine.Log.Error($"[VanityController] A slot change failed: {e}");
        }
    }

    private void ReplaceBody(object asset)
    {
        if (vanityBodyData is { IsAlive: true } old)
            GameObject.Destroy(old.GameObject);
        var instance = asset switch
        {
            Template template => template.Instantiate(Transform),
            GameObject go => Engine.Instantiate(go, Transform),
            _ => null,
        };
        // Activated before the component is fetched and the idle applied, as the instance may come
        // out inactive.
        if (instance is not null && !instance.ActiveSelf)
            instance.SetActive(true);
        // Becomes null if the asset is neither a Template nor a GameObject, and the item actions
        // that follow then do nothing.
        vanityBodyData = instance?.GetComponent<VanityBodyData>();
        characterController?.TryApplyStaticIdle();
    }

    private void ApplyItem(string slot, VanityData record, GameObject? item)
    {
        if (vanityBodyData is not { IsAlive: true } body)
            return;
        // A null item goes with an empty id, so the body is not told the id of something it did
        // not get.
        var id = item is null ? "" : record.itemId;
        switch (slot)
        {
            case "head_accessory":
                Wear(body, item, VanitySlotTypes.HeadAccessory, id, record.forceSkinned);
                break;
            case "limb_accessory":
                Wear(body, item, VanitySlotTypes.LimbAccessory, id, record.forceSkinned);
                break;
            case "hat":
                Wear(body, item, VanitySlotTypes.Hat, id, record.forceSkinned);
                break;
            case "neck_accessory":
                body.EquipStaticItem(item, VanitySlotTypes.NeckAccessory);
                break;
            case "glove":
                body.EquipSkinnedItem(item, VanitySlotTypes.Glove, id, true);
                break;
            default:
                // Slots not named above are skinned items. A new Template slot needs an entry in
                // SkinnedType or a case here as well as in SlotKind, or it is loaded and never
                // worn.
                if (SkinnedType(slot) is { } type)
                    body.EquipSkinnedItem(item, type, id, false);
                break;
        }
    }

    private static void Wear(VanityBodyData body, GameObject? item, string type, string id, bool skinned)
    {
        if (skinned)
            body.EquipSkinnedItem(item, type, id, false);
        else
            body.EquipStaticItem(item, type);
    }

    private enum Kind
    {
        None,
        Template,
        Material,
        Texture,
        Color,
    }

    /// <summary>
    /// Slot names are matched exactly, including case. An unlisted name gives None, and
    /// ChangeVanity then leaves without loading.
    /// </summary>
    private static Kind SlotKind(string slot) => slot switch
    {
        "eyes" => Kind.Material,
        "skinColor" or "hairColor" or "eyeBrowsColor" or "facialHairColor" => Kind.Color,
        "tatoo" or "makeup" => Kind.Texture,
        "head_accessory" or "limb_accessory" or "neck_accessory" or "hat" or "facialHairs" or "eyeBrows" or "hairs"
            or "glove" or "legs" or "chest" or "shoes" or "head" => Kind.Template,
        _ => Kind.None,
    };

    private static string? SkinnedType(string slot) => slot switch
    {
        "facialHairs" => VanitySlotTypes.FacialHairs,
        "eyeBrows" => VanitySlotTypes.EyeBrows,
        "hairs" => VanitySlotTypes.Hair,
        "legs" => VanitySlotTypes.Pants,
        "chest" => VanitySlotTypes.Shirt,
        "shoes" => VanitySlotTypes.Shoes,
        "head" => VanitySlotTypes.Head,
        _ => null,
    };

    /// <summary>
    /// The last arm stands for "facialHairColor", the one remaining name that SlotKind sorts under
    /// Color. A new colour slot needs its own arm, or it would tint the facial hair.
    /// </summary>
    private static string ColorType(string slot) => slot switch
    {
        "skinColor" => VanitySlotTypes.SkinColor,
        "hairColor" => VanitySlotTypes.HairColor,
        "eyeBrowsColor" => VanitySlotTypes.EyeBrowsColor,
        _ => VanitySlotTypes.FacialHairColor,
    };

    /// <summary>HTML colour notation: "#RGB", "#RRGGBB", "#RRGGBBAA" or a few names.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        text = text.Trim();
        switch (text.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
        }
        if (text[0] != '#')
            return false;
        var hex = text[1..];
        // Short forms double each digit, so "#F80" becomes FF8800. Four digits work too, the last
        // one being alpha.
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so a full one is added to give one layout for both lengths:
        // FF8800 becomes FF8800FF, read below as red 1, green 136/255, blue 0, alpha 1.
        if (hex.Length == 6)
            value = (value << 8) | 0xFF;
        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }
}
