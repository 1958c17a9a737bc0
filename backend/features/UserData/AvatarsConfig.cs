using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>One configured portrait; its id is expected to equal its place in the list.</summary>
[Serializable]
[RegisteredType]
public class AvatarItem
{
    public int ID;
    public bool IsFemale;
    public bool IsAvailable = true;
    public bool IsDefault = true;
    public int ShopOrder;

    /// <summary>Resource path of the portrait's sprite.</summary>
    public string FilePath = "";
}

/// <summary>The node "AvatarsConfig": the portraits players and bots show; the server checks a chosen avatar against the same list.</summary>
[Serializable]
[RegisteredType]
public class AvatarsConfig : ConfigNode, Tarvik.Backend.IBackendConfigNode
{
    public const string ConfigKey = "AvatarsConfig";

    public List<AvatarItem> avatars = [];

    /// <summary>The available portraits in configuration order, as a new list.</summary>
    public List<AvatarItem> Avatars => avatars.Where(a => a is { IsAvailable: true }).ToList();

    public override string Key => ConfigKey;

    public string JsonExportName => ConfigKey;

    public object ConfigObject => new AvatarsList { avatars = avatars };
}

/// <summary>The server's copy of the node: only the list.</summary>
[Serializable]
public class AvatarsList
{
    public List<AvatarItem> avatars = [];
}
