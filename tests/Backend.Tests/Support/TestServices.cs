using Veltrane;
using Veltrane.GameServices;
using Veltrane.PlayFab;

namespace Backend.Tests;

/// <summary>Game services signed out until a test reports a sign-in; the facade needs one to exist.</summary>
public sealed class FakeGameServices : CoreService, IGameServicesService
{
    public event Action? LogInSuccessful;
    public event Action? LogInFailed;
    public event Action GetAchievementsSuccessful { add { } remove { } }
    public event Action GetAchievementsFailed { add { } remove { } }

    public bool IsLoggedIn { get; set; }

    /// <summary>A sign-in ends: the state changes and the event is raised, as the platform's callback does.</summary>
    public void Report(bool success)
    {
        IsLoggedIn = success;
        (success ? LogInSuccessful : LogInFailed)?.Invoke();
    }
    public string DisplayName => "no_name";
    public string PlayerID => "no_id";

    /// <summary>How many interactive sign-ins were asked for (the test reports their outcome).</summary>
    public int LogInCalls { get; private set; }

    public void LogIn() => LogInCalls++;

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

/// <summary>The client host with its requests going to the test's <see cref="StubHandler"/>, already holding
/// credentials (the stub checks none).</summary>
public sealed class StubClientHost : PlayFabClientHost
{
    /// <summary>The handler the next started host uses; set by the fixture before the framework starts.</summary>
    internal static StubHandler? Next { get; set; }

    protected override void Initialize()
    {
        base.Initialize();
        Client!.AuthenticationContext.ClientSessionTicket = "stub-ticket";
        Client.AuthenticationContext.EntityToken = "stub-entity-token";
    }

    protected override HttpMessageHandler CreateHttpHandler() => Next ?? throw new InvalidOperationException("No stub handler was given to the host.");
}
