using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Server.Data;

namespace Server.Economy;

/// <summary>
/// System.Text.Json's options for the economy's title-data records and the state kept beside them: the defaults, with
/// the records' metadata made when the server is compiled. Made by reflection on first use, that metadata was most of
/// the server's start (every title-data check reads its own record). A type not listed is read by reflection.
/// </summary>
public static class EconomyJson
{
    /// <summary>The default options (those of <see cref="JsonSerializer.Deserialize{T}(string, JsonSerializerOptions?)"/> without options).</summary>
    public static JsonSerializerOptions Options { get; } = With(new JsonSerializerOptions());

    /// <summary>Gives <paramref name="options"/> the compiled metadata of <paramref name="first"/> and then of the economy's
    /// records, reflection for the rest; they are read-only afterwards.</summary>
    public static JsonSerializerOptions With(JsonSerializerOptions options, params IJsonTypeInfoResolver[] first)
    {
        options.TypeInfoResolver = JsonTypeInfoResolver.Combine([.. first, EconomyJsonContext.Default, new DefaultJsonTypeInfoResolver()]);
        options.MakeReadOnly();
        return options;
    }
}

[JsonSerializable(typeof(ProgressionTables))]
[JsonSerializable(typeof(ChestsCatalogue))]
[JsonSerializable(typeof(ChestPool.PoolCatalogue))]
[JsonSerializable(typeof(WalletConfig))]
[JsonSerializable(typeof(WalletState))]
[JsonSerializable(typeof(LiveOpsRules))]
[JsonSerializable(typeof(SeasonCalendar))]
[JsonSerializable(typeof(UserDataLimits))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(TrophiesState))]
[JsonSerializable(typeof(ProfileState))]
internal sealed partial class EconomyJsonContext : JsonSerializerContext;
