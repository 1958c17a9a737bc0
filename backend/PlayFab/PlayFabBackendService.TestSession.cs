/*
 * Lets a test uploader read the session ticket and hear of each login through a parameterless
 * event. LoginSucceeded passes a result, so each subscriber gets a wrapper, stored under its own
 * delegate for later removal.
 */
using Veltrane.GameBackend;
using Veltrane.WebConfigurator.Testing;

namespace Tarvik.Backend.PlayFab;

/// <summary>The logged-in player's session, which signs the web configurator's test uploads.</summary>
public partial class PlayFabBackendService : IWebConfiguratorTestSession
{
    private readonly Dictionary<Action, Action<ILoginResult>> testSessionHandlers = new();

    string? IWebConfiguratorTestSession.SessionTicket => IsReady ? Client?.AuthenticationContext.ClientSessionTicket : null;

    event Action? IWebConfiguratorTestSession.SessionStarted
    {
        add
        {
            // A delegate added twice keeps its one wrapper, so one removal detaches it completely.
            if (value is null || testSessionHandlers.ContainsKey(value))
                return;
            Action<ILoginResult> handler = _ => value();
            testSessionHandlers[value] = handler;
            LoginSucceeded += handler;
        }
        remove
        {
            if (value is not null && testSessionHandlers.Remove(value, out var handler))
                LoginSucceeded -= handler;
        }
    }
}
