using System.Text;

namespace Vendors.PlayFab;

/// <summary>A failed call: the service's error object, or a transport failure described the same way.</summary>
public sealed class PlayFabError
{
    /// <summary>The error by name and number; <see cref="PlayFabErrorCode.Unknown"/> for an error made by game code.</summary>
    public PlayFabErrorCode Error { get; set; } = PlayFabErrorCode.Unknown;

    /// <summary>The HTTP status code of the reply, 0 when no reply arrived.</summary>
    public int HttpCode { get; set; }

    /// <summary>The service's status text ("BadRequest", "Unauthorized"...), or a transport description.</summary>
    public string HttpStatus { get; set; } = "";

    public string ErrorMessage { get; set; } = "";

    /// <summary>Per-field details of a rejected request, when the service gives them.</summary>
    public Dictionary<string, List<string>>? ErrorDetails { get; set; }

    /// <summary>Whole seconds the service asks the caller to wait before trying again (throttling), rounded up.</summary>
    public uint? RetryAfterSeconds { get; set; }

    /// <summary>The operation path that failed, e.g. "/Client/GetTime".</summary>
    public string ApiEndpoint { get; set; } = "";

    /// <summary>One readable text with the endpoint, the error and every detail.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        if (ApiEndpoint.Length > 0)
            report.Append(ApiEndpoint).Append(": ");
        report.Append(ErrorMessage.Length > 0 ? ErrorMessage : Error.ToString());
        report.Append(" (").Append(Error).Append(' ').Append((int)Error);
        if (HttpCode != 0)
            report.Append(", HTTP ").Append(HttpCode).Append(' ').Append(HttpStatus);
        report.Append(')');
        if (ErrorDetails != null)
        {
            foreach (var (field, messages) in ErrorDetails)
                report.Append('\n').Append(field).Append(": ").Append(string.Join("; ", messages));
        }
        return report.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}
