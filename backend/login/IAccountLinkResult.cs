namespace Veltrane.GameBackend;

/// <summary>The outcome of linking or unlinking an identity to the logged-in account.</summary>
public interface IAccountLinkResult
{
    bool IsSuccessful { get; }

    string? ErrorMessage { get; }

    /// <summary>The backend's own error (for PlayFab its <c>PlayFabError</c>), or null.</summary>
    object? GameBackendAuthenticationError { get; }
}
