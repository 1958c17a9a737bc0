/*
 * Keeps the player's trophy totals in step with the backend's user-data pushes and exposes them
 * read-only. The attached hook passes each push to the handler, which swaps in a whole new record
 * only when its values differ. The debug call only sends a request and does not touch the record
 * itself.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Trophies.PlayFab;

/// <summary>The player's trophies, taken from the pushed user-data entry "trophiesUserData"; zeros until one arrives.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabTrophiesService : BackendFeatureService, ITrophiesService
{
    public const string UserDataKey = "trophiesUserData";
    public const string DebugChangeTrophiesFunction = "DebugChangeTrophies";

    /// <summary>The current record; never null.</summary>
    public TrophiesUserData TrophiesUserData { get; private set; } = new();

    public int TotalTrophies => TrophiesUserData.totalTrophies;

    public int MaxTrophies => TrophiesUserData.maxTrophies;

    // Without a backend the trophies stay at zero.
    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    /// <summary>
    /// Despite the argument's name, the wanted total is sent, not a difference, as
    /// culture-independent text: 1200 goes out as "1200".
    /// </summary>
    public void DebugChangeTrophies(int wantedAmount, Action<bool, object?>? callback) =>
        UserDataCalls.Run(Backend, DebugChangeTrophiesFunction,
            new ChangeTrophiesArgs { TrophiesChange = wantedAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) }, callback);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // A missing or unreadable entry keeps the last record. Equality compares both totals, so a
        // repeated push keeps the same instance.
        if (!UserDataEntries.TryRead<TrophiesUserData>(userData, UserDataKey, "Trophies", wholeNumbersOnly: true, out var received) || received.Equals(TrophiesUserData))
            return;
        TrophiesUserData = received!;
    }

    public sealed class ChangeTrophiesArgs
    {
        public string TrophiesChange { get; set; } = "0";
    }
}
