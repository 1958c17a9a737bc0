namespace Veltrane.Data.Config;

/// <summary>The same node under the namespace older configurations name.</summary>
[Serializable]
public class DataConfigNode : Configuration.DataConfigNode
{
}
