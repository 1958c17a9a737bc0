using System.IO.Compression;
using System.Text;

namespace Veltrane.PlayFab;

/// <summary>
/// The envelope of the compressed cloud saves: {"ENC": "True" or "False", "DATA": ...}, "DATA" holding the Base64
/// of the gzip stream of the text's UTF-8 bytes, or the text itself. "ENC" marks compression only.
/// </summary>
public static class CloudSaveEnvelope
{
    public const string EncodingMember = "ENC";
    public const string DataMember = "DATA";

    /// <summary>The most text a stored value is unpacked to; a stream that would give more is refused as damaged.</summary>
    public const int MaxDecompressedBytes = 64 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Asks the platform once whether gzip works; a test points it elsewhere to reach the unsupported paths.</summary>
    internal static Func<bool> GzipProbe { get; set; } = ProbeGzip;

    /// <summary>The envelope of <paramref name="text"/>, compressed when <paramref name="compress"/> is set and the text
    /// is not empty; a compression that throws leaves it uncompressed and is logged.</summary>
    public static string Create(string text, bool compress)
    {
        if (compress && text.Length > 0)
        {
            try
            {
                return Write(true, Compress(text));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or DllNotFoundException or NotSupportedException)
            {
                Log.Error("Exception while compressing request. Will send uncompressed data. For more details see the exception:\n" + e);
            }
        }
        return Write(false, text);
    }

    /// <summary>Reads an envelope: whether it is compressed ("ENC" absent gives null) and its "DATA"; false with the
    /// reason when the text is no object of strings, "ENC" reads neither true nor false, or "DATA" is missing.</summary>
    public static bool TryRead(string json, out Dictionary<string, string> members, out bool? compressed, out string? data, out string? error)
    {
        compressed = null;
        data = null;
        if (!CloudSaveText.TryReadObject(json, out members, out error))
            return false;
        if (!members.TryGetValue(EncodingMember, out var encoding))
            return true;
        if (!bool.TryParse(encoding, out var flag))
        {
            error = $"\"{EncodingMember}\" is '{Cut(encoding)}', neither True nor False";
            return false;
        }
        if (!members.TryGetValue(DataMember, out data))
        {
            error = $"\"{EncodingMember}\" is there but \"{DataMember}\" is missing";
            return false;
        }
        compressed = flag;
        return true;
    }

    /// <summary>Base64, then gzip, then UTF-8, read in blocks of 4,096 bytes; false with the reason for anything else.</summary>
    public static bool TryDecompress(string compressedString, out string? text, out string? error)
    {
        text = null;
        error = null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(compressedString);
        }
        catch (FormatException)
        {
            error = $"\"{DataMember}\" is not Base64";
            return false;
        }
        try
        {
            using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var block = new byte[4096];
            int read;
            while ((read = input.Read(block, 0, block.Length)) > 0)
            {
                if (output.Length + read > MaxDecompressedBytes)
                {
                    error = $"\"{DataMember}\" unpacks to more than {MaxDecompressedBytes} bytes";
                    return false;
                }
                output.Write(block, 0, read);
            }
            text = StrictUtf8.GetString(output.GetBuffer(), 0, (int)output.Length);
            return true;
        }
        catch (InvalidDataException e)
        {
            error = $"\"{DataMember}\" is not a gzip stream: {e.Message}";
            return false;
        }
        catch (DecoderFallbackException)
        {
            error = $"\"{DataMember}\" does not unpack to UTF-8 text";
            return false;
        }
    }

    /// <summary>The Base64 of the gzip stream of the text's UTF-8 bytes.</summary>
    public static string Compress(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Write(bool compressed, string data) =>
        CloudSaveText.WriteObject([new(EncodingMember, compressed ? "True" : "False"), new(DataMember, data)]);

    private static bool ProbeGzip()
    {
        try
        {
            new GZipStream(new MemoryStream(), CompressionMode.Decompress).Dispose();
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
