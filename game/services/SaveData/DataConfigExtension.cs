using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "DataConfigExtension": whether and how far apart ordinary saves are batched.</summary>
[Serializable]
[RegisteredType]
public class DataConfigExtension : ConfigNode
{
    public const string ConfigKey = "DataConfigExtension";

    /// <summary>False lets every request save at once.</summary>
    public bool UseSaveBatching = true;

    /// <summary>Minimum seconds of server time between two non-forced saves.</summary>
    public float SaveBatchingTimeInS = 10f;

    public override string Key => ConfigKey;
}
