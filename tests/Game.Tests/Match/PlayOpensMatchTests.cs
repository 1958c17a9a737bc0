using Game.Tests.Match.Support;
using Project;
using Project.Systems;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>Play asks the backend to open a match before a standard match starts, so its report is one the backend counts.</summary>
[Collection("Engine")]
public sealed class PlayOpensMatchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_starts_one_standard_match_under_the_searchs_match_id_or_none_when_the_search_fails(bool found)
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        if (!found)
            matchmaking.Found = null;
        var started = new List<StartGameRequestEvent>();
        rig.Bus.Register<StartGameRequestEvent>(started.Add);
        using var system = new StartStandardMatchmakingReactSystem(rig.Bus);

        // Two presses in one pass: one search.
        rig.Bus.Fire(new StartStandardMatchmakingRequestEvent());
        rig.Bus.Fire(new StartStandardMatchmakingRequestEvent());
        system.Execute();

        Assert.Equal("Standard", Assert.Single(matchmaking.Searches)["gameMode"]);
        if (found)
        {
            var request = Assert.Single(started);
            Assert.Equal(("StandardMode", "match-1"), (request.gameMode, request.MatchId));
        }
        else
        {
            Assert.Empty(started);
            Assert.Contains(rig.Log.Errors, e => e.Contains("opened no match", StringComparison.Ordinal));
        }
    }
}
