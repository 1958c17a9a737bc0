using System.Collections;
using Runtime.Content.Packs;
using Runtime.Rendering;
using Veltrane.Assets.Config;
using Veltrane.Diagnostics;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Assets;

/// <summary>
/// Turns cached or shipped files into textures and packs for asset requests, and runs the download-and-load flow.
/// Pack loads run as routines on the callback host; a texture from a plain file loads inside the call.
/// </summary>
public static class AssetsResourcesLoader
{
    public const string BundleLoadError = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";
    public const string TextureLoadError = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";

    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        request.State = AssetRequestState.Loading;
        var android = targetDirectory == TargetDirectory.StreamingAssets && PlatformInfo.Current == PlatformInfo.Android;
        switch (request)
        {
            case BundleRequest bundle:
                StartRoutine(bundle, android ? LoadBundleFromStreamingAssets(bundle, relativePath) : LoadBundleFromFile(bundle, relativePath, targetDirectory));
                break;
            case TextureRequest texture:
                if (android)
                    StartRoutine(texture, LoadTextureFromStreamingAssets(texture, relativePath));
                else
                    LoadTexture(texture, relativePath, targetDirectory);
                break;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    /// <summary>Downloads a temporary resource into the cache, then loads it.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout) =>
        DownloadAndLoad(request, new AssetFileDownloadRequest(url, relativeSavePath, version, timeout), null);

    /// <summary>Downloads a configured variant into its cache path, then loads it; the request is the variant's download meanwhile.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig? serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        var url = AssetsUtility.CombineUri(serverConfig?.url, variant.serverRelativePath);
        var download = new AssetFileDownloadRequest(url, AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion, timeout)
        {
            ExpectedSha256 = variant.sha256,
            KeepSavePath = true,
        };
        variant.DownloadRequest = request;
        DownloadAndLoad(request, download, variant);
    }

    private static void DownloadAndLoad(AssetRequest request, AssetFileDownloadRequest download, AssetsResourceVariant? variant)
    {
        request.State = AssetRequestState.Downloading;
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress => request.Progress = progress,
            succeeded =>
            {
                LoadResourceFromFile(request, succeeded.DownloadedFileLocation!, TargetDirectory.PersistentDataPath);
                if (variant is not null)
                    variant.DownloadRequest = null;
            },
            failed =>
            {
                if (variant is not null)
                    variant.DownloadRequest = null;
                // A cancel already ended the request with 499; the transfer's own failure that follows adds nothing.
                if (request.IsDone && request.StatusCode == AssetsRequestStatusCode.ClientClosedRequest)
                    return;
                request.Error = failed.Error;
                request.StatusCode = failed.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    /// <summary>Loads a texture file at once; the file of the request's transfer when it has one.</summary>
    public static void LoadTexture(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        var path = request.FileDownloadRequest is { } download ? download.DestinationPath : FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        var texture = path is null ? null : LoadTexture(path, request.TextureLoadArgs);
        request.LoadedTexture = texture;
        if (texture is null)
        {
            request.Error = TextureLoadError;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        }
        else
        {
            request.StatusCode = AssetsRequestStatusCode.Success;
        }
        request.Finish(texture is not null);
    }

    /// <summary>A texture made with the arguments from a PNG or JPEG file; none when the file is missing or not an image.</summary>
    public static Texture2D? LoadTexture(string texturePath, ITextureLoadArgs args)
    {
        var bytes = FileUtility.ReadBinaryFile(texturePath, TargetDirectory.Global);
        if (bytes is null)
            return null;
        var texture = new Texture2D(4, 4, args.Format, args.MipCount, args.Linear, Path.GetFileNameWithoutExtension(texturePath));
        return texture.LoadImage(bytes) ? texture : null;
    }

    public static IEnumerator LoadBundleFromFile(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        var path = FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        var load = path is null ? null : EngineBinding.Engine.Packs.LoadFromFileAsync(path);
        while (true)
        {
            if (load is null || load.IsDone)
            {
                request.Bundle = load?.Pack;
                if (request.Bundle is null)
                {
                    request.Error = BundleLoadError;
                    request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                }
                else
                {
                    request.StatusCode = AssetsRequestStatusCode.Success;
                }
                request.Finish(request.Bundle is not null);
                yield break;
            }
            if (!Core.IsDeinitializing)
            {
                request.Progress = load.Progress;
                yield return null;
                continue;
            }
            // Shutting down: the pack being read is unloaded when it arrives; objects taken from it stay.
            load.Completed += done => done.Pack?.Unload(false);
            request.Progress = 0f;
            request.Bundle = null;
            request.Finish(false);
            yield break;
        }
    }

    /// <summary>The package's files are a plain folder on this platform, so a shipped pack loads as a file.</summary>
    public static IEnumerator LoadBundleFromStreamingAssets(BundleRequest request, string relativePath) =>
        LoadBundleFromFile(request, relativePath, TargetDirectory.StreamingAssets);

    public static IEnumerator LoadTextureFromStreamingAssets(TextureRequest request, string relativePath)
    {
        yield return null;
        if (Core.IsDeinitializing)
        {
            request.Progress = 0f;
            request.LoadedTexture = null;
            request.Finish(false);
            yield break;
        }
        var path = FileUtility.GetGlobalPathToFile(relativePath, TargetDirectory.StreamingAssets);
        request.LoadedTexture = path is null ? null : LoadTexture(path, request.TextureLoadArgs);
        if (request.LoadedTexture is null)
            request.Error = TextureLoadError;
        request.Finish(request.LoadedTexture is not null);
    }

    private static void StartRoutine(AssetRequest request, IEnumerator routine)
    {
        if (Core.Host?.StartRoutine(routine) is null)
        {
            // No host (or it is gone): the request must still end.
            request.Error = "The callback host is not running; the load cannot start.";
            request.State = AssetRequestState.Idle;
            request.Finish(false);
        }
    }
}
