/*
 * Covers A/B tests from the hash that picks players up to the replies a client gets. Most tests
 * define their experiments as JSON built by Test and TitleData, start a server with a manual
 * clock, and read a player's participation through the application start, which also admits the
 * player to tests. Row counts in the database show what was stored as opposed to merely reported.
 * Sources differ in their route: 0 is assigned by the server at the start, 3 appears in the login
 * reply, and 1 and 2 are reported by the client.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Features.ABTests;
using Server.Hosting;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.FeatureTests;

/// <summary>The A/B tests: assignment by hash, who a test admits, what each reply reports, and the definitions' checks.</summary>
[ParallelSafe]
public sealed class ABTestsModuleTests
{
    /// <summary>
    /// The dates of the definitions are counted from this moment, so tests that advance a
    /// ManualClock by hours depend on its start agreeing with it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The Z is written as a literal and converts nothing, so the time passed in must be UTC
    /// already.
    /// </summary>
    private static string Date(DateTime at) => at.ToString("yyyy-MM-ddTHH:mm:ssZ");

    /// <summary>A test that runs from a day ago for ten days and admits everyone, with changes.</summary>
    private static JsonObject Test(string name, int source = 0, Action<JsonObject>? change = null, params string[] variants)
    {
        var test = new JsonObject
        {
            ["nm"] = name,
            ["src"] = source,
            ["sd"] = Date(Now.AddDays(-1)),
            ["ed"] = Date(Now.AddDays(10)),
            ["trg"] = new JsonObject { ["new"] = false, ["cns"] = new JsonArray(), ["prc"] = 100 },
            ["vrs"] = new JsonArray((variants.Length == 0 ? new[] { name + "_a" } : variants).Select(v => (JsonNode)new JsonObject { ["v"] = v, ["diff"] = "" }).ToArray()),
        };
        // Runs last, so a test can replace or add any member, including the variants. Without
        // names given there is one variant, the test's name with "_a", and its diff is empty.
        change?.Invoke(test);
        return test;
    }

    /// <summary>
    /// The clones let one definition go into several documents, as a JsonNode can have only one
    /// parent. The buffer "xbuf" is 3600 seconds, which the test on removed rows relies on.
    /// </summary>
    private static string TitleData(params JsonObject[] tests)
        => new JsonObject { ["abTestsConfig"] = new JsonObject { ["enable"] = true, ["xbuf"] = 3600, ["at"] = new JsonArray(tests.Select(t => t.DeepClone()).ToArray()) } }.ToJsonString();

    /// <summary>
    /// The envelope carries its data as a string of JSON, so it has to be parsed a second time.
    /// </summary>
    private static async Task<JsonElement> DataAsync(PlayFabClient client, string function, string parameters = "{}")
    {
        var envelope = await EnvelopeAsync(client, function, parameters);
        Assert.True(envelope.GetProperty("success").GetBoolean(), envelope.GetRawText());
        return JsonDocument.Parse(envelope.GetProperty("data").GetString()!).RootElement.Clone();
    }

    /// <summary>The tests the start reports the player in, as "name=variant".</summary>
    private static async Task<string> ParticipationAsync(PlayFabClient client)
    {
        // This call is not a mere read: it can admit the player to tests and store rows, so when
        // and how often it is called matters to the tests that count rows.
        var start = await DataAsync(client, "ApplicationStartClient");
        var user = start.GetProperty("userData").GetProperty("AB_UD").GetProperty("pt");
        var application = start.GetProperty("applicationData").GetProperty("abConfigDiffData").GetProperty("pt");
        // The reply lists the participations in two places, and both must agree to the letter.
        Assert.Equal(user.GetRawText(), application.GetRawText());
        return string.Join(",", user.EnumerateArray().Select(p => p.GetProperty("nm").GetString() + "=" + p.GetProperty("av").GetString()));
    }

    /// <summary>
    /// Counts the rows of all players together, so expected numbers are sums over the accounts a
    /// test has logged in.
    /// </summary>
    private static long Rows(TestBackend backend)
    {
        using var db = new SqliteConnection($"Data Source={backend.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM ab_participation";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// The ranges leave room around the exact share: 12.5 percent of 10,000 is 1,250, with 100
    /// allowed either way, while 0 and 100 percent must be exact.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(100, 10_000, 10_000)]
    [InlineData(50, 4_800, 5_200)]
    [InlineData(12.5, 1_150, 1_350)]
    public void Of_ten_thousand_players_the_share_in_the_sample_follows_the_percentage(double percentage, int least, int most)
    {
        // Ids of 16 hexadecimal digits, so 255 becomes 00000000000000FF. They are fixed and the
        // assignment is a hash, so the counts are the same on each run.
        var ids = Enumerable.Range(0, 10_000).Select(i => i.ToString("X16")).ToList();
        var inSample = ids.Count(id => ABTestAssignment.InSample(id, "Balls", percentage));
        Assert.InRange(inSample, least, most);
        // If all players fell into one variant, there would be a single group of 10,000, which is
        // outside the range as well.
        var variants = ids.GroupBy(id => ABTestAssignment.VariantIndex(id, "Balls", 2)).Select(g => g.Count()).ToArray();
        Assert.All(variants, count => Assert.InRange(count, 4_800, 5_200));
    }

    [Fact]
    public void The_bucket_is_the_first_four_bytes_of_the_digest_big_endian_modulo_ten_thousand()
    {
        // Computes the bucket independently of the code under test, from the player id, a slash
        // and the test's name. Changing this text would move existing players to other buckets.
        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("0000000000000001/BallsCollisions"));
        // The bytes 0, 1, 0, 0 would give 65,536 and so bucket 5,536. The casts to uint matter: a
        // first byte of 128 or more shifted as an int would turn negative.
        var expected = (int)(((uint)digest[0] << 24 | (uint)digest[1] << 16 | (uint)digest[2] << 8 | digest[3]) % 10_000);
        Assert.Equal(expected, ABTestAssignment.Bucket("0000000000000001", "BallsCollisions"));
        // The name is part of the hash, so a player's place in one test does not fix the place in
        // another.
        Assert.NotEqual(ABTestAssignment.Bucket("0000000000000001", "BallsCollisions"), ABTestAssignment.Bucket("0000000000000001", "Other"));
    }

    [Fact]
    public async Task Stopped_tests_country_lists_and_tests_for_new_players_admit_as_their_definitions_say()
    {
        var clock = new ManualClock();
        // Only "Open" admits at once. The others are stopped, limited to a country, not yet begun
        // and for new players only, or of a source that the server does not assign at the start.
        await using var backend = await StartAsync(time: clock, titleData: TitleData(
            Test("Open"),
            Test("Stopped", change: t => t["stop"] = true),
            Test("Countries", change: t => t["trg"]!["cns"] = new JsonArray("DE")),
            Test("NewOnly", change: t =>
            {
                t["sd"] = Date(Now.AddHours(1));
                t["trg"]!["new"] = true;
            }),
            Test("Experiment", source: 3),
            Test("OnDevice", source: 1)));
        var (early, _) = await backend.LoginDeviceAsync();
        Assert.Equal("Open=Open_a", await ParticipationAsync(early));

        // "NewOnly" began one hour into these two. The second account is created after that and is
        // admitted; the first is older than the test and stays out although the test now runs.
        clock.Advance(TimeSpan.FromHours(2));
        var (late, _) = await backend.LoginDeviceAsync();
        Assert.Equal("Open=Open_a,NewOnly=NewOnly_a", await ParticipationAsync(late));
        Assert.Equal("Open=Open_a", await ParticipationAsync(early));
    }

    [Fact]
    public async Task Stopping_assignments_keeps_the_participants_and_admits_no_one_and_rows_go_after_the_end_and_the_buffer()
    {
        var clock = new ManualClock();
        // Ends three hours from now; with the buffer of one hour its rows may go after four.
        var ending = Test("Ending", change: t => t["ed"] = Date(Now.AddHours(3)));
        await using var backend = await StartAsync(time: clock, titleData: TitleData(Test("Closing"), ending));
        var (member, _) = await backend.LoginDeviceAsync();
        Assert.Equal("Closing=Closing_a,Ending=Ending_a", await ParticipationAsync(member));
        Assert.Equal(2, Rows(backend));

        // The admin call takes the value alone, so it is unwrapped from the document TitleData
        // builds. "stopa" closes the test to new players without ending it for those already in.
        await backend.AdminAsync("SetTitleData", new { Key = "abTestsConfig", Value = JsonNode.Parse(TitleData(Test("Closing", change: t => t["stopa"] = true), ending))!["abTestsConfig"]!.ToJsonString() });
        var (newcomer, _) = await backend.LoginDeviceAsync();
        Assert.Equal("Closing=Closing_a,Ending=Ending_a", await ParticipationAsync(member));
        Assert.Equal("Ending=Ending_a", await ParticipationAsync(newcomer));

        // The test has ended and is no longer reported, but its rows stay through the buffer: two
        // of the first player and one of the newcomer make three.
        clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal("Closing=Closing_a", await ParticipationAsync(member));
        Assert.Equal(3, Rows(backend));
        // Four hours in, the buffer is over. After both players have started again only the first
        // one's row for "Closing" is left.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("Closing=Closing_a", await ParticipationAsync(member));
        Assert.Equal("", await ParticipationAsync(newcomer));
        Assert.Equal(1, Rows(backend));
    }

    [Fact]
    public async Task An_account_that_only_started_the_game_still_holds_no_player_data()
    {
        await using var backend = await StartAsync(time: new ManualClock(), titleData: TitleData(Test("Open")));
        // The same device id is used for both logins, so the second one reads the account that the
        // first created.
        var device = "device-" + Guid.NewGuid().ToString("N");
        var (client, _) = await backend.LoginDeviceAsync(device);
        Assert.Equal("Open=Open_a", await ParticipationAsync(client));
        Assert.Equal(1, Rows(backend));
        var (_, again) = await backend.LoginDeviceAsync(device, new GetPlayerCombinedInfoRequestParams { GetUserAccountInfo = true });
        // Version 0 means no user data was ever written: the participation lives in its own table
        // and leaves the account looking untouched.
        Assert.Equal(0u, again.InfoResultPayload!.UserDataVersion);
    }

    [Fact]
    public async Task The_backends_own_experiments_reach_only_the_login_and_outside_sources_are_announced()
    {
        await using var backend = await StartAsync(time: new ManualClock(), titleData: TitleData(
            Test("shopConfig", source: 3, variants: "shopConfig_B"),
            Test("OnDevice", source: 1),
            Test("Remote", source: 2, change: t => t["stopa"] = true),
            Test("Server", change: t => t["vrs"] = new JsonArray(new JsonObject { ["v"] = "x", ["diff"] = """{"a":1}""" }))));
        var device = "device-" + Guid.NewGuid().ToString("N");
        var (client, login) = await backend.LoginDeviceAsync(device);
        // Source 3 is delivered through the login's treatment assignment, and the reply of the
        // start below does not mention it.
        Assert.Equal(new[] { "shopConfig_B" }, login.TreatmentAssignment.Variants);
        Assert.Equal(("shopConfig", "shopConfig_B"), (login.TreatmentAssignment.Variables.Single().Name, login.TreatmentAssignment.Variables.Single().Value));

        var start = await DataAsync(client, "ApplicationStartClient");
        var ab = start.GetProperty("applicationData").GetProperty("abConfigDiffData");
        Assert.Equal("""{"pt":[{"src":0,"nm":"Server","av":"x"}],"diffs":["{\u0022a\u0022:1}"],"rs":[1],"dtddef":["OnDevice"]}""", ab.GetRawText());

        // Logging in again must give the same variant.
        var (_, again) = await backend.LoginDeviceAsync(device);
        Assert.Equal(new[] { "shopConfig_B" }, again.TreatmentAssignment.Variants);
    }

    [Fact]
    public async Task Reported_device_assignments_are_recorded_only_for_active_outside_tests_and_existing_variants()
    {
        await using var backend = await StartAsync(time: new ManualClock(), titleData: TitleData(
            Test("Dtd", source: 1, variants: new[] { "a", "b" }),
            Test("Fb", source: 2, change: t => t["vrs"] = new JsonArray(new JsonObject { ["v"] = "on", ["diff"] = """{"fb":1}""" })),
            Test("Old", source: 1, change: t => t["stop"] = true),
            Test("Server", change: t => t["trg"]!["prc"] = 0)));
        var (client, _) = await backend.LoginDeviceAsync();
        // Only the first two entries count. The rest name a stopped test, a test the server
        // assigns itself, "Dtd" under the wrong source, an unknown test and an unknown source. A
        // source may be a number or a name: "Firebase" comes back as 2.
        var report = new JsonObject
        {
            ["data"] = new JsonArray(
                new JsonObject { ["src"] = 1, ["nm"] = "Dtd", ["av"] = "b" },
                new JsonObject { ["src"] = "Firebase", ["nm"] = "Fb", ["av"] = "on" },
                new JsonObject { ["src"] = 1, ["nm"] = "Old", ["av"] = "Old_a" },
                new JsonObject { ["src"] = 0, ["nm"] = "Server", ["av"] = "Server_a" },
                new JsonObject { ["src"] = 2, ["nm"] = "Dtd", ["av"] = "a" },
                new JsonObject { ["src"] = 1, ["nm"] = "Dtd2", ["av"] = "a" },
                new JsonObject { ["src"] = 7, ["nm"] = "Dtd", ["av"] = "a" }),
        }.ToJsonString();
        // The report travels as a string of JSON inside the JSON parameters, hence the two rounds
        // of serializing.
        var reply = await DataAsync(client, "ABTestsGetParticipationData", new JsonObject { ["dataString"] = report }.ToJsonString());
        // Only "Fb" adds a diff, because the variants of "Dtd" have an empty one.
        Assert.Equal("""{"pt":[{"src":1,"nm":"Dtd","av":"b"},{"src":2,"nm":"Fb","av":"on"}],"diffs":["{\u0022fb\u0022:1}"]}""", reply.GetRawText());
        Assert.Equal(2, Rows(backend));
        // Read by a separate call, so the accepted entries must come from the stored rows and not
        // from the reply to the report.
        Assert.Equal("Dtd=b,Fb=on", await ParticipationAsync(client));
    }

    /// <summary>
    /// Covers text that is not JSON, "data" that is an object and not an array, a missing "data"
    /// and a null string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"data":{"src":1}}""")]
    [InlineData("""{"nothing":[]}""")]
    [InlineData(null)]
    public async Task A_report_that_is_not_one_fails_and_records_nothing(string? dataString)
    {
        await using var backend = await StartAsync(time: new ManualClock(), titleData: TitleData(Test("Dtd", source: 1)));
        var (client, _) = await backend.LoginDeviceAsync();
        var envelope = await EnvelopeAsync(client, "ABTestsGetParticipationData", new JsonObject { ["dataString"] = dataString }.ToJsonString());
        Assert.False(envelope.GetProperty("success").GetBoolean());
        Assert.Contains("dataString", envelope.GetProperty("errorMessage").GetString());
        // The padding alone has the full permitted length and the rest adds 20 bytes. The text is
        // otherwise a valid empty report, so only its length can be the reason for the refusal.
        var tooLong = "{\"data\":[],\"pad\":\"" + new string('x', ABTestsModule.MaxDataStringBytes) + "\"}";
        envelope = await EnvelopeAsync(client, "ABTestsGetParticipationData", new JsonObject { ["dataString"] = tooLong }.ToJsonString());
        Assert.Equal($"\"dataString\" is longer than {ABTestsModule.MaxDataStringBytes} bytes.", envelope.GetProperty("errorMessage").GetString());
        Assert.Equal(0, Rows(backend));
    }

    [Fact]
    public async Task Forcing_a_participation_is_refused_without_debug_and_recorded_with_it()
    {
        // At 0 percent no player is admitted by the hash, so a participation can come only from
        // the forcing call.
        var titleData = TitleData(Test("Server", change: t => t["trg"]!["prc"] = 0, variants: new[] { "a", "b" }));
        const string Force = """{"source":"Azure","name":"Server","assignedVariant":"b"}""";
        await using (var plain = await StartAsync(time: new ManualClock(), debug: false, titleData: titleData))
        {
            var (client, _) = await plain.LoginDeviceAsync();
            // The refusal is an error of the call itself, unlike the failed envelope that an
            // unknown variant gets below.
            Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "DebugABTestsForceTestParticipation", FunctionParameter = Force }), PlayFabErrorCode.NotAuthorized);
        }
        await using var debug = await StartAsync(time: new ManualClock(), titleData: titleData);
        var (tester, _) = await debug.LoginDeviceAsync();
        Assert.Equal("", await ParticipationAsync(tester));
        var reply = await DataAsync(tester, "DebugABTestsForceTestParticipation", Force);
        // "Azure" comes back as source 0, and "diffs" is empty because variant "b" has an empty
        // diff.
        Assert.Equal("""{"pt":[{"src":0,"nm":"Server","av":"b"}],"diffs":[]}""", reply.GetRawText());
        Assert.Equal("Server=b", await ParticipationAsync(tester));
        var refused = await EnvelopeAsync(tester, "DebugABTestsForceTestParticipation", """{"source":"Azure","name":"Server","assignedVariant":"c"}""");
        Assert.Equal("Test 'Server' has no variant 'c'.", refused.GetProperty("errorMessage").GetString());
    }

    /// <summary>
    /// Each row holds a description for the failure text, the definitions, and a fragment of the
    /// error, which must name the test and, for a bad member, the member.
    /// </summary>
    public static TheoryData<string, JsonObject[], string> BadDefinitions => new()
    {
        { "a date with an offset", new[] { Test("Offset", change: t => t["sd"] = "2026-01-01T00:00:00+02:00") }, "test 'Offset': \"sd\" must be an ISO 8601 UTC date" },
        { "a percentage over 100", new[] { Test("Greedy", change: t => t["trg"]!["prc"] = 150) }, "test 'Greedy': \"trg.prc\" must be a percentage from 0 to 100" },
        { "a name used twice", new[] { Test("Twice"), Test("Twice") }, "test 'Twice' is defined twice" },
        { "no variant", new[] { Test("Empty", change: t => t["vrs"] = new JsonArray()) }, "test 'Empty': it needs at least one variant" },
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public async Task A_bad_definition_stops_the_start_naming_file_and_test_but_a_debug_server_starts_and_its_functions_fail(string why, JsonObject[] tests, string message)
    {
        // Without debug the definitions are checked before the server runs, and the message must
        // lead to the file, the key and the test.
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => StartAsync(time: new ManualClock(), debug: false, titleData: TitleData(tests)));
        Assert.Contains("test.json", error.Message);
        Assert.Contains("'abTestsConfig'", error.Message);
        Assert.True(error.Message.Contains(message), why + ": " + error.Message);

        await using var debug = await StartAsync(time: new ManualClock(), titleData: TitleData(tests));
        var (client, _) = await debug.LoginDeviceAsync();
        // The report is valid and empty, so the failure can come only from the definitions, and it
        // repeats the reason that stopped the other start.
        var failed = await EnvelopeAsync(client, "ABTestsGetParticipationData", """{"dataString":"{\"data\":[]}"}""");
        Assert.Contains(message, failed.GetProperty("errorMessage").GetString());
        var start = await DataAsync(client, "ApplicationStartClient");
        // The start still succeeds for the player and simply leaves out the A/B part, so a bad
        // definition does not lock testers out.
        Assert.False(start.GetProperty("userData").TryGetProperty("AB_UD", out _));
    }
}
