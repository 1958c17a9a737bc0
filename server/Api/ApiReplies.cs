/*
 * Builds each reply as JSON in memory and then sends it in one write. Buffering gives the exact
 * Content-Length, and a serialization fault surfaces before any body byte has left, so an error
 * reply can still take its place. The ApiException overload unpacks the exception and hands over
 * to the full error writer.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Writes the service's two reply shapes: {"code","status","data"} and the error object.</summary>
internal static class ApiReplies
{
    /// <summary>
    /// A status without an entry, 500 included, reads as InternalServerError.
    /// </summary>
    public static string StatusText(int httpStatus) => httpStatus switch
    {
        200 => "OK",
        400 => "BadRequest",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        405 => "MethodNotAllowed",
        408 => "RequestTimeout",
        413 => "RequestEntityTooLarge",
        414 => "RequestUriTooLong",
        431 => "RequestHeaderFieldsTooLarge",
        429 => "TooManyRequests",
        503 => "ServiceUnavailable",
        _ => "InternalServerError",
    };

    public static async Task WriteOkAsync(HttpContext context, object data)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("code", 200);
        writer.WriteString("status", "OK");
        writer.WritePropertyName("data");
        // The runtime type is passed because the parameter is declared as plain object.
        JsonSerializer.Serialize(writer, data, data.GetType(), PlayFabJson.Options);
        writer.WriteEndObject();
        // WrittenCount covers only what the writer has flushed, so this must come before the
        // length is read.
        writer.Flush();
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory);
    }

    public static async Task WriteErrorAsync(HttpContext context, PlayFabErrorCode code, int httpStatus, string message, TimeSpan? retryAfter = null)
    {
        // Once headers are sent, the status can't change and Clear would throw, so a reply already
        // under way is left as it is.
        if (context.Response.HasStarted)
            return;
        // A 405 says which methods the address answers.
        var allow = context.Response.Headers.Allow;
        // Clear drops the headers too, which is why Allow is read before it and put back after.
        context.Response.Clear();
        context.Response.StatusCode = httpStatus;
        context.Response.ContentType = "application/json; charset=utf-8";
        if (httpStatus == 405 && allow.Count > 0)
            context.Response.Headers.Allow = allow;
        // The header takes whole seconds: a wait under one second is one there, and its real length in the body.
        if (retryAfter is TimeSpan wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("code", httpStatus);
        writer.WriteString("status", StatusText(httpStatus));
        writer.WriteString("error", code.ToString());
        writer.WriteNumber("errorCode", (int)code);
        writer.WriteString("errorMessage", message);
        // Rounded up to whole milliseconds, so the caller is never told to return too early: a
        // wait of 0.25 s gives 0.25 here and 1 in the header, 1.5 s gives 1.5 and 2.
        if (retryAfter is TimeSpan real)
            writer.WriteNumber("retryAfterSeconds", Math.Ceiling(real.TotalSeconds * 1000) / 1000);
        writer.WriteEndObject();
        writer.Flush();
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory);
    }

    public static Task WriteErrorAsync(HttpContext context, ApiException error)
        => WriteErrorAsync(context, error.Code, error.HttpStatus, error.Message, error.RetryAfter);
}
