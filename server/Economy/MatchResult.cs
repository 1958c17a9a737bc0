using System.Text.Json.Nodes;

namespace Server.Economy;

/// <summary>
/// A standard match the server accepted, as the modules that take part in its rewards see it (<see cref="MatchReported"/>):
/// the place, the venue it was played at and the match record before it. Each handler writes its own records through
/// the context, puts each record it changed into <see cref="UserData"/> under its user-data member name and what it
/// granted into <see cref="Rewards"/>; both go back in the report's reply.
/// </summary>
public sealed class MatchResult
{
    public MatchResult(int place, VenueTable venue, int matchesPlayedBefore)
    {
        Place = place;
        Venue = venue;
        MatchesPlayedBefore = matchesPlayedBefore;
    }

    /// <summary>The player's place, 0 being first.</summary>
    public int Place { get; }

    /// <summary>Places 0 to 2 win.</summary>
    public bool Won => Place <= 2;

    /// <summary>The venue of the player's trophies before the match: its rewards by place.</summary>
    public VenueTable Venue { get; }

    public int MatchesPlayedBefore { get; }

    public JsonObject UserData { get; } = [];

    public JsonObject Rewards { get; } = [];
}
