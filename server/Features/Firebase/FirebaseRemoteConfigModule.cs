using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Server.Api;
using Server.Hosting;

namespace Server.Features.Firebase;

/// <summary>
/// The Firebase Remote Config stand-in. "POST /Firebase/RemoteConfig/Fetch" {"version"?} answers every value as
/// the service's fetch does ({"fetched": true, "entries": {...}, "state": "UPDATE", "templateVersion": "3"}), or
/// only {"fetched": false, ...} when the caller already holds the current template version.
/// "POST /Firebase/RemoteConfig/Listen" {"version"} is the real-time listener's long poll: answered with the new
/// values as soon as the template moves past the caller's version, empty (204) after <see cref="ListenWait"/>.
/// Both are public (throttled per address) and answer during the backend's maintenance: Firebase is its own service.
/// "POST /Admin/Firebase/SetRemoteConfigValue" ({"Key": "...", "Value": "..." or null to remove}) changes one value,
/// on a server started with --debug.
/// </summary>
public sealed class FirebaseRemoteConfigModule : IServerModule
{
    public const string FetchPath = "/Firebase/RemoteConfig/Fetch";
    public const string ListenPath = "/Firebase/RemoteConfig/Listen";
    public const string AdminPath = "/Admin/Firebase/SetRemoteConfigValue";
    public const int MaxBodyBytes = 1024;
    public const int MaxVersionLength = 32;
    public static readonly TimeSpan ListenWait = TimeSpan.FromSeconds(25);
    private const string VersionKey = "firebase.remoteConfig.version";

    public sealed record SetValueRequest(string? Key, string? Value);

    public sealed record FetchReply(
        [property: JsonPropertyName("fetched")] bool Fetched,
        [property: JsonPropertyName("entries"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyDictionary<string, string>? Entries,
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
        var watch = new FirebaseTemplateWatch(services.Store, VersionKey, services.Options.TimeProvider);
        // Each instance ships the same values and replaces what the database holds at start, as with title data.
        services.Store.SetSetting(FirebaseRemoteConfigValues.SettingKey, FirebaseRemoteConfigValues.Serialize(shipped));
        Bump(services, watch);

        routes.MapPost(FetchPath, async context =>
        {
            if (await ReadVersionAsync(context, required: false) is not (true, var version))
                return;
            var current = watch.Current;
            var reply = version == current ? new FetchReply(false, null, "NO_CHANGE", current) : Values(services, current);
            await Json(context, reply);
        }).Public().AnswersDuringMaintenance();

        routes.MapPost(ListenPath, async context =>
        {
            if (await ReadVersionAsync(context, required: true) is not (true, var version))
                return;
            // The wait ends with the server too, so a stop never sits out a listener's 25 s.
            var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            bool moved;
            try
            {
                moved = await watch.WaitPastAsync(version!, ListenWait, ended.Token);
            }
            catch (OperationCanceledException)
            {
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            }
            if (!moved)
            {
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            }
            await Json(context, Values(services, watch.Current));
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
            Bump(services, watch);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();
    }

    private static FetchReply Values(BackendServices services, string version)
    {
        var values = FirebaseRemoteConfigValues.Deserialize(services.Store.GetSetting(FirebaseRemoteConfigValues.SettingKey));
        return new FetchReply(true, values, values.Count == 0 ? "NO_TEMPLATE" : "UPDATE", version);
    }

    /// <summary>
    /// The caller's template version from a body {"version": "..."} of at most <see cref="MaxBodyBytes"/>; an empty
    /// body counts as {} where the version is optional. A bad body is answered 400 naming what is wrong.
    /// </summary>
    private static async Task<(bool Ok, string? Version)> ReadVersionAsync(HttpContext context, bool required)
    {
        var body = await RequestBodies.ReadAsync(context.Request, MaxBodyBytes, context.RequestAborted);
        string? problem = null;
        string? version = null;
        try
        {
            using var document = JsonDocument.Parse(body.Length == 0 ? "{}"u8.ToArray() : body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                problem = "The body must be a JSON object {\"version\": \"...\"}.";
            else
            {
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    if (member.Name != "version")
                        problem ??= $"Unknown key '{member.Name}': the body holds only \"version\".";
                    else if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString() is not { Length: > 0 and <= MaxVersionLength } text)
                        problem ??= $"\"version\" must be a text of 1 to {MaxVersionLength} characters.";
                    else if (version != null)
                        problem ??= "\"version\" is given twice.";
                    else
                        version = text;
                }
                if (problem == null && required && version == null)
                    problem = "\"version\" is required: the template version the caller holds.";
            }
        }
        catch (JsonException e)
        {
            problem = $"The body is not valid JSON: {e.Message}";
        }
        if (problem == null)
            return (true, version);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(problem);
        return (false, null);
    }

    private static async Task Json(HttpContext context, FetchReply reply)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(JsonSerializer.Serialize(reply, TitleDataJson.Options));
    }

    private static void Bump(BackendServices services, FirebaseTemplateWatch watch)
    {
        var version = long.TryParse(services.Store.GetSetting(VersionKey), out var current) ? current + 1 : 1;
        services.Store.SetSetting(VersionKey, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        watch.Changed();
    }
}
