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

/// <summary>The node "AvatarsConfig": the portraits players and bots show.</summary>
[Serializable]
[RegisteredType]
public class AvatarsConfig : ConfigNode
{
    public const string ConfigKey = "AvatarsConfig";

    public List<AvatarItem> avatars = [];

    /// <summary>The available portraits in configuration order, as a new list.</summary>
    public List<AvatarItem> Avatars => avatars.Where(a => a is { IsAvailable: true }).ToList();

    public override string Key => ConfigKey;
}
