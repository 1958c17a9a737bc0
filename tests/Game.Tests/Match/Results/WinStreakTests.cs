using Game.Match;
using Game.Tests.Match.Support;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane.Serialization.Json;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>The win streak the result window shows: none without trophies; the stored one, plus this match while its report is pending.</summary>
[Collection("Engine")]
public sealed class WinStreakTests
{
    [Theory]
    [InlineData(-10, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(35, false, 5)]
    [InlineData(35, true, 4)]
    [InlineData(1, false, 5)]
    public void The_streak_shown_follows_the_trophies_and_the_report(int trophies, bool reported, int shown)
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
            Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": 6, "currentWinStreak": 4 } }"""));
        var state = new GameplayStateData { playerTrophiesReward = trophies, matchResultReported = reported };
        Assert.Equal(shown, GameShowResultWindowReactSystem.WinStreakToShow(state));
    }
}
