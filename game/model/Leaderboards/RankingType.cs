namespace Project.Services;

/// <summary>The kinds of ranking the screens show.</summary>
public enum RankingType
{
    Global = 0,
    Local = 1,
    Friends = 2,
    League = 3,
    LeagueEnd = 4,
    Guilds = 5,
    GuildsLocal = 6,
    LastGlobal = 7,
    GuildsLeague = 8,
    GuildsLeagueEnd = 9,
    SpecialEvent1 = 21,
    SpecialEvent2 = 22,
    SpecialEvent3 = 23,
}

/// <summary>Compares ranking kinds by their numbers, without boxing.</summary>
public sealed class RankingTypeComparer : IEqualityComparer<RankingType>
{
    public static RankingTypeComparer Instance { get; } = new();

    public bool Equals(RankingType x, RankingType y) => (int)x == (int)y;

    public int GetHashCode(RankingType obj) => (int)obj;
}
