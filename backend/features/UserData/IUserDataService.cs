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
}
