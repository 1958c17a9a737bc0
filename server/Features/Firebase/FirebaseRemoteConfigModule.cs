using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Hosting;

namespace Server.Features.Firebase;

/// <summary>
/// The Firebase Remote Config stand-in: "POST /Firebase/RemoteConfig/Fetch" answers every value as the service's
/// fetch does ({"entries": {...}, "state": "UPDATE", "templateVersion": "3"}); "POST /Admin/Firebase/SetRemoteConfigValue"
/// ({"Key": "...", "Value": "..." or null to remove}) changes one, on a server started with --debug. Firebase is
/// its own service: the backend's maintenance switch does not close it.
/// </summary>
public sealed class FirebaseRemoteConfigModule : IServerModule
{
    public const string FetchPath = "/Firebase/RemoteConfig/Fetch";
    public const string AdminPath = "/Admin/Firebase/SetRemoteConfigValue";
    private const string VersionKey = "firebase.remoteConfig.version";

    public sealed record SetValueRequest(string? Key, string? Value);

    public sealed record FetchReply(
        [property: JsonPropertyName("entries")] IReadOnlyDictionary<string, string> Entries,
        [property: JsonPropertyName("state")] string State,
        [property: JsonPropertyName("templateVersion")] string TemplateVersion);

    public string Name => "FirebaseRemoteConfig";

    public void Register(ModuleBuilder module) => module.Routes(Map);

    private static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        SortedDictionary<string, string> shipped;
        try
        {
            shipped = FirebaseRemoteConfigValues.Load(services.Options.ContentDirectory);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException(e.Message, e);
        }
        // Each instance ships the same values and replaces what the database holds at start, as with title data.
        services.Store.SetSetting(FirebaseRemoteConfigValues.SettingKey, FirebaseRemoteConfigValues.Serialize(shipped));
        Bump(services);

        routes.MapPost(FetchPath, async context =>
        {
            var values = FirebaseRemoteConfigValues.Deserialize(services.Store.GetSetting(FirebaseRemoteConfigValues.SettingKey));
            var reply = new FetchReply(values, values.Count == 0 ? "NO_TEMPLATE" : "UPDATE", services.Store.GetSetting(VersionKey) ?? "1");
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync(JsonSerializer.Serialize(reply));
        }).Public().AnswersDuringMaintenance();

        routes.MapOperation<SetValueRequest>(AdminPath, c =>
        {
            var key = Check.Text(c.Request.Key, "Key", 256);
            if (c.Request.Value != null)
                Check.Storable(c.Request.Value, "Value");
            var values = FirebaseRemoteConfigValues.Deserialize(services.Store.GetSetting(FirebaseRemoteConfigValues.SettingKey));
            if (c.Request.Value == null)
                values.Remove(key);
            else
                values[key] = c.Request.Value;
            services.Store.SetSetting(FirebaseRemoteConfigValues.SettingKey, FirebaseRemoteConfigValues.Serialize(values));
            Bump(services);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();
    }

    private static void Bump(BackendServices services)
    {
        var version = long.TryParse(services.Store.GetSetting(VersionKey), out var current) ? current + 1 : 1;
        services.Store.SetSetting(VersionKey, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
