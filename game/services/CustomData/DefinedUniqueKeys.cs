/*
 * Holds compile-time string constants only, so an assembly that uses one carries its own copy of
 * the text until it is rebuilt.
 */
namespace Project.Services;

/// <summary>The statistics keys of the match results.</summary>
public static class DefinedUniqueKeys
{
    public const string STATS_UNIQUE_TOTAL_HOLE_IN_ONE = "holeInOne";
    public const string STATS_UNIQUE_TOTAL_PARS = "pars";
    public const string STATS_UNIQUE_TOTAL_BIRDIES = "birdies";
    public const string STATS_UNIQUE_TOTAL_BOGEYS = "bogeys";
    public const string STATS_UNIQUE_TOTAL_EAGLES = "eagles";
}
