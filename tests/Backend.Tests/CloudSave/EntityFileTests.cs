/*
 * Tests the provider that keeps a whole container as one JSON file, together with the service that
 * names, uploads and reads that file. A test starts its own server and client, takes a provider
 * from the fixture, and pumps until the callbacks have answered. Counts of recorded requests show
 * how often the server was really asked. InitiatedElsewhere and Upload bring about states that a
 * normal save does not leave: an upload that stays open and a file that is not JSON. The tests
 * share the static Core, and being in one xUnit collection keeps them from running in parallel.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.Data;
using Veltrane.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>The entity-file provider and its service against the real server.</summary>
[Collection("Engine")]
public sealed class EntityFileTests
{
    private static PlayFabDataService Files => Core.GetService<PlayFabDataService>()!;

    private static int Count(CloudFixture c, string path) => c.Recorder.Requests.Count(r => r.Path == path);

    [Fact]
    public void Without_a_file_the_container_is_empty_and_its_save_is_the_file_named_for_the_container()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayFabDataProvider>();
        Assert.Empty(provider.GetAllDataKeys()!);
        // The name is "data_provider_", the identifier, "_" and the profile. Without a profile it
        // ends in the underscore; with profile p1 it is "data_provider_7_p1".
        Assert.Equal("data_provider_7_", Files.GetDataProviderFileName(provider));
        IsEmpty(provider, "", expected: (true, true));
        // A character outside ASCII and, below, a value with quotes show that encoding and
        // escaping survive the way to the server and back.
        provider.SetString("chunk_7", "value ✓");
        provider.SetString("chunk_7__a", "{\"quoted\":\"yes\"}");
        Assert.True(c.Save(provider).IsSuccess);

        // A second provider after a new login has to load from the server, so the values below
        // cannot come from the first one's memory.
        provider.Deinitialize();
        c.LogIn();
        var again = c.Provider<PlayFabDataProvider>();
        Assert.Equal("value ✓", again.GetString("chunk_7"));
        Assert.Equal("{\"quoted\":\"yes\"}", again.GetString("chunk_7__a"));
        IsEmpty(again, "", expected: (true, false));
    }

    [Fact]
    public void Two_initializations_before_the_login_are_answered_once_each_with_one_outcome()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayFabDataProvider>(initialize: false);
        IsEmpty(provider, "", expected: (true, true));
        var answers = new List<IDataOperationResult>();
        provider.Initialize(answers.Add);
        provider.Initialize(answers.Add);
        // Without a login neither call may be answered, however long the client runs; both wait
        // for the same load.
        c.F.Settle();
        Assert.Empty(answers);
        c.LogIn();
        c.F.Pump(() => answers.Count == 2, what: "both answers");
        c.F.Settle();
        Assert.Equal(2, answers.Count);
        // The same result object and a single file listing show that the two calls shared one
        // load.
        Assert.Same(answers[0], answers[1]);
        Assert.True(answers[0].IsSuccess);
        Assert.Equal(1, Count(c, "/File/GetFiles"));
        // Once initialized, the provider answers inside the call itself, so the count is checked
        // without pumping.
        provider.Initialize(answers.Add);
        Assert.Equal(3, answers.Count);
    }

    [Fact]
    public void Another_pending_upload_is_aborted_and_the_save_succeeds_but_a_file_that_stays_pending_fails_after_three_attempts()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayFabDataProvider>();
        // The first attempt meets the open upload, aborts it and tries again, hence exactly one
        // abort for a save that succeeds.
        InitiatedElsewhere(c, provider);
        provider.SetString("k", "v");
        Assert.True(c.Save(provider).IsSuccess);
        Assert.Equal(1, Count(c, "/File/AbortFileUploads"));

        // Now each start of an upload is answered as pending, so an abort cannot help. The Clear
        // below drops the requests recorded so far, but this intercept stays in force.
        c.Recorder.Intercept = r => r.Path == "/File/InitiateFileUploads" ? RecordingHandler.Error(1350, "EntityFileOperationPending", "pending elsewhere") : null;
        c.Recorder.Clear();
        var result = c.Save(provider);
        Assert.False(result.IsSuccess);
        Assert.Equal(3, Count(c, "/File/InitiateFileUploads"));
        // Three attempts have two aborts between them; after the last attempt there is nothing
        // left to retry, so none follows.
        Assert.Equal(2, Count(c, "/File/AbortFileUploads"));
        Assert.Contains(c.F.Log.Errors, e => e.StartsWith("PlayFab file upload still pending after 3 attempts: '", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_json_fails_once_and_every_later_save_is_refused()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var writer = c.Provider<PlayFabDataProvider>();
        // Goes through the service and past the provider's own serializer, which would write valid
        // JSON.
        Upload(c, writer, "not json {");
        writer.Deinitialize();
        var provider = c.Provider<PlayFabDataProvider>(initialize: false);
        var results = new List<IDataOperationResult>();
        provider.Initialize(results.Add);
        c.F.Pump(() => results.Count > 0, what: "the load");
        c.F.Settle();
        var failure = Assert.Single(results);
        Assert.Equal(DataErrorCodes.SerializationError, failure.ErrorCode);
        Assert.StartsWith("PlayFabDataProvider LoginSucceeded. Exception during json deserialization of file for provider 7:\n", failure.ErrorDetails);
        // The provider counts as initialized although its load failed. The refused save is
        // therefore what protects the stored file from being replaced by a container that never
        // read it.
        Assert.True(provider.IsInitialized);
        provider.SetString("k", "would replace it");
        Assert.Equal(DataErrorCodes.InvalidOperation, c.Save(provider).ErrorCode);
        // Only the test's own upload of the damaged file.
        Assert.Equal(1, Count(c, "/File/InitiateFileUploads"));
    }

    [Fact]
    public void Deleting_a_profile_removes_only_that_profiles_file()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        // Both providers share identifier 7 and differ only in the profile, so their files differ
        // only in the end of the name.
        var p1 = new PlayFabDataProvider { DataIdentifier = "7", ProfileIdentifier = "p1", Formatter = new StringContainerToDictionaryProviderNoChunkFormatter() };
        var p2 = new PlayFabDataProvider { DataIdentifier = "7", ProfileIdentifier = "p2", Formatter = new StringContainerToDictionaryProviderNoChunkFormatter() };
        c.LogIn();
        foreach (var p in new[] { p1, p2 })
        {
            Assert.True(c.Initialize(p).IsSuccess);
            p.SetString("k", p.ProfileIdentifier!);
            Assert.True(c.Save(p).IsSuccess);
        }
        IDataOperationResult? deleted = null;
        // The deletion is asked of p1 but names p2, so p1's own file must survive.
        p1.DeleteProfileData("p2", r => deleted = r);
        c.F.Pump(() => deleted is not null, what: "the deletion");
        Assert.True(deleted!.IsSuccess);
        GetFilesResponse? files = null;
        c.F.Client.GetFiles(new GetFilesRequest { Entity = p1.EntityKey }, r => files = r, e => Assert.Fail(e.GenerateErrorReport()));
        c.F.Pump(() => files is not null, what: "the listing");
        Assert.Equal(["data_provider_7_p1"], files!.Metadata.Keys);
    }

    [Fact]
    public void The_conversion_provider_reads_the_file_when_CombinedData_is_empty_and_writes_CombinedData_only()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var file = c.Provider<PlayFabDataProvider>();
        file.SetString("chunk_7", "from the file");
        Assert.True(c.Save(file).IsSuccess);
        file.Deinitialize();
        // The key exists with an empty value, and this too must send the provider to the file.
        c.WriteUserData(new() { ["CombinedData"] = "" });
        c.LogIn();
        var conversion = c.Provider<ConversionFromFilePlayFabDataProvider>();
        Assert.Equal("from the file", conversion.GetString("chunk_7"));
        c.Recorder.Clear();
        // Nothing was changed since the load, yet the save must write: it is what carries the
        // file's content over to CombinedData.
        Assert.True(c.Save(conversion).IsSuccess);
        var update = Assert.Single(c.Updates());
        Assert.Equal(["CombinedData"], update.Data);
        Assert.Empty(update.Removed);
        Assert.Equal(0, Count(c, "/File/InitiateFileUploads"));
        Assert.Equal("{\"chunk_7\":\"from the file\"}", c.UserData()["CombinedData"]);
    }

    private static void IsEmpty(PlayFabDataProvider provider, string profile, (bool, bool) expected)
    {
        (bool, bool)? answer = null;
        provider.IsProfileEmpty(profile, (ok, empty) => answer = (ok, empty));
        Assert.Equal(expected, answer);
    }

    /// <summary>An upload of the provider's file left open by another client of the account.</summary>
    private static void InitiatedElsewhere(CloudFixture c, PlayFabDataProvider provider)
    {
        // The upload is started and never finalized, which leaves it pending at the server.
        InitiateFileUploadsResponse? reply = null;
        c.F.Client.InitiateFileUploads(new InitiateFileUploadsRequest { Entity = provider.EntityKey, FileNames = [Files.GetDataProviderFileName(provider)] },
            r => reply = r, e => Assert.Fail(e.GenerateErrorReport()));
        c.F.Pump(() => reply is not null, what: "the other upload's start");
    }

    private static void Upload(CloudFixture c, PlayFabDataProvider provider, string text)
    {
        bool? ok = null;
        Files.UploadSaveFileForProvider(text, provider, r => ok = r);
        c.F.Pump(() => ok is not null, what: "the upload");
        Assert.True(ok);
    }
}
