namespace Tarvik.Backend.Chests;

/// <summary>The player's chest state.</summary>
[Serializable]
public class ChestsUserData
{
    /// <summary>The chest offered for a video after a match: "Victory" for the victory chest, empty when none.</summary>
    public string currentAdChest = "";
}
