using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Reads request bodies within a size limit, so an oversized body gets the service's 413 and never a bare page.</summary>
internal static class RequestBodies
{
    public static async Task<byte[]> ReadAsync(HttpRequest request, int limit, CancellationToken cancellation)
    {
        if (request.ContentLength is long declared && declared > limit)
            throw TooLarge(limit);
        try
        {
            if (request.ContentLength is long length)
                return await ReadExactlyAsync(request.Body, (int)length, limit, cancellation);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancellation)) > 0)
            {
                if (buffer.Length + read > limit)
                    throw TooLarge(limit);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge(limit);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own refusal (a body too slow, a broken chunk): its status stays, the body is the service's.
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The request body could not be read: {e.Message}", e.StatusCode);
        }
    }

    /// <summary>A body of known length goes into one buffer of that length.</summary>
    private static async Task<byte[]> ReadExactlyAsync(Stream body, int length, int limit, CancellationToken cancellation)
    {
        var bytes = new byte[length];
        int filled = 0;
        while (filled < length)
        {
            int read = await body.ReadAsync(bytes.AsMemory(filled), cancellation);
            if (read == 0)
                throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The request body ended after {filled} of its {length} bytes.");
            filled += read;
        }
        var extra = new byte[1];
        if (await body.ReadAsync(extra, cancellation) > 0)
            throw TooLarge(limit);
        return bytes;
    }

    /// <summary>Checks a JSON body and reads it as <paramref name="type"/>: a repeated member is refused naming it.</summary>
    public static object ReadJson(byte[] bytes, Type type)
    {
        if (bytes.Length == 0)
            bytes = "{}"u8.ToArray();
        if (JsonMembers.FindDuplicate(bytes, PlayFabJson.Options.MaxDepth) is { } duplicate)
            throw ApiException.InvalidParams($"The member '{duplicate}' is given twice: give each member once.");
        try
        {
            return JsonSerializer.Deserialize(bytes, type, PlayFabJson.Options)
                ?? throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The body must be a JSON object of {type.Name}, not null.");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The body is not a valid {type.Name}{where}: {FirstSentence(e.Message)}");
        }
    }

    public static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..(end + 1)] : message;
    }

    private static ApiException TooLarge(int limit)
        => new(PlayFabErrorCode.RequestTooLarge, $"The request body is larger than the {limit} bytes this call accepts.", 413);
}
