/*
 * Tests the binary serializer with the framework's own JSON-based format, through byte arrays,
 * Base64 text and the asynchronous write. The format is a process-wide static, so a field
 * initializer saves the current one, the constructor replaces it and Dispose puts it back. Bad
 * input is expected to give null and a logged error, which the tests read from the environment.
 */
using Framework.Tests.Core;
using Veltrane.Serialization;
using Veltrane.Utility;

namespace Framework.Tests.Json;

[Collection("Engine")]
public sealed class BinarySerializerTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private readonly IBinaryObjectFormat previousFormat = BinarySerializer.Format;

    public BinarySerializerTests()
    {
        // Registers this assembly's types with the reflection registry before a test maps one of
        // them.
        ReflectionUtility.Registry.RegisterAll(typeof(BinarySerializerTests).Assembly);
        // The data service installs its own format process-wide; these cases are about the framework's own one.
        BinarySerializer.Format = new JsonBinaryObjectFormat();
    }

    public void Dispose()
    {
        BinarySerializer.Format = previousFormat;
        env.Dispose();
    }

    [Fact]
    public void Graphs_round_trip_through_bytes_and_base64()
    {
        var value = new Scalars { third = 0.25f, text = "t" };

        var back = BinarySerializer.Deserialize<Scalars>(BinarySerializer.SerializeToString(value))!;

        Assert.Equal(0.25f, back.third);
        Assert.Equal("t", back.text);
        // DateTime equality ignores the kind, so a lost UTC mark has to be checked for by itself.
        Assert.Equal(DateTimeKind.Utc, back.utc.Kind);
        Assert.Equal(42, BinarySerializer.Deserialize<int>(BinarySerializer.Serialize(42)));
        Assert.Equal(["a", "b"], BinarySerializer.Deserialize<List<string>>(BinarySerializer.Serialize(new List<string> { "a", "b" })));
    }

    [Fact]
    public void Data_in_another_format_is_reported_and_never_read()
    {
        Assert.Null(BinarySerializer.Deserialize<Scalars>([0x00, 0x01, 0x00, 0x00, 0x00, 0xFF]));
        Assert.Null(BinarySerializer.Deserialize<Scalars>("not base64!"));
        // This data carries the correct mark, so it gets past the first check and is refused for
        // the type it names.
        var foreign = System.Text.Encoding.UTF8.GetBytes("HJB\u0001{\"core_InstanceType\":\"System.Diagnostics.Process, System\",\"core_InstanceValue\":{}}");
        Assert.Null(BinarySerializer.Deserialize<object>(foreign));

        Assert.Contains(env.Errors, e => e.Contains("missing its \"HJB\" mark"));
        Assert.Contains(env.Errors, e => e.StartsWith("Binary data is not Base64 text", StringComparison.Ordinal));
        Assert.Contains(env.Errors, e => e.Contains("names the type 'System.Diagnostics.Process, System'"));
        Assert.Throws<ArgumentNullException>(() => BinarySerializer.Serialize(null));
    }

    [Fact]
    public async Task The_asynchronous_write_calls_back_with_the_captured_graph()
    {
        var value = new Scalars { text = "before" };
        // The option keeps the rest of the test from running inside the serializer's callback.
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);

        BinarySerializer.SerializeToStringAsync(value, done.SetResult);
        // The change comes after the call has returned, so reading "before" shows the graph was
        // captured during the call.
        value.text = "after";

        Assert.Equal("before", BinarySerializer.Deserialize<Scalars>(await done.Task)!.text);
    }
}
