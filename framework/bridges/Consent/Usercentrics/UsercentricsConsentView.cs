using System.Text.Json;
using Veltrane.Consent;
using ConsentRecord = Veltrane.Consent.Consent;
using Veltrane.Privacy.Usercentrics.Configuration;
using Veltrane.Utility;

namespace Veltrane.Privacy.Usercentrics;

/// <summary>
/// The consent view that answers <see cref="ConsentType.Legal"/>: asks the consent-management SDK for its first layer
/// (which answers at once when the player has decided) or opens its second layer for consent management, and turns
/// the SDK's reply into one <see cref="Consent"/> per outside service, the service identifier being the vendor's
/// template id.
/// </summary>
public class UsercentricsConsentView : IConsentView
{
    public const string BusyError = "Unable to show Usercentrics consent view: another view is already showing.";

    private UsercentricsNativeProxyWrapper? nativeProxy;
    private TaskCompletionSource<ConsentViewResult>? taskCompletionSource;

    public UsercentricsConsentView()
    {
    }

    /// <summary>A view over a given wrapper (the service makes its views without one).</summary>
    public UsercentricsConsentView(UsercentricsNativeProxyWrapper nativeProxy) => this.nativeProxy = nativeProxy;

    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    /// <summary>The platform wrapper: the first class deriving from <see cref="UsercentricsNativeProxyWrapper"/>, made on first use.</summary>
    protected UsercentricsNativeProxyWrapper NativeProxy => nativeProxy ??= CreateNativeProxy();

    public void SetUserUnderChildProtection(bool isUnderChildProtection)
    {
        if (!isUnderChildProtection)
            NativeProxy.ReinitializeConsent(Node().generalRuleSetId);
    }

    /// <summary>The "usercentrics" node as it is now (the defaults without one).</summary>
    public static UsercentricsConfigNode Node() =>
        Core.Config?.GetDeserializedPropertyTree<UsercentricsConfigNode>(UsercentricsConfigNode.ConfigKey) ?? new UsercentricsConfigNode();

    public Task<ConsentViewResult> Show() =>
        Run(NativeProxy.ShowFirstLayerIfNeeded, "UsercentricsConsentView is unable to show consent view, this instance is already busy showing another view.");

    public Task<ConsentViewResult> ShowLegalConsentManagement() =>
        Run(NativeProxy.ShowSecondLayer, "UsercentricsConsentView is unable to show consent management view, this instance is already busy showing another view.");

    /// <summary>The SDK's reply text as consents; a text that is not the reply format gives an error result naming what is wrong.</summary>
    public static ConsentViewResult ParseReply(string? json)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return new ConsentViewResult("The consent-management reply is not a JSON object.");
            var consents = new List<ConsentRecord>();
            if (document.RootElement.TryGetProperty("consents", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    return new ConsentViewResult("The consent-management reply's \"consents\" is not an array.");
                foreach (var entry in list.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("templateId", out var id) || id.ValueKind != JsonValueKind.String)
                        return new ConsentViewResult("A consent of the consent-management reply has no \"templateId\" text.");
                    var granted = entry.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.True;
                    consents.Add(new ConsentRecord(ConsentType.Legal, id.GetString(), granted ? ConsentStatus.Granted : ConsentStatus.Denied));
                }
            }
            return new ConsentViewResult(consents);
        }
        catch (JsonException e)
        {
            return new ConsentViewResult("The consent-management reply cannot be read: " + e.Message);
        }
    }

    private async Task<ConsentViewResult> Run(Action<Action<ConsentViewResult>> show, string busyMessage)
    {
        if (taskCompletionSource is not null)
        {
            Log.Error(busyMessage);
            return new ConsentViewResult(BusyError);
        }
        var pending = new TaskCompletionSource<ConsentViewResult>();
        taskCompletionSource = pending;
        show(result => pending.TrySetResult(result));
        var answer = await pending.Task;
        taskCompletionSource = null;
        return answer;
    }

    internal static UsercentricsNativeProxyWrapper CreateNativeProxy()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(UsercentricsNativeProxyWrapper)).FirstOrDefault()
            ?? throw new InvalidOperationException("No Usercentrics platform wrapper found.");
        return (UsercentricsNativeProxyWrapper)ReflectionUtility.CreateInstance(type)!;
    }
}
