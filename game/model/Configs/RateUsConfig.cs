using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>The node "rateUsConfig": when the rate-us prompt may show after a won match.</summary>
[Serializable]
[RegisteredType]
public class RateUsConfig : ConfigNode
{
    public const string ConfigKey = "rateUsConfig";

    /// <summary>Matches won before the prompt may show; 0 or less never shows it.</summary>
    public int minMatchesWon = 3;

    /// <summary>Minutes since the last showing, indexed by the number of showings so far; the last entry repeats.</summary>
    public int[]? minutesIntervals;

    /// <summary>The interval used instead once the player has sent feedback.</summary>
    public int intervalInMinutesAfterSupportRequest = 7200;

    public override string Key => ConfigKey;
}
