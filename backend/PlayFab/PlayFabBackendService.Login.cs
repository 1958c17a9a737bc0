using Veltrane;
using Veltrane.GameBackend;
using Veltrane.Platform;
using LoginResult = Veltrane.PlayFab.LoginResult;
using PlayFabError = Vendors.PlayFab.PlayFabError;

namespace Tarvik.Backend.PlayFab;

// The login: the login service's active controller with the device identity as fall-back, the game-services link on
// the way, then the completion (application start) of the other part.
public partial class PlayFabBackendService
{
    public const string LoginForceLinkPropertyKey = "Game-LoginForceLink";
    public const string LoginToGameServicesPropertyKey = "Game-LoginToGameServices";

    /// <summary>How long a restart waits for the save of every container before it goes ahead.</summary>
    public static readonly TimeSpan RestartSaveTimeout = TimeSpan.FromSeconds(5);

    private Veltrane.GameServices.IGameServicesService? gameServicesService;
    private bool restartRequested;

    public SmartProperty<bool>? LoginForceLinkToGameServices { get; private set; }

    public SmartProperty<bool>? LoginToGameCenter { get; private set; }

    public async Task<ILoginResult> LogIn(Action<bool, string>? callbackFunction)
    {
        var loginService = Core.GetService<IGameBackendLoginService>();
        ILoginResult result;
        if (loginService is null)
        {
            result = new LoginResult { ErrorMessage = "The login service is not running: nothing can log in." };
        }
        else
        {
            result = await loginService.LogInAsync();
            if (!result.IsSuccessful)
            {
                result = await loginService.LogInAsync(loginService.AnonymousLoginControllerKey);
            }
            else if (!loginService.IsLinked(loginService.DefaultLoginControllerKey) && (LoginForceLinkToGameServices?.Value ?? false)
                && gameServicesService is { IsLoggedIn: true })
            {
                lastLinkingAttemptHadConflict = false;
                await loginService.LinkAsync(OnAccountLinkConflict, OnAccountLinkConflictResolution);
                if (lastLinkingAttemptWasAutoMerged)
                    await TryUnlinkDeviceAfterAutoMerge();
            }
        }

        // The framework is about to restart (or did): the new facade logs in again.
        if (lastLinkingAttemptWasAutoMerged || restartRequested || Core.IsDeinitializing || !Core.IsInitialized || !IsInitialized)
            return result;

        if (!result.IsSuccessful)
        {
            Log.Error("Login failed. Reason: " + result.ErrorMessage);
            if (result.GameBackendLoginError is PlayFabError error && IsMaintenanceError(error))
                Raise(MaintenanceStatusReceived, true, nameof(MaintenanceStatusReceived));
        }
        else
        {
            var completion = await CompleteLoginAsync(result, callbackFunction);
            if (completion.Reported)
                return completion.Result;
            result = completion.Result;
        }
        callbackFunction?.Invoke(result.IsSuccessful, result.ErrorMessage ?? "");
        return result;
    }

    /// <summary>
    /// Restarts the framework (its deinitialization, then a new initialization), after asking the data service to
    /// save every container at once so the current account keeps its last changes; it goes ahead when the save
    /// answers or after <see cref="RestartSaveTimeout"/>.
    /// </summary>
    private void RestartFramework()
    {
        if (restartRequested)
            return;
        restartRequested = true;
        var started = false;
        void Restart()
        {
            if (started)
                return;
            started = true;
            Core.Deinitialize(Core.Initialize);
        }
        var mainThread = EngineBinding.Engine.MainThread;
        _ = Task.Delay(RestartSaveTimeout, EngineBinding.Clock).ContinueWith(_ => mainThread.Post(__ => Restart(), null), TaskScheduler.Default);
        if (Core.Data is { } data)
            data.SaveAllImmediately((bool _) => Restart());
        else
            Restart();
    }
}
