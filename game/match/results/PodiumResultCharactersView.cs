/*
 * Builds and shows the winners' podium in two stages. SetPodium first fills the component displays
 * from each player's equipped set, then creates or re-dresses the three characters; it gives them
 * no position, so PositionCharacterControllersOnPodium has to follow it. Initialize must run
 * before SetPodium, because without the inventory service no item is found and the displays stay
 * bare. The three character fields and characterControllersCreated together decide whether a later
 * podium reuses the characters, and ClearComponents resets them. Destroying the component cancels
 * the waits still open.
 */
using System.Numerics;
using Controllers;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Project.Views;
using Veltrane;

namespace Game.Match;

/// <summary>
/// The podium at the end of a match: the characters of the three best players on the three places, dressed in their
/// cosmetics and body parameters, made at the first podium and re-dressed on later ones until the way back to the
/// menu clears them; beside them each player's components.
/// </summary>
[RegisteredType]
public class PodiumResultCharactersView : Component
{
    public const string ResourcePath = "Controllers/PodiumResultCharactersView";

    public Transform? podiumHolder;
    public List<Transform?> podiumCharacterPlaces = new();
    public List<Components3DViewController?> components3DControllers = new();
    public Color playerColor = Color.White;
    public Color opponentColor = Color.Yellow;
    public GameCharacterController? firstPlaceCharacterController;
    public GameCharacterController? secondPlaceCharacterController;
    public GameCharacterController? thirdPlaceCharacterController;
    /// <summary>
    /// True only once all three characters were made and parented; a failed creation leaves it
    /// false, so the next SetPodium starts afresh.
    /// </summary>
    public bool characterControllersCreated;

    private IInventoryService? inventoryService;
    private readonly CancellationTokenSource destroyed = new();

    public CancellationToken destroyToken => destroyed.Token;

    public void Initialize() => inventoryService = Core.GetService<IInventoryService>();

    /// <summary>
    /// Switches the holder, not this component; the characters are parented to the holder and go
    /// with it.
    /// </summary>
    public void EnableView(bool enabled) => podiumHolder?.GameObject.SetActive(enabled);

    /// <summary>
    /// The position is in world space but the angles are relative to the holder's parent; without a
    /// rotation the holder keeps the one it has.
    /// </summary>
    public void SetPodiumPosition(Vector3 position, Vector3? rotation = null)
    {
        if (podiumHolder is null)
            return;
        podiumHolder.Position = position;
        if (rotation is { } euler)
            podiumHolder.LocalEulerAngles = euler;
    }

    /// <summary>
    /// Skips missing and destroyed characters, so an index here is not a place: with the first one
    /// gone, the second-place character comes first.
    /// </summary>
    public IEnumerable<GameCharacterController> PlaceCharacters =>
        new[] { firstPlaceCharacterController, secondPlaceCharacterController, thirdPlaceCharacterController }.OfType<GameCharacterController>().Where(c => c.IsAlive);

    /// <summary>Dresses the podium for the players in finishing order (at least three).</summary>
    public async Task SetPodium(List<GameplayPlayerData>? playerPodiumDatas)
    {
        // The character setup indexes players 0 to 2 unchecked and relies on this test. Players
        // beyond the third get no character, only a component display if there is one for them.
        if (playerPodiumDatas is not { Count: >= 3 } players)
        {
            Engine.Log.Error($"[PodiumResultCharactersView] Expected at least 3 players, got {playerPodiumDatas?.Count ?? 0}");
            return;
        }
        await SetPlayersComponents(players).WaitAsync(destroyToken);
        await SetupCharacterControllers(players);
    }

    public void PositionCharacterControllersOnPodium()
    {
        var characters = new[] { firstPlaceCharacterController, secondPlaceCharacterController, thirdPlaceCharacterController };
        // Stops at the shorter list: with two places, the third character stays where it is.
        for (var i = 0; i < characters.Length && i < podiumCharacterPlaces.Count; i++)
            if (characters[i] is { IsAlive: true } character && podiumCharacterPlaces[i] is { } place)
                character.Transform.SetPositionAndRotation(place.Position, place.Rotation);
    }

    /// <summary>Three different happy variants of six for the three places.</summary>
    public void PlayPodiumAnimations()
    {
        var variants = new[] { 0, 1, 2, 3, 4, 5 };
        for (var k = variants.Length; k >= 2; k--)
        {
            // Each pass swaps a random entry of the first k into slot k - 1, which later passes
            // leave alone. From 0 1 2 3 4 5, k = 6 with j = 2 gives 0 1 5 3 4 2. Swapping only
            // reorders, so the three variants used always differ.
            var j = Engine.Random.Range(0, k);
            (variants[j], variants[k - 1]) = (variants[k - 1], variants[j]);
        }
        firstPlaceCharacterController?.TriggerHappy(variants[0], false);
        secondPlaceCharacterController?.TriggerHappy(variants[1], false);
        thirdPlaceCharacterController?.TriggerHappy(variants[2], false);
    }

