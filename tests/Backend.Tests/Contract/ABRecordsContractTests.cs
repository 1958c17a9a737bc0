/*
 * Checks that the A/B test records of the game and of the server agree on field names and on the
 * values of the source enum, though each side has its own types and JSON library. Server records
 * are written with System.Text.Json and read with the framework's Json, and the client's report
 * goes the other way. Text turns a participation list into one line, so a whole list is compared
 * at once.
 */
using Server.Features.ABTests;
using Tarvik.Backend.ABTests;
using Veltrane.Serialization.Json;
using ABTestSource = Tarvik.Backend.ABTests.ABTestSource;
using JsonSerializer = System.Text.Json.JsonSerializer;
using ServerSource = Server.Features.ABTests.ABTestSource;

namespace Backend.Tests.Contract;

/// <summary>The game reads the A/B records with the framework's JSON, the server with System.Text.Json: each side
/// reads the other's text.</summary>
[Collection("Engine")]
public sealed class ABRecordsContractTests
{
    /// <summary>
    /// Shared by the three server records below, so that one expected text fits them all.
    /// </summary>
    private static readonly ABParticipationRecord[] Participations =
    {
        new(ServerSource.Azure, "Balls", "on"),
        new(ServerSource.DevToDev, "Dtd", "b"),
    };

    [Fact]
    public void The_game_reads_the_servers_application_data_user_data_and_participation_reply()
    {
        using var bound = new BoundEngine();
        var application = Json.DeserializeFromString<ABTestsApplicationData>(JsonSerializer.Serialize(
            new ABApplicationDataRecord(Participations, new[] { """{"a":1}""" }, new[] { ServerSource.Firebase }, new[] { "Dtd" })))!;
        // The server's enum went in and the game's enum is printed here, so equal names show that
        // the stored values of both enums match.
        Assert.Equal("Azure/Balls/on,DevToDev/Dtd/b", Text(application.participatedTests));
        Assert.Equal(new[] { """{"a":1}""" }, application.diffs);
        Assert.Equal(new[] { ABTestSource.Firebase }, application.relevantSources);
        Assert.Equal(new[] { "Dtd" }, application.dtdDefaults);

        var user = Json.DeserializeFromString<ABTestsUserData>(JsonSerializer.Serialize(new ABUserDataRecord(Participations)))!;
        Assert.Equal("Azure/Balls/on,DevToDev/Dtd/b", Text(user.participatedTests));

        var reply = Json.DeserializeFromString<ABTestsRequestParticipationDataResponse>(JsonSerializer.Serialize(new ABParticipationReply(Participations, new[] { "{}" })))!;
        Assert.Equal("Azure/Balls/on,DevToDev/Dtd/b", Text(reply.participatedTests));
        Assert.Equal(new[] { "{}" }, reply.diffs);
    }

    [Fact]
    public void The_server_reads_the_games_report_of_device_assignments()
    {
        using var bound = new BoundEngine();
        var text = Json.SerializeToString(new ABTestsClientParticipationData
        {
            data = new List<ABTestParticipationData>
            {
                new() { source = ABTestSource.DevToDev, name = "Dtd", assignedVariant = "b" },
                new() { source = ABTestSource.Firebase, name = "Fb", assignedVariant = "on" },
            },
        });
        // Source is read as a raw JSON element, and GetInt32 would throw if the game wrote the
        // enum by name. The expected numbers are 1 for DevToDev and 2 for Firebase.
        var report = JsonSerializer.Deserialize<ABClientParticipation>(text)!;
        Assert.Equal(new[] { "1/Dtd/b", "2/Fb/on" }, report.Data!.Select(e => $"{e.Source.GetInt32()}/{e.Name}/{e.AssignedVariant}"));
    }

    /// <summary>
    /// Prints source/name/variant in list order. A null list, which a wrong field name would leave
    /// behind, throws here and fails the test.
    /// </summary>
    private static string Text(List<ABTestParticipationData>? tests) => string.Join(",", tests!.Select(p => $"{p.source}/{p.name}/{p.assignedVariant}"));
}
