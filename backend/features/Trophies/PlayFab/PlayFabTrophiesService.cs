using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Trophies.PlayFab;

/// <summary>The player's trophies, taken from the pushed user-data entry "trophiesUserData"; zeros until one arrives.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabTrophiesService : BackendFeatureService, ITrophiesService
{
    public const string UserDataKey = "trophiesUserData";

    /// <summary>The current record; never null.</summary>
    public TrophiesUserData TrophiesUserData { get; private set; } = new();

    public int TotalTrophies => TrophiesUserData.totalTrophies;

    public int MaxTrophies => TrophiesUserData.maxTrophies;

    // Without a backend the trophies stay at zero.
    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<TrophiesUserData>(userData, UserDataKey, "Trophies", wholeNumbersOnly: true, out var received) || received.Equals(TrophiesUserData))
            return;
        TrophiesUserData = received!;
    }
}
