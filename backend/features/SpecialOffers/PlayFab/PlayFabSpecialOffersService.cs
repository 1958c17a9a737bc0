/*
 * Keeps the player's offer record and completes it with the configured definitions. A push or the
 * reply of a server function leads to Update, which attaches definitions, seen marks and dates to
 * the current offers, works out the next expiration and the next scheduled start, and then raises
 * the event. The getters filter that joined record. The interval refresh compares the two dates
 * and the arena stored by the last Update with the present, so all three must be renewed together
 * there.
 */
using System.Globalization;
using Runtime.Content;
using Tarvik.Backend.Progression;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.SpecialOffers.PlayFab;

/// <summary>
/// The offers the server opened for the player, joined with their definitions: when each
/// ends, which were seen. Every record is joined and announced, even an equal one. The flags answer asks "UserData"
/// once an offer has ended, a scheduled offer has started or the player reached a higher arena.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(IProgressionService), typeof(ServerDateTimeService))]
public class PlayFabSpecialOffersService : BackendFeatureService, ISpecialOffersService
{
    private const string Tag = "SpecialOffers";

    private PlayFabSpecialOffersConfigNode? configNode;
    private readonly List<string> intervalDataFlags = new();
    /// <summary>
    /// Both dates start at MinValue, which any current time has passed, so the refresh flags ask
    /// for "UserData" until a first Update sets real dates.
    /// </summary>
    private DateTime nextOfferExpirationDateTime = DateTime.MinValue;
    private DateTime nextOfferStartDateTime = DateTime.MinValue;
    private int previousVenueId;

    public SpecialOffersUserData? UserData { get; private set; }

    public SpecialOffersConfig Config => (configNode ??= LoadNode()).specialOffersConfig ?? new SpecialOffersConfig();

    public DateTime NextOfferExpirationDateTime => nextOfferExpirationDateTime;

    public DateTime NextOfferStartDateTime => nextOfferStartDateTime;

    public event Action? OnSpecialOffersUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start()
    {
        // When the node is not read here, the first use of Config loads it.
        if (ReadsConfigAtStart)
            configNode = LoadNode();
    }

    /// <summary>
    /// A null offer or slot gives false; the prefix comparison is case-sensitive.
    /// </summary>
    public static bool IsOfferProgression(SpecialOfferData? offer) => offer?.Slot?.StartsWith(SpecialOffersDefinedStrings.ProgressionSlotPrefix, StringComparison.Ordinal) == true;

    public static bool IsOfferCyclic(SpecialOfferData? offer) => offer?.Slot?.StartsWith(SpecialOffersDefinedStrings.CyclicSlotPrefix, StringComparison.Ordinal) == true;

    /// <summary>
    /// Null groups, offer lists and offers are dropped here, so Update can read each definition's
    /// OfferId without a null check.
    /// </summary>
    public List<SpecialOfferData> GetAllOffers() =>
        (Config.OffersGroups ?? new List<SpecialOffersGroupData>()).Where(g => g?.Offers is not null).SelectMany(g => g.Offers).Where(o => o is not null).ToList();

    /// <summary>
    /// The list is new but its offers are the held objects. An offer whose slot has neither prefix
    /// is left out even when both kinds are asked for.
    /// </summary>
    public List<SpecialOffersUserOfferData> GetCurrentOffers(bool progression, bool cyclic) =>
        (UserData?.currentOffers ?? new List<SpecialOffersUserOfferData>())
            .Where(o => (progression && IsOfferProgression(o.OfferData)) || (cyclic && IsOfferCyclic(o.OfferData))).ToList();

    public List<SpecialOffersUserOfferData> GetUnseenCurrentOffers(bool progression, bool cyclic) =>
        GetCurrentOffers(progression, cyclic).Where(o => !o.WasSeen).ToList();

    /// <summary>
    /// Reads the server's list, not the WasSeen marks, so after SetAsSeen an offer stays new here
    /// until a record naming it arrives. Without a record every offer is new.
    /// </summary>
    public bool IsOfferNew(string offerId) => UserData?.offersShown?.Any(s => s.OfferId == offerId) != true;

    public int GetMatchCountForProgressionOffersPopup() => Config.ProgressionOffersMinimumGames;

    public bool GetProgressionOffersDescending() => Config.ProgressionOffersDescending;

    public int GetMatchCountForCyclicOffersPopup() => Config.CyclicOffersMinimumGames;

    public int GetMatchCountForCyclicOffersAfterWinPopup() => Config.CyclicOffersAfterWinMinimumGames;

    public int GetMaxOffersToShow() => Config.MaxOfferToShow;

    public List<SpecialOfferPurchaseData> GetPurchaseHistory() => UserData?.purchaseHistory ?? new List<SpecialOfferPurchaseData>();

    public List<SpecialOfferStatusData> GetShownOffers() => UserData?.offersShown ?? new List<SpecialOfferStatusData>();

    public void ResetUserData(Action<bool, object?>? callback) => Call(SpecialOffersDefinedStrings.ResetUserDataFunction, callback);

