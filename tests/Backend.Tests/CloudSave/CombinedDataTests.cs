/*
 * Checks how the cloud providers store one container's text under "CombinedData" and its numbered
 * parts. A test starts a server and a CloudFixture, drives a provider through it, then compares
 * the recorded update requests and the user data the server holds. A provider loads from the data
 * that came with a login, so a test that changes stored data logs in again before creating the
 * next reader. The Gzip helper swaps a process-wide probe; the shared "Engine" collection keeps
 * other tests of that collection from running meanwhile.
 */
using System.Diagnostics;
using System.Text;
using Veltrane.Data;
using Veltrane.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>The providers over "CombinedData" against the real server: how a stored text is cut, read back, packed,
/// refused when it could not be read back, and held by one container only.</summary>
[Collection("Engine")]
public sealed class CombinedDataTests
{
    /// <summary>
    /// Taken from the provider, so the boundary rows below move along with its split size.
    /// </summary>
    private const int Piece = CombinedDataPlayFabDataProvider.SplitDataSize;

    /// <summary>
    /// A row is: compressed or not, stored length, keys the save must write, keys it must remove.
    /// Written and removed together name the same four slots, the bare key first and then _0 to _2.
    /// </summary>
    public static TheoryData<bool, int, string[], string[]> Splits()
    {
        var rows = new TheoryData<bool, int, string[], string[]>();
        foreach (var compressed in new[] { false, true })
        {
            // An empty container still writes the bare key, since its text is an empty object and
            // not an empty string.
            rows.Add(compressed, 0, ["CombinedData"], ["CombinedData_0", "CombinedData_1", "CombinedData_2"]);
            // Exactly one piece still fits the bare key; the next row, one character longer, is
            // the first to need CombinedData_0.
            rows.Add(compressed, Piece, ["CombinedData"], ["CombinedData_0", "CombinedData_1", "CombinedData_2"]);
            rows.Add(compressed, Piece + 1, ["CombinedData", "CombinedData_0"], ["CombinedData_1", "CombinedData_2"]);
            rows.Add(compressed, 2 * Piece, ["CombinedData", "CombinedData_0"], ["CombinedData_1", "CombinedData_2"]);
            // The longest text the four slots can hold, which leaves no part to remove.
            rows.Add(compressed, 4 * Piece, ["CombinedData", "CombinedData_0", "CombinedData_1", "CombinedData_2"], []);
        }
        return rows;
    }

    /// <summary>A container whose stored text is <paramref name="length"/> characters long (0: the empty container).</summary>
    private static void Fill(PlayFabCloudDataProvider provider, bool compressed, int length)
    {
        // Keys left from an earlier fill would add to the text and spoil the exact length.
        foreach (var key in provider.GetAllDataKeys()!)
            provider.DeleteKey(key);
        if (length == 0)
            return;
        // Measures the text around an empty value, then fills the rest with letters that need no
        // escaping, one character each. Plain {"k":""} takes 8 characters, so a length of Piece +
        // 1 gives a value of Piece - 7 letters. The compressed case measures an unpacked envelope,
        // so it is exact only while Gzip.Missing is in force.
        var overhead = compressed ? CloudSaveEnvelope.Create(CloudSaveText.WriteObject([new("k", "")]), false).Length : CloudSaveText.WriteObject([new("k", "")]).Length;
        provider.SetString("k", new string('a', length - overhead));
    }

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_stored_text_is_cut_into_pieces_of_275000_and_the_parts_it_no_longer_needs_are_removed(bool compressed, int length, string[] written, string[] removed)
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        // Uncompressed envelopes have a length the test can set exactly.
        using var _ = Gzip.Missing();
        PlayFabCloudDataProvider provider = compressed ? c.Provider<PlayerDataPlayFabCompressedDataProvider>() : c.Provider<PlayerDataPlayFabDataProvider>();
        Fill(provider, compressed, length);
        // Drops the requests made while logging in and loading, so that only the save is counted.
        c.Recorder.Clear();
        Assert.True(c.Save(provider).IsSuccess);
        // Writing the needed parts and removing the stale ones must travel in a single request, so
        // a reader can't meet new pieces mixed with old ones.
        var update = Assert.Single(c.Updates());
        Assert.Equal(written, update.Data);
        Assert.Equal(removed, update.Removed);
        var stored = c.UserData();
        // The pieces must add up to the whole text. For length 0 that is "{}", 2 characters, or
        // the envelope around it.
        Assert.Equal(length == 0 ? (compressed ? CloudSaveEnvelope.Create("{}", false).Length : 2) : length, written.Sum(k => stored[k].Length));

