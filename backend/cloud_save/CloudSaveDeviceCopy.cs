using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Runtime.Storage;

namespace Veltrane.PlayFab;

/// <summary>
/// What a cloud provider keeps on the device: the entries the server last acknowledged, under the account that
/// acknowledged them, and the entries changed since (a null value: removed).
/// </summary>
internal sealed class CloudSaveDeviceState
{
    public string Account { get; set; } = "";

    public Dictionary<string, string> Acknowledged { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, string?> Pending { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The entries as the device has them: the acknowledged ones with the pending changes laid over.</summary>
    public Dictionary<string, string> Current()
    {
        var map = new Dictionary<string, string>(Acknowledged, StringComparer.Ordinal);
        foreach (var (key, value) in Pending)
        {
            if (value is null)
                map.Remove(key);
            else
                map[key] = value;
        }
        return map;
    }

    /// <summary>The changes that turn <paramref name="acknowledged"/> into <paramref name="current"/>.</summary>
    public static Dictionary<string, string?> Difference(IReadOnlyDictionary<string, string> acknowledged, IReadOnlyDictionary<string, string> current)
    {
        var pending = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in current)
            if (!acknowledged.TryGetValue(key, out var known) || !string.Equals(known, value, StringComparison.Ordinal))
                pending[key] = value;
        foreach (var key in acknowledged.Keys)
            if (!current.ContainsKey(key))
                pending[key] = null;
        return pending;
    }
}

/// <summary>
/// The device copy of one cloud container: one file under "cloud-save/" in the persistent root, replaced atomically
/// through the runtime's storage at each write. A copy that belongs elsewhere (another account, or damaged) is moved
/// to "cloud-save/set-aside/" under a dated name, so nothing is lost and nothing of it is used again.
/// </summary>
internal sealed class CloudSaveDeviceCopy
{
    public const string Folder = "cloud-save";
    public const string SetAsideFolder = Folder + "/set-aside";
    private const int Format = 1;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly FileStorage storage;
    private readonly TimeProvider clock;
    private readonly string name;

    /// <param name="storage">The storage of the engine the provider started on (kept, so a late answer writes there).</param>
    public CloudSaveDeviceCopy(FileStorage storage, TimeProvider clock, string providerName, string? dataIdentifier, string? profileIdentifier)
    {
        this.storage = storage;
        this.clock = clock;
        name = providerName + "_" + SafeName(dataIdentifier) + (string.IsNullOrEmpty(profileIdentifier) ? "" : "_" + SafeName(profileIdentifier));
        RelativePath = Folder + "/" + name + ".json";
    }

    /// <summary>The copy's path under the persistent root.</summary>
    public string RelativePath { get; }

    /// <summary>The stored state; null when there is none. A copy that cannot be read gives null and its reason.</summary>
    public CloudSaveDeviceState? Read(out string? damage)
    {
        damage = null;
        var path = storage.Path(StorageRoot.PersistentData, RelativePath);
        if (!storage.TryReadBytes(path, out var bytes, out var error))
        {
            damage = error;
            return null;
        }
        try
        {
            return Parse(bytes!);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            damage = $"'{path.FullPath}' is not a cloud-save copy: {e.Message}";
            return null;
        }
    }

    /// <summary>Replaces the copy; false with the reason when it could not be written.</summary>
    public bool Write(CloudSaveDeviceState state, out string? error)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteString("playFabId", state.Account);
            writer.WriteStartObject("acknowledged");
            foreach (var (key, value) in state.Acknowledged)
                writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteStartObject("pending");
            foreach (var (key, value) in state.Pending)
            {
                if (value is null)
                    writer.WriteNull(key);
                else
                    writer.WriteString(key, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        var result = storage.WriteBytes(storage.Path(StorageRoot.PersistentData, RelativePath), buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        error = result.Ok ? null : result.Error;
        return result.Ok;
    }

    /// <summary>Moves the copy out of the way under a name with <paramref name="why"/> and the date; the new path, or
    /// null when there was nothing to move or it could not be moved (reported in <paramref name="error"/>).</summary>
    public string? SetAside(string why, out string? error)
    {
        error = null;
        var from = storage.Path(StorageRoot.PersistentData, RelativePath);
        if (!storage.Exists(from))
            return null;
        var stamp = clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH-mm-ss", CultureInfo.InvariantCulture);
        var stem = SetAsideFolder + "/" + name + "." + SafeName(why) + "." + stamp;
        var target = stem + ".json";
        for (var i = 1; storage.Exists(StorageRoot.PersistentData, target); i++)
            target = stem + "_" + i.ToString(CultureInfo.InvariantCulture) + ".json";
        var to = storage.Path(StorageRoot.PersistentData, target);
        var moved = storage.Move(from, to);
        if (moved.Ok)
            return to.FullPath;
        error = moved.Error;
        return null;
    }

    private static CloudSaveDeviceState Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file is not a JSON object");
        if (root.GetProperty("format").GetInt32() != Format)
            throw new FormatException($"it has format {root.GetProperty("format").GetRawText()}, not {Format}");
        var state = new CloudSaveDeviceState
        {
            Account = root.GetProperty("playFabId").GetString() ?? throw new FormatException("\"playFabId\" is null"),
        };
        foreach (var member in Members(root, "acknowledged"))
            state.Acknowledged[member.Name] = member.Value.GetString() ?? throw new FormatException($"acknowledged '{member.Name}' is null");
        foreach (var member in Members(root, "pending"))
            state.Pending[member.Name] = member.Value.ValueKind == JsonValueKind.Null ? null : member.Value.GetString();
        return state;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement root, string name)
    {
        var element = root.GetProperty(name);
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{name}\" is not an object");
        return element.EnumerateObject();
    }

    /// <summary>A file-name part from text that comes from configuration or a file: letters, digits, '-' and '_' kept,
    /// anything else as its code, so no name leaves the folder.</summary>
    private static string SafeName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "none";
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                builder.Append(c);
            else
                builder.Append('%').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return builder.Length > 80 ? builder.ToString(0, 80) : builder.ToString();
    }
}
