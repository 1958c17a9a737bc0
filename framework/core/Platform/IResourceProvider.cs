namespace Veltrane.Platform;

/// <summary>Packaged resources by path without extension ("Core/config"); a missing resource gives null.</summary>
public interface IResourceProvider
{
    string? LoadText(string path);

    byte[]? LoadBytes(string path);
}
