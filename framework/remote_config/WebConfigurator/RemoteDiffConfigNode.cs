namespace Veltrane.WebConfigurator;

/// <summary>The node "diffInfo": which diff is in force. The packed configuration and every applied diff can set it.</summary>
[Serializable]
public class RemoteDiffConfigNode : ConfigNode
{
    public const string ConfigKey = "diffInfo";

    public string experimentUuid = "";
    public string experimentDiffShortId = "";
    public string diffUuid = "";
    public string groupName = "";

    public override string Key => ConfigKey;
}
