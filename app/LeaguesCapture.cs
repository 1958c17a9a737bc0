using System.Numerics;
using Runtime;
using Project.Services;
using Runtime.Hosting;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using UI.Progression;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the leaderboards or the tiers overview are up, read from the windows' state.
/// The league tab: the list's entries, the player's own row pinned on its entry's row (marked as the player's), and each zone separator exactly
/// between the last row inside its zone and the first outside it. The tiers: one row per tier, highest first, the
/// player's row alone marked and scrolled into the viewport.
/// </summary>
public sealed class LeaguesCapture(Engine engine)
{
    private static LeaderboardsWindow? Board => Veltrane.Core.UI?.GetWindow<LeaderboardsWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static TiersWindow? Tiers => Veltrane.Core.UI?.GetWindow<TiersWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    public bool IsUp => Board is not null || Tiers is not null;

    public string? Check(FrameCapture capture)
    {
        if (Tiers is { view: { } tiers })
            return TiersCheck(tiers);
        if (Board is { view: { } board })
            return BoardCheck(board);
        return null;
    }

    private string? TiersCheck(TiersWindowView view)
    {
        var league = Veltrane.Core.GetService<ILeagueService>();
        var count = league?.GetTiersData().Count ?? 0;
        if (count == 0 || view.tiers.Count != count)
            return $"the tiers overview shows {view.tiers.Count} rows for {count} tiers";
        for (var i = 0; i < count; i++)
        {
            if (view.tiers[i].TierData?.Id != count - 1 - i)
                return $"row {i} shows tier {view.tiers[i].TierData?.Id}, not {count - 1 - i}";
        }
        var marked = view.tiers.Where(r => r.IsPlayerTier).ToList();
        var current = league!.GetCurrentLeagueTier();
        if (marked.Count != 1 || marked[0].TierData?.Id != current)
            return $"{marked.Count} rows are marked as the player's, who plays in tier {current}";
        if (view.tierListScrollRect?.ViewRect is not { } viewport)
            return "the tiers overview has no viewport";
        var centre = Vector3.Transform(marked[0].Transform.Position, viewport.WorldToLocalMatrix);
        var rect = viewport.Rect;
        if (centre.Y < rect.Y || centre.Y > rect.YMax)
            return $"the player's tier lies outside the viewport (at {centre.Y:0} of {rect.Y:0}..{rect.YMax:0})";
        engine.Log.Info($"[Capture] The tiers: {count} rows, the player's tier {current} in view.");
        return null;
    }

