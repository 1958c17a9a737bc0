using System.Text.Json;
using System.Text.Json.Nodes;
using Runtime.Device;
using Runtime.Storage;
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Configuration;
using Veltrane.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>
/// A framework against the real server (through a recording handler) with the login service and the cloud data
/// service, and a "Cloud" container on the provider a test names. Providers a test drives by hand are made here too.
/// </summary>
internal sealed class CloudFixture : IDisposable
{
    public const string NoChunkFormatter = "Veltrane.Data.StringContainerToDictionaryProviderNoChunkFormatter";
    public const string JsonSerializer = "Veltrane.Data.Serialization.JsonDataSerializer";
    public const string CloudKey = "Cloud";
    public const string CloudId = "7";

    /// <param name="deviceId">The device this engine is (another fixture's, to act as that player on a new client).</param>
    /// <param name="persistentRoot">A persistent root shared with other fixtures (the same device across runs).</param>
    public CloudFixture(TestServer server, string? provider = null, JsonObject? nodes = null, RecordingHandler? recorder = null, string? deviceId = null,
        string? persistentRoot = null)
        : this(server.Address, provider, nodes, recorder, deviceId, persistentRoot)
    {
    }

    public CloudFixture(Uri server, string? provider = null, JsonObject? nodes = null, RecordingHandler? recorder = null, string? deviceId = null,
        string? persistentRoot = null)
    {
        Recorder = recorder ?? new RecordingHandler();
        RecordingClientHost.Next = Recorder;
        var other = nodes ?? new JsonObject();
        other["playFabAuth"] ??= LoginNodes.Auth();
        other[PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey] ??= Tags("", "a", "b");
        if (provider is not null)
            other["data"] = DataNode(provider);
        F = new FacadeFixture(new FacadeOptions
        {
            Server = server,
            ClientHost = typeof(RecordingClientHost),
            OtherNodes = other,
            Services = [typeof(PlayFabLoginService), typeof(PlayFabDataService)],
            EngineOptions = persistentRoot is null ? null : folder => new Runtime.EngineOptions
            {
                PersistentDataRoot = persistentRoot,
                TemporaryCacheRoot = Path.Combine(folder, "cache"),
                DataRoot = Path.Combine(folder, "data"),
            },
            BeforeStart = deviceId is null ? null : bound =>
                Assert.True(bound.Engine.Storage.WriteText(bound.Engine.Storage.Path(StorageRoot.PersistentData, DeviceInfo.DeviceIdFile), deviceId).Ok),
        });
    }

    public string DeviceId => F.Engine.Device.DeviceUniqueIdentifier;

    public RecordingHandler Recorder { get; }

    public FacadeFixture F { get; }

    public static PlayFabLoginService Login => Core.GetService<PlayFabLoginService>()!;

    public static JsonObject Tags(params string[] tags) => new() { ["tags"] = new JsonArray(tags.Select(t => (JsonNode)t).ToArray()), ["tagValueSizeLimit"] = 275000 };

    /// <summary>The "data" node: the built-in "Local" container and "Cloud" on the provider.</summary>
    public static JsonObject DataNode(string provider, params (string Key, string Id, string Provider)[] more)
    {
        var containers = new JsonArray(Container("Local", "1", DataContainerDefinition.PlayerPrefsProviderTypeName, DataContainerDefinition.StringFormatterTypeName,
            DataContainerDefinition.BinarySerializerTypeName, true), Container(CloudKey, CloudId, provider, NoChunkFormatter, JsonSerializer, false));
        foreach (var (key, id, type) in more)
            containers.Add(Container(key, id, type, NoChunkFormatter, JsonSerializer, false));
        return new JsonObject
        {
            ["defaultDataContainerKey"] = "Local",
            ["defaultLocalDataContainerKey"] = "Local",
            ["defaultCloudDataContainerKey"] = CloudKey,
            ["dataContainers"] = containers,
        };
    }

