namespace Veltrane.CrossPromo;

/// <summary>
/// Where the house ads' addresses go in place of the system's URL handler. The server and the configuration supply
/// them, and the promoted apps exist only on our server, so none reaches the desktop's browser or any program: an
/// absolute http or https address is logged and raised as <see cref="Opened"/> (the store stand-in shows it); any
/// other address, an app's own deep-link scheme included, is refused with an error naming it.
/// </summary>
public static class AdUrlPolicy
{
    /// <summary>An accepted address; raised on the caller's thread.</summary>
    public static event Action<string>? Opened;

    /// <summary>True when <paramref name="url"/> was accepted.</summary>
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.ErrorFormat("[CP] The address '{0}' is not opened: a house ad opens only http and https addresses.", url ?? "");
            return false;
        }
        Log.InfoFormat(FilteredLogger.Logger.DefaultPriority, "[CP] Opened {0}", uri.AbsoluteUri);
        Opened?.Invoke(uri.AbsoluteUri);
        return true;
    }
}
