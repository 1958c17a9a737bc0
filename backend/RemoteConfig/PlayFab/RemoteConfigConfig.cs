namespace Tarvik.Backend.RemoteConfig.PlayFab;

/// <summary>The switch of the remote title data.</summary>
[Serializable]
public class RemoteConfigConfig
{
    /// <summary>Whether diffs are taken from the backend's replies at all.</summary>
    public bool EnableFeature = true;
}
