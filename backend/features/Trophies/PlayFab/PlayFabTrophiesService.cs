using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Trophies.PlayFab;

/// <summary>The player's trophies, taken from the pushed user-data entry "trophiesUserData"; zeros until one arrives.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabTrophiesService : ITrophiesService
{
    public const string UserDataKey = "trophiesUserData";

    private IBackendService? backendService;

    public bool IsInitialized { get; private set; }

    /// <summary>The current record; never null.</summary>
    public TrophiesUserData TrophiesUserData { get; private set; } = new();

    public int TotalTrophies => TrophiesUserData.totalTrophies;

    public int MaxTrophies => TrophiesUserData.maxTrophies;

    public void Initialize()
    {
        // Without a backend the trophies stay at zero.
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.UserDataEntryReceived += OnUserDataEntryReceived;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (backendService is not null)
            backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
        backendService = null;
        IsInitialized = false;
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<TrophiesUserData>(userData, UserDataKey, "Trophies", wholeNumbersOnly: true, out var received) || received.Equals(TrophiesUserData))
            return;
        TrophiesUserData = received!;
    }
}
