using Veltrane.Consent;

namespace Veltrane.Privacy.Usercentrics;

/// <summary>The platform side of the consent-management SDK; each callback receives the view's result.</summary>
public abstract class UsercentricsNativeProxyWrapper
{
    public abstract void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback);

    public abstract void ShowSecondLayer(Action<ConsentViewResult> callback);

    /// <summary>Switches the SDK to another rule set (absent: the one it started with).</summary>
    public abstract void ReinitializeConsent(string? alternativeRuleSetId);

    /// <summary>Asks the SDK's location service for the player's country and region.</summary>
    public abstract void CheckCountryAndRegion(Action<UsercentricsLocalizationResult> localizationCallback);
}
