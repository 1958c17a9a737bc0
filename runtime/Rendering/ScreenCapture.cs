using Runtime.Storage;

namespace Runtime.Rendering;

/// <summary>
/// Screenshots of what the window shows: <see cref="CaptureScreenshot"/> asks for the next drawn frame, which the
/// desktop host writes as a PNG into the persistent-data folder's "Screenshots". Headless runs have no screen: the
/// request is logged and nothing is written.
/// </summary>
public sealed class ScreenCapture
{
    /// <summary>The folder of screenshots under the persistent-data root.</summary>
    public const string Folder = "Screenshots";

    private readonly Engine engine;
    private readonly Queue<StoragePath> pending = new();

    internal ScreenCapture(Engine engine) => this.engine = engine;

    /// <summary>Raised with the full path once a screenshot is written.</summary>
    public event Action<string>? Saved;

    /// <summary>Asks the running engine for a screenshot of its next frame; see <see cref="Capture"/>.</summary>
    public static string? CaptureScreenshot(string fileName) => Engine.Current.Screenshots.Capture(fileName);

    /// <summary>
    /// Asks for the next drawn frame as "Screenshots/<paramref name="fileName"/>" (".png" added when missing) in the
    /// persistent-data folder; returns that path, or null when headless or when the name is not a plain file name.
    /// </summary>
    public string? Capture(string fileName)
    {
        var name = fileName ?? "";
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
        {
            engine.Log.Error($"[ScreenCapture] '{name}' is not a file name: screenshots are written as a plain name into {Folder}/.");
            return null;
        }
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            name += ".png";
        var path = engine.Storage.Path(StorageRoot.PersistentData, Folder + "/" + name);
        if (engine.IsHeadless)
        {
            engine.Log.Warning($"[ScreenCapture] There is no screen to capture (headless): {path.FullPath} is not written.");
            return null;
        }
        pending.Enqueue(path);
        return path.FullPath;
    }

    private List<StoragePath> TakePending()
    {
        var paths = pending.ToList();
        pending.Clear();
        return paths;
    }

    /// <summary>Writes a frame's pixels (RGBA, top row first) as a PNG to every path asked for since the last frame.</summary>
    internal void WritePending(int width, int height, byte[] rgba)
    {
        var paths = TakePending();
        if (paths.Count == 0)
            return;
        var picture = new Texture2D(width, height, "Screenshot");
        rgba.AsSpan(0, picture.Pixels.Length).CopyTo(picture.Pixels);
        var png = picture.EncodeToPNG();
        foreach (var path in paths)
        {
            var written = engine.Storage.WriteBytes(path, png);
            if (written.Ok)
                Saved?.Invoke(path.FullPath);
            else
                engine.Log.Error($"[ScreenCapture] The screenshot could not be written: {written.Error}");
        }
    }

    /// <summary>Whether a screenshot waits for the frame being drawn.</summary>
    internal bool HasPending => pending.Count > 0;
}
