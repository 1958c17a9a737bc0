using Runtime.Audio.Decoding;
using Runtime.Scenes;

namespace Runtime.Audio;

/// <summary>
/// A clip loading from a file URL (the streaming-assets load). It ends on the main thread in a later frame with
/// <see cref="Clip"/> set, or with <see cref="AsyncOperation.Error"/> saying what went wrong. A routine may yield it.
/// </summary>
public sealed class AudioClipRequest : AsyncOperation<AudioClipRequest, AudioClip>
{
    private AudioClipRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>The clip, or null when the load failed.</summary>
    public AudioClip? Clip { get; private set; }

    internal static AudioClipRequest Start(Engine engine, string url)
    {
        var request = new AudioClipRequest(url ?? "");
        if (!TryResolve(engine, request.Url, out var path, out var error))
        {
            engine.MainThread.Post(_ => request.Finish(engine, null, error), null);
            return request;
        }
        _ = Task.Run(() =>
        {
            AudioClip? clip = null;
            string? failure = null;
            try
            {
                if (!engine.Storage.TryReadBytes(path, out var bytes, out var readError) || bytes is null)
                    failure = $"Cannot load the clip at '{request.Url}': {readError ?? $"there is no file at '{path.FullPath}'."}";
                else
                {
                    request.SetProgress(0.5f);
                    clip = AudioDecoder.Decode(path.FullPath, bytes);
                }
            }
            catch (AudioFormatException e)
            {
                failure = $"Cannot load the clip at '{request.Url}': {e.Message}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
            {
                failure = $"Cannot load the clip at '{request.Url}': {e.Message}";
            }
            engine.MainThread.Post(_ => request.Finish(engine, clip, failure), null);
        });
        return request;
    }

    private static bool TryResolve(Engine engine, string url, out Storage.StoragePath path, out string? error)
    {
        path = default;
        string local;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                error = $"Cannot load the clip at '{url}': not a file URL.";
                return false;
            }
            local = uri.LocalPath;
        }
        else if (url.Contains("://", StringComparison.Ordinal))
        {
            error = $"Cannot load the clip at '{url}': only file URLs inside the game's folders are loaded.";
            return false;
        }
        else
        {
            local = url;
        }
        if (!engine.Storage.TryFromAbsolute(local, out path, out var reason))
        {
            error = $"Cannot load the clip at '{url}': {reason}";
            return false;
        }
        error = null;
        return true;
    }

    private void Finish(Engine engine, AudioClip? clip, string? failure)
    {
        Clip = clip;
        // The caller reports the failure in its own words; the text is in Error.
        Complete(clip, failure, engine.Log);
    }

    public override string ToString() => $"clip request for {Url}";
}
