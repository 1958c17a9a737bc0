namespace Veltrane.Web;

/// <summary>The outcome of a web request: body text, HTTP status, success flag and failure message.</summary>
public sealed class WebResponse
{
    internal string? cachedText;
    internal string? message;
    internal int code;
    internal bool success;

    /// <summary>The whole response body (also for an HTTP error status).</summary>
    public string? Text => cachedText;

    public string? Message => message;

    public int Code => code;

    /// <summary>True for a 2xx answer; transport failures and HTTP error statuses are failures.</summary>
    public bool Success => success;
}
