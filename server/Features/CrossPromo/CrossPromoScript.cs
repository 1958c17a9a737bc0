namespace Server.Features.CrossPromo;

/// <summary>
/// Debug servers only: the statuses the next requests of a route get, in turn, before it answers normally again, so a
/// client's retries and fallbacks can be played against the real server. 0 drops the connection. Per instance.
/// </summary>
public sealed class CrossPromoScript
{
    public const string QueueRoute = "queue";
    public const string MoreGamesRoute = "moreGames";
    public const string TrackRoute = "track";
    public const int MaxStatuses = 64;

    public static readonly IReadOnlyList<string> Routes = [QueueRoute, MoreGamesRoute, TrackRoute];

    private readonly Dictionary<string, Queue<int>> scripts = new(StringComparer.Ordinal);

    /// <summary>Replaces the route's script (an empty list clears it).</summary>
    public void Set(string route, IReadOnlyList<int> statuses)
    {
        lock (scripts)
            scripts[route] = new Queue<int>(statuses);
    }

    /// <summary>The scripted status of the route's next request, taken from its script; null to answer normally.</summary>
    public int? Next(string route)
    {
        lock (scripts)
            return scripts.TryGetValue(route, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
    }

    /// <summary>Null when <paramref name="status"/> may be scripted, else why not.</summary>
    public static string? Refusal(int status)
        => status == 0 || status is >= 200 and <= 599 ? null : $"{status} is not a status to answer with: give 0 (drop the connection) or 200 to 599.";
}