    private static JsonObject Container(string key, string id, string provider, string formatter, string serializer, bool profiles) => new()
    {
        ["key"] = key,
        ["uniqueDataIdentifier"] = id,
        ["savingMode"] = "Minimal",
        ["dataContainerDefinitionHistory"] = new JsonArray(new JsonObject
        {
            ["providerTypeName"] = provider,
            ["formatterTypeName"] = formatter,
            ["dataSerializerTypeName"] = serializer,
            ["enableProfileSupport"] = profiles,
        }),
    };

    /// <summary>Logs in with this engine's device; the reply carries the user data.</summary>
    public Veltrane.PlayFab.LoginResult LogIn()
    {
        var login = (Veltrane.PlayFab.LoginResult)F.Await(Login.LogInAsync("DeviceId"), "the device login");
        Assert.True(login.IsSuccessful, login.ErrorMessage);
        return login;
    }

    /// <summary>A provider of type T for data identifier <paramref name="id"/>, initialized (after a login when none ran).</summary>
    public T Provider<T>(string id = CloudId, bool initialize = true, bool expectSuccess = true)
        where T : PlayFabCloudDataProvider, new()
    {
        var provider = new T { DataIdentifier = id, ProfileIdentifier = "", Formatter = new StringContainerToDictionaryProviderNoChunkFormatter() };
        if (!initialize)
            return provider;
        if (!Login.IsLoggedIn)
            LogIn();
        var result = Initialize(provider);
        if (expectSuccess)
            Assert.True(result.IsSuccess, result.ToString());
        return provider;
    }

    public IDataOperationResult Initialize(PlayFabCloudDataProvider provider)
    {
        IDataOperationResult? result = null;
        provider.Initialize(r => result = r);
        F.Pump(() => result is not null, what: "the provider's initialization");
        return result!;
    }

    public IDataOperationResult Save(PlayFabCloudDataProvider provider)
    {
        IDataOperationResult? result = null;
        provider.PersistAll(r => result = r);
        F.Pump(() => result is not null, what: "the provider's save");
        return result!;
    }

    /// <summary>The user-data updates sent since the recorder was cleared: keys set and keys removed.</summary>
    public IReadOnlyList<(string[] Data, string[] Removed)> Updates() => Recorder.Requests.Where(r => r.Path == "/Client/UpdateUserData").Select(r =>
    {
        var json = r.Json;
        var data = json.TryGetProperty("Data", out var d) && d.ValueKind == JsonValueKind.Object ? d.EnumerateObject().Select(p => p.Name).ToArray() : [];
        var removed = json.TryGetProperty("KeysToRemove", out var k) && k.ValueKind == JsonValueKind.Array ? k.EnumerateArray().Select(e => e.GetString()!).ToArray() : [];
        return (data, removed);
    }).ToList();

    /// <summary>The account's user data as the server keeps it now.</summary>
    public Dictionary<string, string> UserData()
    {
        Dictionary<string, string>? map = null;
        PlayFabError? error = null;
        F.Client.GetUserData(new GetUserDataRequest(), r => map = r.Data?.ToDictionary(p => p.Key, p => p.Value.Value) ?? [], e => error = e);
        F.Pump(() => map is not null || error is not null, what: "the user data");
        Assert.True(error is null, error?.GenerateErrorReport());
        return map!;
    }

    /// <summary>Writes user data directly, as another writer of the account would.</summary>
    public void WriteUserData(Dictionary<string, string?> values, List<string>? remove = null)
    {
        bool? ok = null;
        F.Client.UpdateUserData(new UpdateUserDataRequest { Data = values, KeysToRemove = remove }, _ => ok = true, e => ok = false);
        F.Pump(() => ok is not null, what: "the direct write");
        Assert.True(ok);
    }

    private bool disposed;

    /// <summary>Ends the framework; a test may end it early to start another client.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        F.Dispose();
    }
}
