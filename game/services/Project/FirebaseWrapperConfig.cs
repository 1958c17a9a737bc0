using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "firebaseWrapperConfig".</summary>
[Serializable]
[RegisteredType]
public class FirebaseWrapperConfig : ConfigNode
{
    public const string ConfigKey = "firebaseWrapperConfig";

    /// <summary>The start-up fetch step waits for the fetch to end; when false it is ready at once.</summary>
    public bool WaitForRemoteConfig = true;

    /// <summary>Values for running without the platform; read by no code of the build.</summary>
    public List<RemoteConfigParameter> EditorParameters = new();

    public override string Key => ConfigKey;
}

[Serializable]
public class RemoteConfigParameter
{
    public string Key = "";
    public string Value = "";
}
