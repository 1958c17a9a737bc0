using Veltrane.TesterGUI;

namespace Veltrane.Facebook;

/// <summary>
/// "Facebook" in the tester console: starts the social network's SDK, logs in and out, sends a test event, shares a
/// link and sends an invite; each answer goes to the section's log. Before the SDK starts, the event waits in its queue and the
/// other calls do nothing, as the service does. In a window the login, share and invite sheets open from here.
/// </summary>
public sealed class FacebookFoldout : ITesterGUIFoldout
{
    public const string TestLink = "https://www.example.org/halvessa";

    private IFacebookService? service;

    public string Name => "Facebook";

    public void FillContent(IElementFactory factory)
    {
        service = Core.GetService<IFacebookService>();
        var initialize = factory.AddSubFactory("Initialize");
        initialize.Add(initialize.GetButton("Initialize", () => service?.InitializeSdk()));

        var login = factory.AddSubFactory("Login");
        login.Add(login.GetButton("Is Login In", () => factory.LogResult("Logged in: " + (service?.IsLoggedIn ?? false))));
        login.Add(login.GetButton("Login", () => service?.FacebookLogin([], true, result => factory.LogResult(result.ToString() ?? ""))));
        login.Add(login.GetButton("Logout", () => service?.FacebookLogout()));

        var events = factory.AddSubFactory("Events");
        events.Add(events.GetButton("Send test event", () => service?.LogEvent("Test event")));

        var share = factory.AddSubFactory("Share and invite");
        share.Add(share.GetButton("Share link", () => service?.ShareLink(new Uri(TestLink), result => factory.LogResult(result.ToString() ?? ""))));
        share.Add(share.GetButton("Invite", () => service?.Invite("Play Halvessa with me!", result => factory.LogResult(result.ToString() ?? ""))));
    }
}
