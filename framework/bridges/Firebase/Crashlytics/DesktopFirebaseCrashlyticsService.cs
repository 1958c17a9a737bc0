using Vendors.CrashReports;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// Crash reports on the desktop, over the crash-report stand-in writing to "crash-reports/" in the data folder.
/// Collection is off until the legal consent of <see cref="UsercentricsID"/> is granted, and follows every later
/// change both ways; an exception nobody handles leaves a crash file while it is on.
/// </summary>
[InitializeAfterServices(typeof(IFirebaseService), typeof(IConsentService))]
public class DesktopFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    /// <summary>The consent-management vendor's id whose answer decides collection (the analytics consent's).</summary>
    public const string UsercentricsID = "84ePioogJ28B-Y";

    public const string FolderName = "crash-reports";

    private IConsentService? consentService;

    /// <summary>The stand-in SDK; null before the start.</summary>
    public CrashReporter? Reporter { get; private set; }

    protected override void Initialize()
    {
        if (Reporter is null)
        {
            Reporter = new CrashReporter(Path.Combine(EngineBinding.Storage.PersistentDataPath, FolderName), EngineBinding.Clock);
            Reporter.WriteFailed += e => Log.ErrorFormat("[Crashlytics] Crash reports cannot be written to {0}: {1}", Reporter.Folder, e.Message);
        }
        Reporter.CatchUnhandledExceptions(AppDomain.CurrentDomain);
        consentService = Core.GetService<IConsentService>();
        if (consentService is not null)
            consentService.ConsentChanged += OnConsentChanged;
        SetCrashlyticsCollectionEnabled(consentService?.GetConsentStatus(UsercentricsID) == ConsentStatus.Granted);
    }

    protected override void Deinitialize()
    {
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        Reporter?.StopCatching();
    }

    public void SetCustomKey(string key, string value) => Reporter?.SetCustomKey(key, value ?? "");

    public void SetCustomKey(string key, int value) => Reporter?.SetCustomKey(key, value);

    public void SetCustomKey(string key, float value) => Reporter?.SetCustomKey(key, value);

    public void SetCustomKey(string key, bool value) => Reporter?.SetCustomKey(key, value);

    public void LogMessage(string message) => Reporter?.Log(message);

    public void SetUserId(string identifier) => Reporter?.SetUserId(identifier);

    public void LogException(Exception ex)
    {
    }

    public void LogException(string exceptionMessage) => Reporter?.RecordNonFatal(exceptionMessage);

    public void SetCrashlyticsCollectionEnabled(bool enabled) => Reporter?.SetCollectionEnabled(enabled);

    private void OnConsentChanged(ConsentType type)
    {
        if ((type & ConsentType.Legal) == 0)
            return;
        var status = consentService!.GetConsentStatus(UsercentricsID);
        if (status is ConsentStatus.Granted or ConsentStatus.Denied)
            SetCrashlyticsCollectionEnabled(status == ConsentStatus.Granted);
    }
}
