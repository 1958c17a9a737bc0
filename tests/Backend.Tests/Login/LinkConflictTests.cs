using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.PlayFab;
using Vendors.PlayFab;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Backend.Tests.Login;

/// <summary>A link that meets another account: which errors raise a conflict, the four resolutions, the profiles of
/// both accounts, and links that cannot be resolved.</summary>
[Collection("Engine")]
public sealed class LinkConflictTests
{
    private const string DeviceType = "Veltrane.PlayFab.DeviceIdPlayFabLoginController";

    /// <summary>A second device controller is the default one: its link is a device link the stub refuses with <paramref name="code"/>.</summary>
    private static FacadeFixture Fixture(int code = 1012, bool holdForcedLink = false)
    {
        var f = new FacadeFixture(new FacadeOptions
        {
            OtherNodes = new JsonObject { ["playFabAuth"] = LoginNodes.Auth("Second", DeviceType, true) },
            Services = [typeof(PlayFabLoginService)],
        });
        f.Stub.AutoReply = r => r.Path switch
        {
            StubLogins.DeviceLink when r.Body.Contains("\"ForceLink\":true", StringComparison.Ordinal) => holdForcedLink ? null : StubReply.Ok(new JsonObject()),
            StubLogins.DeviceLink => StubReply.Error(400, code, "Claimed", "The device belongs to another account."),
            StubLogins.DeviceLogin => StubLogins.Login("00000000000000AA"),
            _ => null,
        };
        return f;
    }

    private static PlayFabLoginService Service => Core.GetService<PlayFabLoginService>()!;

    private static PlayFabLoginController Second => Service.LoginControllers["Second"];

    [Theory]
    [InlineData(1011, true)]
    [InlineData(1012, true)]
    [InlineData(1184, true)]
    [InlineData(1001, false)]
    public void Only_the_three_already_claimed_errors_raise_a_conflict(int code, bool conflict)
    {
        using var f = Fixture(code);
        var conflicts = new List<IAccountLinkConflict>();
        var link = Service.LinkAsync(conflicts.Add, _ => { });
        f.Pump(() => link.IsCompleted || conflicts.Count > 0, what: "the link's answer");
        Assert.Equal(conflict, conflicts.Count == 1);
        Assert.Equal(conflict, !link.IsCompleted);
        Assert.Equal(conflict, Service.IsLinking && Second.IsLinking);
        if (!conflict)
        {
            var result = f.Await(link, "the link");
            Assert.False(result.IsSuccessful);
            Assert.Equal(PlayFabErrorCode.AccountNotFound, ((PlayFabError)result.GameBackendAuthenticationError!).Error);
            return;
        }
        Assert.Equal("Second", conflicts[0].ControllerName);
        Assert.Equal(BackendLoginType.AndroidDeviceId, conflicts[0].ControllerLoginType);
        Assert.Same(conflicts[0], Second.PendingAccountLinkConflict);
        var refused = f.Await(Service.LinkAsync(_ => { }, _ => { }), "the second link");
        Assert.Equal(PlayFabLoginService.LinkInProgressMessage, refused.ErrorMessage);
        Assert.Contains(f.Log.Errors, e => e.Contains(PlayFabLoginService.LinkInProgressMessage, StringComparison.Ordinal));
    }

