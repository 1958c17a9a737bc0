using Project.Startup;
using Runtime.Input;

namespace Halvessa;

/// <summary>
/// The script waits of the application: "wait backend login" holds once the game has logged in to the backend
/// (since the wait began or before it); "wait backend time" once the trusted server time has arrived; "wait backend offline" once a login has given up for want of a connection
/// and the next one waits for it; "wait scene ready" once the scene the run shows reports itself ready (the
/// demos whose screenshot waits for the same); "wait consent sheet" while the consent SDK's first layer waits for the
/// player; every other wait goes to the game's answerer.
/// </summary>
public sealed class RunWaits : IScriptWaits
{
    private readonly IScriptWaits? game;
    private bool loggedIn;
    private bool waitingForConnection;

    public RunWaits(IScriptWaits? game, LoginStartup login)
    {
        ArgumentNullException.ThrowIfNull(login);
        this.game = game;
        login.LoggedIn += _ => loggedIn = true;
        login.WaitingForConnection += () => waitingForConnection = true;
    }

    /// <summary>What answers "wait scene ready"; null where the scene says nothing.</summary>
    public Func<bool>? SceneReady { get; set; }

    public Func<bool>? Begin(string kind, string name) => (kind, name.ToLowerInvariant()) switch
    {
        ("backend", "login") => () => loggedIn,
        ("backend", "time") => () => Veltrane.Core.GetService<Veltrane.ServerTime.ServerDateTimeService>() is { WasReceived: true },
        ("backend", "offline") => () => waitingForConnection,
        ("scene", "ready") => SceneReady,
        ("consent", "sheet") => () => Runtime.Engine.Current.FindObjectOfType<Vendors.Consent.ConsentFirstLayerSheet>() is { IsAlive: true, IsAnswered: false },
        ("backend" or "scene" or "consent", _) => null,
        _ => game?.Begin(kind, name),
    };
}