    private string? BoardCheck(LeaderboardsWindowView view)
    {
        if (view.currentRanking != RankingType.League)
            return TrophyBoardCheck(view);
        var entries = Listed(view);
        if (entries.Count == 0)
            return view.noDataPanel is { ActiveSelf: true } ? null : "the league tab shows neither rows nor the no-data panel";
        if (view.userPanel?.displayedValue is not RankingUserData own)
            return "the player's own row is not pinned";
        if (PinnedCheck(view, own) is { } pinned)
            return pinned;
        var league = Veltrane.Core.GetService<ILeagueService>();
        var ranges = league?.GetPromotionRanges() ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not int change || change == 0)
                continue;
            var range = ranges.FirstOrDefault(r => r.TierChange == change);
            if (range is null)
                return $"a separator of change {change} matches no range";
            // Inside a zone a row stays unmatched by its range; the separator stands before the first one matched.
            if (i > 0 && entries[i - 1] is RankingUserData above && Leaves(range, above))
                return $"the separator of change {change} stands below position {above.position + 1}, which is already outside its zone";
            if (i + 1 < entries.Count && entries[i + 1] is RankingUserData below && !Leaves(range, below))
                return $"the separator of change {change} stands above position {below.position + 1}, which is still inside its zone";
        }
        engine.Log.Info($"[Capture] The league: {entries.Count} entries, {entries.Count(e => e is int)} separators, {view.leaderboardsList!.Elements.Count} rows made, the player at {own.position + 1}.");
        return null;
    }

    /// <summary>The list's entries while it is shown (its rows are only those in view).</summary>
    private static IReadOnlyList<object?> Listed(LeaderboardsWindowView view) =>
        view.leaderboardsList is { GameObject.ActiveInHierarchy: true, Initiated: true } list ? list.Entries : [];

    /// <summary>The pinned row stands on the rectangle of the list's row that shows the player's entry (marked as
    /// the player's), or at the list's edge when that entry is out of view.</summary>
    private static string? PinnedCheck(LeaderboardsWindowView view, RankingUserData own)
    {
        var list = view.leaderboardsList!;
        if (view.userIndex < 0 || view.userIndex >= list.Entries.Count || list.Entries[view.userIndex] is not RankingUserData entry || entry.id != own.id)
            return $"the pinned row follows entry {view.userIndex}, which is not the player's";
        var space = list.GameObject.RectTransform!;
        var pinnedY = space.InverseTransformPoint(view.userPanel!.Transform.Position).Y;
        var top = list.GetSlotLocalPosition(0).Y;
        var bottom = list.GetSlotLocalPosition(list.slotsCount - 1).Y;
        var row = view.RowOfEntry(view.userIndex);
        if (row is not null && row.playerMark is not { ActiveSelf: true })
            return "the player's row in the list is not marked";
        var rowY = row is null ? float.NaN : space.InverseTransformPoint(row.Transform.Position).Y;
        var expected = row is not null && rowY <= top + 0.5f && rowY >= bottom - 0.5f ? rowY : Math.Clamp(list.GetLocalPositionForElementAtIndex(view.userIndex).Y, bottom, top);
        if (MathF.Abs(pinnedY - expected) > 0.5f)
            return $"the pinned row stands at {pinnedY:0.0}, the player's entry at {expected:0.0} (slots {bottom:0}..{top:0})";
        var size = view.userPanel.GameObject.RectTransform!.Rect.Size;
        if (row is not null && row.GameObject.RectTransform!.Rect.Size != size)
            return $"the pinned row is {size}, the player's row {row.GameObject.RectTransform.Rect.Size}";
        return null;
    }

    /// <summary>A trophy board: its rows with the player's own row pinned, or its message alone; the way back to
    /// this season's over the last season's board only.</summary>
    private string? TrophyBoardCheck(LeaderboardsWindowView view)
    {
        var listed = Listed(view).Count;
        var pinned = view.userPanel is { GameObject.ActiveSelf: true } ? view.userPanel.displayedValue as RankingUserData : null;
        if (listed > 0 && pinned is null)
            return $"the {view.currentRanking} board lists {listed} rows without the player's own row pinned";
        if (listed > 0 && PinnedCheck(view, pinned!) is { } wrong)
            return wrong;
        if (listed == 0 && (view.noDataPanel is not { ActiveSelf: true } || pinned is not null))
            return $"the empty {view.currentRanking} board shows {(pinned is null ? "no message" : "a pinned row")}";
        if (view.backToGlobalPanel is { } back && back.ActiveSelf != (view.currentRanking == RankingType.LastGlobal))
            return $"the way back to this season's board is {(back.ActiveSelf ? "shown" : "hidden")} over the {view.currentRanking} board";
        engine.Log.Info($"[Capture] The {view.currentRanking} board: {listed} rows{(pinned is null ? ", its message" : ", the player at " + (pinned.position + 1))}.");
        return null;
    }

    /// <summary>Whether a row lies past the zone of <paramref name="range"/>, as the list's separators are placed.</summary>
    private static bool Leaves(LeaguePromotionRangeData range, RankingUserData row) => range.TierChange > 0
        ? row.position > range.ToPos || row.statValue <= range.MinPoints
        : (row.position > range.FromPos && range.FromPos > 0) || row.statValue <= range.MinPoints;
}
