using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Veltrane.ServerTime;

/// <summary>The fallback's date text (ISO 8601, UTC) and which URLs may serve it.</summary>
public static partial class DateText
{
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}[T ]\d{2}:\d{2}(:\d{2}(\.\d{1,7})?)?(Z|[+-]\d{2}:?\d{2})?$")]
    private static partial Regex Iso8601();

    /// <summary>Reads an ISO 8601 date-time; a text without offset is UTC. The result is of kind UTC.</summary>
    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        utc = DateTime.MinValue;
        var trimmed = text?.Trim();
        if (string.IsNullOrEmpty(trimmed) || !Iso8601().IsMatch(trimmed))
            return false;
        if (!DateTimeOffset.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
            return false;
        utc = parsed.UtcDateTime;
        return true;
    }

    /// <summary>HTTPS anywhere; plain HTTP only to this machine.</summary>
    public static bool IsAcceptableUrl(string? url, out string? reason)
    {
        reason = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"'{url}' is not an absolute URL.";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip))))
            return true;
        reason = $"'{url}' is refused: the time fallback must use HTTPS (plain HTTP only on loopback).";
        return false;
    }
}
