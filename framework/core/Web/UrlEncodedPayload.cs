using System.Text;

namespace Veltrane.Web;

/// <summary>A query string appended to the URL of a GET.</summary>
public sealed class UrlEncodedPayload : IWebRequestPayload
{
    public string? Payload { get; set; } = "";

    public string ContentType => "application/x-www-form-urlencoded";

    public string DefaultMethod => "GET";

    public bool AttachToUri => true;

    public byte[]? BinaryData => null;

    /// <summary>"?k1=v1&amp;k2=v2" in the dictionary's order; values are escaped (RFC 3986), keys are taken as they stand.</summary>
    public static UrlEncodedPayload CreateFromDictionary(IDictionary<string, string>? entries)
    {
        var builder = new StringBuilder();
        if (entries is not null)
        {
            foreach (var (key, value) in entries)
            {
                builder.Append(builder.Length == 0 ? '?' : '&');
                builder.Append(key).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            }
        }
        return new UrlEncodedPayload { Payload = builder.ToString() };
    }
}
