/*
 * Carries a link conflict's outcome in two flags, both false until set.
 */
using Veltrane.GameBackend;

namespace Veltrane.PlayFab;

public class AccountLinkConflictResolutionStatus : IAccountLinkConflictResolutionStatus
{
    public bool IsCoreRestartRequired { get; set; }

    public bool IsSuccessful { get; set; }
}
