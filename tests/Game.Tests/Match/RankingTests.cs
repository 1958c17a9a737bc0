using Game.Match;

namespace Game.Tests.Match;

/// <summary>The ranking of a match under each pair of flags its callers pass.</summary>
[ParallelSafe]
public sealed class RankingTests
{
    /// <summary>
    /// A state from a compact text: players separated by "|", each "strokes/time strokes/time ..." per round, a
    /// trailing "*" when the ball is in the hole this round. Player 0 is the local player.
    /// </summary>
    private static GameplayStateData State(string players)
    {
        var state = new GameplayStateData();
        var rows = players.Split('|', StringSplitOptions.TrimEntries);
        for (var id = 0; id < rows.Length; id++)
        {
            var player = new GameplayPlayerData { playerID = id, playerName = "P" + id, isBallInHole = rows[id].EndsWith('*') };
            var rounds = new GameplayPlayerRoundsData { playerID = id };
            foreach (var round in rows[id].TrimEnd('*').Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = round.Split('/');
                rounds.AddPlayerRoundData(new GameplayPlayerRoundData { strokesNumber = int.Parse(parts[0]), roundFinishedTime = parts.Length > 1 ? float.Parse(parts[1]) : 0f });
            }
            state.AddPlayerData(player);
            state.AddPlayerRoundsData(rounds);
            if (id == 0)
                (state.playerData, state.playerRoundsData) = (player, rounds);
            state.currentRoundIndex = rounds.playerRoundsData.Count - 1;
        }
        return state;
    }

    private static string Ranking(GameplayStateData state, bool forceAllRound, bool timeWhenDraw) =>
        string.Join(" ", state.GetSortedPlayersSimpleScoresData(forceAllRound, timeWhenDraw).Select(r => $"{r.playerID}:{r.score}"));

    [Theory]
    // Scoreboard: a player still on the hole counts the finished rounds only; a ball in counts this round and ranks first.
    [InlineData("4/20 1/5 | 2/10 3/9*", false, false, "1:5 0:4")]
    // Analytics and the final place: every round counts, no ball-in rule; equal totals put the local player first.
    [InlineData("4/20 1/5 | 2/10 3/9*", true, false, "0:5 1:5")]
    // Results: equal totals go by the summed finish time, the local player first only when the times are equal too.
    [InlineData("3/20 2/20 | 2/10 3/9", true, true, "1:5 0:5")]
    [InlineData("3/10 2/10 | 2/10 3/10", true, true, "0:5 1:5")]
    [InlineData("3/10 2/10 | 2/10 3/10 | 4/1 1/2", true, true, "2:5 0:5 1:5")]
    // A score of 0 means no score: after every real one, last overall with every round counted.
    [InlineData("0/0 0/0 | 9/10 9/10 | 1/1 1/1", true, false, "2:2 1:18 0:0")]
    [InlineData("0/0 0/0 | 9/10 9/10 | 1/1 1/1", true, true, "2:2 1:18 0:0")]
    // Without every round: rows the ball-in rule does not separate still put 0 last.
    [InlineData("0/0 2/0 | 5/0 1/0 | 3/0 1/0*", false, false, "2:4 1:5 0:0")]
    // Before the first round nobody has a score.
    [InlineData(" | ", false, false, "0:0 1:0")]
    public void Players_rank_by_the_flags_their_caller_passes(string players, bool forceAllRound, bool timeWhenDraw, string expected)
    {
        var state = State(players);
        Assert.Equal(expected, Ranking(state, forceAllRound, timeWhenDraw));
        Assert.Equal(Enumerable.Range(0, state.playersData.Count), state.playersSimpleScoresData.Select(r => r.place));
    }

    [Theory]
    // Both in with 2 strokes: the local player wins the tie on strokes before the finish times count.
    [InlineData("2/30* | 2/10*", "0:0 1:1")]
    // A ball in beats fewer strokes; among balls out, fewer strokes first (0 has no meaning of its own here).
    [InlineData("5/30* | 1/10 | 0/0 | 3/3*", "0:1 1:3 2:2 3:0")]
    // Equal strokes among opponents: the earlier finish first.
    [InlineData("4/0 | 2/30* | 2/10*", "0:2 1:1 2:0")]
    public void Round_places_put_balls_in_first_then_strokes_then_the_local_player_then_time(string players, string expected)
    {
        var state = State(players);
        var rows = state.GetSortedPlayersSimpleScoresData(false, false);
        Assert.Equal(expected, string.Join(" ", rows.OrderBy(r => r.playerID).Select(r => $"{r.playerID}:{r.roundPlace}")));
    }

    [Fact]
    public void The_ranking_refills_the_same_list_and_sums_count_the_rounds_asked_for()
    {
        var state = State("4/1 3/2 2/4 | 1/1 1/1 1/1");
        var kept = state.playersSimpleScoresData;
        state.GetSortedPlayersSimpleScoresData(true, false);
        Assert.Same(kept, state.playersSimpleScoresData);
        Assert.Equal(2, kept.Count);
        Assert.Equal((9, 0, 7), (state.GetPlayerSumStrokes(0, -1), state.GetPlayerSumStrokes(0, 0), state.GetPlayerSumStrokes(0, 2)));
        Assert.Equal(7f, state.GetPlayerSumRoundFinishedTime(0, -1));
        Assert.Equal((1, 0, 0), (state.GetPlayerPlace(true, false), state.GetPlayerPlace(1, true, false), state.GetPlayerPlace(42, true, false)));
    }
}