        var expected = provider.GetString("k");
        // Releases "CombinedData" first, because a second provider can't initialize while another
        // holds the key.
        provider.Deinitialize();
        // The new login's reply brings the saved parts; without it the second provider would have
        // only the data of the earlier login.
        c.LogIn();
        PlayFabCloudDataProvider again = compressed ? c.Provider<PlayerDataPlayFabCompressedDataProvider>() : c.Provider<PlayerDataPlayFabDataProvider>();
        Assert.Equal(expected, again.GetString("k"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_longer_than_the_readers_read_back_is_refused_unsent_and_the_previous_copy_stays(bool compressed)
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        using var _ = Gzip.Missing();
        PlayFabCloudDataProvider provider = compressed ? c.Provider<PlayerDataPlayFabCompressedDataProvider>() : c.Provider<PlayerDataPlayFabDataProvider>();
        // Saves the longest accepted text first, so that the refusal one character later has a
        // full previous copy to preserve.
        Fill(provider, compressed, 4 * Piece);
        Assert.True(c.Save(provider).IsSuccess);
        var previous = c.UserData();
        Fill(provider, compressed, 4 * Piece + 1);
        // Cleared after the accepted save, so the empty update list below speaks for the refused
        // one alone.
        c.Recorder.Clear();
        var result = c.Save(provider);
        Assert.False(result.IsSuccess);
        Assert.Equal(DataErrorCodes.InvalidOperation, result.ErrorCode);
        Assert.Equal($"Save of {4 * Piece + 1} characters is longer than the {4 * Piece} that can be read back; nothing was sent", result.ErrorDetails);
        Assert.Empty(c.Updates());
        Assert.Equal(previous, c.UserData());
    }

    [Fact]
    public void A_numbered_part_after_a_gap_is_not_read_and_the_conversion_provider_refuses_more_than_one_piece()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        c.LogIn();
        // CombinedData_0 is absent, so reading must stop after the bare key. Had "junk" been
        // appended, the text would no longer parse and the value could not load.
        c.WriteUserData(new() { ["CombinedData"] = "{\"k\":\"v\"}", ["CombinedData_1"] = "junk" });
        c.LogIn();
        var plain = c.Provider<PlayerDataPlayFabDataProvider>();
        Assert.Equal("v", plain.GetString("k"));
        // Frees the key for the conversion provider, which is initialized next.
        plain.Deinitialize();

        var conversion = c.Provider<ConversionFromFilePlayFabDataProvider>();
        // The value alone is a full piece, so the key and punctuation around it push the text past
        // one piece, though the other providers would simply split it.
        conversion.SetString("k", new string('a', Piece));
        var result = c.Save(conversion);
        Assert.Equal(DataErrorCodes.InvalidOperation, result.ErrorCode);
        Assert.Contains("that can be read back; nothing was sent", result.ErrorDetails);
    }

    /// <summary>
    /// In each row one of value and error is null, and that picks the branch the test takes. The
    /// failing rows break at different stages: Base64, gzip, the ENC flag, the outer JSON shape and
    /// the type of a value.
    /// </summary>
    public static TheoryData<string, string?, string?> Readers() => new()
    {
        // stored "CombinedData", the value of "k" loaded (null: a serialization error)
        { "{\"k\":\"plain\"}", "plain", null },
        { CloudSaveEnvelope.Create("{\"k\":\"unpacked\"}", false), "unpacked", null },
        { CloudSaveEnvelope.Create("{\"k\":\"packed\"}", true), "packed", null },
        { "{\"ENC\":\"True\",\"DATA\":\"not base64!\"}", null, "\"DATA\" is not Base64" },
        { "{\"ENC\":\"True\",\"DATA\":\"aGVsbG8=\"}", null, "not a gzip stream" },
        { "{\"ENC\":\"maybe\",\"DATA\":\"x\"}", null, "neither True nor False" },
        { "[1,2]", null, "not a JSON object" },
        { "{\"k\":3}", null, "not a string" },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void The_compressed_reader_takes_plain_unpacked_and_packed_texts_and_names_the_key_of_anything_else(string stored, string? value, string? error)
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        // The direct write needs a logged-in client, and the second login afterwards fetches what
        // was written.
        c.LogIn();
        c.WriteUserData(new() { ["CombinedData"] = stored });
        c.LogIn();
        // The helper initializes once but drops the result, so the provider is initialized again
        // below to get the result to inspect. A bad text must therefore fail on a repeated attempt
        // too.
        var provider = c.Provider<PlayerDataPlayFabCompressedDataProvider>(expectSuccess: false);
        var result = c.Initialize(provider);
        if (value is not null)
        {
            Assert.True(result.IsSuccess, result.ToString());
            Assert.Equal(value, provider.GetString("k"));
            return;
        }
        Assert.Equal(DataErrorCodes.SerializationError, result.ErrorCode);
        // The message has to name the stored key as well as the reason, so a broken save can be
        // located.
        Assert.Contains("\"CombinedData\"", result.ErrorDetails);
        Assert.Contains(error!, result.ErrorDetails);
        Assert.False(provider.IsInitialized);
        // A failed load must leave the unreadable text on the server as it was.
        Assert.Equal(stored, c.UserData()["CombinedData"]);
    }

