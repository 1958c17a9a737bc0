namespace Veltrane.Firebase;

/// <summary>A local remote-configuration value of the node "core_firebaseRemoteConfig" (tester builds).</summary>
[Serializable]
public class OverrideKeyValuePair
{
    public string key = "";

    public string value = "";

    public bool enabled = true;

    /// <summary>Switched on and naming a key.</summary>
    public bool Enabled => enabled && !string.IsNullOrEmpty(key);

    public override string ToString() => key + ": " + value + (Enabled ? "" : " (Disabled)");
}
