using Veltrane;

namespace Tarvik.Backend.Seasons;

/// <summary>The ranked seasons: the current season, its end, the score limit and the tiers.</summary>
public interface ISeasonsService : ICoreService
{
    /// <summary>Raised when a status names another season than the one held.</summary>
    event Action? SeasonChanged;

    /// <summary>The current season's id; 0 before the server sent one.</summary>
    int GetCurrentSeasonId();

    /// <summary>Whether a season end waits to be shown: the server marks it until a report succeeds.</summary>
    bool IsSeasonEndToShow();

    /// <summary>
    /// Runs "ReportSeasonsEndShown" ("no_await"); on success hands the rewards over with the source "season", stores
    /// the new status and calls back with true and a <see cref="ReportSeasonEndShownResponse"/>; else false and the failure.
    /// </summary>
    void ReportSeasonsEndShown(Action<bool, object?>? callback);

    /// <summary>The tiers of the current season, in order.</summary>
    List<SeasonTierData> GetAllTiersList();

    /// <summary>The time until the season ends by the server clock; zero before a status arrived.</summary>
    TimeSpan GetSeasonTimeLeft();

    int GetScoreLimit();

    /// <summary>The last tier whose required score <paramref name="score"/> reaches; null below the first.</summary>
    SeasonTierData? GetTierDataByScore(int score);

    /// <summary>The player's score of the running season (the trophies); 0 before data arrived.</summary>
    int GetSeasonScore() => GetSimpleSeasonsUserData().CurrentSeasonScore;

    /// <summary>The score kept after the season's reset: the score itself without a reset or below the limit, else
    /// max(limit, score - factor x (score - limit)), truncated.</summary>
    int GetScoreAfterReset() => GetSeasonScore();

    /// <summary>The reward of the ended season to claim while its end is to show; else null.</summary>
    RewardData? GetSeasonReward() => null;

    /// <summary>A copy of the player's season scores (-1 for a last or best season not reached).</summary>
    SimpleSeasonsUserData GetSimpleSeasonsUserData() => new() { BestSeasonScore = -1, LastSeasonScore = -1 };

    SeasonTierData? GetTierData(int tierId) => GetAllTiersList().Find(t => t.TierId == tierId);

    SeasonTierData? GetTierData(string tierName) => GetAllTiersList().Find(t => t.TierName == tierName);
}

/// <summary>The player's season record ("seasonsUserData").</summary>
[Serializable]
public class SeasonsUserData
{
    public int CurrentSeasonScore;

    /// <summary>The ended season's final score; -1 before any season ended.</summary>
    public int LastSeasonScore = -1;

    /// <summary>The best final score of the ended seasons; -1 before any (and from servers that do not send it).</summary>
    public int BestSeasonScore = -1;

    public RewardData? SeasonRewardToClaim;
}

/// <summary>The season the server says runs now ("seasonsStatusData").</summary>
[Serializable]
public class SeasonsStatusData
{
    public int CurrentSeasonId;

    /// <summary>ISO 8601 UTC.</summary>
    public string SeasonEndTime = "";

    /// <summary>A passed season's end waits to be shown.</summary>
    public bool SeasonEndToShow;
}

/// <summary>The reply of "ReportSeasonsEndShown".</summary>
[Serializable]
public class ReportSeasonEndShownResponse
{
    public SeasonsStatusData? Status;
    public SeasonsUserData? UserData;
    public List<RewardData>? Rewards;
}

/// <summary>The season tiers and score limit ("seasonsConfigData").</summary>
[Serializable]
public class SeasonsConfigData
{
    public int ScoreLimit;
    public bool ResetScore;
    public float ScoreResetFactor = 0.5f;
    public List<SeasonTierData> Tiers = new();
}
