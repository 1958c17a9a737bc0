using Veltrane.Firebase;

namespace Veltrane.WebConfigurator;

/// <summary>
/// The Firebase gate of the download: the request is sent only when Firebase Remote Config does not switch the web
/// configurator off. A closed gate, a failed fetch or a missing Firebase service ends the download at once with a
/// failure, so the handlers fall back to the cached diff instead of waiting for good.
/// </summary>
public class ConfigHandlerFirebaseFallback
{
    public const string EnableKey = "ENABLE_NEMBRIK_REMOTE_CONFIG";
    public const string SwitchedOffMessage = "The web configurator is switched off by " + EnableKey;
    public const string FetchFailedMessage = "The web configurator is not asked: the Firebase fetch failed";
    public const string MissingServiceFormat = "Firebase fallback is enabled, but implementation of '{0}' could not be found.";

    private readonly IFirebaseRemoteConfigService? firebaseRemoteConfigService;
    private readonly Action sendGetDiffRequestAction;

    public ConfigHandlerFirebaseFallback(IFirebaseRemoteConfigService? firebaseRemoteConfigService, Action sendGetDiffRequestAction)
    {
        this.firebaseRemoteConfigService = firebaseRemoteConfigService;
        this.sendGetDiffRequestAction = sendGetDiffRequestAction ?? throw new ArgumentNullException(nameof(sendGetDiffRequestAction));
    }

    /// <summary>Sends through the action when the gate is open; otherwise calls <paramref name="closed"/> with the reason.</summary>
    public void Start(Action<string> closed)
    {
        if (firebaseRemoteConfigService is null)
        {
            var message = string.Format(MissingServiceFormat, nameof(IFirebaseRemoteConfigService));
            Log.Error(message);
            closed(message);
            return;
        }
        firebaseRemoteConfigService.FetchRemoteConfig(values =>
        {
            if (!values.TryGetValue(EnableKey, out var flag) || string.Equals(flag?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal))
                sendGetDiffRequestAction();
            else
                closed(SwitchedOffMessage);
        }, () => closed(FetchFailedMessage));
    }
}
