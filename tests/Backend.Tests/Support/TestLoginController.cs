using Veltrane.GameBackend;
using Veltrane.PlayFab;
using Vendors.PlayFab;
using LoginIdentityProvider = Vendors.PlayFab.LoginIdentityProvider;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Backend.Tests;

/// <summary>A login controller whose PlayFab requests the test answers: logins wait in <see cref="Pending"/>.</summary>
public sealed class TestLoginController : PlayFabLoginController
{
    public TestLoginController(GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams, bool loginToAuthenticationService, string name)
        : base(getPlayerCombinedInfoRequestParams, loginToAuthenticationService, name)
    {
        RequestParams = getPlayerCombinedInfoRequestParams;
        Switch = loginToAuthenticationService;
    }

    public GetPlayerCombinedInfoRequestParams? RequestParams { get; }

    public bool Switch { get; }

    public bool Available { get; set; } = true;

    /// <summary>Logins sent and not answered yet, oldest first.</summary>
    public List<(PlayFabAuthenticationContext? Context, Action<PlayFabLoginReply> Reply, Action<PlayFabError> Fail)> Pending { get; } = new();

    /// <summary>How many logins were sent.</summary>
    public int LoginsSent { get; private set; }

    /// <summary>How many links were sent (each is refused).</summary>
    public int LinksSent { get; private set; }

    /// <summary>The code links are refused with.</summary>
    public PlayFabErrorCode LinkErrorCode { get; set; } = PlayFabErrorCode.Unknown;

    /// <summary>When set, logins are answered at once with this reply instead of waiting in <see cref="Pending"/>.</summary>
    public Func<PlayFabLoginReply>? AutoAnswer { get; set; }

    public override BackendLoginType ControllerBackendLoginType => BackendLoginType.CustomDeviceId;

    public override string PlatformUserId => "test-user";

    public override LoginIdentityProvider LoginIdentityProvider => LoginIdentityProvider.Custom;

    public override bool IsAvailableToUse => Available;

    public override string GetIsLinkedPropertyKey() => "testLinked_" + Name;

    /// <summary>Answers the oldest pending login with a reply for <paramref name="playFabId"/> whose account info shows a device.</summary>
    public void Succeed(string playFabId = "0000000000000ABC")
    {
        var (_, reply, _) = Take();
        reply(new PlayFabLoginReply
        {
            PlayFabId = playFabId,
            SessionTicket = "test-ticket",
            InfoResultPayload = new GetPlayerCombinedInfoResultPayload { AccountInfo = new UserAccountInfo { AndroidDeviceInfo = new UserAndroidDeviceInfo { AndroidDeviceId = "a-device" } } },
        });
    }

    public void Fail(PlayFabErrorCode code = PlayFabErrorCode.ServiceUnavailable, string message = "test login refused")
    {
        var (_, _, fail) = Take();
        fail(new PlayFabError { Error = code, ErrorMessage = message });
    }

    protected override void Login(PlayFabAuthenticationContext? authenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
    {
        LoginsSent++;
        if (AutoAnswer is { } answer)
            resultCallback(answer());
        else
            Pending.Add((authenticationContext, resultCallback, errorCallback));
    }

    public override void Link(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => errorCallback(new PlayFabError { Error = LinkErrorCode, ErrorMessage = $"the test controller links nothing ({++LinksSent})" });

    public override void Unlink(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => errorCallback(new PlayFabError { Error = PlayFabErrorCode.Unknown, ErrorMessage = "the test controller unlinks nothing" });

    private (PlayFabAuthenticationContext?, Action<PlayFabLoginReply>, Action<PlayFabError>) Take()
    {
        Assert.NotEmpty(Pending);
        var first = Pending[0];
        Pending.RemoveAt(0);
        return first;
    }
}
