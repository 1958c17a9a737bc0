/*
 * Tests server functions from the client's call to the stored result, using a small set of
 * functions that Features registers at the start of a server. A call passes its JSON arguments in
 * and gets an envelope back whose data is a text, compressed on request. State written by a
 * function is kept only when the call succeeds, so several tests call AddCoins again and read the
 * running total to see what was stored. Logged reads the call log straight from the database, to
 * check when calls are written there and with what outcome.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class FunctionTests
{
    /// <summary>
    /// The projection is registered before the functions that write and list it. Tests pass this
    /// method to StartAsync, or call it from their own registration when they need one more
    /// function.
    /// </summary>
    private static void Features(FunctionRegistry registry)
    {
        registry.RegisterProjection("leaderboard");
        registry.Register("AddCoins", context =>
        {
            // State is text and is null for a new player, which counts as 0. Calls with 5 and then
            // 2 therefore give 5 and 7.
            var coins = int.Parse(context.GetState("coins") ?? "0") + context.Parameters.GetProperty("amount").GetInt32();
            context.SetState("coins", coins.ToString());
            context.SetPublicProjection("leaderboard", coins.ToString());
            return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["coins"] = coins }));
        });
        registry.Register("FailAfterWriting", context =>
        {
            // Writes a value no test could reach by adding, then fails, so a write that was
            // wrongly kept would be plain in the next total.
            context.SetState("coins", "999999");
            return ValueTask.FromResult(FunctionOutcome.Fail("not enough gems", "gems"));
        });
        registry.Register("Throws", _ => throw new InvalidOperationException("bug"));
        // Lists up to 10 entries across players, unlike GetState, which reads the caller's own
        // value.
        registry.Register("ReadBoard", context => ValueTask.FromResult(FunctionOutcome.Ok(new JsonArray(context.ListPublicProjection("leaderboard", 10).Select(e => (JsonNode)e.Value).ToArray()))));
    }

    [Fact]
    public async Task A_function_gets_the_clients_arguments_and_answers_in_the_envelope()
    {
        await using var backend = await StartAsync(functions: Features);
        var (client, _) = await backend.LoginDeviceAsync();
        // The echo comes back as the same text, including serverVersion and respComp, so the
        // function sees the arguments as the client sent them.
        var echo = await EnvelopeAsync(client, "DebugEcho", """{"serverVersion":3,"respComp":false,"flags":["UserData"]}""");
        Assert.True(echo.GetProperty("success").GetBoolean());
        Assert.Equal("""{"serverVersion":3,"respComp":false,"flags":["UserData"]}""", echo.GetProperty("data").GetString());

        var added = await EnvelopeAsync(client, "AddCoins", """{"serverVersion":0,"respComp":false,"amount":5}""");
        Assert.Equal("""{"coins":5}""", added.GetProperty("data").GetString());
        added = await EnvelopeAsync(client, "AddCoins", """{"serverVersion":0,"respComp":false,"amount":2}""");
        Assert.Equal("""{"coins":7}""", added.GetProperty("data").GetString());

        // A player who never called AddCoins reads the board, which shows that the projection is
        // visible to others.
        var (other, _) = await backend.LoginDeviceAsync();
        var board = await EnvelopeAsync(other, "ReadBoard", "{}");
        Assert.Equal("""["7"]""", board.GetProperty("data").GetString());
    }

    [Fact]
    public async Task A_failed_or_faulting_function_writes_nothing()
    {
        await using var backend = await StartAsync(functions: Features);
        var (client, _) = await backend.LoginDeviceAsync("dev-f");
        await EnvelopeAsync(client, "AddCoins", """{"amount":1}""");
        var failed = await EnvelopeAsync(client, "FailAfterWriting", "{}");
        Assert.False(failed.GetProperty("success").GetBoolean());
        Assert.Equal("not enough gems", failed.GetProperty("errorMessage").GetString());
        Assert.Equal("gems", failed.GetProperty("errorData").GetString());
        var thrown = await EnvelopeAsync(client, "Throws", "{}");
        Assert.False(thrown.GetProperty("success").GetBoolean());
        // The first call left 1. A total of 2 means that neither the 999999 of the failed call nor
        // anything from the throwing one was stored.
        var after = await EnvelopeAsync(client, "AddCoins", """{"amount":1}""");
        Assert.Equal("""{"coins":2}""", after.GetProperty("data").GetString());

        // Feature state alone makes the account one with player data.
        var (_, again) = await backend.LoginDeviceAsync("dev-f", new GetPlayerCombinedInfoRequestParams());
        Assert.True(again.InfoResultPayload!.UserDataVersion > 0);
    }

    [Fact]
    public async Task Unknown_names_bad_arguments_and_debug_functions_get_the_services_errors()
    {
        await using var backend = await StartAsync(debug: false, functions: Features);
        var (client, login) = await backend.LoginDeviceAsync();
        // Fails checks the service's own error code: these calls are refused outright and do not
        // come back as an envelope with success set to false.
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "NoSuchFunction" }), PlayFabErrorCode.CloudScriptFunctionNotFound);
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "DebugEcho" }), PlayFabErrorCode.NotAuthorized);
        // The id is the caller's own, and still the call is refused: without debug the argument
        // itself is not allowed, whoever it names.
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "AddCoins", FunctionParameter = $$"""{"impersonatePlayFabId":"{{login.PlayFabId}}","amount":1}""" }), PlayFabErrorCode.NotAuthorized);
        // Arguments must be a JSON object, and respComp in the next call must be a boolean;
        // neither mistake is passed over in silence.
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "AddCoins", FunctionParameter = "[1,2]" }), PlayFabErrorCode.InvalidParams);
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "AddCoins", FunctionParameter = """{"respComp":"yes"}""" }), PlayFabErrorCode.InvalidParams);
    }

    [Fact]
    public async Task A_compressed_result_decodes_with_pythons_gzip_and_base64()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // Letters outside ASCII and nested nulls are included because they are what an encoding or
        // a serializer is most likely to change.
        const string parameters = """{"serverVersion":1,"respComp":true,"text":"äöü ✓","list":[1,2,3],"nested":{"deep":[true,null]}}""";
        var reply = await EnvelopeAsync(client, "DebugEcho", parameters);
        var data = reply.GetProperty("data").GetString()!;

        // Decodes with another language's library, so a mistake shared by the server's and the
        // client's own code cannot hide. It needs python3 on the machine that runs the tests.
        var python = Process.Start(new ProcessStartInfo("python3", ["-c", "import sys,base64,gzip; sys.stdout.buffer.write(gzip.decompress(base64.b64decode(sys.stdin.read())))"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        await python.StandardInput.WriteAsync(data);
        // Python reads its input to the end, so it would wait forever if this stayed open. The
        // output is then read before waiting for the exit, as a full pipe could otherwise block
        // both sides.
        python.StandardInput.Close();
        var decoded = await python.StandardOutput.ReadToEndAsync();
        await python.WaitForExitAsync();
        Assert.Equal(0, python.ExitCode);
        // Compares the values and not the text, as the serializer may escape letters or space the
        // JSON differently.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(parameters), JsonNode.Parse(decoded)), decoded);
    }

    [Fact]
    public async Task Impersonation_works_on_a_debug_server()
    {
        await using var backend = await StartAsync(functions: Features);
        var (target, targetLogin) = await backend.LoginDeviceAsync();
        var (tester, _) = await backend.LoginDeviceAsync();
        // The tester makes the call but the target gets the 4 coins; the target's own call then
        // adds 1 and must see 5.
        await EnvelopeAsync(tester, "AddCoins", $$"""{"impersonatePlayFabId":"{{targetLogin.PlayFabId}}","amount":4}""");
        var own = await EnvelopeAsync(target, "AddCoins", """{"amount":1}""");
        Assert.Equal("""{"coins":5}""", own.GetProperty("data").GetString());
    }

    [Fact]
    public async Task Every_call_is_logged_a_writing_one_with_its_writes_the_others_in_batches_written_at_the_latest_when_the_server_stops()
    {
        // The batches wait far longer than the test, so only a stop writes them.
        await using var backend = await StartAsync(functions: registry =>
        {
            Features(registry);
            registry.Register("Hoard", context =>
            {
                // 2000 characters against a limit of 1000 set below. The function itself reports
                // success, so the refusal comes from storing its writes, and the call must be
                // logged as failed.
                context.SetUserData("hoard", new string('h', 2000));
                return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
            });
        }, configure: options =>
        {
            options.CallLogInterval = TimeSpan.FromHours(1);
            options.MaxUserDataBytes = 1000;
        });
        var (client, login) = await backend.LoginDeviceAsync();
        await EnvelopeAsync(client, "AddCoins", """{"amount":1}""");
        await EnvelopeAsync(client, "DebugEcho", "{}");
        await EnvelopeAsync(client, "FailAfterWriting", "{}");
        await EnvelopeAsync(client, "Throws", "{}");
        await EnvelopeAsync(client, "Hoard", "{}");

        // Only the call that stored something is in the database already, because its log row is
        // written with its writes. The other four are still waiting in memory.
        Assert.Equal(new[] { ("AddCoins", true) }, Logged(backend, login.PlayFabId));
        // Disposing the log writes out what is waiting, as a stopping server does. The rows must
        // then appear in the order of the calls, with the three failures marked.
        backend.Services.CallLog.Dispose();
        Assert.Equal(new[] { ("AddCoins", true), ("DebugEcho", true), ("FailAfterWriting", false), ("Throws", false), ("Hoard", false) }, Logged(backend, login.PlayFabId));
    }

    /// <summary>
    /// Opens the database file on a connection of its own, so it sees only what has really been
    /// written. Pooling is off so that the file is released when the connection is disposed.
    /// </summary>
    private static List<(string, bool)> Logged(TestBackend backend, string playFabId)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        // Sorting by id gives the order in which the rows were inserted, which the comparison with
        // the expected list depends on.
        read.CommandText = "SELECT function_name, success FROM function_calls WHERE playfab_id = @p ORDER BY id";
        read.Parameters.AddWithValue("@p", playFabId);
        using var rows = read.ExecuteReader();
        var logged = new List<(string, bool)>();
        while (rows.Read())
            logged.Add((rows.GetString(0), rows.GetInt64(1) == 1));
        return logged;
    }
}
