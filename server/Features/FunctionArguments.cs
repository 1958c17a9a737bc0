using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Api;
using Server.Functions;

namespace Server.Features;

/// <summary>Reads a function's parameter object into the module's argument record.</summary>
public static class FunctionArguments
{
    /// <summary>Exact member names as the client writes them, strict numbers, members the record lacks ignored.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The arguments, or a 400 InvalidParams naming the member that does not fit.</summary>
    public static TArgs Read<TArgs>(FunctionContext context)
        where TArgs : class
    {
        try
        {
            return context.Parameters.Deserialize<TArgs>(Options)
                ?? throw ApiException.InvalidParams($"FunctionParameter of '{context.FunctionName}' must be a JSON object.");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 1 } path ? $" at {path}" : "";
            throw ApiException.InvalidParams($"FunctionParameter of '{context.FunctionName}' is not valid{where}: {RequestBodies.FirstSentence(e.Message)}");
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            MaxDepth = 64,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
