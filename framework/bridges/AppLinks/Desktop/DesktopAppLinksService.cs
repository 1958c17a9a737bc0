using Veltrane.Engine;
using Veltrane.Platform;

namespace Veltrane.AppLinks.Desktop;

/// <summary>
/// App links on the desktop: the link the game was started with (the engine's launch link, from "--app-link URL")
/// is raised with <see cref="AppOpenTrigger.Launch"/> during the start; <see cref="ReceiveLink"/> stands for a link
/// that reaches the running game (tests, debug tools) and is raised 0.01 s later with
/// <see cref="AppOpenTrigger.BackFromBackground"/>. Only the game's own scheme is accepted; anything else, or
/// text that is no absolute URI, is logged and ignored, never stopping the start.
/// </summary>
[RequiredServices(typeof(ICallbackHostService))]
public sealed class DesktopAppLinksService : AppLinksService
{
    public const string GameScheme = "halvessa";

    /// <summary>Delay between a received link and its event, as on the device.</summary>
    public const float NewLinkDelay = 0.01f;

    private bool started;

    protected override void Initialize()
    {
        started = true;
        if (EngineBinding.Engine.Device.LaunchLink is { Length: > 0 } launch && Accept(launch))
            OnLaunchAfterAppLink();
    }

    protected override void Deinitialize() => started = false;

    /// <summary>A link for the running game; safe from any thread (the link is taken on the main thread).</summary>
    public void ReceiveLink(string link)
    {
        var engine = EngineBinding.Engine;
        if (!engine.MainThread.IsMainThread)
        {
            engine.MainThread.Post(_ => ReceiveLink(link), null);
            return;
        }
        if (!started)
        {
            Log.Error("Application has new Intent, but App Links Service is not initialized.");
            return;
        }
        if (!Accept(link))
            return;
        if (Core.Host is { } host)
            host.InvokeAfter(OnOpenFromBackgroundWithAppLink, NewLinkDelay);
        else
            OnOpenFromBackgroundWithAppLink();
    }

    private bool Accept(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[AppLinks] '{0}' is not an absolute URI; the link is ignored.", link);
            return false;
        }
        if (!string.Equals(uri.Scheme, GameScheme, StringComparison.OrdinalIgnoreCase))
        {
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[AppLinks] The link '{0}' is not one of the game's ({1}://...); it is ignored.", link, GameScheme);
            return false;
        }
        DecodeUniversalLink(link);
        return true;
    }
}
