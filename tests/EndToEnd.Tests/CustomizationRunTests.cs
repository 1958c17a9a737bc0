using Project;
using Project.Services;
using Runtime.Input;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using UI.Vanities;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The customization tab through the whole game and its embedded server: a granted top hat worn from the hats' grid
/// and the body size set to the middle, both sent once when the page goes, nothing more on a second visit, and
/// worn again after a restart on the same folder.
/// </summary>
[Collection("Engine")]
public sealed class CustomizationRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-customization-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Click(FlowRig game, Runtime.Scenes.RectTransform rect, float along = 0.5f)
    {
        var screen = UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width * along, screen.Y + screen.Height / 2f);
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(2);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    /// <summary>The game's buttons take no input while a window changes (the waiting window around an equip).</summary>
    private static void Settled(FlowRig game) =>
        game.Until(() => Core.UI!.GetWindows<Veltrane.UI.IWindow>().All(w => !w.IsInTransition) && Core.UI.GetWindow<WaitingWindow>() is not { IsVisible: true }, "no window changing");

    private static Runtime.Scenes.RectTransform Named(InventoryWindow page, string name) =>
        page.GameObject.GetComponentsInChildren<Runtime.Scenes.RectTransform>(true).First(r => r.GameObject.Name == name);

    private sealed class GrantArgs
    {
        public string vanityId { get; set; } = "hat_top";
    }

    [Fact]
    public void A_granted_top_hat_and_a_middle_body_size_are_sent_once_when_the_page_goes_and_are_worn_after_a_restart()
    {
        using (var game = new FlowRig(folder, debugServer: true))
        {
            game.PlayTutorial();
            var saves = Core.GetService<UserSaveDataService>()!;
            saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 3 };
            saves.RefreshPlayedMatchesInTotal(false);
            var backend = Core.GetService<IBackendService>()!;
            var vanity = Core.GetService<IVanityService>()!;
            var profile = Core.GetService<IProfileCustomizationService>()!;
            var granted = false;
            backend.ExecuteFunction("DebugVanityGrant", new GrantArgs(), reply =>
            {
                backend.UpdateLocalUserData(System.Text.Json.Nodes.JsonNode.Parse(reply)!["userData"]!.ToJsonString());
                granted = true;
            }, e => Assert.Fail(e));
            game.Until(() => granted, "the grant");
            Assert.True(vanity.IsVanityOwned("hat_top"));
            var sent = new List<string>();
            backend.ExecuteFunctionTriggered += name => sent.Add(name);

            var bar = game.Window<MenuBottomHud>()!;
            bar.View!.CheckButtonLocks();
            game.Frames(5);
            Click(game, bar.View!.inventoryButton!.GetTransform()!);
            game.Until(() => game.Window<InventoryWindow>() is { IsVisible: true, IsInTransition: false }, "the inventory page");
            var page = game.Window<InventoryWindow>()!;
            Settled(game);
            Click(game, Named(page, "Tab_customization"));
            Click(game, Named(page, "Category_head"));
            Click(game, Named(page, "Sub_hat"));
            var grid = page.View!.characterCustomizationFrame!.vanitiesSelectionFrameManager!.vanitySelectionFrames[0];
            var top = grid.ShownButtons.First(b => b.CurrentVanityData!.itemId == "hat_top");
            // The grid's handler of a tap on the hat (the taps themselves are the frame tests'), in a frame as a tap
            // runs, so the character's dressing continues on the main thread.
            game.Engine.MainThread.Post(_ => grid.EquipVanityWithDownloadCheck("hat_top", top.EquipmentSlotType), null);
            game.Until(() => vanity.GetCurrentSet()["hat"] == "hat_top", "the top hat worn", 10);
            game.Until(() => top.InUse, "the top hat's in-use mark");
            var character = ProjectDIContainer.Instance!.GetReference<Systems.Game.MenuCharacterController>()!.GetCharacter(Systems.Game.PlayerType.Player)!;
            game.Until(() => character.vanityController!.currentVanities.GetValueOrDefault("hat") == "hat_top", "the menu character in the top hat");

            Settled(game);
            Click(game, Named(page, "Category_body"));
            Click(game, Named(page, "Sub_bodySize"));
            var slider = ((BodyAdjustmentFrame)page.View.characterCustomizationFrame.vanitiesSelectionFrameManager.vanitySelectionFrames[1]).sizeSlider!;
            slider.NormalizedValue = 0.5f;
            Assert.Equal("0.5", profile.GetCurrentParameters()["bodySize"]);
            Assert.DoesNotContain("VanityEquipVanities", sent);

            // The home page: the page hides and sends each once; a second visit that changes nothing sends nothing.
            Click(game, bar.View.mainButton!.GetTransform()!);
            game.Until(() => page.IsHidden, "the page hidden");
            var both = game.Engine.RunUntil(() => sent.Contains("VanityEquipVanities") && sent.Contains("ProfileCustomizationSetParameters"), TimeSpan.FromSeconds(30));
            Assert.True(both, $"sent: {string.Join(",", sent.Distinct())}");
            game.Frames(60);
            Click(game, bar.View.inventoryButton.GetTransform()!);
            game.Until(() => page is { IsVisible: true, IsInTransition: false }, "the inventory page again");
            Click(game, bar.View.mainButton.GetTransform()!);
            game.Until(() => page.IsHidden, "the page hidden again");
            game.Frames(60);
            Assert.Equal(1, sent.Count(s => s == "VanityEquipVanities"));
            Assert.Equal(1, sent.Count(s => s == "ProfileCustomizationSetParameters"));
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        }

        // A new start on the same folder wears what the server stored.
        using var again = new FlowRig(folder, debugServer: true);
        again.InState(FlowStates.Menu);
        var worn = Core.GetService<IVanityService>()!.GetCurrentSet();
        Assert.Equal("hat_top", worn["hat"]);
        Assert.Equal("0.5", Core.GetService<IProfileCustomizationService>()!.GetCurrentParameters()["bodySize"]);
    }
}
