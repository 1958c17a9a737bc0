using System.Collections.Concurrent;
using FFMpegCore;
using FFMpegCore.Pipes;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Video;

/// <summary>
/// Plays a local video file without sound: ffmpeg decodes the file's RGBA frames on a worker thread into a small
/// ring, and each frame the main thread takes the frame due at the engine's unscaled time into <see cref="Frame"/>
/// (headless too, so tests read the frames). Setting <see cref="Url"/> starts playback. Only a ".mp4" or ".gif" file
/// under the persistent data folder or the packed content opens, read with its format forced and ffmpeg limited to
/// local files, so a downloaded file cannot send the decoder to another address.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Frames decoded ahead of the one on screen.</summary>
    public const int RingSize = 6;

    private static readonly object MissingLock = new();
    private static bool missingReported;

    private string url = "";
    private Decoder? decoder;
    private double startTime;
    private long framesShown;
    private bool prepared;
    private bool restarting;

    /// <summary>The folder searched for ffmpeg and ffprobe; null searches the PATH. Tests point it at an empty folder.</summary>
    public static string? BinaryFolder { get; set; }

    /// <summary>A local file path or "file://" URI; setting it starts playback, an empty text stops it.</summary>
    public string Url
    {
        get => url;
        set
        {
            url = value ?? "";
            Play();
        }
    }

    /// <summary>The render texture the desktop host copies <see cref="Frame"/> into before the UI is drawn.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The frame due now; null until the first frame was decoded.</summary>
    public Texture2D? Frame { get; private set; }

    public bool IsLooping { get; set; }

    public bool IsPlaying => decoder is not null;

    public bool IsPrepared => prepared;

    /// <summary>The video's size, known from its preparation on.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Frames a second of the file, known from its preparation on.</summary>
    public double FrameRate { get; private set; }

    /// <summary>Frames taken from the decoder since the last start or loop.</summary>
    public long FramesShown => framesShown;

    /// <summary>Seconds of the current pass, on the engine's unscaled clock.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of the last full pass at the file's rate; 0 before one ended.</summary>
    public double Duration => FrameRate > 0 ? LastPassFrames / FrameRate : 0;

    /// <summary>Frames of the last full pass; 0 before one ended.</summary>
    public long LastPassFrames { get; private set; }

    /// <summary>The video has its size and its first frame.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>The last frame has been shown (looping or not).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The file was refused or could not be decoded; nothing plays.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public void Stop()
    {
        decoder?.Dispose();
        decoder = null;
        prepared = false;
    }

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnDisable() => Stop();

    /// <summary>The file path <paramref name="url"/> names when it may be played, else null with the reason.</summary>
    public static string? Resolve(string url, IEnumerable<string> roots, out string error)
    {
        error = "";
        var path = url;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                error = $"'{url}' is no file address";
                return null;
            }
            path = uri.LocalPath;
        }
        else if (path.Contains("://", StringComparison.Ordinal))
        {
            error = $"'{url}' is not a local file";
            return null;
        }
        if (path.Length == 0 || path.Any(c => c == '"' || c == '\\' || char.IsControl(c)))
        {
            error = $"'{url}' holds a character the decoder's command line cannot take";
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{url}' is no path: {e.Message}";
            return null;
        }
        var extension = Path.GetExtension(full).ToLowerInvariant();
        if (extension is not (".mp4" or ".gif"))
        {
            error = $"'{url}' is neither an .mp4 nor a .gif file";
            return null;
        }
        if (!roots.Any(root => IsInside(root, full)))
        {
            error = $"'{url}' lies outside the data and content folders";
            return null;
        }
        if (!File.Exists(full))
        {
            error = $"'{url}' does not exist";
            return null;
        }
        return full;
    }

    /// <summary>Where files may be played from: the persistent data folder and the packed content.</summary>
    public IReadOnlyList<string> AllowedRoots()
    {
        var roots = new List<string> { Engine.Storage.PersistentDataPath };
        var content = Engine.Options.ContentRoot ?? Runtime.Content.FolderContentSource.FindRoot(AppContext.BaseDirectory) ?? Runtime.Content.FolderContentSource.FindRoot(Environment.CurrentDirectory);
        if (content is not null)
            roots.Add(content);
        return roots;
    }

    protected internal override void Update()
    {
        if (decoder is not { } d)
            return;
        if (d.Error is { } error)
        {
            Stop();
            Fail(error);
            return;
        }
        var elapsed = Engine.Time.UnscaledTime - startTime;
        if (!prepared && d.Width > 0 && d.Frames.Count > 0)
        {
            // The clock starts with the first frame, so a slow start does not skip the video's beginning.
            prepared = true;
            (Width, Height, FrameRate) = (d.Width, d.Height, d.FrameRate);
            startTime = Engine.Time.UnscaledTime;
            elapsed = 0;
            Show(d, 0);
            Prepared?.Invoke(this);
            return;
        }
        if (!prepared)
            return;
        if (restarting)
        {
            // A new pass starts its clock with its first frame too.
            if (d.Frames.Count == 0)
                return;
            restarting = false;
            startTime = Engine.Time.UnscaledTime;
            elapsed = 0;
        }
        Time = elapsed;
        Show(d, elapsed);
        if (d.Finished && d.Frames.Count == 0 && framesShown >= d.FramesDecoded && elapsed >= framesShown / d.FrameRate)
        {
            LastPassFrames = framesShown;
            if (IsLooping)
            {
                var path = d.Path;
                d.Dispose();
                decoder = Decoder.Start(path, BinaryFolder);
                framesShown = 0;
                restarting = true;
                LoopPointReached?.Invoke(this);
            }
            else
            {
                decoder = null;
                d.Dispose();
                LoopPointReached?.Invoke(this);
            }
        }
    }

    private void Show(Decoder d, double elapsed)
    {
        byte[]? latest = null;
        // Every frame whose time has come is taken; the newest of them is shown.
        while ((framesShown == 0 || framesShown / d.FrameRate <= elapsed) && d.Frames.TryTake(out var frame))
        {
            if (latest is not null)
                d.Free.Add(latest);
            latest = frame;
            framesShown++;
        }
        if (latest is null)
            return;
        if (Frame is null || Frame.Width != d.Width || Frame.Height != d.Height)
            Frame = new Texture2D(d.Width, d.Height, "VideoFrame");
        Buffer.BlockCopy(latest, 0, Frame.Pixels, 0, Math.Min(latest.Length, Frame.Pixels.Length));
        d.Free.Add(latest);
        Frame.Apply();
    }

    private void Play()
    {
        Stop();
        framesShown = 0;
        restarting = false;
        Time = 0;
        LastPassFrames = 0;
        (Width, Height, FrameRate) = (0, 0, 0);
        if (url.Length == 0)
            return;
        if (Resolve(url, AllowedRoots(), out var error) is not { } path)
        {
            Fail(error);
            return;
        }
        if (!DecoderInstalled(BinaryFolder))
        {
            lock (MissingLock)
            {
                if (!missingReported)
                    Engine.Log.Error("[VideoPlayer] ffmpeg is not installed: videos cannot play (install Debian's ffmpeg).");
                missingReported = true;
            }
            ErrorReceived?.Invoke(this, "ffmpeg is not installed");
            return;
        }
        startTime = Engine.Time.UnscaledTime;
        decoder = Decoder.Start(path, BinaryFolder);
    }

    private void Fail(string error)
    {
        Engine.Log.Warning("[VideoPlayer] " + error);
        ErrorReceived?.Invoke(this, error);
    }

    /// <summary>ffmpeg and ffprobe are found in <paramref name="folder"/>, or on the PATH without one.</summary>
    public static bool DecoderInstalled(string? folder)
    {
        var folders = folder is not null ? [folder] : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return new[] { "ffmpeg", "ffprobe" }.All(tool => folders.Any(f => File.Exists(Path.Combine(f, tool))));
    }

    /// <summary>Forgets that the missing decoder was reported (tests).</summary>
    public static void ResetMissingReport()
    {
        lock (MissingLock)
            missingReported = false;
    }

    /// <summary>One pass of ffmpeg over a file on a worker thread.</summary>
    private sealed class Decoder : IDisposable
    {
        private readonly CancellationTokenSource cancel = new();
        private volatile string? error;
        private volatile bool finished;
        private long framesDecoded;

        private Decoder(string path) => Path = path;

        public string Path { get; }

        public BlockingCollection<byte[]> Frames { get; } = new(RingSize);

        /// <summary>Frame buffers handed back by the main thread, so a pass does not allocate one per frame.</summary>
        public ConcurrentBag<byte[]> Free { get; } = [];

        public volatile int Width;

        public volatile int Height;

        public double FrameRate { get; private set; } = 25;

        public string? Error => error;

        public bool Finished => finished;

        public long FramesDecoded => Interlocked.Read(ref framesDecoded);

        public static Decoder Start(string path, string? binaryFolder)
        {
            var d = new Decoder(path);
            _ = Task.Run(() => d.Run(binaryFolder));
            return d;
        }

        private async Task Run(string? binaryFolder)
        {
            try
            {
                var options = new FFOptions { BinaryFolder = binaryFolder ?? "" };
                var format = System.IO.Path.GetExtension(Path).Equals(".gif", StringComparison.OrdinalIgnoreCase) ? "gif" : "mp4";
                var analysis = await FFProbe.AnalyseAsync(Path, options, $"-protocol_whitelist file -f {format}", cancel.Token).ConfigureAwait(false);
                if (analysis.PrimaryVideoStream is not { Width: > 0, Height: > 0 } stream)
                {
                    error = $"'{Path}' holds no video";
                    return;
                }
                var rate = stream.AverageFrameRate > 0 && double.IsFinite(stream.AverageFrameRate) ? stream.AverageFrameRate : stream.RealFrameRate;
                FrameRate = rate > 0 && double.IsFinite(rate) ? rate : 25;
                var width = stream.Width!.Value;
                var height = stream.Height!.Value;
                if (stream.Rotation is 90 or -90 or 270 or -270)
                    (width, height) = (height, width);
                Width = width;
                Height = height;
                var sink = new StreamPipeSink((output, token) => ReadFrames(output, width * height * 4, token)) { Format = "rawvideo" };
                await FFMpegArguments
                    .FromFileInput(Path, true, o => o.WithCustomArgument($"-protocol_whitelist file -f {format}"))
                    .OutputToPipe(sink, o => o.WithCustomArgument("-an -pix_fmt rgba"))
                    .CancellableThrough(cancel.Token)
                    .ProcessAsynchronously(true, options).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e) when (!cancel.IsCancellationRequested)
            {
                error = $"'{Path}' could not be decoded: {e.Message.Split('\n')[0]}";
            }
            finally
            {
                finished = true;
            }
        }

        private async Task ReadFrames(Stream output, int frameBytes, CancellationToken token)
        {
            while (!token.IsCancellationRequested && !cancel.IsCancellationRequested)
            {
                var frame = Free.TryTake(out var reused) && reused.Length == frameBytes ? reused : new byte[frameBytes];
                var read = 0;
                while (read < frameBytes)
                {
                    var n = await output.ReadAsync(frame.AsMemory(read), token).ConfigureAwait(false);
                    if (n == 0)
                        return;
                    read += n;
                }
                Frames.Add(frame, cancel.Token);
                Interlocked.Increment(ref framesDecoded);
            }
        }

        public void Dispose()
        {
            cancel.Cancel();
            // Frees a worker blocked on a full ring.
            while (Frames.TryTake(out _))
            {
            }
        }
    }

    private static bool IsInside(string root, string full)
    {
        var r = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(root)) + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }
}
