using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>The node "GameModesConfig": the game modes, each with one stake per venue.</summary>
[Serializable]
[RegisteredType]
public class GameModesConfig : ConfigNode
{
    public const string ConfigKey = "GameModesConfig";

    public string GameVersion = "0.0.1";
    public List<GameMode> modes = new();

    public override string Key => ConfigKey;

    /// <summary>The first mode of that name (ordinal); null when none.</summary>
    public GameMode? GetGameMode(string modeName) => modes?.FirstOrDefault(m => m is not null && string.Equals(m.Name, modeName, StringComparison.Ordinal));
}
