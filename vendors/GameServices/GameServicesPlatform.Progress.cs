using System.Text.Json;

namespace Vendors.GameServices;

// Achievements, scores and the platform's screens. Progress and best scores are kept in a file beside the player
// file, so they survive runs; a desktop has no screens to open, so a show is recorded and logged.
public sealed partial class GameServicesPlatform
{
    /// <summary>Progress at which an achievement counts as completed.</summary>
    public const double CompletedPercent = 100;

    /// <summary>The screen the last show asked for ("achievements", "leaderboards" or "leaderboard:ID"), or null.</summary>
    public string? LastShownScreen { get; private set; }

    /// <summary>The signed-in player's achievements, answered at once from the file; none while signed out.</summary>
    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var progress = player == null ? null : ReadProgress(player);
        var list = progress?.Achievements.Select(a => new PlatformAchievement(a.Key, a.Value >= CompletedPercent)).ToList() ?? [];
        callback(list);
    }

    /// <summary>Records progress (0-100) of an achievement; progress never goes back. False while signed out or when
    /// the file cannot be read or written.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool>? callback)
    {
        var ok = !string.IsNullOrEmpty(achievementId) && double.IsFinite(percent) && Update(p =>
        {
            var clamped = Math.Clamp(percent, 0, CompletedPercent);
            if (!p.Achievements.TryGetValue(achievementId, out var known) || clamped > known)
                p.Achievements[achievementId] = clamped;
        });
        dispatch(() => callback?.Invoke(ok));
    }

    /// <summary>Records a score on a leaderboard; the best (highest) one is kept.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        var ok = !string.IsNullOrEmpty(leaderboardId) && Update(p =>
        {
            if (!p.Scores.TryGetValue(leaderboardId, out var best) || score > best)
                p.Scores[leaderboardId] = score;
        });
        dispatch(() => callback?.Invoke(ok));
    }

    /// <summary>The signed-in player's best score on a leaderboard, or null.</summary>
    public long? GetBestScore(string leaderboardId)
        => player != null && ReadProgress(player) is { } p && p.Scores.TryGetValue(leaderboardId, out var best) ? best : null;

    public void ShowAchievementsUI() => Show("achievements");

    public void ShowLeaderboardsUI() => Show("leaderboards");

    public void ShowLeaderboardUI(string leaderboardId) => Show("leaderboard:" + leaderboardId);

    private void Show(string screen)
    {
        if (player == null)
            return;
        LastShownScreen = screen;
        options.Log?.Invoke($"[GameServices] The {screen} screen was asked for; a desktop has none to open.");
    }

    private bool Update(Action<Progress> change)
    {
        var signedIn = player;
        if (signedIn == null)
            return false;
        var progress = ReadProgress(signedIn);
        if (progress == null)
            return false;
        change(progress);
        try
        {
            LocalPlayer.WriteAtomically(options.ProgressFile, JsonSerializer.SerializeToUtf8Bytes(progress, new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"Could not write the game-services progress file '{options.ProgressFile}': {e.Message}";
            return false;
        }
    }

    /// <summary>The player's progress; a new one when there is no file or it belongs to another player; null (reported)
    /// when the file is damaged, which is then left as it is.</summary>
    private Progress? ReadProgress(LocalPlayer signedIn)
    {
        var path = options.ProgressFile;
        if (!File.Exists(path))
            return new Progress { PlayerId = signedIn.PlayerId };
        try
        {
            var progress = JsonSerializer.Deserialize<Progress>(File.ReadAllBytes(path));
            if (progress == null)
                throw new JsonException("the file holds null");
            if (progress.PlayerId != signedIn.PlayerId)
                return new Progress { PlayerId = signedIn.PlayerId };
            progress.Achievements ??= new();
            progress.Scores ??= new();
            return progress;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LastError = $"The game-services progress file '{path}' could not be read ({e.Message}): repair or delete it.";
            return null;
        }
    }

    private sealed class Progress
    {
        public string PlayerId { get; set; } = "";
        public Dictionary<string, double> Achievements { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, long> Scores { get; set; } = new(StringComparer.Ordinal);
    }
}
