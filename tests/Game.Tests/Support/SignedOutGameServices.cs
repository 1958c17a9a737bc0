/*
 * Stands in for the platform's game services with a player who is signed out: queries give fixed
 * answers and commands do nothing. No state is kept, so the order of calls does not matter.
 */
using Veltrane;
using Veltrane.GameServices;

namespace Game.Tests.Support;

/// <summary>Game services that are never signed in; the backend facade only needs one to exist.</summary>
public sealed class SignedOutGameServices : CoreService, IGameServicesService
{
    /// <summary>
    /// Empty accessors drop the handlers, so neither login event is ever raised; code that waits
    /// for a login result gets none, even after LogIn.
    /// </summary>
    public event Action LogInSuccessful { add { } remove { } }
    public event Action LogInFailed { add { } remove { } }
    public event Action GetAchievementsSuccessful { add { } remove { } }
    public event Action GetAchievementsFailed { add { } remove { } }

    public bool IsLoggedIn => false;
    public string DisplayName => "no_name";
    public string PlayerID => "no_id";

    public void LogIn()
    {
    }

    public bool IsAchievementReached(string achievementId) => false;

    public void ReportAchievement(string achievementId, double percent)
    {
    }

    public void ResetAchievements()
    {
    }

    public void ShowAchievements()
    {
    }

    public void GetAchievements()
    {
    }

    public void ReportScore(long score, string leaderboardId)
    {
    }

    public void GetWorldRank(string leaderboard)
    {
    }

    public void ShowLeaderboards(TimeScope timeScope)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
