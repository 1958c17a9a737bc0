using Veltrane.GameBackend;
using PlayFabError = Vendors.PlayFab.PlayFabError;

namespace Veltrane.PlayFab;

/// <summary>A link's or unlink's outcome over PlayFab. A new one is unsuccessful with no message; setting
/// <see cref="PlayFabLinkError"/> also takes the error's message.</summary>
public class AccountLinkResult : IAccountLinkResult
{
    private PlayFabError? playFabLinkError;

    public bool IsSuccessful { get; set; }

    public string? ErrorMessage { get; set; }

    public PlayFabError? PlayFabLinkError
    {
        get => playFabLinkError;
        set
        {
            playFabLinkError = value;
            if (value is not null)
                ErrorMessage = value.ErrorMessage;
        }
    }

    public object? GameBackendAuthenticationError => PlayFabLinkError;
}