    /// <summary>The names stand on world canvases: they are drawn through the camera that frames the podium.</summary>
    public void SetNamesCamera(Camera? camera)
    {
        foreach (var display in components3DControllers)
            if (display?.NameLabel?.GetComponentInParent<Runtime.UI.Canvas>(includeInactive: true) is { } canvas)
                canvas.WorldCamera = camera;
    }

    public void ClearComponents()
    {
        foreach (var display in components3DControllers)
            display?.ClearComponents();
        foreach (var character in PlaceCharacters.ToArray())
            GameObject.Destroy(character.GameObject);
        // Dropping the references along with the flag makes the next SetPodium create new
        // characters.
        firstPlaceCharacterController = secondPlaceCharacterController = thirdPlaceCharacterController = null;
        characterControllersCreated = false;
    }

    protected override void OnDestroy()
    {
        // Cancel comes before Dispose because disposing alone would not release the tasks waiting
        // on the token.
        destroyed.Cancel();
        destroyed.Dispose();
    }

    private async Task SetPlayersComponents(List<GameplayPlayerData> players)
    {
        var loads = new List<Task>();
        for (var i = 0; i < components3DControllers.Count; i++)
        {
            if (components3DControllers[i] is not { } display)
                continue;
            // Displays without a player are hidden: with three players, a fourth display goes
            // dark.
            if (i >= players.Count)
            {
                display.GameObject.SetActive(false);
                continue;
            }
            display.GameObject.SetActive(true);
            display.SetNameLabel(players[i].playerName, players[i].isAI ? opponentColor : playerColor);
            // A player without inventory data, or whose equipped set is unknown, still shows a
            // name but loads nothing.
            if (players[i].inventoryData is { } inventory && inventory.equippedSets.TryGetValue(inventory.equippedSet ?? "", out var set))
                foreach (var id in set)
                    if (inventoryService?.GetItemData(id) is { } item)
                        loads.Add(SafeSetComponentAsync(display, item));
        }
        await Task.WhenAll(loads);
    }

    private async Task SafeSetComponentAsync(Components3DViewController controller, ItemData itemData)
    {
        // Catching here keeps one broken item from failing the WhenAll over all loads, and with it
        // the whole podium.
        try
        {
            await controller.SetComponentAsync(itemData);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Error($"[PodiumResultCharactersView] Error setting component: {e}");
        }
    }

    private async Task SetupCharacterControllers(List<GameplayPlayerData> players)
    {
        // Reuse needs all three characters alive; if even one is gone, the remaining ones are
        // destroyed and all are made again.
        if (!characterControllersCreated || PlaceCharacters.Count() < 3)
        {
            ClearCharactersOnly();
            var factories = players.Take(3).Select(_ => new CharacterFactory()).ToArray();
            // ToArray starts the three creations at once and only once; the catch below reads this
            // list again, and a lazy query would make further characters there.
            var made = factories.Select((f, i) => f.GetPodiumCharacterController(Dictionary(players[i].vanities), Dictionary(players[i].profileCustomizationParams), false)).ToArray();
            GameCharacterController[] characters;
            try
            {
                characters = await Task.WhenAll(made).WaitAsync(destroyToken);
            }
            catch
            {
                // Characters that were made before another failed must not stand about the scene.
                foreach (var task in made.Where(t => t.IsCompletedSuccessfully))
                    GameObject.Destroy(task.Result.GameObject);
                throw;
            }
            foreach (var factory in factories)
                factory.Clear();
            (firstPlaceCharacterController, secondPlaceCharacterController, thirdPlaceCharacterController) = (characters[0], characters[1], characters[2]);
            foreach (var character in characters)
                character.Transform.SetParent(podiumHolder, true);
            characterControllersCreated = true;
            return;
        }
        var places = new[] { firstPlaceCharacterController!, secondPlaceCharacterController!, thirdPlaceCharacterController! };
        // The vanities of all three are awaited before any body parameters are applied.
        await Task.WhenAll(places.Select((c, i) => c.vanityController?.OnVanityChange(Dictionary(players[i].vanities)) ?? Task.CompletedTask)).WaitAsync(destroyToken);
        for (var i = 0; i < places.Length; i++)
            places[i].vanityController?.OnPlayerParametersChange(Dictionary(players[i].profileCustomizationParams));
    }

    /// <summary>
    /// Leaves the component displays alone, since SetPodium has just filled them when this runs;
    /// ClearComponents would empty them again.
    /// </summary>
    private void ClearCharactersOnly()
    {
        foreach (var character in PlaceCharacters.ToArray())
            GameObject.Destroy(character.GameObject);
        firstPlaceCharacterController = secondPlaceCharacterController = thirdPlaceCharacterController = null;
        characterControllersCreated = false;
    }

    /// <summary>
    /// Copies the entries, so the characters do not share the player's own dictionary; null becomes
    /// an empty one.
    /// </summary>
    private static SerializedDictionary<string, string> Dictionary(Dictionary<string, string>? entries)
    {
        var result = new SerializedDictionary<string, string>();
        if (entries is not null)
            foreach (var (key, value) in entries)
                result[key] = value;
        return result;
    }
}
