/*
 * Checks the rules that turn a finished match into results, without a server. Finished builds a
 * GameplayStateData by hand, and MatchResults.Prepare fills its playerScoreResultDatas with
 * scores, places and draws. The theories call static functions of GameShowResultWindowReactSystem
 * with plain values, for the sounds, the attribution event and the battle pass tokens.
 */
using Game.Match;
using Game.Tests.Match.Support;
using Tarvik.Backend.BattlePass;

namespace Game.Tests.Match.Results;

/// <summary>The final records, the result sounds and the end-of-match analytics values.</summary>
[Collection("Engine")]
public sealed class MatchEndResultsTests
{
    /// <summary>A finished two-round match: per player (strokes, finish time) of each round and whether the ball is in.</summary>
    private static GameplayStateData Finished(params (int Strokes, float Time)[][] players)
    {
        var state = new GameplayStateData();
        // A player's id is its index in the arguments, so the order of the arrays decides who is
        // who.
        for (var id = 0; id < players.Length; id++)
        {
            var player = new GameplayPlayerData { playerID = id, playerName = "P" + id, isBallInHole = true };
            var rounds = new GameplayPlayerRoundsData { playerID = id };
            foreach (var (strokes, time) in players[id])
                rounds.AddPlayerRoundData(new GameplayPlayerRoundData { strokesNumber = strokes, roundFinishedTime = time });
            state.AddPlayerData(player);
            state.AddPlayerRoundsData(rounds);
            // Player 0 is also the local player. The same objects go into both places, so a change
            // through one is seen through the other.
            if (id == 0)
                (state.playerData, state.playerRoundsData) = (player, rounds);
            // Points at the last round, index 1 for two rounds. The last player's count wins, so
            // all players should be given equally many.
            state.currentRoundIndex = rounds.playerRoundsData.Count - 1;
        }
        return state;
    }

    [Fact]
    public void Totals_7_7_and_9_draw_the_two_sevens_and_the_faster_of_them_wins()
    {
        using var rig = new MatchRig([]);
        var state = Finished([(3, 10f), (4, 10f)], [(4, 5f), (3, 5f)], [(5, 1f), (4, 1f)]);
        MatchResults.Prepare(state, null);
        // Scores are 3+4, 4+3 and 5+4. Players 0 and 1 are both marked as drawn but still get
        // separate places, player 1 first with its shorter times. Player 2 is the fastest of all
        // and yet last, so time only separates equal scores.
        Assert.Equal([(1, 7, 0, true), (0, 7, 1, true), (2, 9, 2, false)],
            state.playerScoreResultDatas.Select(r => (r.playerID, r.score, r.place, r.scoreDraw)));
    }

    [Fact]
    public void A_ball_left_out_at_the_end_takes_the_penalty_before_the_records_are_built()
    {
        using var rig = new MatchRig([]);
        var state = Finished([(3, 10f), (4, 10f)], [(2, 5f), (1, 5f)]);
        state.playersData[1].isBallInHole = false;
        MatchResults.Prepare(state, null);
        // Player 1 had 2 and 1 strokes. The 2 of the first round stays, and the last round scores
        // the penalty in place of its 1, which puts it behind the 7.
        Assert.Equal([(0, 7), (1, 2 + MatchResults.DefaultBallNotInHolePoints)], state.playerScoreResultDatas.Select(r => (r.playerID, r.score)));
        Assert.All(state.playerScoreResultDatas, r => Assert.False(r.scoreDraw));
    }

    /// <summary>
    /// The rows sit on the edges: 0 and 2 still win, 3 and 5 lose, and values outside 0 to 5 sound
    /// as a draw.
    /// </summary>
    [Theory]
    [InlineData(0, "match_win crowd_score")]
    [InlineData(2, "match_win crowd_score")]
    [InlineData(3, "match_lose crowd_miss")]
    [InlineData(5, "match_lose crowd_miss")]
    [InlineData(6, "match_draw")]
    [InlineData(-1, "match_draw")]
    public void The_result_sounds_follow_the_place(int place, string sounds) =>
        Assert.Equal(sounds, string.Join(" ", GameShowResultWindowReactSystem.ResultSounds(place)));

    /// <summary>
    /// Ten is the last match that has an event; from eleven on the result is null and nothing is to
    /// be sent.
    /// </summary>
    [Theory]
    [InlineData(1, "progression_1")]
    [InlineData(10, "progression_10")]
    [InlineData(11, null)]
    [InlineData(40, null)]
    public void Only_the_first_ten_matches_send_their_attribution_event(int played, string? sent) =>
        Assert.Equal(sent, GameShowResultWindowReactSystem.AttributionEvent(played));

    [Theory]
    // On the standard track the next level's experience counts: 5 + 3 stays below 10.
    [InlineData(0, 5, 3, false, true, "3 8 False 0")]
    // Reaching it is a level-up; the value sent is less the repeatable threshold, as the vendor's dashboards expect.
    [InlineData(0, 8, 3, false, true, "3 -19 True 1")]
    [InlineData(1, 14, 6, false, false, "6 -10 True 2")]
    // Past the standard track the repeatable threshold counts, and only while the season repeats a reward.
    [InlineData(2, 25, 6, true, true, "6 1 True 3")]
    [InlineData(2, 25, 3, true, true, "3 28 False 2")]
    [InlineData(2, 25, 6, true, false, null)]
    public void The_tokens_event_reports_the_reward_and_the_level_it_reaches(int level, int experience, int reward, bool maxReached, bool repeatable, string? sent)
    {
        // The threshold for a level is the next entry, so level 0 needs 10 and level 1 needs 20.
        // For level 0 with 8 + 3 = 11 the level is reached and 11 - 30 = -19 is sent; past the
        // track, 25 + 6 = 31 gives 1.
        var season = new BattlePassSeasonRewardsData { experienceNeeded = [0, 10, 20], repeatableExperienceNeeded = 30, repeatableRewardEnabled = repeatable };
        var report = GameShowResultWindowReactSystem.BattlePassTokens(season, new BattlePassUserData { level = level, experience = experience }, maxReached, reward);
        // The text lists tokens won, the value sent, whether a level was reached, and the level.
        // Null stands for no event.
        Assert.Equal(sent, report is { } r ? $"{r.TokensWon} {r.MaxTokens} {r.LevelUp} {r.Level}" : null);
    }
}
