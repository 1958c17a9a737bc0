namespace Veltrane.Web;

/// <summary>What a web request sends.</summary>
public interface IWebRequestPayload
{
    string? Payload { get; }

    string ContentType { get; }

    /// <summary>The HTTP method a request with this payload uses unless told otherwise.</summary>
    string DefaultMethod { get; }

    /// <summary>True: <see cref="Payload"/> is appended to the URL and no body is sent from it.</summary>
    bool AttachToUri { get; }

    /// <summary>The request body; null sends none.</summary>
    byte[]? BinaryData { get; }
}
