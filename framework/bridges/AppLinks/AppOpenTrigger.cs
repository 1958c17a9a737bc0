namespace Veltrane.AppLinks;

/// <summary>How a link opened the game.</summary>
public enum AppOpenTrigger
{
    /// <summary>The game was started by the link.</summary>
    Launch = 0,

    /// <summary>A running game received a new link.</summary>
    BackFromBackground = 1,
}
