using System.Collections;
using System.Numerics;
using Controllers;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace Project.Startup;

/// <summary>
/// The menu's character: made once from the character factory in the player's outfit and parameters, following
/// their refreshes, kept across scene loads, placed at the arena's menu-elements spot and idling whenever the menu shows.
/// </summary>
public static class MenuCharacterLoading
{
    private static MenuCharacterController? menuCharacter;
    private static Task<MenuCharacterController>? creation;
    private static Runtime.Engine? creationEngine;

    /// <summary>The menu character once made; none before, or when it could not be made.</summary>
    public static MenuCharacterController? Current => menuCharacter is { IsAlive: true } ? menuCharacter : null;

    /// <summary>The loading step: makes the character on the first menu, then places it and restarts its idle. Waits at most <paramref name="maxSeconds"/> of real time.</summary>
    public static IEnumerator Load(LoadedArenaDataHolder? arena, double maxSeconds = 15)
    {
        var engine = Runtime.Engine.Current;
        if (creationEngine != engine)
        {
            creationEngine = engine;
            creation = null;
            menuCharacter = null;
        }
        // Back from a match: the podium lets its characters go; on the first menu it is made, hidden.
        if (engine.Resources.Exists(Game.Match.PodiumResultCharactersView.ResourcePath, typeof(Runtime.Content.Template)))
        {
            Game.Match.PodiumViews.Clear();
            Game.Match.PodiumViews.GetOrCreate();
        }
        // Content without characters (a test's own folder) has no menu character to show.
        if (!AddressableAssets.IsKnown(CharacterSpawner.CharacterTemplateKey))
            yield break;
        if (Current is null && (creation is null || creation.IsCompleted))
            creation = Create();
        var deadline = engine.Time.RealtimeSinceStartupAsDouble + maxSeconds;
        while (creation is { IsCompleted: false } && engine.Time.RealtimeSinceStartupAsDouble < deadline)
            yield return null;
        if (creation is { IsCompletedSuccessfully: true } made && made.Result is { IsAlive: true } menu)
        {
            menuCharacter = menu;
            menu.GameObject.KeepAcrossLoads();
            // The pages find it in the project container; one made again replaces the one before.
            if (ProjectDIContainer.Instance is { } container && container.GetReference<MenuCharacterController>() != menu)
            {
                container.Unregister(typeof(MenuCharacterController));
                container.Register(menu);
            }
        }
        else if (creation is { IsFaulted: true } failed)
            engine.Log.Error($"[MenuCharacterLoading] The menu character could not be made: {failed.Exception?.InnerException?.Message}");
        if (Current is not { } current)
            yield break;
        if (arena?.ArenaData is { } data)
            current.Transform.SetPositionAndRotation(data.CharacterMenuElementsPosition, Runtime.Maths.Rotations.Euler(data.CharacterMenuElementsRotation));
        current.SetCharacterActive(PlayerType.Player, true);
        current.TriggerMenuIdle();
    }

    /// <summary>
    /// Work the first menu's character waits for, started while the login runs: both bodies' models are decoded (the
    /// outfit is the player's, known only once logged in), so the dressing finds them in the cache. Nothing is made or shown.
    /// </summary>
    public static Task Prefetch() => AddressableAssets.IsKnown(CharacterSpawner.CharacterTemplateKey)
        ? Task.WhenAll(PrefetchedBodies.Select(AddressableAssets.Prefetch))
        : Task.CompletedTask;

    /// <summary>The bodies' keys in the game's key map, one of which every character wears.</summary>
    internal static readonly string[] PrefetchedBodies = ["body_male", "body_female"];

    /// <summary>Hides the menu character (a match is on).</summary>
    public static void SetActive(bool active) => Current?.SetCharacterActive(PlayerType.Player, active);

    private static async Task<MenuCharacterController> Create()
    {
        var vanities = Core.GetService<IVanityService>();
        var profile = Core.GetService<IProfileCustomizationService>();
        var factory = new CharacterFactory();
        var menu = await factory.GetMenuCharacterController(vanities?.GetCurrentSet() ?? new SerializedDictionary<string, string>(), profile?.GetCurrentParameters());
        menu.GetCharacter(PlayerType.Player)?.vanityController?.ConnectToPlayerData();
        return menu;
    }
}
