using Runtime.Content;
using Tarvik.Backend.Trophies;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.Progression.PlayFab;

/// <summary>
/// The venues and their rewards as the backend sends them under "applicationData" at the start (the server's
/// title data "progressionConfig", the one table both sides read), and the player's current venue from the total
/// trophies. Until the table arrives there is one venue and no reward.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ITrophiesService))]
public class PlayFabProgressionService : BackendFeatureService, IProgressionService
{
    private ITrophiesService? trophiesService;

    /// <summary>The table last received; empty until the application start.</summary>
    public ProgressionConfig ProgressionConfig { get; private set; } = new();

    /// <summary>Raised when a new table arrived.</summary>
    public event Action? ProgressionConfigReceived;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, applicationData: OnApplicationDataReceived);

    protected override void Start() => trophiesService = Core.GetService<ITrophiesService>();

    protected override void Stop() => trophiesService = null;

    public List<VenueData> GetVenueDataList() => ProgressionConfig.venues;

    public int GetCurrentVenueId() => ProgressionRules.VenueIndexFor(ProgressionConfig.venues, trophiesService?.TotalTrophies ?? 0);

    public VenueData? GetVenueDataForTrophies(int trophies) => ProgressionRules.VenueDataForTrophies(ProgressionConfig.venues, trophies);

    public int GetRewardFromMatch(string rewardType, int place)
    {
        var venues = ProgressionConfig.venues;
        if (venues.Count == 0)
            return 0;
        var venue = venues[Math.Clamp(GetCurrentVenueId(), 0, venues.Count - 1)];
        return rewardType switch
        {
            // No currency bonus exists in this build: the prize as configured.
            ProgressionRules.CurrencyReward => ProgressionRules.AtPlaceClamped(venue.winCurrencyPrize, place),
            ProgressionRules.BattlePassTokensReward => ProgressionRules.AtPlaceClamped(venue.bpTokensPerPlace, place),
            _ => 0,
        };
    }

    /// <summary>Takes the table from an "applicationData" entry, where it travels as the text of its JSON object.</summary>
    public void OnApplicationDataReceived(PropertyTree applicationData)
    {
        if (applicationData.GetProperty(ProgressionConfig.ApplicationDataKey)?.Value is not { } text)
            return;
        try
        {
            var received = Json.DeserializeFromString<ProgressionConfig>(text) ?? throw new FormatException("the table is empty");
            received.venues ??= new List<VenueData>();
            ProgressionConfig = received;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[Progression] The \"{ProgressionConfig.ApplicationDataKey}\" of the application data cannot be read; the last table stays. " + e.Message);
            return;
        }
        ProgressionConfigReceived?.Invoke();
    }
}
