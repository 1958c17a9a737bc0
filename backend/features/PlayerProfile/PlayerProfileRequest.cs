namespace Tarvik.Backend.PlayerProfile;

/// <summary>The argument of "GetPlayerProfile" (cloud arguments are read from properties).</summary>
public sealed class PlayerProfileRequest
{
    public string playerID { get; init; } = "";
}