    public void SetAsSeen(Action<bool, object?>? callback)
    {
        if (UserData?.currentOffers is not { } current || current.All(o => o.WasSeen))
        {
            // Nothing to report: the caller still hears that all is seen.
            callback?.Invoke(true, null);
            return;
        }
        // Marked before the call, so a second SetAsSeen during the wait finds nothing unseen and
        // sends nothing. The next Update recomputes the marks from the record's offersShown.
        foreach (var offer in current)
            offer.WasSeen = true;
        Call(SpecialOffersDefinedStrings.SetAsSeenFunction, callback);
    }

    private void Call(string function, Action<bool, object?>? callback) =>
        BackendHooks.Call<SpecialOffersUpdateUserDataResponse>(Backend, function, null, reply =>
        {
            if (reply?.UserData is { } record)
                Update(record);
        }, callback);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        var entry = UserDataEntries.Receive<SpecialOffersUserData>(userData, SpecialOffersDefinedStrings.UserDataKey, Tag, held: UserData is not null, out var record);
        if (entry is PushedEntry.Absent or PushedEntry.Null)
            return;
        if (record is null)
        {
            // A malformed push never replaces what is held; with nothing held the default asks for the data again.
            UserData ??= new SpecialOffersUserData();
            return;
        }
        Update(record);
    }

    /// <summary>Joins the record with the definitions and announces it.</summary>
    public void Update(SpecialOffersUserData? record)
    {
        // Null never clears the held record; it is logged only when there is one to lose.
        if (record is null)
        {
            if (UserData is not null)
                Log.Error($"[{Tag}] You are trying to update user data with null value.");
            return;
        }
        UserData = record;
        // MaxValue is the start of a search for the minimum: with no offer ending or starting, it
        // stays and the date never comes due.
        nextOfferExpirationDateTime = DateTime.MaxValue;
        nextOfferStartDateTime = DateTime.MaxValue;
        var definitions = GetAllOffers();
        var current = record.currentOffers ??= new List<SpecialOffersUserOfferData>();
        // The index advances only past a kept offer. In A, X, B with X undefined, removing X at 1
        // moves B to 1, where the next pass examines it.
        for (var i = 0; i < current.Count;)
        {
            var offer = current[i];
            offer.OfferData = definitions.FirstOrDefault(d => d.OfferId == offer.OfferId);
            offer.WasSeen = record.offersShown?.Any(s => s.OfferId == offer.OfferId) == true;
            if (offer.OfferData is null)
            {
                Log.Error("[PlayFanSpecialOffersService] UpdateSpecialOffersUserData currentOffer " + offer.OfferId + " has no corresponding config!");
                current.RemoveAt(i);
                continue;
            }
            offer.StartDateTime = LiveOpsDates.ReadUtc(offer.LogicStartDate, "LogicStartDate", Tag);
            offer.EndDateTime = AddHours(offer.StartDateTime, offer.OfferData.TimeLimit?.DurationHours ?? 0);
            if (offer.EndDateTime < nextOfferExpirationDateTime)
                nextOfferExpirationDateTime = offer.EndDateTime;
            i++;
        }
        var now = Now();
        // Looks through all definitions, not only the current offers, for the earliest start still
        // ahead: at 10:00, starts of 09:00, 12:00 and 15:00 give 12:00. Dates without a zone are
        // read as UTC, and unreadable ones are skipped.
        foreach (var definition in definitions)
        {
            if (string.IsNullOrEmpty(definition.TimeLimit?.StartDate))
                continue;
            if (DateTime.TryParse(definition.TimeLimit.StartDate, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start)
                && start > now && start < nextOfferStartDateTime)
                nextOfferStartDateTime = start;
        }
        // Stored as the mark for the next arena rise: with 3 stored, arena 4 triggers a refresh
        // and arena 2 does not. The event comes last, so handlers see the finished join.
        previousVenueId = CurrentVenue();
        OnSpecialOffersUserDataUpdated?.Invoke();
    }

    /// <summary>"UserData" once an offer has ended, a scheduled offer has started, or the player is in a higher arena.</summary>
    public List<string> GetIntervalDataRefreshFlags()
    {
        // One list is reused for each answer, so a caller that keeps it will see it change at the
        // next call; nothing to refresh means an empty list, not null.
        intervalDataFlags.Clear();
        var now = Now();
        if (now >= nextOfferExpirationDateTime || now >= nextOfferStartDateTime || CurrentVenue() > previousVenueId)
            intervalDataFlags.Add("UserData");
        return intervalDataFlags;
    }

    private static DateTime AddHours(DateTime start, float hours)
    {
        // Computed in double and clamped, because DateTime.AddHours throws when the result leaves
        // its range: 1e9 hours gives MaxValue here. A double cannot hold every tick count of this
        // size, so the result may be some microseconds off.
        var ticks = (double)start.Ticks + hours * (double)TimeSpan.TicksPerHour;
        return ticks >= DateTime.MaxValue.Ticks ? DateTime.MaxValue : ticks <= 0 ? DateTime.MinValue : new DateTime((long)ticks, DateTimeKind.Utc);
    }

    /// <summary>
    /// Without a progression service the arena counts as 0.
    /// </summary>
    private static int CurrentVenue() => Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0;

    private static PlayFabSpecialOffersConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabSpecialOffersConfigNode>(PlayFabSpecialOffersConfigNode.ConfigKey) ?? new PlayFabSpecialOffersConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}
