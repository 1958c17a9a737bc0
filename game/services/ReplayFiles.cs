/*
 * Stores each replay as one JSON file and reads them all back. Write checks the name, serializes
 * the data and passes it to the engine's storage; ReadAll goes through the folder and keeps what
 * parses and has a valid name. Both need a running engine, and without one they return false or an
 * empty list with no log entry.
 */
using System.Text.Json;
using Game.Match;
using Runtime.Storage;
using Veltrane;

namespace Project.Services;

/// <summary>
/// Recordings kept as "Replays/&lt;name&gt;.json" under the persistent folder, written atomically. A file that
/// cannot be read is reported and skipped; names other than letters, digits, '_' and '-' are refused.
/// </summary>
public static class ReplayFiles
{
    public const string Folder = "Replays";

    /// <summary>
    /// System.Text.Json ignores public fields unless IncludeFields is set. Writing and reading
    /// share these options so that both cover the same members.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>
    /// The name becomes a file name, so separators and dots must stay out: "run_01-a" passes, "a/b"
    /// and "run.1" do not, nor do 101 characters.
    /// </summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static bool Write(ReplayData data)
    {
        if (Runtime.Engine.CurrentOrNull is not { } engine)
            return false;
        if (!IsValidName(data.name))
        {
            Log.Error($"[ReplayService] The recording '{data.name}' is not kept: a replay name is letters, digits, '_' and '-'.");
            return false;
        }
        var result = engine.Storage.WriteText(StorageRoot.PersistentData, $"{Folder}/{data.name}.json", JsonSerializer.Serialize(data, Options));
        if (!result.Ok)
            Log.Error($"[ReplayService] The recording '{data.name}' is not kept: {result.Error}");
        return result.Ok;
    }

    public static List<ReplayData> ReadAll()
    {
        var found = new List<ReplayData>();
        if (Runtime.Engine.CurrentOrNull is not { } engine)
            return found;
        var folder = engine.Storage.Path(StorageRoot.PersistentData, Folder);
        if (!engine.Storage.DirectoryExists(folder))
            return found;
        // Ordinal order keeps the list independent of the file system's own order, which matters
        // to a caller taking the first replay with a given name.
        foreach (var file in Directory.EnumerateFiles(folder.FullPath, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                // The name tested is the one inside the JSON, not the file's. A JSON null ends in
                // the else branch, malformed JSON in the catch.
                if (JsonSerializer.Deserialize<ReplayData>(File.ReadAllText(file), Options) is { } replay && IsValidName(replay.name))
                    found.Add(replay);
                else
                    Log.Error($"[ReplayService] '{file}' holds no replay; it is skipped.");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[ReplayService] '{file}' cannot be read ({e.Message}); it is skipped.");
            }
        }
        return found;
    }
}
