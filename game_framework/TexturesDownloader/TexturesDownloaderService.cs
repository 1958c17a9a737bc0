using System.Collections;
using Runtime.Content;
using Runtime.Net;
using Runtime.Rendering;
using Veltrane;
using Veltrane.Assets;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Utility;
using Veltrane.Web;

namespace Tarvik.TexturesDownloader;

/// <summary>
/// Pictures by URL for screens that show served art (special offers, season art, cross-promotion): each picture is
/// kept in memory for the service's life and on disk for later runs, requests for a picture being downloaded share
/// its download, and results are announced by file name through two events.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ICallbackHostService))]
public class TexturesDownloaderService : CoreService
{
    /// <summary>The time one download may take, on the engine clock.</summary>
    public const int DownloadTimeLimitMilliseconds = 30000;

    public enum TextureFileType
    {
        PNG = 0,
        JPG = 1,
    }

    private readonly Dictionary<string, Texture2D> cachedTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IEnumerator> pendingDownloads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileDownloadRequest> transfers = new(StringComparer.Ordinal);
    private bool isInitialized;

    public override bool IsInitialized => isInitialized;

    /// <summary>A picture is available: its file name and texture.</summary>
    public event Action<string, Texture2D>? TextureLoaded;

    /// <summary>A download ended without a picture.</summary>
    public event Action<string>? TextureLoadFailed;

    public IReadOnlyCollection<string> PendingFileNames => pendingDownloads.Keys;

    protected override void Initialize()
    {
        // Downloads stopped by an earlier stop are forgotten, so their pictures can be asked for again.
        pendingDownloads.Clear();
        isInitialized = true;
    }

    protected override void Deinitialize()
    {
        isInitialized = false;
        foreach (var routine in pendingDownloads.Values)
            Core.Host?.StopRoutine(routine);
        foreach (var transfer in transfers.Values)
            transfer.CancelDownload();
        transfers.Clear();
    }

    /// <summary>
    /// Raises <see cref="TextureLoaded"/> at once from memory or disk, or downloads the picture at
    /// <paramref name="downloadPath"/> followed by the type's extension. An empty file name is made from the URL.
    /// </summary>
    public void LoadTexture(string downloadPath, string fileName, TextureFileType fileType)
    {
        ArgumentNullException.ThrowIfNull(downloadPath);
        fileName = string.IsNullOrEmpty(fileName) ? GetFileNameFromPath(downloadPath) : UrlNames.Clean(fileName);
        if (cachedTextures.TryGetValue(fileName, out var known))
        {
            TextureLoaded?.Invoke(fileName, known);
            return;
        }
        if (TryLoadFromDisk(fileName, fileType) is { } fromDisk)
        {
            cachedTextures[fileName] = fromDisk;
            TextureLoaded?.Invoke(fileName, fromDisk);
            return;
        }
        if (pendingDownloads.ContainsKey(fileName))
        {
            EngineBinding.Engine.Log.Warning("[TexturesDownloaderService] LoadTexture - pending downloading");
            return;
        }
        var routine = DownloadTexture(downloadPath, fileName, fileType);
        pendingDownloads[fileName] = routine;
        if (Core.Host?.StartRoutine(routine) is null && pendingDownloads.ContainsKey(fileName))
        {
            pendingDownloads.Remove(fileName);
            TextureLoadFailed?.Invoke(fileName);
        }
    }

    /// <summary>The URL's last segment cleaned, "_" and the URL's hash, so two URLs with one last segment keep apart.</summary>
    public string GetFileNameFromPath(string downloadPath) =>
        UrlNames.Clean(UrlNames.LastSegment(downloadPath)) + "_" + UrlNames.HashText(downloadPath);