    public static TheoryData<string, bool, bool, bool, bool> Resolutions => new()
    {
        // resolution, status successful, restart required, link successful, linked flag afterwards
        { nameof(IAccountLinkConflict.UseCurrentAccount), true, false, true, true },
        { nameof(IAccountLinkConflict.UseAlternativeAccount), true, true, true, true },
        { nameof(IAccountLinkConflict.FailConflictResolution), false, false, false, false },
        { nameof(IAccountLinkConflict.MarkConflictResolved), true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void Each_resolution_reports_its_status_before_the_link_ends_as_the_table_says(string resolution, bool successful, bool restart, bool linked, bool flag)
    {
        using var f = Fixture(holdForcedLink: true);
        IAccountLinkConflict? conflict = null;
        IAccountLinkConflictResolutionStatus? status = null;
        Task<IAccountLinkResult>? link = null;
        var linkEndedBeforeStatus = new List<bool>();
        link = Service.LinkAsync(c => conflict = c, s =>
        {
            status = s;
            linkEndedBeforeStatus.Add(link!.IsCompleted);
        });
        f.Pump(() => conflict is not null, what: "the conflict");
        Assert.Single(f.Stub.Requests, r => r.Path == StubLogins.DeviceLink);

        typeof(IAccountLinkConflict).GetMethod(resolution)!.Invoke(conflict, null);
        Assert.True(conflict!.IsResolved);
        var forced = f.Stub.Requests.Where(r => r.Path == StubLogins.DeviceLink && r.Body.Contains("\"ForceLink\":true", StringComparison.Ordinal)).ToList();
        Assert.Equal(resolution == nameof(IAccountLinkConflict.UseCurrentAccount), forced.Count == 1);
        if (forced.Count == 1)
        {
            // The flag waits for PlayFab's acceptance of the forced link.
            f.Settle();
            Assert.False(Second.IsLinked);
            Assert.Null(status);
            forced[0].Answer(StubReply.Ok(new JsonObject()));
        }

        var result = f.Await(link, "the link");
        Assert.Equal([false], linkEndedBeforeStatus);
        Assert.Equal((successful, restart), (status!.IsSuccessful, status.IsCoreRestartRequired));
        Assert.Equal(linked, result.IsSuccessful);
        Assert.Equal(flag, Second.IsLinked);
        Assert.False(Service.IsLinking || Second.IsLinking);
        Assert.Null(Second.PendingAccountLinkConflict);
        if (!linked)
        {
            Assert.Equal(PlayFabLoginController.ConflictResolutionFailedMessage, result.ErrorMessage);
            Assert.Equal(PlayFabErrorCode.Unknown, ((PlayFabError)result.GameBackendAuthenticationError!).Error);
        }

        // A conflict is resolved once: a second resolution is logged and changes nothing.
        conflict.MarkConflictResolved();
        f.Settle();
        Assert.Single(linkEndedBeforeStatus);
        Assert.Contains(f.Log.Errors, e => e.Contains("is already resolved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_current_profile_sends_nothing_and_the_alternative_one_logs_in_apart_then_logs_the_main_account_in_again()
    {
        using var f = Fixture();
        var logins = 0;
        var focusOffDuringFirst = false;
        f.Stub.AutoReply = r =>
        {
            if (r.Path == StubLogins.DeviceLink)
                return StubReply.Error(400, 1012, "Claimed", "claimed");
            if (r.Path != StubLogins.DeviceLogin)
                return null;
            logins++;
            if (logins == 2)
                focusOffDuringFirst = f.Client.Settings.DisableFocusTimeCollection;
            return logins == 2 ? StubLogins.Login("0000000000000A17", 7, "Other Player") : StubLogins.Login("000000000000MA1N");
        };
        Assert.True(f.Await(Service.LogInAsync("DeviceId"), "the main login").IsSuccessful);
        IAccountLinkConflict? conflict = null;
        _ = Service.LinkAsync(c => conflict = c, _ => { });
        f.Pump(() => conflict is not null, what: "the conflict");

        var current = conflict!.GetCurrentPlayerProfileAsync();
        Assert.True(current.IsCompleted);
        Assert.Equal(1, logins);
        Assert.Equal("000000000000MA1N", ((PlayFabLoginReply)f.Await(current, "the current profile").GameBackendLoginResult!).PlayFabId);

        var alternative = f.Await(conflict.GetAlternativePlayerProfileAsync(), "the alternative profile");
        Assert.Equal(3, logins);
        Assert.True(focusOffDuringFirst);
        Assert.False(f.Client.Settings.DisableFocusTimeCollection);
        Assert.Equal("Other Player", alternative.DisplayName);
        Assert.Equal(7u, ((PlayFabLoginReply)alternative.GameBackendLoginResult!).InfoResultPayload!.UserDataVersion);
        Assert.Equal("000000000000MA1N", f.Client.AuthenticationContext.PlayFabId);
        // The look into the other account links nothing.
        Assert.Single(f.Stub.Requests, r => r.Path == StubLogins.DeviceLink);
    }

    [Fact]
    public void A_failed_alternative_login_gives_a_profile_with_nothing_and_an_empty_name()
    {
        using var f = Fixture();
        f.Stub.AutoReply = r => r.Path == StubLogins.DeviceLogin ? StubReply.Error(400, 1001, "AccountNotFound", "none") : null;
        var profile = f.Await(AccountLinkConflict.GetPlayerProfileAsync(Second), "the profile");
        Assert.Equal("", profile.DisplayName);
        Assert.Null(profile.GameBackendLoginResult);
        Assert.Null(profile.GameBackendPlayerProfile);
    }

    [Fact]
    public void A_conflict_nobody_can_resolve_ends_the_link_at_once_with_the_conflicts_error()
    {
        using var f = Fixture(1184);
        var result = f.Await(Service.LinkAsync(null, _ => { }), "the link");
        Assert.False(result.IsSuccessful);
        Assert.Equal(PlayFabErrorCode.LinkedIdentifierAlreadyClaimed, ((PlayFabError)result.GameBackendAuthenticationError!).Error);
        Assert.False(Service.IsLinking || Second.IsLinking);
        Assert.Null(Second.PendingAccountLinkConflict);
        Assert.Contains(f.Log.Errors, e => e.Contains("Account link conflict occured, but the 'linkConflictCallback' parameter is null.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_resolution_nobody_hears_still_ends_the_link_and_clears_the_conflict()
    {
        using var f = Fixture();
        IAccountLinkConflict? conflict = null;
        var link = Service.LinkAsync(c => conflict = c, null);
        f.Pump(() => conflict is not null, what: "the conflict");
        conflict!.UseAlternativeAccount();
        Assert.True(f.Await(link, "the link").IsSuccessful);
        Assert.Null(Second.PendingAccountLinkConflict);
        Assert.Contains(f.Log.Errors, e => e.Contains("the 'linkConflictResolvedCallback' parameter is null.", StringComparison.Ordinal));
    }
}
