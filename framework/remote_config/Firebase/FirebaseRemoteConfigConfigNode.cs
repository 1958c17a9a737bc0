using Veltrane.Platform;

namespace Veltrane.Firebase;

/// <summary>The node "core_firebaseRemoteConfig".</summary>
[Serializable]
public class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "core_firebaseRemoteConfig";

    /// <summary>The integer preference the tester console sets to 1 to let the override values act on a device.</summary>
    public const string OverrideEnablePreference = "firebaseRemoteConfig_override_enable";

    /// <summary>Fetch only once the player was asked for consent; the Firebase-only handler is then not awaited.</summary>
    public bool delayFetchUntilConsent;

    /// <summary>What an editor run does; the desktop has no editor runs, so it only travels with the data.</summary>
    public RemoteConfigEditorMode remoteConfigEditorMode = RemoteConfigEditorMode.Disabled;

    /// <summary>Project settings for editor runs; never read by a game run.</summary>
    public string appId = "";

    public string apiKey = "";

    public string projectId = "";

    /// <summary>The remote key whose value is this game's configuration diff.</summary>
    public string coreDiffKey = "CORE_CONFIG_DIFF";

    /// <summary>Allows the local override values (they act only when the tester console switched them on).</summary>
    public bool useOverrideValues = true;

    /// <summary>Local values written over the fetched ones, later pairs winning.</summary>
    public OverrideKeyValuePair[] overrideValues = [];

    /// <summary>The server the desktop's remote configuration fetches from; the game sets it to its backend at start.</summary>
    public string serverAddress = "";

    /// <summary>Longest wait for a fetch, in seconds; past it the fetch fails and the kept values stay.</summary>
    public float fetchTimeoutSeconds = 10f;

    public override string Key => ConfigKey;

    /// <summary>
    /// Whether the override values act: only with <see cref="useOverrideValues"/> set and the preference
    /// "firebaseRemoteConfig_override_enable" at 1 (missing counts as off). Setting it writes 1 or 0 and saves at once.
    /// </summary>
    public bool UseOverrideValues
    {
        get => useOverrideValues && EngineBinding.Engine.Preferences.GetInt(OverrideEnablePreference, -1) == 1;
        set
        {
            var preferences = EngineBinding.Engine.Preferences;
            preferences.SetInt(OverrideEnablePreference, value ? 1 : 0);
            if (!preferences.Save().Ok)
                Log.ErrorFormat("[FirebaseRemoteConfig] The preference '{0}' could not be saved.", OverrideEnablePreference);
        }
    }
}
