using System.Security.Cryptography;
using System.Text.Json;

namespace Vendors.GameServices;

/// <summary>The desktop's game-services player: a stable id, a name, a Google-account id and the secret that
/// proves the player to the backend's code issuer.</summary>
public sealed class LocalPlayer
{
    public string PlayerId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string GoogleAccountId { get; set; } = "";
    public string Secret { get; set; } = "";

    internal static LocalPlayer Create(string name) => new()
    {
        PlayerId = "g" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)),
        GoogleAccountId = "ga" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)),
        DisplayName = name,
        Secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
    };

    /// <summary>Loads the player from its file, creating the file on first use. A damaged file is reported and left
    /// as it is, never replaced by a new player, since that would lose the identity.</summary>
    internal static (LocalPlayer? Player, string? Error) LoadOrCreate(string path, string newName)
    {
        if (!File.Exists(path))
        {
            var created = Create(newName);
            try
            {
                Save(path, created);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"Could not write the game-services player file '{path}': {e.Message}");
            }
            return (created, null);
        }
        try
        {
            var player = JsonSerializer.Deserialize<LocalPlayer>(File.ReadAllBytes(path));
            if (player == null || player.PlayerId.Length == 0 || player.GoogleAccountId.Length == 0 || player.Secret.Length < 16 || player.DisplayName.Length == 0)
                return (null, $"The game-services player file '{path}' lacks PlayerId, DisplayName, GoogleAccountId or Secret: repair or delete it.");
            return (player, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (null, $"The game-services player file '{path}' could not be read ({e.Message}): repair or delete it.");
        }
    }

    internal static void Save(string path, LocalPlayer player)
        => WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(player, new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>Writes a file readable by its owner only, through a temporary file, so a crash leaves the old one.</summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
    }
}
