using Vendors.GameServices;
using Vendors.PlayFab;

namespace Backend.Tests;

/// <summary>Accounts made on the real server by someone else than the game under test: another device, or this
/// player's game services used elsewhere.</summary>
internal sealed class ServerAccounts(Uri server)
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>A client of its own, not logged in.</summary>
    public PlayFabClient NewClient() => new(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = server });

    /// <summary>Logs a client in with a device id (creating its account), optionally writing user data.</summary>
    public (PlayFabClient Client, LoginResult Login) Device(string deviceId, Dictionary<string, string?>? data = null)
    {
        var client = NewClient();
        var login = Ok(client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = deviceId, CreateAccount = true }));
        if (data is not null)
            Ok(client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = data }));
        return (client, login);
    }

    /// <summary>The account of a game-services player, as its first login on another device leaves it: game services
    /// and the Google account bound, optionally with data.</summary>
    public (PlayFabClient Client, LoginResult Login) GameServices(GameServicesPlatform player, Dictionary<string, string?>? data = null, bool bindGoogle = true)
    {
        var client = NewClient();
        var login = Ok(client.LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = Code(player), CreateAccount = true }));
        if (bindGoogle)
            Ok(client.LinkGoogleAccountAsync(new LinkGoogleAccountRequest { ServerAuthCode = Code(player) }));
        if (data is not null)
            Ok(client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = data }));
        return (client, login);
    }

    /// <summary>A device account to which the player's Google account (not the game services) is bound.</summary>
    public LoginResult GoogleBound(GameServicesPlatform player, string deviceId)
    {
        var (client, login) = Device(deviceId);
        Ok(client.LinkGoogleAccountAsync(new LinkGoogleAccountRequest { ServerAuthCode = Code(player) }));
        return login;
    }

    /// <summary>Logs a new client in as the player through game services; null when no account has that identity.</summary>
    public LoginResult? GameServicesLogin(GameServicesPlatform player)
        => NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest
        {
            ServerAuthCode = Code(player),
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserData = true },
        }).GetAwaiter().GetResult().Result;

    public LoginResult DeviceLogin(string deviceId) => Ok(NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest
    {
        AndroidDeviceId = deviceId,
        InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserData = true },
    }));

    /// <summary>Stores an entity file of the client's account.</summary>
    public static void UploadFile(PlayFabClient client, LoginResult login, string name, byte[] bytes)
    {
        var entity = login.EntityToken!.Entity!;
        var started = Ok(client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = [name] }));
        Assert.Null(client.UploadAsync(started.UploadDetails[0].UploadUrl, bytes).GetAwaiter().GetResult());
        Ok(client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = entity, FileNames = [name] }));
    }

    /// <summary>The names of the entity files of the client's account.</summary>
    public static IReadOnlyCollection<string> FileNames(PlayFabClient client, LoginResult login)
        => Ok(client.GetFilesAsync(new GetFilesRequest { Entity = login.EntityToken!.Entity })).Metadata.Keys;

    public static string Code(GameServicesPlatform player)
    {
        var code = player.RequestServerAuthCodeAsync().GetAwaiter().GetResult();
        Assert.True(code.Length > 0, player.LastError);
        return code;
    }

    public static T Ok<T>(Task<PlayFabResult<T>> call) where T : class
    {
        var result = call.GetAwaiter().GetResult();
        Assert.True(result.Error is null, result.Error?.GenerateErrorReport());
        return result.Result!;
    }
}
