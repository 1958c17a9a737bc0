using System.Text.Json.Nodes;

namespace Server.Functions;

/// <summary>What a cloud function answers: success with its result as JSON text, or a failure message. A failure
/// writes nothing.</summary>
public sealed class FunctionOutcome
{
    private FunctionOutcome(bool success, string? data, string? errorMessage, string? errorData)
    {
        Success = success;
        Data = data;
        ErrorMessage = errorMessage;
        ErrorData = errorData;
    }

    public bool Success { get; }

    /// <summary>The result as JSON text.</summary>
    public string? Data { get; }

    public string? ErrorMessage { get; }
    public string? ErrorData { get; }

    public static FunctionOutcome Ok(string json) => new(true, json, null, null);

    public static FunctionOutcome Ok(JsonNode? node) => new(true, node?.ToJsonString() ?? "null", null, null);

    public static FunctionOutcome Fail(string errorMessage, string? errorData = null) => new(false, null, errorMessage, errorData);
}

/// <summary>A cloud function: reads its arguments and the caller's state from the context, writes only through it.</summary>
public delegate ValueTask<FunctionOutcome> CloudFunction(FunctionContext context);
