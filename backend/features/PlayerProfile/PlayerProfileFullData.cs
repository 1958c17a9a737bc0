using Tarvik.Backend.Inventory;

namespace Tarvik.Backend.PlayerProfile;

/// <summary>A player's profile as the screens read it: the reply of "GetPlayerProfile", or the local player's own.</summary>
[Serializable]
public class PlayerProfileFullData
{
    public string? userDisplayName;

    /// <summary>The avatar id as a decimal text.</summary>
    public string? userAvatar;

    public PlayerProfileUserData? ProfileUserData;
    public SimpleGuildUserData? guildUserData;
    public long currentTrophies;
    public int leagueTierId;

    /// <summary>Soft currency ever credited; negative when not known (the local record).</summary>
    public long totalSoft;

    public long currentSoft;
    public InventoryUserData? InventoryUserData;
    public SimpleSeasonsUserData? SeasonsUserData;

    /// <summary>Other players' outfit ("v_u") and customisation parameters ("p_u"), each a JSON text.</summary>
    public SerializedDictionary<string, string>? customData;
}
