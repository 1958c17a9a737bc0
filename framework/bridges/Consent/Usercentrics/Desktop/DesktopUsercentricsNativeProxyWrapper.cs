using Vendors.Consent;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Veltrane.Privacy.Usercentrics.Desktop;

/// <summary>
/// The desktop's consent-management SDK: the stand-in keeps the decisions in its own file under the persistent root,
/// lists the services of the "consent" node and answers an undecided player as "consentStandIn" says. Its replies
/// arrive on the main thread, as the platform's callbacks are posted there.
/// </summary>
public sealed class DesktopUsercentricsNativeProxyWrapper : UsercentricsNativeProxyWrapper
{
    private ConsentManagement? sdk;

    /// <summary>The stand-in SDK, made from the configuration on first use.</summary>
    public ConsentManagement Sdk => sdk ??= CreateSdk();

    public override void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback) =>
        Sdk.ShowFirstLayerIfNeeded(json => callback(UsercentricsConsentView.ParseReply(json)), error => Failed(callback, error));

    public override void ShowSecondLayer(Action<ConsentViewResult> callback) =>
        Sdk.ShowSecondLayer(json => callback(UsercentricsConsentView.ParseReply(json)), error => Failed(callback, error));

    // The stand-in has one rule set for everyone.
    public override void ReinitializeConsent(string? alternativeRuleSetId)
    {
    }

    private static void Failed(Action<ConsentViewResult> callback, string error)
    {
        Log.ErrorFormat("{0}::{1} Error message: {2}", "DesktopUsercentricsNativeProxy", "OnResponseFailed", error);
        callback(new ConsentViewResult(error));
    }

    private static ConsentManagement CreateSdk()
    {
        var config = Core.Config;
        var node = config?.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        var standIn = config?.GetDeserializedPropertyTree<ConsentStandInConfig>(ConsentStandInConfig.ConfigKey) ?? new ConsentStandInConfig();
        FirstLayerAnswer answer;
        try
        {
            answer = ConsentSettings.ParseAnswer(standIn.firstLayerAnswer);
        }
        catch (ArgumentException e)
        {
            Log.ErrorFormat("[Consent] {0} Check '{1}'; the first layer denies.", e.Message, ConsentStandInConfig.ConfigKey);
            answer = FirstLayerAnswer.Denied;
        }
        var services = (node?.services ?? []).Where(s => s is { templateId.Length: > 0 }).Select(s => new ConsentServiceInfo(s.templateId, s.name ?? "")).ToList();
        var path = Path.Combine(EngineBinding.Storage.PersistentDataPath, ConsentSettings.DecisionsFileName);
        var created = new ConsentManagement(new ConsentSettings(services, path, answer), EngineBinding.Clock);
        created.StorageFailed += message => Log.Error("[Consent] " + message);
        return created;
    }
}
