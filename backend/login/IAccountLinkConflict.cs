namespace Veltrane.GameBackend;

/// <summary>
/// A link that met another account: the identity being linked already belongs to it. The link completes only once
/// one of the four resolutions is chosen; the caller learns the outcome through an
/// <see cref="IAccountLinkConflictResolutionStatus"/>.
/// </summary>
public interface IAccountLinkConflict
{
    /// <summary>True once a resolution was chosen (its asynchronous part may still run).</summary>
    bool IsResolved { get; }

    /// <summary>Keeps the current account and moves the identity to it.</summary>
    void UseCurrentAccount();

    /// <summary>Switches to the account that owns the identity (the framework restarts).</summary>
    void UseAlternativeAccount();

    /// <summary>Gives up: the link ends unsuccessfully.</summary>
    void FailConflictResolution();

    /// <summary>Declares the conflict settled by other means (an account merge).</summary>
    void MarkConflictResolved();

    /// <summary>The profile of the account the player is logged in to.</summary>
    Task<IPlayerProfileLoginResult> GetCurrentPlayerProfileAsync();

    /// <summary>The profile of the account that owns the identity.</summary>
    Task<IPlayerProfileLoginResult> GetAlternativePlayerProfileAsync();

    /// <summary>The name of the login controller whose link met the conflict.</summary>
    string ControllerName { get; }

    BackendLoginType ControllerLoginType { get; }
}
