using System.Text;
using Veltrane.Web;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>The body of a patch upload: the patch's text as its UTF-8 bytes.</summary>
public sealed class UploadConfigDiffPayload : IWebRequestPayload
{
    public UploadConfigDiffPayload(string payload)
    {
        Payload = payload ?? "";
        BinaryData = Encoding.UTF8.GetBytes(Payload);
    }

    public string? Payload { get; }

    public byte[]? BinaryData { get; }

    public string ContentType => "application/octet-stream";

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;
}
