/*
 * Tests the local game-services platform: signing in with a player kept in a file, and asking a
 * server for an authorization code. The helper builds a platform on a file in the test's own
 * folder, with a stub in place of the network, so two platforms on one file act as two runs for
 * the same player. Sign-in is expected to answer during the call, while the code request may
 * answer later. Failures are expected as a status or an empty code with LastError set, not as
 * exceptions.
 */
using System.Net;
using Vendors.GameServices;

namespace Vendors.Tests;

[ParallelSafe]
public sealed class GameServicesPlatformTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. The random part keeps cases that run side by side
    /// apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvessa-gs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Requests go to the stub handler, so nothing has to listen at the address. By default the
    /// stub grants the code C1.
    /// </summary>
    private GameServicesPlatform Platform(string file, SignInStatus outcome = SignInStatus.Success, StubHandler? handler = null)
        => new(new GameServicesOptions { PlayerFile = Path.Combine(folder, file), SignInOutcome = outcome, ServerAddress = new Uri("http://127.0.0.1:9/") },
            new HttpClient(handler ?? StubHandler.Replying(HttpStatusCode.OK, """{"code":200,"status":"OK","data":{"ServerAuthCode":"C1"}}""")), TimeProvider.System);

    private static SignInStatus SignIn(GameServicesPlatform platform, bool silent = true)
    {
        SignInStatus? status = null;
        if (silent)
            platform.SignInSilently(s => status = s);
        else
            platform.SignInInteractively(s => status = s);
        // Works only because the callback runs before the sign-in method returns. With a later
        // callback, status would still be null and Value would throw.
        return status!.Value;
    }

    [Fact]
    public void The_local_player_keeps_its_id_and_name_across_runs()
    {
        var first = Platform("player.json");
        Assert.Equal(SignInStatus.Success, SignIn(first));
        // The same file as the first platform, as in a new run. The stored player must not count
        // as signed in until a sign-in has succeeded, so the id is NoId at first.
        var second = Platform("player.json");
        Assert.False(second.IsSignedIn);
        Assert.Equal(GameServicesPlatform.NoId, second.PlayerId);
        Assert.Equal(SignInStatus.Success, SignIn(second, silent: false));
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal(first.DisplayName, second.DisplayName);
        // Another file gives another player, so the identity belongs to the file and not to the
        // machine.
        Assert.NotEqual(first.PlayerId, SignInThenId(Platform("other.json")));
    }

    private static string SignInThenId(GameServicesPlatform platform)
    {
        // Has to come first, because PlayerId is NoId before a sign-in.
        SignIn(platform);
        return platform.PlayerId;
    }

    [Fact]
    public void A_damaged_player_file_fails_the_sign_in_and_is_left_alone()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "broken.json");
        File.WriteAllText(path, "{ not json");
        var platform = Platform("broken.json");
        Assert.Equal(SignInStatus.InternalError, SignIn(platform));
        Assert.False(platform.IsSignedIn);
        Assert.Contains("broken.json", platform.LastError);
        // The failed sign-in must not write a new player over the damaged one, which would lose
        // the old identity for good.
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(SignInStatus.Canceled)]
    [InlineData(SignInStatus.InternalError)]
    public void A_configured_failure_is_reported_once(SignInStatus outcome)
    {
        var platform = Platform("p.json", outcome);
        var statuses = new List<SignInStatus>();
        platform.SignInInteractively(statuses.Add);
        // Comparing the whole list checks the count as well as the status: a second callback would
        // make it longer.
        Assert.Equal(new[] { outcome }, statuses);
        Assert.False(platform.IsSignedIn);
    }

    [Fact]
    public async Task A_server_code_is_asked_only_while_signed_in()
    {
        var handler = StubHandler.Replying(HttpStatusCode.OK, """{"code":200,"status":"OK","data":{"ServerAuthCode":"C1"}}""");
        var platform = Platform("p.json", handler: handler);
        string? code = null;
        platform.RequestServerAuthCode(true, c => code = c);
        // The callback form may answer later, so this waits up to about a second. Null means not
        // answered yet, while an empty string is the answer that there is no code.
        for (int i = 0; i < 100 && code == null; i++)
            await Task.Delay(10);
        Assert.Equal("", code);
        // Signed out, the refusal is made locally: no request may reach the server.
        Assert.Empty(handler.Sent);

        SignIn(platform);
        Assert.Equal("C1", await platform.RequestServerAuthCodeAsync());
        Assert.Contains("\"PlayerSecret\"", handler.Sent[0].Body);

        // A signed-in player whom the server turns down also gets an empty code, and the server's
        // errorMessage becomes LastError.
        var refused = Platform("q.json", handler: StubHandler.Replying(HttpStatusCode.Forbidden, """{"code":403,"errorMessage":"no"}"""));
        SignIn(refused);
        Assert.Equal("", await refused.RequestServerAuthCodeAsync());
        Assert.Equal("no", refused.LastError);
    }

    /// <summary>
    /// Valid JSON of the wrong shape at several depths: the root, "data", the code itself and the
    /// error message. The last row is no JSON at all, as a gateway might send.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "[1,2]")]
    [InlineData(HttpStatusCode.OK, "7")]
    [InlineData(HttpStatusCode.OK, """{"code":200,"data":"C1"}""")]
    [InlineData(HttpStatusCode.OK, """{"code":200,"data":{"ServerAuthCode":5}}""")]
    [InlineData(HttpStatusCode.BadRequest, """{"code":400,"errorMessage":17}""")]
    [InlineData(HttpStatusCode.BadGateway, "<html>bad gateway</html>")]
    public async Task A_reply_of_the_wrong_shape_gives_no_code_and_a_reason(HttpStatusCode status, string body)
    {
        var platform = Platform("p.json", handler: StubHandler.Replying(status, body));
        SignIn(platform);
        Assert.Equal("", await platform.RequestServerAuthCodeAsync());
        Assert.False(string.IsNullOrEmpty(platform.LastError));
    }

    public void Dispose()
    {
        // A case whose platform writes nothing leaves no folder, and Delete would then throw.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
