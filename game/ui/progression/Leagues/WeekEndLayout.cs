namespace UI.Progression;

/// <summary>
/// What the week's end shows: the tier change (at most two either way), the banner's text and colour, and which
/// tier each row of the tiers step holds, top row first; rows past the tiers stay hidden (tier -1).
/// </summary>
public static class WeekEndLayout
{
    /// <summary>The banner colours' order: demoted, promoted, stayed.</summary>
    public const int Demoted = 0, Promoted = 1, Stayed = 2;

    public static int Change(int currentTier, int lastTier) => Math.Clamp(currentTier - lastTier, -2, 2);

    public static (string Key, int Colour) Banner(int change) => change > 0 ? ("promotedUp", Promoted) : change == 0 ? ("stayInDivision", Stayed) : ("downgrade", Demoted);

    /// <summary>The tier of each row, top first: from the higher of the two tiers (one above it while the change is
    /// under two), never so low that the rows run under tier 0; -1 for a row with no tier.</summary>
    public static int[] RowTiers(int currentTier, int lastTier, int rows, int tierCount)
    {
        var change = Change(currentTier, lastTier);
        var top = Math.Clamp(Math.Max(currentTier, lastTier) + (Math.Abs(change) < 2 ? 1 : 0), 0, Math.Max(0, tierCount - 1));
        top = Math.Min(Math.Max(top, rows - 1), Math.Max(0, tierCount - 1));
        var tiers = new int[rows];
        for (var i = 0; i < rows; i++)
            tiers[i] = top - i >= 0 ? top - i : -1;
        return tiers;
    }

    /// <summary>Whether the tiers step follows the ranking: the player's league is the running one or the one before.</summary>
    public static bool ShowsNextStep(int currentLeagueId, int userLeagueId) => currentLeagueId - userLeagueId < 2;
}
