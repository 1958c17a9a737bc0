using System.Security.Cryptography;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Veltrane.AdvertisingId;

/// <summary>The device's advertising identifier and the consent its use follows.</summary>
public sealed class AdvertisingIdInfo(bool isSupported, string id, ConsentStatus consentStatus, string errorMessage)
{
    public bool IsSupported { get; } = isSupported;

    public string Id { get; } = id;

    public ConsentStatus ConsentStatus { get; } = consentStatus;

    public string ErrorMessage { get; } = errorMessage;
}

[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Starts (or joins) the lookup; an error of the lookup faults the task.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    ConsentStatus GetCachedConsentStatus();
}

/// <summary>
/// The desktop's advertising identifier: a random GUID made on first use from the system's cryptographic generator
/// and kept in the file "advertising-id" of the persistent folder, never logged. Its consent is the consent
/// service's advertising-identifier answer.
/// </summary>
public class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    public const string FileName = "advertising-id";

    private string? id;
    private ConsentStatus cached = ConsentStatus.Unknown;

    public static string FilePath => Path.Combine(EngineBinding.Storage.PersistentDataPath, FileName);

    protected override void Initialize()
    {
    }

    protected override void Deinitialize() => id = null;

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        id ??= ReadOrMakeId();
        return Task.FromResult(new AdvertisingIdInfo(true, id, GetCachedConsentStatus(), ""));
    }

    public ConsentStatus GetCachedConsentStatus() => cached = CurrentConsent();

    private static ConsentStatus CurrentConsent() =>
        Core.GetService<IConsentService>()?.GetConsents(ConsentType.AdvertisingIdentifier).Select(c => (ConsentStatus?)c.Status).FirstOrDefault() ?? ConsentStatus.Unknown;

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
