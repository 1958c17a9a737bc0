namespace Vendors.GameServices;

/// <summary>The one status a sign-in reports.</summary>
public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}
