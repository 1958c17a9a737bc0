using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;

namespace UI.Progression;

/// <summary>
/// A league group's ranking with its zone separators: a separator (the boxed <c>TierChange</c> of a range) goes
/// before the first row outside the promotion zone and before the first row inside the demotion zone; the lowest
/// tier has no demotion separator, the highest no promotion one, and a tier change no row matched ends the list.
/// </summary>
public static class LeagueRankingList
{
    /// <summary>Fills <paramref name="list"/> with the rows and separators; returns the player's index in it.</summary>
    public static int Prepare(List<object> list, LeaderboardData data, int userIndex, string rankingTypeName, int tierId,
        IReadOnlyList<LeaguePromotionRangeData> promotionRanges, int tierCount)
    {
        var ranges = new List<LeaguePromotionRangeData>(promotionRanges);
        if (tierId == 0)
            ranges.RemoveAll(r => r.TierChange < 0);
        else if (tierCount == tierId + 1)
            ranges.RemoveAll(r => r.TierChange > 0);
        list.Clear();
        list.AddRange(data.ranking);
        for (var index = 0; index < list.Count; index++)
        {
            if (list[index] is not RankingUserData row)
                continue;
            row.cachedRankingType = rankingTypeName;
            if (ranges.Count == 0)
                continue;
            var match = ranges.Find(r => r.TierChange > 0
                ? row.position > r.ToPos || row.statValue <= r.MinPoints
                : (row.position > r.FromPos && r.FromPos > 0) || row.statValue <= r.MinPoints);
            if (match is null)
                continue;
            list.Insert(index, match.TierChange);
            ranges.RemoveAll(r => r.TierChange == match.TierChange);
            if (userIndex >= index)
                userIndex++;
        }
        while (ranges.Count > 0)
        {
            var change = ranges[0].TierChange;
            list.Add(change);
            ranges.RemoveAll(r => r.TierChange == change);
        }
        return userIndex;
    }
}
