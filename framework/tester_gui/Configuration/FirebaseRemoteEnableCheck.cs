using Veltrane.Firebase;
using Veltrane.Platform;

namespace Veltrane.TesterGUI.Configuration;

/// <summary>
/// Reads the remote flag "testergui_enabled" once it is decided: the fetch races <see cref="FirebaseTimeoutMs"/>
/// of the engine's clock; a late fetch or a map without the key leaves it open for the next call.
/// </summary>
public sealed class FirebaseRemoteEnableCheck
{
    public const string FirebaseKey = "testergui_enabled";
    public const int FirebaseTimeoutMs = 3500;

    private bool didCheck;
    private RemoteFlagState remoteValue = RemoteFlagState.Unspecified;

    public async Task<RemoteFlagState> CheckIfRemoteDisabled()
    {
        if (didCheck)
            return remoteValue;
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } firebase)
        {
            didCheck = true;
            return remoteValue;
        }
        var fetch = firebase.FetchRemoteConfigAsync();
        var timeout = EngineBinding.Engine.Tasks.Delay(FirebaseTimeoutMs / 1000f, unscaled: true);
        if (await Task.WhenAny(fetch, timeout) != fetch)
            return RemoteFlagState.Unspecified;
        // The fetch answers null when it failed: then the check fails too, and its callers say so.
        var values = await fetch ?? throw new InvalidOperationException("the remote configuration fetch failed.");
        if (!values.TryGetValue(FirebaseKey, out var text))
            return RemoteFlagState.Unspecified;
        didCheck = true;
        if (!bool.TryParse(text?.Trim(), out var enabled))
            return RemoteFlagState.Unspecified;
        remoteValue = enabled ? RemoteFlagState.Enabled : RemoteFlagState.Disabled;
        return remoteValue;
    }
}
