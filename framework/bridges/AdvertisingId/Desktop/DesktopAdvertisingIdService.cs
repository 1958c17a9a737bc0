using System.Security.Cryptography;
using Veltrane.AdvertisingId.Configuration;
using Veltrane.Consent;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.AdvertisingId.Desktop;

/// <summary>
/// The desktop's advertising identifier: a random GUID made on first use from the system's cryptographic generator
/// and kept in the file "advertising-id" of the persistent folder, never logged. The limit-ad-tracking choice is the
/// "advertising_id" node's status, read at each fetch. The answer comes from a pool thread, as the platform's does.
/// </summary>
public class DesktopAdvertisingIdService : AdvertisingIdService
{
    public const string FileName = "advertising-id";

    private string? id;

    public static string FilePath => Path.Combine(EngineBinding.Storage.PersistentDataPath, FileName);

    protected override void Deinitialize() => id = null;

    protected override void FetchAdvertisingIdInfo()
    {
        id ??= ReadOrMakeId();
        var status = Core.Config?.GetDeserializedPropertyTree<AdvertisingIdConfigNode>(AdvertisingIdConfigNode.ConfigKey)?.editorAdvertisingIdConsentStatus
            ?? ConsentStatus.Granted;
        var info = new AdvertisingIdInfo(true, id, status == ConsentStatus.Denied ? ConsentStatus.Denied : ConsentStatus.Granted, "");
        // The identifier itself is never logged.
        Log.Info($"[AdvertisingId] Fetched; limit-ad-tracking {(info.ConsentStatus == ConsentStatus.Denied ? "on" : "off")}.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() => OnAdvertisingIdInfoReceived(info)));
    }

    /// <summary>The stored id; a missing or unreadable file gets a new one (an unreadable one is replaced, as a reset id would be).</summary>
    private static string ReadOrMakeId()
    {
        var path = FilePath;
        var files = EngineBinding.FileSystem;
        try
        {
            if (files.FileExists(path) && Guid.TryParseExact(System.Text.Encoding.UTF8.GetString(files.ReadAllBytes(path)).Trim(), "D", out var stored))
                return stored.ToString("D");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("[AdvertisingId] The stored identifier could not be read ({0}); a new one is made.", e.Message);
        }
        var made = new Guid(RandomNumberGenerator.GetBytes(16)).ToString("D").ToLowerInvariant();
        try
        {
            // The first run may come before anything else made the persistent folder.
            files.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(files, path, System.Text.Encoding.UTF8.GetBytes(made));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("[AdvertisingId] The identifier could not be stored ({0}); this run keeps it in memory.", e.Message);
        }
        return made;
    }
}
