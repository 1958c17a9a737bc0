using Veltrane;

namespace Tarvik.Backend.PlayerProfile;

/// <summary>The players' profiles: the local player's, from which the menus read the match counts and win streak.</summary>
public interface IPlayerProfileService : ICoreService
{
    /// <summary>A new record of the local player's profile, or null when there is none yet.</summary>
    PlayerProfileFullData? GetLocalPlayerProfileFullData();
}
