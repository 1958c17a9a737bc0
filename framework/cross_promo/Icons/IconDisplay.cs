using System.Collections;
using Runtime.Rendering;
using Veltrane.CrossPromo.Codecs;
using Veltrane.Engine;

namespace Veltrane.CrossPromo;

/// <summary>One decoded GIF frame as a texture, with the time it is shown.</summary>
public sealed class DisplayFrame(int delayInMilliseconds, Texture2D texture)
{
    public readonly int delayInMilliseconds = delayInMilliseconds;
    public readonly Texture2D texture = texture;
}

/// <summary>
/// Loads one icon's picture and animates it: the still picture (a GIF's first frame) is shown as soon as it is
/// decoded; a GIF's frames are decoded on a worker, made textures on the main thread and cycled, each for its own
/// delay. Loads still running when the display is disposed run to their end and release what they made.
/// </summary>
public sealed class IconDisplay : IDisposable
{
    public const int MaxFramesCount = 60;

    private readonly List<DisplayFrame> frames = new(MaxFramesCount);
    private List<GifImage> images = new(MaxFramesCount);
    public readonly string id;
    public readonly string assetPath;
    private readonly ICallbackHostService? host;
    private readonly Action<bool> shownCallback;
    private IEnumerator? cycle;
    private bool disposed;
    private bool reported;
    private Texture2D? still;
    private int loadsLeft;

    public IconDisplay(ICallbackHostService? host, string id, string assetPath, Action<bool> shownCallback)
    {
        this.host = host;
        this.id = id;
        this.assetPath = assetPath ?? "";
        this.shownCallback = shownCallback;
        var gif = this.assetPath.EndsWith(".gif", StringComparison.OrdinalIgnoreCase);
        loadsLeft = gif ? 2 : 1;
        if (gif)
            Start(LoadGifFromStorage(success =>
            {
                if (success && !disposed)
                    Start(cycle = CycleGif());
                Report(success);
            }));
        Start(LoadSpriteFromStorage());
    }

    public Texture2D? Tex { get; private set; }

    public bool IsReady => Tex is not null || frames.Count > 0;

    /// <summary>The GIF's frames as textures, once decoded.</summary>
    public IReadOnlyList<DisplayFrame> Frames => frames;

    public bool IsDisposed => disposed;

    private void Start(IEnumerator routine)
    {
        if (host?.StartRoutine(routine) is null)
            Log.ErrorFormat("[CP] Icon {0}: no routine host to load {1}", id, assetPath);
    }

    private IEnumerator LoadSpriteFromStorage()
    {
        byte[]? bytes = null;
        var read = RunOnWorker(() => bytes = File.ReadAllBytes(assetPath));
        while (!read.IsCompleted)
            yield return null;
        Texture2D? texture = null;
        if (bytes is not null)
        {
            try
            {
                texture = Texture2D.Decode(bytes, Path.GetFileName(assetPath));
            }
            catch (InvalidDataException e)
            {
                Log.ErrorFormat("[CP] Icon {0}: {1}", id, e.Message);
            }
        }
        if (disposed)
        {
            texture?.ReleaseHandle();
            yield break;
        }
        // A GIF's frames may have arrived first: the cycle already shows one of them.
        still = texture;
        if (Tex is null)
            Tex = texture;
        Report(texture is not null);
    }

    /// <summary>
    /// The picture is shown once the first load succeeds (the still picture, or a GIF's frames where the still
    /// decoder refuses the file) and failed once every load has failed, so a picture on screen always has its impression.
    /// </summary>
    private void Report(bool success)
    {
        loadsLeft--;
        if (reported || disposed || (!success && loadsLeft > 0))
            return;
        reported = true;
        shownCallback(success);
    }

    private IEnumerator LoadGifFromStorage(Action<bool> callback)
    {
        images = new List<GifImage>(MaxFramesCount);
        var decoded = images;
        var load = RunOnWorker(() => LoadAsync(File.ReadAllBytes(assetPath), decoded));
        while (!load.IsCompleted)
            yield return null;
        if (load.Exception?.InnerException is { } error)
            Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[CP] Icon {0}: the GIF decode ended after {1} frames: {2}", id, decoded.Count, error.Message);
        if (disposed)
        {
            images.Clear();
            yield break;
        }
        CreateTextures();
        callback(frames.Count > 0);
    }

    private static void LoadAsync(byte[] bytes, List<GifImage> into)
    {
        var decoder = new GifDecoder(bytes);
        while (decoder.NextImage() is { } image)
            into.Add(image.Clone());
    }

    private void CreateTextures()
    {
        foreach (var image in images)
            frames.Add(new DisplayFrame(image.delayInMilliseconds, image.CreateTexture(Path.GetFileName(assetPath))));
        images.Clear();
    }

    private IEnumerator CycleGif()
    {
        if (frames.Count == 0)
            yield break;
        double currentTime = 0, lastFrameTime = 0;
        var currentIndex = 0;
        Tex = frames[0].texture;
        while (!disposed)
        {
            yield return null;
            currentTime += Runtime.Engine.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;
            // Each frame stays for its own delay; a delay of 0 moves on at every rendered frame.
            if (currentTime - lastFrameTime > frames[currentIndex].delayInMilliseconds / 1000.0)
            {
                lastFrameTime = currentTime;
                currentIndex = (currentIndex + 1) % frames.Count;
                Tex = frames[currentIndex].texture;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (cycle is not null)
            host?.StopRoutine(cycle);
        cycle = null;
        var released = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var texture in new[] { Tex, still })
            if (texture is not null && released.Add(texture))
                texture.ReleaseHandle();
        Tex = null;
        still = null;
        foreach (var frame in frames)
            if (released.Add(frame.texture))
                frame.texture.ReleaseHandle();
        frames.Clear();
    }

    private static Task RunOnWorker(Action work) =>
        Runtime.Engine.CurrentOrNull is { } engine ? engine.Tasks.RunOnWorker(work) : Task.Run(work);
}
