using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Refresh;

/// <summary>
/// "ApplicationStartClient" (no arguments) and "ApplicationIntervalDataRefresh" ("flags"): the replies that fill every
/// feature with its user data at login and keep it fresh. Built in: the account's "creationTimestamp" in the user
/// data, the title-publisher data (at the start and with "UserData"), and the configuration diff "configDiffData" of
/// the title data under the application data (and, on a refresh asking for "ApplicationData", at the top level too).
/// </summary>
public sealed class RefreshModule : IServerModule
{
    public const string StartFunction = "ApplicationStartClient";
    public const string RefreshFunction = "ApplicationIntervalDataRefresh";
    public const string CreationTimestampMember = "creationTimestamp";
    public const string TitlePublisherDataMember = "titlePublisherData";
    public const string ConfigDiffKey = "configDiffData";

    public sealed record RefreshArgs([property: JsonPropertyName("flags")] List<string?>? Flags);

    public string Name => "Refresh";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .TitleData(ConfigDiffKey, CheckConfigDiff)
            .Function(StartFunction, async context =>
            {
                await RunSteps(catalog, context);
                return FunctionOutcome.Ok(RefreshReply.AtStart(catalog, context));
            })
            .Function<RefreshArgs>(RefreshFunction, async (context, args) =>
            {
                if (RefreshFlags.Check(args.Flags) is { } error)
                    return FunctionOutcome.Fail(error);
                await RunSteps(catalog, context);
                return FunctionOutcome.Ok(RefreshReply.ForFlags(catalog, context, args.Flags!.Select(f => f!)));
            })
            .UserDataMember(CreationTimestampMember, CreationTimestamp)
            .ReplyMember(TitlePublisherDataMember, RefreshFlags.UserData, atStart: true, TitlePublisherData)
            .ApplicationDataMember(ConfigDiffKey, ConfigDiff)
            .ReplyMember(ConfigDiffKey, RefreshFlags.ApplicationData, atStart: false, ConfigDiff);
    }

    private static async ValueTask RunSteps(ModuleCatalog catalog, FunctionContext context)
    {
        foreach (var step in catalog.RefreshSteps)
            await step(context);
    }

    /// <summary>Unix seconds of the account's creation, as text.</summary>
    private static JsonNode CreationTimestamp(FunctionContext context)
    {
        var created = new DateTimeOffset(DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc));
        return JsonValue.Create(created.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The titles of the publisher this account uses: this one.</summary>
    private static JsonNode TitlePublisherData(FunctionContext context) => new JsonObject
    {
        ["AccountTitles"] = new JsonObject { [context.Options.TitleId] = context.PlayFabId },
        ["TitlePublishData"] = "",
    };

    /// <summary>The diff travels as the text of its JSON object, which the game applies as a configuration patch.</summary>
    private static JsonNode? ConfigDiff(FunctionContext context)
        => TitleRecords.Text(context, ConfigDiffKey) is { } diff ? JsonValue.Create(diff) : null;

    private static string? CheckConfigDiff(string? value)
    {
        if (value == null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(value);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "must be a JSON object (a patch of the configuration tree)";
        }
        catch (JsonException e)
        {
            return $"is not JSON: {e.Message}";
        }
    }
}
