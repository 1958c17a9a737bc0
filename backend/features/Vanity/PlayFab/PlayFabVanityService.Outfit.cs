using Veltrane;

namespace Tarvik.Backend.Vanity.PlayFab;

// The customisation screens' changes: equips (locally at once, then the server's word), random outfits and seen marks.
public partial class PlayFabVanityService
{
    public const string EquipFunction = "VanityEquipVanities";
    public const string MarkSeenFunction = "VanityMarkSeen";
    public const string EquipAwaitTag = "vanity";

    /// <summary>What the customisation screens call the player's current set.</summary>
    public const string DefaultSlotName = "default";

    /// <summary>The set every stored record names.</summary>
    public const string FirstSet = "set_0";

    /// <summary>The most seen marks one call carries (the server's bound).</summary>
    public const int SeenMarksPerCall = SeenMarksOutbox.PerCall;

    private const string Tag = "Vanity";
    private readonly SeenMarksOutbox seenMarks = new(Tag, MarkSeenFunction, ids => new MarkSeenArgs { vanityIds = ids });

    // A local change not sent yet: a push meanwhile (a timed refresh) must not put the old outfit back.
    private bool localChangePending;

    /// <summary>Whether the outfit was changed locally and not yet sent.</summary>
    public bool LocalChangePending => localChangePending;

    /// <summary>The seen marks not sent yet.</summary>
    public IReadOnlyList<string> PendingSeenMarks => seenMarks.Pending;

    /// <summary>The server's record in place of the local one, with the seen marks not sent yet kept, and the local
    /// outfit kept while a change of it waits to be sent.</summary>
    private void Replace(VanityUserData received)
    {
        received.sets ??= new();
        received.ownedVanities ??= new();
        received.seenVanities ??= new();
        if (localChangePending && VanityUserData is { } local)
        {
            received.sets = local.sets;
            received.currentSlot = local.currentSlot;
        }
        foreach (var id in seenMarks.Pending)
            if (!received.seenVanities.Contains(id))
                received.seenVanities.Add(id);
        VanityUserData = received;
        OnVanityUserDataRefreshed?.Invoke(received);
    }

    /// <summary>The set a call names: "default" (or nothing) is the record's current one.</summary>
    public string ResolveSlot(string? slot) =>
        string.IsNullOrEmpty(slot) || slot == DefaultSlotName ? (VanityUserData?.currentSlot is { Length: > 0 } current ? current : FirstSet) : slot;

    public bool CanSlotBeEmpty(string slot) => GetVanityTypeData(slot)?.emptyChance > 0;

    public bool IsVanityEquipped(string slot, string id) => GetCurrentSet().TryGetValue(slot, out var worn) && worn == id;

    public void EquipVanityLocally(string vanitySlot, string vanityId, Action<bool, object?>? callback, string slot) =>
        EquipVanityLocally(new SerializedDictionary<string, string> { [vanitySlot] = vanityId }, callback, slot);

    public void EquipVanityLocally(SerializedDictionary<string, string> vanities, Action<bool, object?>? callback, string slot)
    {
        Wear(vanities, slot);
        localChangePending = true;
        callback?.Invoke(true, VanityUserData);
    }

    /// <summary>Copies the wearable pairs (an empty id, or one owned) into the set and makes it current; returns the pairs worn.</summary>
    private SerializedDictionary<string, string> Wear(SerializedDictionary<string, string> vanities, string slot)
    {
        var name = ResolveSlot(slot);
        var worn = new SerializedDictionary<string, string>();
        var current = GetCurrentSet();
        VanityUserData ??= new VanityUserData { currentSlot = name };
        if (!VanityUserData.sets.TryGetValue(name, out var set))
        {
            // The first local change starts from what is worn (the starter outfit before the record arrived).
            set = new SerializedDictionary<string, string>();
            foreach (var (type, id) in current)
                set[type] = id;
            VanityUserData.sets[name] = set;
        }
        foreach (var (type, id) in vanities)
        {
            if (!string.IsNullOrEmpty(id) && !IsVanityOwned(id))
            {
                Log.Warning($"[{Tag}] {id} is not owned; it is not worn.");
                continue;
            }
            set[type] = id ?? "";
            worn[type] = id ?? "";
        }
        VanityUserData.currentSlot = name;
        OnVanityUserDataRefreshedLocally?.Invoke(VanityUserData);
        return worn;
    }

