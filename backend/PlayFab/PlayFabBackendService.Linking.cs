using Veltrane;
using Veltrane.GameBackend;
using Veltrane.Localization;
using Veltrane.PlayFab;
using Veltrane.UI;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Tarvik.Backend.PlayFab;

// Linking the game-services account: without conflict, by asking the player which account to keep, or by merging
// this account into one that holds no data. Nothing is unlinked, flagged or restarted before a merge is confirmed.
public partial class PlayFabBackendService
{
    public const string ConflictTitleKey = "accountsConflict";
    public const string ConflictDescriptionKey = "accountsConflictDescription";
    public const string OkKey = "okText";
    public const string CancelKey = "cancel";
    public const string ResolutionProblemTitleKey = "resolutionProblem";
    public const string ResolutionProblemDescriptionKey = "resolutionProblemDescription";

    /// <summary>How many times a merge is asked for before it counts as refused.</summary>
    public const int MergeAttempts = 3;

    private bool lastLinkingAttemptHadConflict;
    private bool lastLinkingAttemptWasAutoMerged;

    public bool CanTryLinkToGameServices { get; set; }

    public bool IsLinkingToGameServices { get; private set; }

    public event Action<IAccountLinkConflict>? AccountLinkConflict;

    public event Action<IAccountLinkConflictResolutionStatus>? AccountLinkConflictResolution;

    public event Action? GameServicesLinkingSuccessful;

    public event Action? GameServicesLinkingEnded;

    public bool IsLinkedToGameServices() => LoginService is { } login && login.IsLinked(login.DefaultLoginControllerKey);

    public async Task TryLinkToGameServices()
    {
        IsLinkingToGameServices = true;
        try
        {
            if (LoginService is { } login && !login.IsLinked(login.DefaultLoginControllerKey) && gameServicesService is { IsLoggedIn: true })
            {
                lastLinkingAttemptHadConflict = false;
                var result = await login.LinkAsync(OnAccountLinkConflict, OnAccountLinkConflictResolution);
                if (lastLinkingAttemptWasAutoMerged)
                    await TryUnlinkDeviceAfterAutoMerge();
                if (result.IsSuccessful && !lastLinkingAttemptHadConflict)
                {
                    UpdateLoginForceLinkToGameServicesFlag(true);
                    Raise(GameServicesLinkingSuccessful, nameof(GameServicesLinkingSuccessful));
                }
            }
        }
        finally
        {
            IsLinkingToGameServices = false;
            Raise(GameServicesLinkingEnded, nameof(GameServicesLinkingEnded));
        }
    }

    public async Task<IAccountLinkResult> UnlinkFromGameServices()
    {
        if (LoginService is not { } login)
            return new Veltrane.PlayFab.AccountLinkResult { ErrorMessage = "The login service is not running: nothing can be unlinked." };
        var result = await login.UnlinkAsync(login.DefaultLoginControllerKey);
        if (result.IsSuccessful)
        {
            UpdateLoginForceLinkToGameServicesFlag(false);
            RestartFramework();
        }
        return result;
    }

    public Task TryAutoMergeConflictedAccounts(string fromAccountId, string toAccountId, string controllerName, BackendLoginType controllerLoginType)
        => AutoMergeAsync(fromAccountId, toAccountId, controllerName, controllerLoginType);

    public void UpdateLoginForceLinkToGameServicesFlag(bool newValue)
    {
        if (LoginForceLinkToGameServices is not { } flag || flag.Value == newValue)
            return;
        flag.Value = newValue;
        if (Core.Data is { DefaultLocalContainerKey: { } local } data)
            data.SaveImmediately(local);
    }

    private static IGameBackendLoginService? LoginService => Core.GetService<IGameBackendLoginService>();

    private async void GameServicesOnLoginSuccess()
    {
        if (LoginToGameCenter is { } flag)
            flag.Value = true;
        if (!CanTryLinkToGameServices)
            return;
        lastLinkingAttemptWasAutoMerged = false;
        try
        {
            await TryLinkToGameServices();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[PlayFabBackendService] Linking the game-services account failed: {e}");
        }
    }

    private void GameServicesOnLoginFail()
    {
        if (LoginToGameCenter is { } flag)
            flag.Value = false;
    }

    /// <summary>The link met another account: the player chooses when it holds data, else this account is merged into it.</summary>
    private async void OnAccountLinkConflict(IAccountLinkConflict conflict)
    {
        try
        {
            await HandleConflictAsync(conflict);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[PlayFabBackendService] The account link conflict could not be handled; the current account is kept: {e}");
            if (!conflict.IsResolved)
                conflict.FailConflictResolution();
        }
    }

