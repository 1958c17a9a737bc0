using Runtime;
using Runtime.Hosting;
using Tarvik.Backend.PlayFab;
using Vendors.GameServices;
using Vendors.PlayFab;
using Veltrane;
using Veltrane.GameServices.Android;
using Veltrane.PlayFab;
using Veltrane.UI;
using Veltrane.UI.PredefinedWindows;

namespace Halvessa;

/// <summary>
/// --link-conflict-demo: a fresh data folder and server where this device already plays on an account with data,
/// and its game-services player owns another account with data. At start-up the login links game services, meets
/// that account and asks the player which one to keep.
/// </summary>
public sealed class LinkConflictDemo
{
    /// <summary>The display name of the other account, shown in the dialog.</summary>
    public const string OtherPlayerName = "Robin";

    private readonly Engine engine;

    private LinkConflictDemo(Engine engine, string devicePlayFabId, string otherPlayFabId)
    {
        this.engine = engine;
        DevicePlayFabId = devicePlayFabId;
        OtherPlayFabId = otherPlayFabId;
    }

    public string DevicePlayFabId { get; }

    public string OtherPlayFabId { get; }

    /// <summary>A new temporary folder for the demo's data, removed when the process ends.</summary>
    public static string CreateDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-link-conflict-").FullName;
        // After everything, the engine's last saves included.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteDataFolder(folder);
        return folder;
    }

    private static void DeleteDataFolder(string folder)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The demo's data folder '{folder}' could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Seeds the server (a device account and a game-services account, each holding data) and, once the framework
    /// runs, the local flags of a device that has played on its device account; call before the framework starts.
    /// Throws <see cref="SceneStartException"/> when the server refuses a seed.
    /// </summary>
    public static LinkConflictDemo Prepare(Engine engine, Uri backend)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var client = new PlayFabClient(http, engine.Clock, new PlayFabSettings { TitleId = Framework.TitleId, ServerAddress = backend });
        var deviceId = engine.Device.DeviceUniqueIdentifier;
        var device = Ok(client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = deviceId, CreateAccount = true }));
        Ok(client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["CombinedData"] = "progress made on this device" } }));

        var playerFile = engine.Storage.Path(Runtime.Storage.StorageRoot.PersistentData, GameServicesPlatformConfigNode.DefaultPlayerFile).FullPath;
        var gameServices = new GameServicesPlatform(new GameServicesOptions { PlayerFile = playerFile, ServerAddress = backend, NewPlayerName = OtherPlayerName }, http, engine.Clock);
        SignInStatus? status = null;
        gameServices.SignInSilently(s => status = s);
        if (status != SignInStatus.Success)
            throw new SceneStartException($"The demo's game-services player could not be made: {gameServices.LastError}");
        var other = new PlayFabClient(http, engine.Clock, new PlayFabSettings { TitleId = Framework.TitleId, ServerAddress = backend });
        var code = gameServices.RequestServerAuthCodeAsync().GetAwaiter().GetResult();
        var otherLogin = Ok(other.LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = code, CreateAccount = true }));
        // As the game's first login on the other device left it: the Google account is bound too.
        Ok(other.LinkGoogleAccountAsync(new LinkGoogleAccountRequest { ServerAuthCode = gameServices.RequestServerAuthCodeAsync().GetAwaiter().GetResult() }));
        Ok(other.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["CombinedData"] = "progress made on another device" } }));

        var demo = new LinkConflictDemo(engine, device.PlayFabId, otherLogin.PlayFabId);
        // Before the login steps subscribe: the login service must find these flags when it chooses.
        Core.InitializationSucceeded += demo.SetLocalFlags;
        engine.Log.Info($"[Demo] Device account {device.PlayFabId} and game-services account {otherLogin.PlayFabId} ({OtherPlayerName}), both with data.");
        return demo;
    }

    /// <summary>What is wrong with the picture's moment, or null: the conflict dialog is up with the other account's name and two buttons.</summary>
    public string? CheckCapture(FrameCapture capture)
    {
        // The game's dialog takes the framework's place when its template is preloaded; either one may be the origin.
        bool? visible = null;
        string? title = null, message = null;
        var buttons = 0;
        switch (Core.UI?.GetWindow<IMessageDialogWindow>())
        {
            case UI.Windows.CustomMessageDialogWindow game:
                var g = game.GetLastWindowInstance<UI.Windows.CustomMessageDialogWindow>() ?? game;
                (visible, title, message) = (g.IsVisible, g.view?.title?.Text, g.view?.message?.Text);
                buttons = g.view?.buttons.Count(b => b.root is { ActiveSelf: true }) ?? 0;
                break;
            case MessageDialogWindow origin:
                var d = origin.GetLastWindowInstance<MessageDialogWindow>() ?? origin;
                (visible, title, message) = (d.IsVisible, d.title?.Text, d.message?.Text);
                buttons = d.buttons.Count(b => b.GameObject.ActiveSelf);
                break;
        }
        if (visible is null)
            return "there is no message dialog";
        if (visible == false)
            return "the message dialog is not shown";
        if (title != "Account conflict")
            return $"the dialog's title is '{title}', not 'Account conflict'";
        if (message is null || !message.Contains(OtherPlayerName, StringComparison.Ordinal))
            return $"the dialog's message does not name {OtherPlayerName}: '{message}'";
        return buttons == 2 ? null : $"the dialog shows {buttons} buttons, not 2";
    }

    /// <summary>This device has played on its device account: it is linked, and game services had their one try.</summary>
    private void SetLocalFlags()
    {
        Core.InitializationSucceeded -= SetLocalFlags;
        if (Core.Data is not { DefaultLocalContainerKey: { } local } data)
            return;
        void Set()
        {
            data.GetProperty(PlayFabLoginService.DefaultOneTimeCheckPropertyKey, false, local)!.Value = true;
            data.GetProperty(DeviceIdPlayFabLoginController.LinkedPropertyPrefix + engine.Device.DeviceUniqueIdentifier, false, local)!.Value = true;
            data.SaveImmediately(local);
        }
        if (data.IsContainerInitialized(local))
        {
            Set();
            return;
        }
        void OnInitialized(string key)
        {
            if (key != local)
                return;
            data.ContainerInitializationSucceeded -= OnInitialized;
            Set();
        }
        data.ContainerInitializationSucceeded += OnInitialized;
    }

    private static T Ok<T>(Task<PlayFabResult<T>> call) where T : class
    {
        var result = call.GetAwaiter().GetResult();
        return result.Result ?? throw new SceneStartException($"The demo's server refused a seed call: {result.Error?.GenerateErrorReport()}");
    }
}
