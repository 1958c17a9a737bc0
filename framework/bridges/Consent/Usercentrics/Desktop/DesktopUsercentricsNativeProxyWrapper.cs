using Vendors.Consent;
using Veltrane.AppMetadata;
using Veltrane.Consent;
using Veltrane.Platform;
using Veltrane.Privacy.Usercentrics.Configuration;
using Veltrane.Utility;

namespace Veltrane.Privacy.Usercentrics.Desktop;

/// <summary>
/// The desktop's consent-management SDK: the stand-in keeps the decisions in its own file under the persistent root,
/// lists the services of the "consent" node and answers an undecided player as "consentStandIn" says (or lets the
/// player answer its first layer). It starts on the child rule set, as the SDK is set up, and its replies come from
/// a pool thread, as the platform's listener is called on its own thread.
/// </summary>
public sealed class DesktopUsercentricsNativeProxyWrapper : UsercentricsNativeProxyWrapper
{
    private ConsentManagement? sdk;

    /// <summary>The stand-in SDK, made from the configuration on first use.</summary>
    public ConsentManagement Sdk => sdk ??= CreateSdk();

    public override void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback)
    {
        var node = UsercentricsConsentView.Node();
        var options = new FirstLayerOptions(node.shouldPauseEngine, (int)node.popupLayout, node.forcePopupDisplay);
        Sdk.ShowFirstLayerIfNeeded(json => Reply(callback, UsercentricsConsentView.ParseReply(json)), error => Failed(callback, error), options);
    }

    public override void ShowSecondLayer(Action<ConsentViewResult> callback) =>
        Sdk.ShowSecondLayer(json => Reply(callback, UsercentricsConsentView.ParseReply(json)), error => Failed(callback, error),
            UsercentricsConsentView.Node().shouldPauseEngine);

    public override void ReinitializeConsent(string? alternativeRuleSetId)
    {
        var ruleSet = string.IsNullOrEmpty(alternativeRuleSetId) ? UsercentricsConsentView.Node().ageRestrictedRuleSetId : alternativeRuleSetId;
        if (Sdk.Reinitialize(ruleSet))
            Log.Info($"[Consent] Rule set: {ruleSet}.", Veltrane.FilteredLogger.Logger.DefaultPriority);
    }

    public override void CheckCountryAndRegion(Action<UsercentricsLocalizationResult> localizationCallback)
    {
        var configured = StandIn().region?.Trim() ?? "";
        var country = configured.Length > 0 ? configured : SystemLocaleProvider.RegionInfo.TwoLetterISORegionName;
        var result = new UsercentricsLocalizationResult(country, "");
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() => localizationCallback(result)));
    }

    private static void Reply(Action<ConsentViewResult> callback, ConsentViewResult result) =>
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() => callback(result)));

    private static void Failed(Action<ConsentViewResult> callback, string error)
    {
        Log.ErrorFormat("{0}::{1} Error message: {2}", "DesktopUsercentricsNativeProxy", "OnResponseFailed", error);
        Reply(callback, new ConsentViewResult(error));
    }

    private static ConsentStandInConfig StandIn() =>
        Core.Config?.GetDeserializedPropertyTree<ConsentStandInConfig>(ConsentStandInConfig.ConfigKey) ?? new ConsentStandInConfig();

    private static ConsentManagement CreateSdk()
    {
        var config = Core.Config;
        var node = config?.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        var standIn = StandIn();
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
        var metadata = Core.GetService<IApplicationMetadataService>();
        var settings = new ConsentSettings(services, path, answer)
        {
            PrivacyPolicyUrl = metadata?.GetPrivacyPolicyUrl(true) ?? "",
            TermsOfServiceUrl = metadata?.GetTermsOfServiceUrl(true) ?? "",
            RuleSetId = UsercentricsConsentView.Node().ageRestrictedRuleSetId ?? "",
        };
        var created = new ConsentManagement(settings, EngineBinding.Clock);
        created.StorageFailed += message => Log.Error("[Consent] " + message);
        return created;
    }
}
