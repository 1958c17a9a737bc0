namespace Tarvik.Backend.PlayerProfile;

/// <summary>A player's profile as the screens read it.</summary>
[Serializable]
public class PlayerProfileFullData
{
    public PlayerProfileUserData? ProfileUserData;
}