    private async Task HandleConflictAsync(IAccountLinkConflict conflict)
    {
        lastLinkingAttemptHadConflict = true;
        var alternative = await conflict.GetAlternativePlayerProfileAsync();
        var alternativeLogin = alternative.GameBackendLoginResult as PlayFabLoginReply;
        var current = await conflict.GetCurrentPlayerProfileAsync();
        var currentLogin = current.GameBackendLoginResult as PlayFabLoginReply;
        var alternativeHasData = alternativeLogin?.InfoResultPayload?.UserDataVersion is > 0;
        if (alternativeLogin is null || currentLogin is null)
        {
            Veltrane.Diagnostics.EngineConsole.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Conflict one empty login for current: {0} alternative: {1}", currentLogin?.PlayFabId, alternativeLogin?.PlayFabId));
            // Without both replies nothing can be merged safely; the player keeps the current account.
            if (alternativeLogin is null || !alternativeHasData)
            {
                conflict.FailConflictResolution();
                return;
            }
        }
        if (alternativeHasData)
        {
            AskWhichAccount(conflict, alternative.DisplayName);
            return;
        }
        if (await AutoMergeAsync(currentLogin!.PlayFabId, alternativeLogin.PlayFabId, conflict.ControllerName, conflict.ControllerLoginType))
        {
            lastLinkingAttemptWasAutoMerged = true;
            conflict.MarkConflictResolved();
        }
        else
        {
            conflict.FailConflictResolution();
        }
    }

    private void AskWhichAccount(IAccountLinkConflict conflict, string otherName)
    {
        Raise(AccountLinkConflict, conflict, nameof(AccountLinkConflict));
        var content = new MessageDialogContent(new LocalizedText(ConflictTitleKey), new LocalizedText(ConflictDescriptionKey, [new LocalizedEntry(otherName ?? "", false)]),
            [new LocalizedText(OkKey), new LocalizedText(CancelKey)])
        {
            // Closing the dialog without a choice keeps the current account, which loses nothing.
            buttonToPressWhenHiding = 1,
        };
        void OnPressed(int index)
        {
            if (index == 0)
            {
                UpdateLoginForceLinkToGameServicesFlag(true);
                conflict.UseAlternativeAccount();
            }
            else
            {
                UpdateLoginForceLinkToGameServicesFlag(false);
                conflict.MarkConflictResolved();
            }
        }
        if (Core.UI?.GetWindow<IMessageDialogWindow>() is not { } dialog)
        {
            Log.Error("[PlayFabBackendService] No message dialog to ask which account to keep; the current account is kept.");
            OnPressed(1);
            return;
        }
        dialog.Show(content, OnPressed);
    }

    private void OnAccountLinkConflictResolution(IAccountLinkConflictResolutionStatus status)
    {
        Raise(AccountLinkConflictResolution, status, nameof(AccountLinkConflictResolution));
        if (status.IsCoreRestartRequired)
        {
            RestartFramework();
            return;
        }
        if (!status.IsSuccessful)
        {
            var content = new MessageDialogContent(new LocalizedText(ResolutionProblemTitleKey), new LocalizedText(ResolutionProblemDescriptionKey), [new LocalizedText(OkKey)]);
            if (Core.UI?.GetWindow<IMessageDialogWindow>() is { } dialog)
                dialog.Show(content, null);
            else
                Log.Error("[PlayFabBackendService] The account link conflict could not be resolved, and there is no message dialog to say so.");
        }
    }

    /// <summary>
    /// Saves the cloud data, then asks for the merge up to <see cref="MergeAttempts"/> times; only a confirmed merge
    /// stores the linked state and the force-link flag. False when the save or every merge failed.
    /// </summary>
    private async Task<bool> AutoMergeAsync(string fromAccountId, string toAccountId, string controllerName, BackendLoginType controllerLoginType)
    {
        if (LoginService is not { } login)
            return false;
        if (!await SaveCloudDataAsync())
        {
            Log.Error("[PlayFabBackendService] The cloud data could not be saved before the account merge; no merge was asked for.");
            return false;
        }
        var merged = false;
        for (var attempt = 0; attempt < MergeAttempts && !merged; attempt++)
            merged = await login.MergeAccount(fromAccountId, toAccountId, controllerName, controllerLoginType);
        if (!merged)
        {
            Log.Error($"[PlayFabBackendService] The account merge was refused {MergeAttempts} times; the current account is kept.");
            return false;
        }
        await login.SetLinkedState(controllerName, true);
        UpdateLoginForceLinkToGameServicesFlag(true);
        return true;
    }

    /// <summary>Saves the default cloud container at once and waits for the answer; true when there is none. A save
    /// that reached the device only counts as failed: the merge would lose what the cloud does not have.</summary>
    private static Task<bool> SaveCloudDataAsync()
    {
        if (Core.Data is not { DefaultCloudContainerKey: { Length: > 0 } cloud } data)
            return Task.FromResult(true);
        var done = new TaskCompletionSource<bool>();
        PlayFabCloudDataProvider.SaveToCloud(data, cloud, result =>
        {
            if (!result.IsSuccess)
                Log.Error($"[PlayFabBackendService] The cloud save failed: {result.ErrorCode} {result.ErrorDetails}");
            done.TrySetResult(result.IsSuccess);
        });
        return done.Task;
    }

    /// <summary>After a merge: unlink this device (its outcome is not used), then restart into the merged account.</summary>
    private Task TryUnlinkDeviceAfterAutoMerge()
    {
        var done = new TaskCompletionSource();
        UnlinkDevice((_, _) =>
        {
            RestartFramework();
            done.TrySetResult();
        });
        return done.Task;
    }
}
