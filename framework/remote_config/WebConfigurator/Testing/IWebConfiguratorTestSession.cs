namespace Veltrane.WebConfigurator.Testing;

/// <summary>
/// The backend session the test tools sign their uploads with: the test routes take only a signed-in player's
/// uploads. The backend facade provides it; without one the tools send nothing.
/// </summary>
public interface IWebConfiguratorTestSession
{
    /// <summary>The session ticket of the player logged in now; null or empty before a login.</summary>
    string? SessionTicket { get; }

    /// <summary>A player has logged in (on the main thread): what waited for a session can go.</summary>
    event Action? SessionStarted;
}
