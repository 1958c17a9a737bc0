/*
 * Turns the JSON body of a cross-promotion request into a checked record, or throws an
 * ApiException telling the client what to correct. ReadAsync takes the bytes under a size cap,
 * refuses a member given twice, parses, and hands the root to Read, which goes through the members
 * in turn, so the first fault found is the one reported. Members the server has no use for pass
 * through the same type helpers, with their results thrown away.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Server.Api;
using Vendors.PlayFab;

namespace Server.Features.CrossPromo;

/// <summary>
/// What the server reads of a client's waterfall query: the asking title, the queue name and the units wanted. The
/// other members the client sends (its identifiers, region, screen, device) are checked for their JSON type and
/// otherwise dropped: the server keeps nothing of them. Unknown members are skipped.
/// </summary>
public sealed record CrossPromoQuery(string ProductId, string? QueueName, IReadOnlyList<string> AdUnits)
{
    public const int MaxBodyBytes = 16 * 1024;
    /// <summary>
    /// TextList applies this to each list it reads, so "supportedClickTargets" is held to it as
    /// well as "adUnits". Repeated entries count towards it.
    /// </summary>
    public const int MaxAdUnits = 16;

    private static readonly string[] TextMembers = ["idfa", "idfv", "gaid", "userCountry", "userRegion", "osType", "osVersion", "userAgent", "deviceModel"];

    /// <summary>Reads the body; a body that is too large, not a JSON object or with a member of the wrong type is a 400
    /// naming what is wrong. <paramref name="queueRequired"/>: the queue route needs a text "queueName".</summary>
    public static async Task<CrossPromoQuery> ReadAsync(HttpRequest request, bool queueRequired)
    {
        byte[] body;
        try
        {
            // Only the too-large refusal is reworded below; any other ApiException from reading
            // the body passes through unchanged.
            body = await RequestBodies.ReadAsync(request, MaxBodyBytes, request.HttpContext.RequestAborted);
        }
        catch (ApiException e) when (e.Code == PlayFabErrorCode.RequestTooLarge)
        {
            throw ApiException.InvalidParams($"The body is larger than the {MaxBodyBytes} bytes a waterfall query may have.");
        }
        // Runs on the raw bytes because JsonElement.TryGetProperty would quietly take the last of
        // several members with the same name.
        if (JsonMembers.FindDuplicate(body) is { } duplicate)
            throw ApiException.InvalidParams($"The member '{duplicate}' is given twice: give each member once.");
        try
        {
            // Disposed when the method leaves, so Read may keep nothing that points into it: the
            // texts it returns are strings made by GetString.
            using var document = JsonDocument.Parse(body);
            return Read(document.RootElement, queueRequired);
        }
        catch (JsonException e)
        {
            throw ApiException.InvalidParams($"The body is not valid JSON: {RequestBodies.FirstSentence(e.Message)}");
        }
    }

    private static CrossPromoQuery Read(JsonElement root, bool queueRequired)
    {
        // Has to come first: TryGetProperty throws InvalidOperationException on anything but an
        // object, and ReadAsync turns only JsonException into a client error.
        if (root.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams($"The body must be a JSON object (a waterfall query), not {Kind(root)}.");
        // Absent and null both count as missing here; an empty text counts as given.
        var productId = OptionalText(root, "productId")
            ?? throw ApiException.InvalidParams("\"productId\" is required: the package name of the app that asks.");
        var queueName = OptionalText(root, "queueName");
        if (queueRequired && queueName == null)
            throw ApiException.InvalidParams("\"queueName\" is required: a text naming the queue.");
        // Called only for the exception a wrong type raises: "osVersion": 14 is refused, while
        // "14", null or no member at all passes.
        foreach (var name in TextMembers)
            OptionalText(root, name);
        // Only the kind is checked; what the object holds is not looked at.
        if (root.TryGetProperty("resolution", out var resolution) && resolution.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            throw ApiException.InvalidParams($"\"resolution\" must be an object {{\"width\", \"height\"}} or null, not {Kind(resolution)}.");
        if (root.TryGetProperty("deviceMemory", out var memory) && memory.ValueKind is not (JsonValueKind.Number or JsonValueKind.Null))
            throw ApiException.InvalidParams($"\"deviceMemory\" must be a number or null, not {Kind(memory)}.");
        TextList(root, "supportedClickTargets");
        return new CrossPromoQuery(productId, queueName, TextList(root, "adUnits"));
    }

    private static string? OptionalText(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw ApiException.InvalidParams($"\"{name}\" must be a text or null, not {Kind(value)}.");
        return value.GetString();
    }

    private static IReadOnlyList<string> TextList(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return [];
        if (value.ValueKind != JsonValueKind.Array)
            throw ApiException.InvalidParams($"\"{name}\" must be a list of texts or null, not {Kind(value)}.");
        // Counted before any entry is copied: 16 entries pass, 17 are refused.
        if (value.GetArrayLength() > MaxAdUnits)
            throw ApiException.InvalidParams($"\"{name}\" may hold at most {MaxAdUnits} entries, not {value.GetArrayLength()}.");
        var list = new List<string>();
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
                throw ApiException.InvalidParams($"\"{name}\" must hold only texts, not {Kind(entry)}.");
            list.Add(entry.GetString()!);
        }
        return list;
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