    /// <summary>The picture saved by an earlier download; a file that does not decode is deleted so it is downloaded again.</summary>
    public Texture2D? TryLoadFromDisk(string fileName, TextureFileType fileType)
    {
        var path = DiskPath(fileName, fileType);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            var texture = new Texture2D(1, 1, fileName);
            if (texture.LoadImage(File.ReadAllBytes(path)))
                return texture;
            EngineBinding.Engine.Log.Error($"[TexturesDownloaderService] TryLoadFromDisk error=the file '{path}' is not a picture; it is deleted and downloaded again.");
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineBinding.Engine.Log.Error("[TexturesDownloaderService] TryLoadFromDisk error=" + e.Message);
        }
        return null;
    }

    public IEnumerator DownloadTexture(string downloadPath, string fileName, TextureFileType fileType)
    {
        var url = SecureUrl(downloadPath) + Extension(fileType);
        var engine = EngineBinding.Engine;
        var temporary = $"TexturesDownloader/{fileName}{Extension(fileType)}.download";
        var transfer = new FileDownloadRequest(url, temporary, TargetDirectory.Cache, DownloadTimeLimitMilliseconds)
        {
            OverwriteIfExists = true,
            DispatchEventsInMainThread = true,
        };
        var ended = false;
        transfer.Executed += () => ended = true;
        transfers[fileName] = transfer;
        transfer.StartDownload();
        var started = engine.Clock.GetTimestamp();
        while (!ended)
        {
            if (engine.Clock.GetElapsedTime(started).TotalMilliseconds > DownloadTimeLimitMilliseconds)
            {
                transfer.CancelDownload();
                break;
            }
            yield return null;
        }
        transfers.Remove(fileName);
        pendingDownloads.Remove(fileName);
        Texture2D? texture = null;
        if (ended && transfer.StatusCode == 0 && transfer.DestinationPath is { } path)
        {
            try
            {
                var candidate = new Texture2D(1, 1, fileName);
                if (candidate.LoadImage(File.ReadAllBytes(path)))
                    texture = candidate;
                else
                    engine.Log.Error($"[TexturesDownloaderService] {url} did not send a PNG or JPEG picture; nothing was saved.");
            }
            catch (IOException e)
            {
                engine.Log.Error($"[TexturesDownloaderService] {url} could not be read after its download: {e.Message}");
            }
            TryDelete(path);
        }
        else if (!ended)
        {
            engine.Log.Error($"[TexturesDownloaderService] {url} took longer than {DownloadTimeLimitMilliseconds} ms and was given up.");
        }
        if (texture is null)
        {
            TextureLoadFailed?.Invoke(fileName);
            yield break;
        }
        TrySaveOnDisk(texture, fileName, fileType);
        cachedTextures[fileName] = texture;
        TextureLoaded?.Invoke(fileName, texture);
    }

    /// <summary>Encodes the picture as the type says and writes it to the persistent folder, replacing an earlier file.</summary>
    public bool TrySaveOnDisk(Texture2D texture, string fileName, TextureFileType fileType)
    {
        try
        {
            var path = DiskPath(fileName, fileType) ?? throw new IOException($"'{fileName}' cannot name a file in the persistent folder.");
            var bytes = fileType == TextureFileType.JPG ? texture.EncodeToJPG() : texture.EncodeToPNG();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineBinding.Engine.Log.Error("[TexturesDownloaderService] TrySaveOnDisk error=" + e.Message);
            return false;
        }
    }

    /// <summary>"http://" becomes "https://", except to this machine (the local server speaks plain http on loopback only).</summary>
    public static string SecureUrl(string downloadPath)
    {
        if (Uri.TryCreate(downloadPath, UriKind.Absolute, out var address) && address.Scheme == "http" && HttpFileTransfer.IsLoopback(address))
            return downloadPath;
        return downloadPath.Replace("http://", "https://", StringComparison.Ordinal);
    }

    public static string Extension(TextureFileType fileType) => fileType == TextureFileType.JPG ? ".jpg" : ".png";

    private static string? DiskPath(string fileName, TextureFileType fileType) =>
        FileUtility.GetGlobalPathToFile(fileName + Extension(fileType), TargetDirectory.PersistentDataPath);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
