/*
 * Applies one custom header to an outgoing message. WebRequest.BuildMessage calls it for each
 * entry after setting the payload's body and content type, so a caller's value replaces those.
 */
using System.Globalization;

namespace Veltrane.Web;

/// <summary>Puts a caller's header on a request: typed settings for the restricted names, the header collection otherwise.</summary>
internal static class RequestHeaders
{
    public static void Apply(HttpRequestMessage message, string name, string value)
    {
        // A line break inside the value would end this header and start another line of the
        // request.
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new FormatException($"Header '{name}' holds a line break; header values must be one line.");
        switch (name.ToLowerInvariant())
        {
            // Content headers live on the content, so a message without a body gets an empty one
            // to hold the value.
            case "content-type":
                (message.Content ??= new ByteArrayContent([])).Headers.Remove("Content-Type");
                message.Content.Headers.TryAddWithoutValidation("Content-Type", value);
                break;
            case "content-length":
                (message.Content ??= new ByteArrayContent([])).Headers.ContentLength = long.Parse(value, CultureInfo.InvariantCulture);
                break;
            case "date":
                message.Headers.Date = DateTimeOffset.Parse(value, CultureInfo.InvariantCulture);
                break;
            case "if-modified-since":
                message.Headers.IfModifiedSince = DateTimeOffset.Parse(value, CultureInfo.InvariantCulture);
                break;
            case "keep-alive":
                // The flag is inverted: "false" sets ConnectionClose, and text other than true or
                // false throws.
                message.Headers.ConnectionClose = !bool.Parse(value);
                break;
            case "expect":
                message.Headers.ExpectContinue = value.Contains("100-continue", StringComparison.OrdinalIgnoreCase);
                break;
            default:
                message.Headers.Remove(name);
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    throw new FormatException($"Header '{name}' cannot be set on a request.");
                break;
        }
    }
}
