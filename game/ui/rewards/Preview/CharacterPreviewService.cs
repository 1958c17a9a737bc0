using System.Numerics;
using Configs;
using Controllers;
using Project;
using Project.Services;
using Runtime.Content;
using Runtime.Maths;
using Runtime.Scenes;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace CharacterPreview;

/// <summary>The node "CharacterPreviewConfig": where the two preview characters stand and how the camera frames them.</summary>
[Serializable]
[RegisteredType]
public class CharacterPreviewConfig : ConfigNode
{
    public const string ConfigKey = "CharacterPreviewConfig";

    public Vector3 playerPosition;
    public Vector3 playerRotation;
    public Vector3 opponentPosition;
    public Vector3 opponentRotation;
    public Vector3 cameraBasePosition;
    public string cameraWindowKey = "";

    public override string Key => ConfigKey;
}

/// <summary>
/// Two dressed characters side by side for a preview in the menu: the player's and an opponent's, each in a given
/// outfit and profile parameters, walking in at their configured places, the menu camera moved to the preview's
/// framing while the menu's own character is hidden. Made once and kept across scene loads. No screen stages a
/// preview yet; this is what one calls.
/// </summary>
[RegisteredType]
public class CharacterPreviewService : CoreService
{
    public const string ParentName = "PreviewCharactersParent";

    private IVanityService? vanityService;
    private IProfileCustomizationService? profileCustomizationService;
    private CharacterPreviewConfig config = new();
    private GameCharacterController? playerCharacter;
    private GameCharacterController? opponentCharacter;
    private bool controllersCreated;
    private bool opponentLoaded;

    public GameCharacterController? PlayerCharacter => playerCharacter;

    public GameCharacterController? OpponentCharacter => opponentCharacter;

    public bool OpponentLoaded => opponentLoaded;

    protected override void Initialize()
    {
        Use(Core.GetService<IVanityService>(), Core.GetService<IProfileCustomizationService>(),
            Core.Config?.GetDeserializedPropertyTree<CharacterPreviewConfig>(CharacterPreviewConfig.ConfigKey));
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>The services and configuration the preview works with (a test gives its own).</summary>
    public void Use(IVanityService? vanities, IProfileCustomizationService? profile, CharacterPreviewConfig? configuration)
    {
        vanityService = vanities;
        profileCustomizationService = profile;
        config = configuration ?? new CharacterPreviewConfig();
    }

    /// <summary>Makes the two characters the first time (in the player's current look), then hides them both.</summary>
    public async Task SetupMenuCharacterControllers(Action? callback)
    {
        if (!controllersCreated)
        {
            var playerFactory = new CharacterFactory();
            var opponentFactory = new CharacterFactory();
            var vanities = vanityService?.GetCurrentSet() ?? new SerializedDictionary<string, string>();
            var parameters = profileCustomizationService?.GetCurrentParameters();
            var player = playerFactory.GetCharacterController(vanities, parameters);
            var opponent = opponentFactory.GetCharacterController(vanities, parameters);
            await Task.WhenAll(player, opponent);
            playerCharacter = player.Result;
            opponentCharacter = opponent.Result;
            playerFactory.Clear();
            opponentFactory.Clear();
            var parent = new GameObject(ParentName);
            parent.KeepAcrossLoads();
            playerCharacter.Transform.SetParent(parent.Transform, true);
            opponentCharacter.Transform.SetParent(parent.Transform, true);
            controllersCreated = true;
        }
        opponentLoaded = false;
        playerCharacter?.GameObject.SetActive(false);
        opponentCharacter?.GameObject.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Dresses the player's character (over what it wore), places it and starts its walk-in.</summary>
    public async Task SetPlayerData(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters)
    {
        var character = playerCharacter ?? throw new InvalidOperationException("The preview characters are not set up yet.");
        await Dress(character, vanities, parameters, config.playerPosition, config.playerRotation, 1);
    }

    /// <summary>Dresses the opponent's character from nothing (a slot the set lacks stays empty), places it and starts its walk-in.</summary>
    public async Task SetOpponentData(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters)
    {
        var character = opponentCharacter ?? throw new InvalidOperationException("The preview characters are not set up yet.");
        character.vanityController?.ClearCurrentVanities();
        await Dress(character, vanities, parameters, config.opponentPosition, config.opponentRotation, 0);
        opponentLoaded = true;
    }

    private static async Task Dress(GameCharacterController character, SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters,
        Vector3 position, Vector3 rotation, int walkIn)
    {
        if (character.vanityController is { } vanity)
        {
            await vanity.OnVanityChange(vanities);
            vanity.OnPlayerParametersChange(parameters);
        }
        character.Transform.SetPositionAndRotation(position, Rotations.Euler(rotation));
        character.GameObject.SetActive(true);
        character.ResetCharacterAnimatorTransform();
        character.TriggerWalkIn(walkIn, true);
    }

    /// <summary>Hides the menu's character and moves the camera to the preview's framing.</summary>
    public void SetCamera()
    {
        ProjectDIContainer.Instance?.GetReference<MenuCharacterController>()?.SetCharacterActive(PlayerType.Player, false);
        var framing = Core.GetService<GameplayConfigsProviderService>()?.cameraConfig?.GetTransitionCameraConfigurationData(config.cameraWindowKey, Vector3.Zero, Vector3.Zero);
        if (framing is not null)
            MainCameraController.Instance?.SetCameraWithAnim(config.cameraBasePosition, framing.Rotation, framing.FoV, null, MainCameraController.DEFAULT_TRANSITION_DURATION);
    }

    /// <summary>Shows the menu's character again and hides the preview's; the camera stays where it is.</summary>
    public void Reset()
    {
        ProjectDIContainer.Instance?.GetReference<MenuCharacterController>()?.SetCharacterActive(PlayerType.Player, true);
        opponentCharacter?.GameObject.SetActive(false);
        playerCharacter?.GameObject.SetActive(false);
    }
}