    [Fact]
    public void The_compressed_envelope_is_ENC_then_DATA_and_python_unpacks_it_and_packs_one_that_loads()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        // Gzip is not masked here, so the save goes out packed.
        var provider = c.Provider<PlayerDataPlayFabCompressedDataProvider>();
        // Quotes test the escaping of JSON inside JSON, and the non-ASCII letters test that the
        // packed bytes are UTF-8.
        provider.SetString("chunk_7", "{\"coins\":12,\"name\":\"Å ✓\"}");
        provider.SetString("chunk_7__a", new string('x', 5000));
        Assert.True(c.Save(provider).IsSuccess);
        var stored = c.UserData()["CombinedData"];
        Assert.StartsWith("{\"ENC\":\"True\",\"DATA\":\"", stored);
        // Lists the keys in the order they were set, since the comparison below is byte for byte.
        var saveText = CloudSaveText.WriteObject([new("chunk_7", "{\"coins\":12,\"name\":\"Å ✓\"}"), new("chunk_7__a", new string('x', 5000))]);
        // The script itself asserts the order ENC, DATA; a failed assert ends python with a
        // non-zero code, which the helper turns into a test failure.
        var unpacked = Python("import sys,json,base64,gzip\ne=json.loads(sys.stdin.read())\nassert list(e)==['ENC','DATA'] and e['ENC']=='True'\nsys.stdout.buffer.write(gzip.decompress(base64.b64decode(e['DATA'])))", stored);
        Assert.Equal(Encoding.UTF8.GetBytes(saveText), unpacked);

