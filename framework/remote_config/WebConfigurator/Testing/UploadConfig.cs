using Runtime.Scenes;
using Veltrane.Firebase;
using Veltrane.Platform;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>
/// The test tools' switches, read from the remote values once the framework has started: "SEND_CONFIG" uploads the
/// applied patch once per install, "ENABLE_SEND_CONFIG_MENU" adds the hidden test menu. Both are off unless set.
/// </summary>
public static class UploadConfig
{
    public const string FirebaseRemoteConfigParameterSendConfig = "SEND_CONFIG";
    public const string FirebaseRemoteConfigParameterSecretMenu = "ENABLE_SEND_CONFIG_MENU";
    public const string ParameterName = "uploadConfig";
    public const string UploadedValue = "UPLOADED";
    public const string SecretMenuObjectName = "SecretMenu";

    /// <summary>Reads the switches now when the framework runs, else once its start has succeeded.</summary>
    public static void Initialize()
    {
        if (Core.IsInitialized)
        {
            OnCoreInitialization();
            return;
        }
        var engine = EngineBinding.Engine;
        void Once()
        {
            // The facade's events outlive an engine: a start that never succeeded leaves this for the next engine's.
            Core.InitializationSucceeded -= Once;
            if (Runtime.Engine.CurrentOrNull == engine)
                OnCoreInitialization();
        }
        Core.InitializationSucceeded += Once;
    }

    public static void OnCoreInitialization()
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } remote)
            return;
        remote.FetchRemoteConfig(GetConfiguration, () => Core.GetService<UploadConfigDiffService>()?.SetAutomaticUploadStatus("Off: the remote values could not be fetched"));
    }

    public static void GetConfiguration(IReadOnlyDictionary<string, string> values)
    {
        if (IsOn(values, FirebaseRemoteConfigParameterSendConfig))
            AutomaticSendConfig();
        else
            Core.GetService<UploadConfigDiffService>()?.SetAutomaticUploadStatus($"Off: {FirebaseRemoteConfigParameterSendConfig} is not set");
        if (IsOn(values, FirebaseRemoteConfigParameterSecretMenu))
            TurnOnSecretMenu();
    }

    /// <summary>Uploads once per install: the preference is written before the upload is tried, so a failed one is not tried again.</summary>
    public static void AutomaticSendConfig()
    {
        var service = Core.GetService<UploadConfigDiffService>();
        var preferences = EngineBinding.Preferences;
        if (preferences.HasKey(ParameterName))
        {
            service?.SetAutomaticUploadStatus("Done on an earlier start");
            return;
        }
        preferences.SetString(ParameterName, UploadedValue);
        if (!preferences.Save())
            Log.ErrorFormat("[UploadConfig] The preference '{0}' could not be saved; the next start uploads again.", ParameterName);
        if (service is not { IsInitialized: true })
            return;
        service.SetAutomaticUploadStatus("Tried at this start");
        service.SendRequestUploadConfigDiff();
    }

    /// <summary>Adds the hidden menu (a second one removes itself).</summary>
    public static SecretTestMenu TurnOnSecretMenu() => new GameObject(SecretMenuObjectName).AddComponent<SecretTestMenu>();

    private static bool IsOn(IReadOnlyDictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var value) && string.Equals(value?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);
}
