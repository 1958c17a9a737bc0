namespace Veltrane.Assets;

/// <summary>The meta file beside a cached file: the version it was downloaded for, the served content type and the extension it was given.</summary>
[Serializable]
public sealed class AssetMetadata
{
    public uint fileVersion;

    public string? mimeType;

    public string fileExtension = "";

    public AssetMetadata()
    {
    }

    public AssetMetadata(uint fileVersion, string? mimeType, string fileExtension)
    {
        this.fileVersion = fileVersion;
        this.mimeType = mimeType;
        this.fileExtension = fileExtension;
    }
}
