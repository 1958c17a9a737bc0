using System.Text.Json.Nodes;

namespace Server.Functions;

/// <summary>What a cloud function answers: success with its result as JSON text, or a failure message. A failure
/// writes nothing, unless it is a refusal that records why (<see cref="Recorded"/>).</summary>
public sealed class FunctionOutcome
{
    private FunctionOutcome(bool success, string? data, string? errorMessage, string? errorData, bool keepsWrites = false)
    {
        KeepsWrites = success || keepsWrites;
        Success = success;
        Data = data;
        ErrorMessage = errorMessage;
        ErrorData = errorData;
    }

    public bool Success { get; }

    /// <summary>The call's writes are applied: every success, and a refusal made with <see cref="Recorded"/>.</summary>
    public bool KeepsWrites { get; }

    /// <summary>The result as JSON text.</summary>
    public string? Data { get; }

    public string? ErrorMessage { get; }
    public string? ErrorData { get; }

    public static FunctionOutcome Ok(string json) => new(true, json, null, null);

    public static FunctionOutcome Ok(JsonNode? node) => new(true, node?.ToJsonString() ?? "null", null, null);

    public static FunctionOutcome Fail(string errorMessage, string? errorData = null) => new(false, null, errorMessage, errorData);

    /// <summary>A refusal whose writes are applied all the same: what the server must remember of it (a payment it
    /// will not grant, owed back).</summary>
    public static FunctionOutcome Recorded(string errorMessage, string? errorData = null) => new(false, null, errorMessage, errorData, keepsWrites: true);
}

/// <summary>A cloud function: reads its arguments and the caller's state from the context, writes only through it.</summary>
public delegate ValueTask<FunctionOutcome> CloudFunction(FunctionContext context);