    public void EquipVanity(SerializedDictionary<string, string> vanities, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        var name = ResolveSlot(slot);
        SerializedDictionary<string, string> sent;
        if (instantLocalChange)
        {
            sent = Wear(vanities, name);
            callback?.Invoke(true, VanityUserData);
        }
        else
        {
            sent = new SerializedDictionary<string, string>();
            foreach (var (type, id) in vanities)
                if (string.IsNullOrEmpty(id) || IsVanityOwned(id))
                    sent[type] = id ?? "";
        }
        // What is sent is the server's to answer for from now on.
        localChangePending = false;
        void Failed(string error)
        {
            // The local outfit may now differ from the server's: the next timed refresh brings the server's.
            if (Backend?.IntervalDataForcedFlags is { } flags && !flags.Contains(IntervalDataRefreshFlags.intervalDataFlagUserData))
                flags.Add(IntervalDataRefreshFlags.intervalDataFlagUserData);
            callback?.Invoke(false, error);
        }
        if (Backend is not { } backend)
        {
            Failed("The backend is not running.");
            return;
        }
        // The JSON writer writes the map's stored lists, which only this hook fills.
        sent.OnBeforeSerialize();
        backend.ExecuteFunction(EquipFunction, new EquipArgs { vanities = sent, slot = name }, reply =>
        {
            if (!FunctionReplies.TryRead<EquipReply>(reply, out var response, out var userData) || response.vanityUserData is not { } record)
            {
                Log.Error($"[{Tag}] The reply to {EquipFunction} cannot be read.");
                Failed("unreadable reply");
                return;
            }
            Replace(record);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, VanityUserData);
        }, Failed, EquipAwaitTag);
    }

    public SerializedDictionary<string, string> GetRandomOwnedVanities() => RandomOwnedVanities(new Random(Runtime.Engine.Current.Random.Range(0, int.MaxValue)));

    /// <summary>A random outfit of owned cosmetics: each type empty by its empty chance (where it may be) or when
    /// nothing owned is in it, else an owned enabled item drawn by the bot chances (the body, a type that cannot be
    /// empty, draws the gender).</summary>
    public SerializedDictionary<string, string> RandomOwnedVanities(Random random)
    {
        var set = new SerializedDictionary<string, string>();
        foreach (var type in Config.types)
        {
            var owned = type.vanities.Where(v => v.enabled && IsVanityOwned(v.itemId)).ToList();
            var canBeEmpty = type.emptyChance > 0;
            if (canBeEmpty && random.NextDouble() < type.emptyChance || owned.Count == 0)
            {
                if (canBeEmpty)
                    set[type.type] = "";
                continue;
            }
            set[type.type] = Weighted(owned, random).itemId;
        }
        return set;
    }

    private static VanityData Weighted(List<VanityData> items, Random random)
    {
        var total = items.Sum(v => (double)Math.Max(0f, v.botChance));
        if (total <= 0)
            return items[random.Next(items.Count)];
        var roll = random.NextDouble() * total;
        foreach (var item in items)
        {
            roll -= Math.Max(0f, item.botChance);
            if (roll < 0)
                return item;
        }
        return items[^1];
    }

    public bool WasVanitySeen(string itemId) => VanityUserData?.seenVanities.Contains(itemId) == true;

    public void MarkVanityAsSeen(string itemId)
    {
        if (string.IsNullOrEmpty(itemId) || !IsVanityOwned(itemId))
            return;
        VanityUserData ??= new VanityUserData { currentSlot = FirstSet };
        if (VanityUserData.seenVanities.Contains(itemId))
            return;
        VanityUserData.seenVanities.Add(itemId);
        seenMarks.Add(itemId);
    }

    /// <summary>The marks not sent yet, in calls of at most <see cref="SeenMarksPerCall"/>; a mark whose call fails waits for the next send.</summary>
    public void SendSeenMarks()
    {
        if (Backend is { } backend)
            seenMarks.Send(backend);
    }

    /// <summary>Owned cosmetics (starters included) less the seen ones that are not starters: less the starters, what
    /// the player has not looked at yet.</summary>
    public int GetOwnedNotSeenVanitiesCount()
    {
        var owned = Config.types.SelectMany(t => t.vanities).Where(v => IsVanityOwned(v.itemId)).ToList();
        return owned.Count - owned.Count(v => !v.starter && WasVanitySeen(v.itemId));
    }

    [Serializable]
    private sealed class EquipArgs
    {
        public SerializedDictionary<string, string> vanities { get; set; } = new();
        public string slot { get; set; } = "";
    }

    [Serializable]
    public sealed class EquipReply
    {
        public VanityUserData? vanityUserData = null;
    }

    [Serializable]
    private sealed class MarkSeenArgs
    {
        public List<string> vanityIds { get; set; } = new();
    }

    [Serializable]
    public sealed class EmptyReply
    {
    }
}
