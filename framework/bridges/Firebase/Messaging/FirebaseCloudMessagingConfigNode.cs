namespace Veltrane.Firebase;

/// <summary>The node "firebase": the push-message module's settings, imported from the maker's SDK settings.</summary>
[Serializable]
public class FirebaseCloudMessagingConfigNode : ConfigNode, ISdkSettingsImportingConfigNode
{
    public const string ConfigKey = "firebase";
    public const string PushManualSetting = "push_manual";

    /// <summary>Notifications are registered for by hand (read by the build tools).</summary>
    public bool pushManual;

    public bool developmentForApsEnvironment;

    public bool requestPermissionOnStart = true;

    public override string Key => ConfigKey;

    public void ImportSdkSettings(ISdkSettingsImporter importer) => TryImport(importer);

    /// <summary>As <see cref="ImportSdkSettings"/>, answering whether the key was taken.</summary>
    public bool TryImport(ISdkSettingsImporter importer) =>
        SdkSettingsImport.TryGetBool(importer, nameof(FirebaseCloudMessagingConfigNode), PushManualSetting, ref pushManual);
}

/// <summary>The node "firebaseMessagingStandIn": the desktop's push token answer and the extras of the notification that opened the game.</summary>
[Serializable]
public class FirebaseMessagingStandInConfig : ConfigNode
{
    public const string ConfigKey = "firebaseMessagingStandIn";

    /// <summary>"success", or "fail" for a token fetch that fails.</summary>
    public string tokenOutcome = "success";

    /// <summary>The launch intent's extras (texts); with "google.message_id" they are a notification's.</summary>
    public Dictionary<string, string> launchExtras = new(StringComparer.Ordinal);

    public override string Key => ConfigKey;
}
