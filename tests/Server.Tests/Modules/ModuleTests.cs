/*
 * Exercises the module system from both ends. The HTTP tests start a backend with the Scores
 * module and call its functions as a logged-in client, covering its table, maintenance, title-data
 * checks and repeated reads within one call. The others build a ModuleCatalog directly, without a
 * server, to look up reply members and to confirm that registration mistakes are refused with a
 * message naming the module.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Server.Features;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class ModuleTests
{
    /// <summary>
    /// One instance serves all the tests: ScoresModule has no fields, and the totals live in the
    /// store of each backend.
    /// </summary>
    private static readonly IServerModule[] Scores = { new ScoresModule() };

    [Fact]
    public async Task A_module_registered_by_a_test_answers_its_function_over_HTTP_and_keeps_its_table()
    {
        await using var backend = await StartAsync(modules: Scores);
        var (client, _) = await backend.LoginDeviceAsync();
        // The extra members serverVersion and respComp are not part of the argument record and do
        // not hinder the call. The totals run 3, then 3 + 4 = 7.
        Assert.Equal("""{"total":3}""", (await EnvelopeAsync(client, "ScoresAdd", """{"serverVersion":1,"respComp":false,"points":3}""")).GetProperty("data").GetString());
        Assert.Equal("""{"total":7}""", (await EnvelopeAsync(client, "ScoresAdd", """{"points":4}""")).GetProperty("data").GetString());
        var (other, _) = await backend.LoginDeviceAsync();
        // A second login is another player, whose total starts from nothing and not from 7.
        Assert.Equal("""{"total":2}""", (await EnvelopeAsync(other, "ScoresAdd", """{"points":2}""")).GetProperty("data").GetString());

        // Arguments that do not fit the record are the caller's error, and the handler never runs.
        var bad = Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ScoresAdd", FunctionParameter = """{"points":"many"}""" }), PlayFabErrorCode.InvalidParams);
        Assert.Contains("points", bad.ErrorMessage);
        // The total is still 7, which shows that the refused call wrote nothing.
        Assert.Equal("""{"total":7}""", (await EnvelopeAsync(client, "ScoresStatus", "{}")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task Only_a_function_that_declares_it_answers_during_maintenance_and_only_after_the_entity_token()
    {
        await using var backend = await StartAsync(modules: Scores);
        var (client, _) = await backend.LoginDeviceAsync();
        // From here on only ScoresStatus, registered with AnswersDuringMaintenance, may answer;
        // ScoresAdd and the plain time request are turned away.
        await backend.AdminAsync("SetMaintenance", new { Enabled = true });
        Assert.True((await EnvelopeAsync(client, "ScoresStatus", "{}")).GetProperty("success").GetBoolean());
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ScoresAdd", FunctionParameter = """{"points":1}""" }), PlayFabErrorCode.APIRequestsDisabledForTitle);
        Fails(await client.GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.APIRequestsDisabledForTitle);
        // The forged token comes last because it spoils the client for further calls. Maintenance
        // is still on, so the 401 shows that the exemption does not bypass authentication.
        client.AuthenticationContext.EntityToken = "forged";
        Assert.Equal(401, Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ScoresStatus" }), PlayFabErrorCode.NotAuthenticated).HttpCode);
    }

    [Fact]
    public async Task A_modules_title_data_is_checked_at_start_and_when_an_admin_changes_it()
    {
        // The message must name the key, the title-data source and the reason that the module's
        // own check returned.
        var refused = await Assert.ThrowsAsync<ServerStartupException>(() => StartAsync(modules: Scores, titleData: """{"ScoresConfig": "lots"}"""));
        Assert.Contains("'ScoresConfig'", refused.Message);
        Assert.Contains("test.json", refused.Message);
        Assert.Contains("whole number", refused.Message);

        await using var backend = await StartAsync(modules: Scores, titleData: """{"ScoresConfig": "5"}""");
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, "Admin/SetTitleData"), new StringContent("""{"Key":"ScoresConfig","Value":"x"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("InvalidParams", await response.Content.ReadAsStringAsync());
        var (client, _) = await backend.LoginDeviceAsync();
        // The refused change left the value from the start in place.
        Assert.Equal("5", Ok(await client.GetTitleDataAsync(new GetTitleDataRequest { Keys = new() { "ScoresConfig" } })).Data["ScoresConfig"]);
    }

    [Fact]
    public async Task A_read_asked_again_in_one_call_answers_as_it_first_did_until_the_call_takes_a_lock()
    {
        // Between the reads another writer changes the row: the second read of the call answers what the first found
        // (as if both ran at once), and a read under a lock taken after them sees the change.
        Action<string> otherWriter = _ => { };
        // The handler must exist before the backend it runs on, so the other writer begins as a
        // no-op. The lambda captures the variable, not its value, and therefore sees the real
        // writer assigned further down.
        const string Read = "SELECT points FROM scores_totals WHERE playfab_id = @p";
        var memo = new Module("Memo", m => m.Function("MemoReads", async context =>
        {
            // Single throws when the player has no row, so ScoresAdd has to run before MemoReads.
            long Points() => context.Query(Read, r => r.GetInt64(0), ("@p", context.PlayFabId)).Single();
            var first = Points();
            otherWriter(context.PlayFabId);
            var again = Points();
            // Taking the lock ends the repeated answer: the read in the reply below runs after it
            // and finds 9, while the two earlier ones both gave 3.
            await context.LockAsync("memo-" + context.PlayFabId);
            return FunctionOutcome.Ok(new System.Text.Json.Nodes.JsonObject { ["first"] = first, ["again"] = again, ["locked"] = Points() });
        }));
        // Memo reads a table that Scores creates, so both modules are needed.
        await using var backend = await StartAsync(modules: [.. Scores, memo]);
        var (client, _) = await backend.LoginDeviceAsync();
        await EnvelopeAsync(client, "ScoresAdd", """{"points":3}""");
        // The update goes straight to the store and bypasses the call's context, as a write from
        // another request would.
        otherWriter = player => backend.Services.Store.ExecuteModuleTables("UPDATE scores_totals SET points = 9 WHERE playfab_id = @p", [("@p", player)]);
        Assert.Equal("""{"first":3,"again":3,"locked":9}""", (await EnvelopeAsync(client, "MemoReads", "{}")).GetProperty("data").GetString());
    }

    [Fact]
    public void Reply_members_are_found_by_section_and_flag()
    {
        var catalog = ModuleCatalog.Build(Scores, new FunctionRegistry());
        // Without a flag the lookup gives the section's members. The flag "UserData" finds the
        // same one, while another flag or another section finds none.
        Assert.Equal("scores", catalog.MembersFor(ReplySection.UserData, null).Single().Name);
        Assert.Equal("scores", catalog.MembersFor(ReplySection.UserData, "UserData").Single().Name);
        Assert.Empty(catalog.MembersFor(ReplySection.UserData, "CurrencyData"));
        Assert.Empty(catalog.MembersFor(ReplySection.ApplicationData, null));
    }

    private sealed class Module(string name, Action<ModuleBuilder> register) : IServerModule
    {
        public string Name => name;

        public void Register(ModuleBuilder module) => register(module);
    }

    /// <summary>
    /// The first text selects an arm of the switch in the test below, the second is a fragment the
    /// error must contain. "two modules of one name" is served by the default arm, so a new mistake
    /// needs an arm of its own or it would run that case.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "debug name not debug-only", "without DebugOnly" },
        { "debug-only without the name", "debug functions are named" },
        { "a name twice", "registered twice" },
        { "a reply member twice", "already adds" },
        { "a table step for one database", "both SQLite and PostgreSQL" },
        { "two modules of one name", "taken" },
        { "a reward kind twice", "already keeps" },
        { "a reward kind of no type or name", "without a type or a name" },
        { "a condition twice", "already answers" },
        { "a profile card member twice", "already adds" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_registration_mistake_stops_the_start_naming_the_module(string mistake, string expected)
    {
        // Where two modules collide, Bad registers first and Worse second. The error must
        // therefore name the module that already holds the name, whichever else it mentions.
        IServerModule[] modules = mistake switch
        {
            "debug name not debug-only" => new[] { new Module("Bad", m => m.Function("DebugPeek", Echo)) },
            "debug-only without the name" => new[] { new Module("Bad", m => m.Function("Peek", Echo, new FunctionOptions { DebugOnly = true })) },
            "a name twice" => new[] { new Module("Bad", m => m.Function("Same", Echo)), new Module("Worse", m => m.Function("Same", Echo)) },
            "a reply member twice" => new[] { new Module("Bad", m => m.UserDataMember("x", _ => null)), new Module("Worse", m => m.UserDataMember("x", _ => null)) },
            "a table step for one database" => new[] { new Module("Bad", m => m.Table("CREATE TABLE bad_t (x INTEGER)", "")) },
            "a reward kind twice" => new[] { new Module("Bad", m => m.RewardKind("Gift", "rose", (_, _) => { })), new Module("Worse", m => m.RewardKind("Gift", "rose", (_, _) => { })) },
            "a reward kind of no type or name" => new[] { new Module("Bad", m => m.RewardKind(null, null, (_, _) => { })) },
            "a condition twice" => new[] { new Module("Bad", m => m.Condition("vip", _ => true)), new Module("Worse", m => m.Condition("vip", _ => false)) },
            "a profile card member twice" => new[] { new Module("Bad", m => m.ProfileCardMember("badge", _ => null)), new Module("Worse", m => m.ProfileCardMember("badge", _ => null)) },
            _ => new[] { new Module("Bad", _ => { }), new Module("Bad", _ => { }) },
        };
        // Building the catalog is enough to raise the error; no server is started, and the
        // exception's type is left open.
        var error = Assert.ThrowsAny<Exception>(() => ModuleCatalog.Build(modules, new FunctionRegistry()));
        Assert.Contains(expected, error.Message);
        Assert.Contains("Bad", error.Message);
    }

    /// <summary>
    /// Gives the mistake cases a handler to register; none of the tests calls it.
    /// </summary>
    private static ValueTask<FunctionOutcome> Echo(FunctionContext context) => ValueTask.FromResult(FunctionOutcome.Ok("{}"));
}
