namespace Veltrane.GameBackend;

/// <summary>One account's profile as a link conflict shows it.</summary>
public interface IPlayerProfileLoginResult
{
    /// <summary>The account's display name; empty when it has no profile.</summary>
    string DisplayName { get; }

    /// <summary>The backend's player profile (for PlayFab its <c>PlayerProfileModel</c>), or null.</summary>
    object? GameBackendPlayerProfile { get; }

    /// <summary>The backend's login reply for that account (for PlayFab its <c>LoginResult</c>), or null.</summary>
    object? GameBackendLoginResult { get; }
}
