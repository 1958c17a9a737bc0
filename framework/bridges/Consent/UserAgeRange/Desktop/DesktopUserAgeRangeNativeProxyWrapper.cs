using Veltrane.Consent;
using ConsentRecord = Veltrane.Consent.Consent;
using Veltrane.Privacy.Usercentrics;
using Veltrane.Utility;

namespace Veltrane.Privacy.UserAgeRange.Desktop;

/// <summary>The desktop's age signal: "consentStandIn" says whether it is asked and what it answers; the answer
/// comes from a pool thread, as the platform's listener is called on its own thread.</summary>
public sealed class DesktopUserAgeRangeNativeProxyWrapper : UserAgeRangeNativeProxyWrapper
{
    public override void CheckAgeRange(int ageRange, Action<ConsentRecord> callback)
    {
        var status = StandIn().ageSignal ?? "";
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            Log.ErrorFormat("{0}::{1} AgeRangeStatus: {2}", typeof(DesktopUserAgeRangeNativeProxyWrapper).FullName!, "OnUserAgeRangeCallback", status);
            callback(ConsentOf(status));
        }));
    }

    public override bool IsAgeVerificationRequired() => StandIn().ageVerificationRequired;

    private static ConsentStandInConfig StandIn() =>
        Core.Config?.GetDeserializedPropertyTree<ConsentStandInConfig>(ConsentStandInConfig.ConfigKey) ?? new ConsentStandInConfig();
}
