using Project;

namespace Game.Match;

/// <summary>The final results of a match: the penalty for balls left out, then one record per player in final-place order.</summary>
public static class MatchResults
{
    /// <summary>The strokes a ball not in the hole gets when no arena data is loaded.</summary>
    public const int DefaultBallNotInHolePoints = 10;

    /// <summary>The loaded arena's penalty for a ball left out of the hole.</summary>
    public static int BallNotInHolePoints(LoadedArenaDataHolder? arena) => arena?.ArenaData?.BallNotInHolePoints ?? DefaultBallNotInHolePoints;

    /// <summary>
    /// Gives the balls not in the hole the arena's penalty and rebuilds <see cref="GameplayStateData.playerScoreResultDatas"/>
    /// from the ranking over all rounds with the finish-time tie-break; records with the same total are marked drawn.
    /// </summary>
    public static void Prepare(GameplayStateData state, LoadedArenaDataHolder? arena)
    {
        state.SetNotInHolePlayersStrokes(BallNotInHolePoints(arena));
        var results = new List<PlayerScoreResultData>();
        var avatars = Veltrane.Core.GetService<Project.Services.IAvatarSprites>();
        foreach (var row in state.GetSortedPlayersSimpleScoresData(forceAllRound: true, timeWhenDraw: true))
        {
            var record = new PlayerScoreResultData
            {
                playerID = row.playerID,
                name = row.playerName,
                score = row.score,
                place = row.place,
                roundPlace = row.roundPlace,
                finishedTime = row.finishedTime,
                isPlayer = row.isPlayer,
                // The face each player chose (the local player's is the menu's), as the search window showed it.
                avatarSprite = avatars?.GetAvatarSprite(state.GetPlayerData(row.playerID)?.userData?.userAvatar),
            };
            results.Add(record);
            foreach (var other in results)
            {
                if (ReferenceEquals(other, record) || other.score != record.score)
                    continue;
                other.scoreDraw = true;
                record.scoreDraw = true;
            }
        }
        state.playerScoreResultDatas = results;
    }
}
