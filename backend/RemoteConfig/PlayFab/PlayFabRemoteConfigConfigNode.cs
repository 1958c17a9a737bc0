/*
 * Ties the key under which the feature's settings are looked up to their record, which may be
 * null.
 */
using Veltrane;

namespace Tarvik.Backend.RemoteConfig.PlayFab;

/// <summary>The node "PlayFabRemoteConfigConfig".</summary>
[Serializable]
public class PlayFabRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabRemoteConfigConfig";

    public RemoteConfigConfig? remoteConfigConfig;

    public override string Key => ConfigKey;
}
