using System.Text.Json;
using Server.Functions;

namespace Server.Economy;

/// <summary>Reading the title data's records: the text of a key, or its System.Text.Json record.</summary>
public static class TitleRecords
{
    /// <summary>The key's text; null when the title data has no such key.</summary>
    public static string? Text(FunctionContext context, string key) =>
        context.GetTitleData([key]).TryGetValue(key, out var text) ? text : null;

    /// <summary>The key's record; null when the key is absent. Text that is no such record throws <see cref="JsonException"/>
    /// (a module's title-data check refuses it before it is served). A module passes options that know its records
    /// (<see cref="EconomyJson.With"/>); the economy's own are the default.</summary>
    public static T? Read<T>(FunctionContext context, string key, JsonSerializerOptions? options = null) where T : class =>
        Text(context, key) is { } text ? JsonSerializer.Deserialize<T>(text, options ?? EconomyJson.Options) : null;
}
