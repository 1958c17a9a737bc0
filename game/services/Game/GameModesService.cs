/*
 * Reads the game modes configuration once in Initialize and answers lookups from that copy until
 * Deinitialize drops it.
 */
using Configs;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>Hands out the game modes of the node "GameModesConfig".</summary>
[RegisteredType]
[RequiredServices]
public class GameModesService : ICoreService
{
    public const string StandardMode = "StandardMode";
    public const string SkillshotMode = "Skillshot";
    public const string TutorialMode = "TutorialMode";

    private GameModesConfig? gameModesConfig;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Empty before Initialize and after Deinitialize, when no configuration is held.
    /// </summary>
    public string GameVersion => gameModesConfig?.GameVersion ?? "";

    public void Initialize()
    {
        // Falls back to a default-constructed configuration when the node or the whole
        // configuration is absent, so the field is non-null while the service is initialized.
        gameModesConfig = Core.Config?.GetDeserializedPropertyTree<GameModesConfig>(GameModesConfig.ConfigKey) ?? new GameModesConfig();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        gameModesConfig = null;
        IsInitialized = false;
    }

    /// <summary>The first mode of that name (ordinal); null when none.</summary>
    public GameMode? GetGameMode(string modeName) => gameModesConfig?.GetGameMode(modeName);
}