        // The opposite direction: json.dumps puts a space after colons and commas, so the reader
        // must parse the envelope and can't rely on the exact prefix checked above.
        var packed = Encoding.UTF8.GetString(Python("import sys,json,base64,gzip\nt=sys.stdin.buffer.read()\nsys.stdout.write(json.dumps({'ENC':'True','DATA':base64.b64encode(gzip.compress(t)).decode()}))",
            "{\"chunk_7\":\"from python ✓\"}"));
        c.WriteUserData(new() { ["CombinedData"] = packed });
        provider.Deinitialize();
        c.LogIn();
        Assert.Equal("from python ✓", c.Provider<PlayerDataPlayFabCompressedDataProvider>().GetString("chunk_7"));
    }

    [Fact]
    public void Where_gzip_is_missing_a_packed_save_loads_without_data_and_every_save_is_refused_so_it_stays()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        c.LogIn();
        // Packed before Gzip.Missing is called, so the stored text is one that a client with gzip
        // would have written.
        var packed = CloudSaveEnvelope.Create("{\"k\":\"v\"}", true);
        c.WriteUserData(new() { ["CombinedData"] = packed });
        c.LogIn();
        using var _ = Gzip.Missing();
        var provider = c.Provider<PlayerDataPlayFabCompressedDataProvider>();
        Assert.Contains("Data encrypted when not supported", c.F.Log.Errors);
        // Initialization succeeds with no keys, which looks like a new player; the refused save
        // below is what keeps that emptiness from replacing the real data.
        Assert.Empty(provider.GetAllDataKeys()!);
        provider.SetString("k", "other");
        Assert.Equal(DataErrorCodes.InvalidOperation, c.Save(provider).ErrorCode);
        Assert.Equal(packed, c.UserData()["CombinedData"]);
    }

    [Fact]
    public void Saving_while_logged_out_is_refused_and_a_second_container_on_CombinedData_fails_naming_both()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        // Skipping initialization also skips the helper's login, so the client is still logged out
        // here.
        var waiting = c.Provider<PlayerDataPlayFabDataProvider>(initialize: false);
        IDataOperationResult? canSave = null;
        // No frames are pumped, so the callback must run before CanSave returns.
        waiting.CanSave(r => canSave = r);
        Assert.False(canSave!.IsSuccess);
        Assert.Equal(PlayFabDataOperationErrorCode.UserNotLoggedIn, canSave.ErrorCode);
        Assert.Equal("User is not logged in.", canSave.ErrorDetails);

        var first = c.Provider<PlayerDataPlayFabDataProvider>("7");
        first.SetString("k", "first");
        Assert.True(c.Save(first).IsSuccess);
        c.LogIn();
        // The first provider still holds the key, so this attempt fails unreported; the call below
        // repeats it to get the result.
        var second = c.Provider<PlayerDataPlayFabCompressedDataProvider>("8", expectSuccess: false);
        var result = c.Initialize(second);
        Assert.Equal(DataErrorCodes.InvalidOperation, result.ErrorCode);
        Assert.Contains("'7'", result.ErrorDetails);
        Assert.Contains("'8'", result.ErrorDetails);
        Assert.Equal("{\"k\":\"first\"}", c.UserData()["CombinedData"]);
        // Once the first lets go, the key can be held by another.
        first.Deinitialize();
        // The same instance that was refused can take the key, so a failed attempt leaves nothing
        // behind that blocks it.
        Assert.True(c.Initialize(second).IsSuccess);
    }

    [Fact]
    public void Overlapping_whole_text_saves_go_out_one_after_the_other_so_the_newest_text_is_the_one_kept()
    {
        using var server = TestServer.Start();
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayerDataPlayFabDataProvider>();
        // An int used as a one-shot flag, because Interlocked.Exchange can read and clear it in
        // one step.
        var first = 1;
        c.Recorder.InterceptAsync = async r =>
        {
            // The path is tested first, so other requests don't use up the flag. The first update
            // swaps 1 for 0 and is held; later ones find 0 and pass. Returning null lets a request
            // go on to the server.
            if (r.Path != "/Client/UpdateUserData" || Interlocked.Exchange(ref first, 0) == 0)
                return null;
            // Hands control back to the sender before the blocking wait, which could otherwise
            // stop the thread that pumps frames.
            await Task.Yield();
            held.Set();
            // The limit keeps a failed test from blocking this request for good.
            release.Wait(TimeSpan.FromSeconds(20));
            return null;
        };
        c.Recorder.Clear();
        provider.SetString("k", "older");
        IDataOperationResult? a = null, b = null;
        provider.PersistAll(r => a = r);
        // Waits until the first save is really in flight; otherwise the second might not overlap
        // it.
        c.F.Pump(() => held.IsSet, what: "the first request at the server");
        provider.SetString("k", "newer");
        provider.PersistAll(r => b = r);
        c.F.Settle();
        // With the first request held, the second save must still be queued. Sent now, it could
        // reach the server first and be overwritten by the older text.
        Assert.Single(c.Updates());
        release.Set();
        c.F.Pump(() => a is not null && b is not null, what: "both saves");
        Assert.True(a!.IsSuccess && b!.IsSuccess);
        Assert.Equal(2, c.Updates().Count);
        Assert.Equal("{\"k\":\"newer\"}", c.UserData()["CombinedData"]);
    }

    private static byte[] Python(string script, string input)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        using var process = Process.Start(start)!;
        process.StandardInput.Write(input);
        // The scripts read standard input to its end, so they would wait forever if it stayed
        // open.
        process.StandardInput.Close();
        using var output = new MemoryStream();
        // Copies raw bytes, because the unpacked text is compared as bytes and decoding could
        // alter it.
        process.StandardOutput.BaseStream.CopyTo(output);
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30000), "python3 did not end");
        Assert.True(process.ExitCode == 0, error);
        return output.ToArray();
    }
}

/// <summary>Makes the providers find gzip missing until disposed.</summary>
internal sealed class Gzip : IDisposable
{
    /// <summary>
    /// The probe found at creation, put back on disposal so later tests see the real answer.
    /// </summary>
    private readonly Func<bool> previous;

    private Gzip()
    {
        previous = CloudSaveEnvelope.GzipProbe;
        CloudSaveEnvelope.GzipProbe = () => false;
        // The providers remember an earlier answer, so the new probe has no effect until that is
        // dropped.
        Forget();
    }

    public static Gzip Missing() => new();

    public void Dispose()
    {
        // Restored before forgetting, so the next question goes to the old probe.
        CloudSaveEnvelope.GzipProbe = previous;
        Forget();
    }

    /// <summary>
    /// Both compressed providers keep their own remembered answer, so clearing one would leave the
    /// other on the former probe's result.
    /// </summary>
    private static void Forget()
    {
        PlayerDataPlayFabCompressedDataProvider.ForgetCompressionSupport();
        PlayerDataPlayFabTagsCompressedDataProvider.ForgetCompressionSupport();
    }
}
