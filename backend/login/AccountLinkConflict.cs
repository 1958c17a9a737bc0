using Veltrane.GameBackend;

namespace Veltrane.PlayFab;

/// <summary>
/// A link whose identity belongs to another account. Each resolution runs the controller's handler bound to it and
/// marks the conflict resolved; a conflict is resolved once, so a second resolution is logged and ignored.
/// </summary>
public class AccountLinkConflict : IAccountLinkConflict
{
    public Action? UseCurrentAccountAction;
    public Action? UseAlternativeAccountAction;
    public Action? FailConflictResolutionAction;
    public Action? ExternalConflictResolutionAction;

    /// <summary>The controller whose link met the conflict; its identity belongs to the other account.</summary>
    public PlayFabLoginController? AlternativePlayLoginController;

    public bool IsResolved { get; private set; }

    public string ControllerName { get; set; } = "";

    public BackendLoginType ControllerLoginType { get; set; }

    public void UseCurrentAccount() => Resolve(UseCurrentAccountAction, nameof(UseCurrentAccount));

    public void UseAlternativeAccount() => Resolve(UseAlternativeAccountAction, nameof(UseAlternativeAccount));

    public void FailConflictResolution() => Resolve(FailConflictResolutionAction, nameof(FailConflictResolution));

    public void MarkConflictResolved() => Resolve(ExternalConflictResolutionAction, nameof(MarkConflictResolved));

    public Task<IPlayerProfileLoginResult> GetCurrentPlayerProfileAsync()
    {
        var current = Core.GetService<PlayFabLoginService>()?.CurrentLoginController;
        return Task.FromResult<IPlayerProfileLoginResult>(new PlayerProfileLoginResult(current?.LoginResult));
    }

    public Task<IPlayerProfileLoginResult> GetAlternativePlayerProfileAsync() => GetPlayerProfileAsync(AlternativePlayLoginController);

    /// <summary>
    /// Logs in to the account of the controller's identity into a context of its own, so the main login stays as it
    /// is, then logs the main controller in once more; the profile of the first login's reply.
    /// </summary>
    public static async Task<IPlayerProfileLoginResult> GetPlayerProfileAsync(PlayFabLoginController? playFabLoginController)
    {
        if (playFabLoginController is null)
            return new PlayerProfileLoginResult((Vendors.PlayFab.LoginResult?)null);
        var context = new Vendors.PlayFab.PlayFabAuthenticationContext();
        var settings = Core.GetService<PlayFabClientHost>()?.Client?.Settings;
        var remembered = settings?.DisableFocusTimeCollection ?? false;
        if (settings is not null)
            settings.DisableFocusTimeCollection = true;
        LoginResult alternative;
        try
        {
            alternative = await playFabLoginController.Login(context, autoLinkState: false);
        }
        finally
        {
            if (settings is not null)
                settings.DisableFocusTimeCollection = remembered;
        }
        if (Core.GetService<PlayFabLoginService>()?.CurrentLoginController is { } current)
            await current.Login();
        return new PlayerProfileLoginResult(alternative.PlayFabLoginResult);
    }

    private void Resolve(Action? action, string resolution)
    {
        if (IsResolved)
        {
            Log.Error($"[PlayFabLoginService] The account link conflict of '{ControllerName}' is already resolved; {resolution} is ignored.");
            return;
        }
        IsResolved = true;
        action?.Invoke();
    }
}
