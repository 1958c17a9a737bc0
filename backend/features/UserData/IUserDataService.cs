using Veltrane;

namespace Tarvik.Backend.UserData;

/// <summary>The player's public card: name, avatar and country.</summary>
public interface IUserDataService : ICoreService
{
    event Action? UserDataChanged;

    string UserName { get; }

    /// <summary>The avatar id.</summary>
    string UserAvatar { get; }

    /// <summary>The country code.</summary>
    string UserCountry { get; }

    /// <summary>
    /// Stores a new display name on the server ("UserDataSetUserName"): on success the name as stored, a callback
    /// (true, name) and <see cref="UserDataChanged"/>; else (false, the error). A rename while one is in flight is
    /// refused at once with (false, "requestInFlight").
    /// </summary>
    void SetUserName(string name, Action<bool, string>? callback) => callback?.Invoke(false, "notAvailable");

    /// <summary>Stores the chosen avatar on the server ("UserDataSetAvatar"), as <see cref="SetUserName"/> does the name.</summary>
    void SetAvatar(string avatarId, Action<bool, string>? callback) => callback?.Invoke(false, "notAvailable");
}
