namespace Tarvik.Backend.Vanity;

/// <summary>One cosmetic item.</summary>
[Serializable]
public class VanityData
{
    public string itemId = "";

    /// <summary>Owned by every player from the start.</summary>
    public bool starter;

    /// <summary>The downloadable set the item's models come in.</summary>
    public string setId = "";
}
