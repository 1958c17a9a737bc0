namespace UI.Progression;

/// <summary>
/// The trophy road's rules the button and the rows draw by: which milestone the button shows, which reward can be
/// collected now, and where the player's trophies sit on a row's slider.
/// </summary>
public static class TrophyRoadRules
{
    /// <summary>The button's milestone: the first reward not claimed (collectable when the most trophies reach it) or
    /// the first arena or season tier not reached; road index -1 when the road is finished. A reward whose collect
    /// index lies past the next unclaimed one is passed over.</summary>
    public static (int RoadIndex, bool Collect) ButtonMilestone(IReadOnlyList<TrophyRoadRewardData> road, IReadOnlyList<bool> claimed, int maxTrophies, int seasonScore)
    {
        var n = claimed.Count;
        foreach (var entry in road)
        {
            if (entry.isCollectable)
            {
                var open = (entry.collectIndex < n && !claimed[entry.collectIndex]) || entry.collectIndex == n;
                if (open)
                    return (entry.roadIndex, maxTrophies >= entry.trophiesRequired);
                continue;
            }
            var reached = entry.seasonTierName.Length > 0 ? Math.Min(maxTrophies, seasonScore) : maxTrophies;
            if (entry.trophiesRequired > reached)
                return (entry.roadIndex, false);
        }
        return (-1, false);
    }

    /// <summary>Whether a reward's row offers its collect button: it is the first unclaimed one in collect order, and,
    /// past every claimed one, only once the most trophies reach its need.</summary>
    public static bool HasCollectButton(int collectIndex, IReadOnlyList<bool> claimed, IReadOnlyList<int> trophiesNeeded, int playerMaxTrophies)
    {
        for (var g = 0; g < claimed.Count; g++)
        {
            if (!claimed[g])
                return g == collectIndex;
        }
        var n = claimed.Count;
        return collectIndex == n && n < trophiesNeeded.Count && trophiesNeeded[n] <= playerMaxTrophies;
    }

    /// <summary>A row's slider: the requirement sits at its middle and the rows join at the midpoints between
    /// neighbouring requirements (<paramref name="previous"/> 0 for the first row, <paramref name="next"/> the row's own
    /// for the last). Off the slider it is full past the requirement and empty otherwise.</summary>
    public static (bool OnSlider, float Value) Slider(int required, int previous, int next, int trophies)
    {
        var lower = (required + previous) / 2;
        var upper = (required + next) / 2;
        if (trophies < lower || trophies >= upper)
            return (false, trophies > required ? 1f : 0f);
        if (trophies < required)
            return (true, required == lower ? 0f : 0.5f * Math.Clamp((float)(trophies - lower) / (required - lower), 0f, 1f));
        return (true, upper == required ? 0.5f : 0.5f + 0.5f * Math.Clamp((float)(trophies - required) / (upper - required), 0f, 1f));
    }

    /// <summary>The rank of a component type on an arena's card, lowest first; types not named rank 0.</summary>
    public static int ArenaComponentTypeRank(string type) => type switch
    {
        "food" => 7,
        "carekit" => 6,
        "bag" => 5,
        "wrap" => 4,
        "bat" => 3,
        "default_ball" => 2,
        _ => 0,
    };

    /// <summary>The components an arena brings, as its card shows them: those first found in the arena's chests,
    /// enabled and neither a starter nor an empty slot's placeholder (no chest drops either), by sort order and then, keeping that order within a rank, by type rank.</summary>
    public static List<Configs.ComponentData> ArenaComponents(IEnumerable<Configs.ComponentData> all, int venueId) =>
        all.Where(c => c.ArenaChests == venueId && c.Enabled && c.UpgradeType is not ("starter" or "empty"))
            .OrderBy(c => ArenaComponentTypeRank(c.Type))
            .ThenBy(c => c.SortOrder)
            .ToList();
}
