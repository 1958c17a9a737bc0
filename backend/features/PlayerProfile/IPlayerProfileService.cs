using Veltrane;

namespace Tarvik.Backend.PlayerProfile;

/// <summary>The players' profiles: the local player's, from which the menus read the match counts and win streak,
/// and any player's public profile from the server.</summary>
public interface IPlayerProfileService : ICoreService
{
    /// <summary>A new record of the local player's profile, or null when there is none yet.</summary>
    PlayerProfileFullData? GetLocalPlayerProfileFullData();

    /// <summary>The server's pushed profile record ("profileUserData"); null before the first push.</summary>
    PlayerProfileUserData? GetPlayerProfileServerData() => null;

    /// <summary>The server's profile records money spent on real-money purchases.</summary>
    bool IsPayer { get; }

    /// <summary>Runs "GetPlayerProfile" {"playerID"} ("no_await"); the callback gets true and the player's
    /// <see cref="PlayerProfileFullData"/>, or false and the failure.</summary>
    void GetPlayerProfileFullData(string playerID, Action<bool, object?> callback);
}
