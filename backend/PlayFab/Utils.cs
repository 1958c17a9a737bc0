using System.IO.Compression;
using System.Text;
using Vendors.PlayFab;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.PlayFab;

/// <summary>Reading the replies of cloud functions: the envelope, its optional Base64-gzip data and its type tags.</summary>
public static class Utils
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Whether calls ask for compressed replies: the running facade's choice, fixed for its life, so a request's
    /// "respComp" and the decoding of its reply always agree; false without a running facade.</summary>
    public static bool AllowCompression => Core.GetService<PlayFabBackendService>()?.CompressionInForce ?? false;

    /// <summary>The function's result read as the reply envelope; null when it holds none.</summary>
    public static ResponseData? DeserializeResponseData(ExecuteFunctionResult responseData)
    {
        ArgumentNullException.ThrowIfNull(responseData);
        return responseData.FunctionResult is null ? null : Json.DeserializeFromString<ResponseData>(responseData.FunctionResult);
    }

    /// <summary>Reads a reply; true when the call failed, with <paramref name="errorMessage"/> saying why. Reading a
    /// record can throw (a repeated key of a stored map): the caller treats that as a failure too.</summary>
    public static bool ProcessFunctionFailResponse<T>(ExecuteFunctionResult responseData, bool useCompression, out T? functionResponseData, out string errorMessage)
        => Decode(responseData, responseData.FunctionName, useCompression && AllowCompression, out functionResponseData, out errorMessage);

    /// <summary>The text form of <see cref="ProcessFunctionFailResponse{T}"/>.</summary>
    public static bool ProcessFunctionFailResponse(ExecuteFunctionResult responseData, bool useCompression, out string? functionResponseData, out string errorMessage)
        => ProcessFunctionFailResponse<string>(responseData, useCompression, out functionResponseData, out errorMessage);

    /// <summary>The text a Base64 gzip stream holds; any other text (plain JSON, "true", a truncated stream) unchanged.</summary>
    public static string? DecompressBase64GzipToString(string? compressedValue)
        => AllowCompression ? TryDecompress(compressedValue) : compressedValue;

    /// <summary>Decoding with the compression choice of the facade that sent the call.</summary>
    internal static bool Decode<T>(ExecuteFunctionResult result, string functionName, bool compressed, out T? data, out string errorMessage)
    {
        data = default;
        if (result.FunctionResult is null)
        {
            errorMessage = $"FunctionResult missing from the reply of {functionName}";
            return true;
        }
        var envelope = DeserializeResponseData(result);
        if (envelope is null)
        {
            errorMessage = $"The reply of {functionName} is not a reply envelope";
            return true;
        }
        if (!envelope.success)
        {
            errorMessage = envelope.errorMessage ?? "";
            return true;
        }
        var text = compressed ? TryDecompress(envelope.data) : envelope.data;
        text = TypeTags.RenameMembers(text);
        data = typeof(T) == typeof(string) ? (T?)(object?)text : Json.DeserializeFromString<T>(text);
        errorMessage = "";
        return false;
    }

    internal static string? TryDecompress(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return value;
        try
        {
            var bytes = Convert.FromBase64String(value);
            using var input = new MemoryStream(bytes, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[4096];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
                output.Write(buffer, 0, read);
            return StrictUtf8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or DecoderFallbackException or EndOfStreamException or IOException)
        {
            return value;
        }
    }

    /// <summary>Whether this platform can decompress gzip at all.</summary>
    internal static bool PlatformCanDecompress()
    {
        try
        {
            using var probe = new GZipStream(new MemoryStream(), CompressionMode.Decompress);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
