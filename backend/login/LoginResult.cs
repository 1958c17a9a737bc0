using Veltrane.GameBackend;
using PlayFabError = Vendors.PlayFab.PlayFabError;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>A log-in's outcome over PlayFab. A new one is unsuccessful with no message; setting
/// <see cref="PlayFabLoginError"/> also takes the error's message.</summary>
public class LoginResult : ILoginResult
{
    private PlayFabError? playFabLoginError;

    public bool IsSuccessful { get; set; }

    public string? ErrorMessage { get; set; }

    /// <summary>PlayFab's login reply, or null.</summary>
    public PlayFabLoginReply? PlayFabLoginResult { get; set; }

    public PlayFabError? PlayFabLoginError
    {
        get => playFabLoginError;
        set
        {
            playFabLoginError = value;
            if (value is not null)
                ErrorMessage = value.ErrorMessage;
        }
    }

    public object? GameBackendLoginResult => PlayFabLoginResult;

    public object? GameBackendLoginError => PlayFabLoginError;
}
