using Veltrane.Consent;
using ConsentRecord = Veltrane.Consent.Consent;
using Veltrane.Privacy.Usercentrics;
using Veltrane.Utility;

namespace Veltrane.Privacy.UserAgeRange;

/// <summary>
/// Answers <see cref="ConsentType.AgeCompliance"/>: a player in Brazil, by the consent SDK's location service, is
/// checked against the platform's age signal; everyone else passes at once. A denied answer puts the later views of
/// the request under child protection.
/// </summary>
public class UserAgeRangeConsentView : IConsentView
{
    public const string BusyError = "Unable to check user age: another method is already checking it.";
    public const int AgeLimit = 18;

    // One check for the whole process: the platform keeps one listener.
    private static TaskCompletionSource<ConsentRecord>? taskCompletionSource;
    private static bool checking;

    private UserAgeRangeNativeProxyWrapper? lazyNativeProxy;

    public UserAgeRangeConsentView()
    {
    }

    /// <summary>A view over a given wrapper (the service makes its views without one).</summary>
    public UserAgeRangeConsentView(UserAgeRangeNativeProxyWrapper nativeProxy) => lazyNativeProxy = nativeProxy;

    public ConsentType SupportedConsentTypes => ConsentType.AgeCompliance;

    private UserAgeRangeNativeProxyWrapper NativeProxy => lazyNativeProxy ??= CreateNativeProxy();

    // This view is the one that decides it.
    public void SetUserUnderChildProtection(bool isUnderChildProtection)
    {
    }

    public async Task<ConsentViewResult> Show()
    {
        // Taken before the first await, so an overlapping request is refused at once instead of replacing this one's check.
        if (checking)
        {
            Log.Error("UserAgeRange is unable to confirm user age, this instance is already checking it.");
            return new ConsentViewResult(BusyError);
        }
        checking = true;
        try
        {
            var location = await UsercentricsLocalization.GetCountryAndRegion();
            if (!location.IsSuccess)
                return new ConsentViewResult(location.error!);
            if (location.countryCode != "BR" || !NativeProxy.IsAgeVerificationRequired())
                return new ConsentViewResult(new ConsentRecord(ConsentType.AgeCompliance, ConsentStatus.Granted));
            var pending = new TaskCompletionSource<ConsentRecord>();
            taskCompletionSource = pending;
            NativeProxy.CheckAgeRange(AgeLimit, consent => pending.TrySetResult(consent));
            return new ConsentViewResult(await pending.Task);
        }
        finally
        {
            taskCompletionSource = null;
            checking = false;
        }
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() =>
        Task.FromException<ConsentViewResult>(new NotImplementedException("The age check has no consent management."));

    private static UserAgeRangeNativeProxyWrapper CreateNativeProxy()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(UserAgeRangeNativeProxyWrapper)).FirstOrDefault()
            ?? throw new InvalidOperationException("No age-signal platform wrapper found.");
        return (UserAgeRangeNativeProxyWrapper)ReflectionUtility.CreateInstance(type)!;
    }
}
