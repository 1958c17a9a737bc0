/*
 * Keeps the player's profile parameters as named sets, with the record's currentSlot choosing the
 * one in use. The record is replaced by a user-data push or by the reply to the set function, and
 * edited in place by a local write; each way raises an event. A local write sends nothing and
 * marks itself pending, so later pushes keep the local sets until SetProfileParameter clears the
 * mark and sends.
 */
using System.Globalization;
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.ProfileCustomization.PlayFab;

/// <summary>The player's profile parameters from the pushed user-data entry "PROFILE_CUSTOMIZATION_UD"; a random body size until it arrives.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabProfileCustomizationService : BackendFeatureService, IProfileCustomizationService
{
    public const string UserDataKey = "PROFILE_CUSTOMIZATION_UD";

    /// <summary>
    /// Drawn once and then kept, so repeated calls before a record arrives show the same body size.
    /// </summary>
    private SerializedDictionary<string, string>? preset;

    public ProfileCustomizationUserData? UserData { get; private set; }

    public event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshed;

    public event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshedLocally;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    public SerializedDictionary<string, string> GetCurrentParameters()
    {
        // Returns the record's own map, not a copy: a change made to it changes the record.
        if (UserData is { } data && data.profileParameters.TryGetValue(data.currentSlot, out var parameters))
            return parameters;
        return preset ??= new SerializedDictionary<string, string>
        {
            ["bodySize"] = Runtime.Engine.Current.Random.Range(0f, 1f).ToString("0.###", CultureInfo.InvariantCulture),
        };
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<ProfileCustomizationUserData>(userData, UserDataKey, "ProfileCustomization", wholeNumbersOnly: false, out var received))
            return;
        // A push while a local change waits to be sent (a timed refresh) keeps the local parameters.
        if (localChangePending && UserData is { } local)
        {
            // Merged before the record is stored, so listeners never see the pushed sets in place
            // of the pending ones.
            received.profileParameters = local.profileParameters;
            received.currentSlot = local.currentSlot;
        }
        UserData = received;
        ProfileCustomizationDataRefreshed?.Invoke(received);
    }

    public const string SetParametersFunction = "ProfileCustomizationSetParameters";
    public const string AwaitTag = "profileCustomization";
    public const string DefaultSlotName = "default";
    /// <summary>
    /// Used when neither the call nor the record names a set.
    /// </summary>
    public const string FirstSet = "set_0";

    /// <summary>The set a call names: "default" (or nothing) is the record's current one.</summary>
    public string ResolveSlot(string? slot) =>
        string.IsNullOrEmpty(slot) || slot == DefaultSlotName ? (UserData?.currentSlot is { Length: > 0 } current ? current : FirstSet) : slot;

    /// <summary>Writes the parameters into the set at once (starting from the current ones), makes it current and tells the listeners.</summary>
    public void SetProfileParameterLocally(SerializedDictionary<string, string> parameters, Action<bool, object?>? callback, string slot)
    {
        var name = ResolveSlot(slot);
        if (UserData is null)
            UserData = new ProfileCustomizationUserData { currentSlot = name };
        if (!UserData.profileParameters.TryGetValue(name, out var set))
        {
            // A new set starts as a copy of the current one, so currentSlot may change only after
            // this. With "set_0" current at bodySize 0.3, writing another key to "set_1" gives it
            // bodySize 0.3 too.
            set = new SerializedDictionary<string, string>();
            foreach (var (key, value) in GetCurrentParameters())
                set[key] = value;
            UserData.profileParameters[name] = set;
        }
        foreach (var (key, value) in parameters)
            set[key] = value;
        UserData.currentSlot = name;
        localChangePending = true;
        ProfileCustomizationDataRefreshedLocally?.Invoke(UserData);
        callback?.Invoke(true, UserData);
    }

    private bool localChangePending;

    public void SetProfileParameter(SerializedDictionary<string, string> parameters, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        // Resolved once, so the local write and the request address the same set.
        var name = ResolveSlot(slot);
        // The callback runs here with the local record and again with the outcome of the request.
        if (instantLocalChange)
            SetProfileParameterLocally(parameters, callback, name);
        // From here on a pushed record replaces the local sets.
        localChangePending = false;
        void Failed(string error)
        {
            // The flag is added only when absent, so repeated failures leave a single entry. The
            // local change is not rolled back.
            if (Backend?.IntervalDataForcedFlags is { } flags && !flags.Contains(IntervalDataRefreshFlags.intervalDataFlagUserData))
                flags.Add(IntervalDataRefreshFlags.intervalDataFlagUserData);
            callback?.Invoke(false, error);
        }
        if (Backend is not { } backend)
        {
            Failed("The backend is not running.");
            return;
        }
        // Copied so that filling the stored lists leaves the caller's map untouched.
        var sent = new SerializedDictionary<string, string>();
        foreach (var (key, value) in parameters)
            sent[key] = value;
        // The JSON writer writes the map's stored lists, which only this hook fills.
        sent.OnBeforeSerialize();
        backend.ExecuteFunction(SetParametersFunction, new SetArgs { parameters = sent, slot = name }, reply =>
        {
            // A reply without a record counts as a failure too, and UserData stays as it was.
            if (!FunctionReplies.TryRead<SetReply>(reply, out var response, out var userData) || response.profileCustomizationUserData is not { } record)
            {
                Log.Error($"[ProfileCustomization] The reply to {SetParametersFunction} cannot be read.");
                Failed("unreadable reply");
                return;
            }
            UserData = record;
            ProfileCustomizationDataRefreshed?.Invoke(record);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            // Reads UserData anew, after the listeners and the user-data update have run.
            callback?.Invoke(true, UserData);
        }, Failed, AwaitTag);
    }

    [Serializable]
    private sealed class SetArgs
    {
        /// <summary>
        /// Properties rather than fields, because cloud arguments are read from properties.
        /// </summary>
        public SerializedDictionary<string, string> parameters { get; set; } = new();
        public string slot { get; set; } = "";
    }

    [Serializable]
    public sealed class SetReply
    {
        public ProfileCustomizationUserData? profileCustomizationUserData = null;
    }
}
