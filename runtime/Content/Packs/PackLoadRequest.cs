using Runtime.Scenes;

namespace Runtime.Content.Packs;

/// <summary>A pack being read and checked in the background, then mounted on the main thread; a routine may yield it.</summary>
public sealed class PackLoadRequest : AsyncOperation<PackLoadRequest, ContentPack>
{
    internal PackLoadRequest(string path) => Path = path;

    /// <summary>The archive or folder asked for.</summary>
    public string Path { get; }

    /// <summary>The loaded pack, or null when it could not be loaded (the reason in <see cref="AsyncOperation.Error"/>).</summary>
    public ContentPack? Pack { get; private set; }

    internal void Finish(ContentPack? pack, string? error, Logging.EngineLog log)
    {
        if (IsDone)
            return;
        Pack = pack;
        Complete(pack, error, log);
    }

    public override string ToString() => $"pack load of {Path}";
}
