using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Hosting;
using Server.Storage;

namespace Server.Data;

/// <summary>
/// Title data "userDataLimits": {"maxKeys": 1000}, the keys one player may keep in user data, beside the server's cap
/// on their bytes (<see cref="ServerOptions.MaxUserDataBytes"/>). Absent, a player keeps at most 1,000 keys.
/// </summary>
public sealed class UserDataLimits
{
    public const string TitleDataKey = "userDataLimits";
    public const int DefaultMaxKeys = 1000;

    [JsonPropertyName("maxKeys")] public int MaxKeys { get; set; } = DefaultMaxKeys;

    /// <summary>The caps a write of the player's user data is held to now.</summary>
    public static UserDataCaps Caps(SharedTitleData titleData, ServerOptions options) =>
        new(options.MaxUserDataBytes, Read(titleData.Get([TitleDataKey]).GetValueOrDefault(TitleDataKey))?.MaxKeys ?? DefaultMaxKeys);

    /// <summary>The title data's check: null when fit.</summary>
    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            return JsonSerializer.Deserialize<UserDataLimits>(value, EconomyJson.Options) is { MaxKeys: > 0 } ? null : "needs \"maxKeys\" above 0";
        }
        catch (JsonException e)
        {
            return $"is not a user-data limits record: {e.Message}";
        }
    }

    private static UserDataLimits? Read(string? value)
    {
        if (value == null)
            return null;
        try
        {
            return JsonSerializer.Deserialize<UserDataLimits>(value, EconomyJson.Options);
        }
        catch (JsonException)
        {
            // Refused by the check at start and by the admin call; a value that got past it keeps the default.
            return null;
        }
    }
}
