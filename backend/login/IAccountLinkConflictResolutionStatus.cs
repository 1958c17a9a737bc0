namespace Veltrane.GameBackend;

/// <summary>How a link conflict ended.</summary>
public interface IAccountLinkConflictResolutionStatus
{
    /// <summary>The framework must restart (its services logged in to another account).</summary>
    bool IsCoreRestartRequired { get; }

    bool IsSuccessful { get; }
}
