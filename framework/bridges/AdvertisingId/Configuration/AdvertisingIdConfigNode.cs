using Veltrane.Consent;

namespace Veltrane.AdvertisingId.Configuration;

/// <summary>The node "advertising_id": what the desktop answers in place of the platform's limit-ad-tracking choice.</summary>
[Serializable]
public class AdvertisingIdConfigNode : ConfigNode
{
    public const string ConfigKey = "advertising_id";

    public bool maskAdvertisingIdConsentValueWhenNotRequired = true;

    /// <summary>The status the desktop answers: <see cref="ConsentStatus.Denied"/> stands for limit-ad-tracking on.</summary>
    public ConsentStatus editorAdvertisingIdConsentStatus = ConsentStatus.Granted;

    /// <summary>A random identifier for a desktop without a stored one; never written to the configuration.</summary>
    [NonSerialized]
    public string editorAdvertisingId = Guid.NewGuid().ToString("D");

    public override string Key => ConfigKey;
}
