/*
 * Turns a function's outcome into the JSON text the client receives. Build writes the four members
 * in a fixed order and calls Compress for a successful result only.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Server.Functions;

/// <summary>Builds the function reply envelope {"success","errorMessage","errorData","data"}, with "data" the
/// result's JSON text, or the Base64 of its gzip stream when the client asked for compression.</summary>
public static class FunctionResultEnvelope
{
    public static string Build(FunctionOutcome outcome, bool compress)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("success", outcome.Success);
            writer.WriteString("errorMessage", outcome.ErrorMessage ?? "");
            writer.WriteString("errorData", outcome.ErrorData ?? "");
            // The result goes in as a JSON string, not as nested JSON, so the client parses it a
            // second time. A failure has null here.
            if (outcome.Success)
                writer.WriteString("data", compress ? Compress(outcome.Data ?? "") : outcome.Data);
            else
                writer.WriteNull("data");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string Compress(string text)
    {
        using var output = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer; reading the output before
        // that would give a truncated stream.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(output.ToArray());
    }
}
