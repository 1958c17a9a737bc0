namespace Veltrane.Firebase;

/// <summary>The node "core_firebaseRemoteConfig".</summary>
[Serializable]
public class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "core_firebaseRemoteConfig";

    /// <summary>The remote key whose value is this game's configuration diff.</summary>
    public string coreDiffKey = "CORE_CONFIG_DIFF";

    /// <summary>The server the desktop's remote configuration fetches from; the game sets it to its backend at start.</summary>
    public string serverAddress = "";

    /// <summary>Longest wait for a fetch, in seconds; past it the fetch fails and the kept values stay.</summary>
    public float fetchTimeoutSeconds = 10f;

    /// <summary>Fetch only once the player was asked for legal consent; the handler is then not awaited.</summary>
    public bool delayFetchUntilConsent;

    public override string Key => ConfigKey;
}
