using Veltrane.Consent;
using ConsentRecord = Veltrane.Consent.Consent;

namespace Veltrane.Privacy.UserAgeRange;

/// <summary>The platform's age signal.</summary>
public abstract class UserAgeRangeNativeProxyWrapper
{
    /// <summary>Asks whether the player is at least <paramref name="ageRange"/> years old; the callback receives the age-compliance consent.</summary>
    public abstract void CheckAgeRange(int ageRange, Action<ConsentRecord> callback);

    public abstract bool IsAgeVerificationRequired();

    /// <summary>The consent a platform status text stands for: only "Granted" passes.</summary>
    public static ConsentRecord ConsentOf(string? ageRangeStatus) =>
        new(ConsentType.AgeCompliance, ageRangeStatus == "Granted" ? ConsentStatus.Granted : ConsentStatus.Denied);
}
