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
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, cancellation)) > 0)
            {
                if (buffer.Length + read > limit)
                    throw TooLarge(limit);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge(limit);
        }
        catch (BadHttpRequestException e)
        {
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The request body could not be read: {e.Message}");
        }
        return buffer.ToArray();
    }

    public static async Task<T> ReadJsonAsync<T>(HttpRequest request, int limit, CancellationToken cancellation)
        where T : class
    {
        var bytes = await ReadAsync(request, limit, cancellation);
        if (bytes.Length == 0)
            bytes = "{}"u8.ToArray();
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, PlayFabJson.Options)
                ?? throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The body must be a JSON object of {typeof(T).Name}, not null.");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"The body is not a valid {typeof(T).Name}{where}: {FirstSentence(e.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..(end + 1)] : message;
    }

    private static ApiException TooLarge(int limit)
        => new(PlayFabErrorCode.RequestTooLarge, $"The request body is larger than the {limit} bytes this call accepts.", 413);
}
