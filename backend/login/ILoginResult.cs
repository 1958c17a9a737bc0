namespace Veltrane.GameBackend;

/// <summary>The outcome of a log-in, whatever backend answered it. Log-ins never throw for backend failures: they
/// complete with one of these.</summary>
public interface ILoginResult
{
    bool IsSuccessful { get; }

    /// <summary>Why the log-in failed; empty or null on success.</summary>
    string? ErrorMessage { get; }

    /// <summary>The backend's own login reply (for PlayFab its <c>LoginResult</c>), or null.</summary>
    object? GameBackendLoginResult { get; }

    /// <summary>The backend's own error (for PlayFab its <c>PlayFabError</c>), or null.</summary>
    object? GameBackendLoginError { get; }
}
