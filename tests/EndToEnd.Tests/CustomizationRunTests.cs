/*
 * Works the customization pages with injected pointer and key events and checks the outcome in the
 * services, on the menu character and on the server. Click, Drag and Type advance the game's
 * frames themselves, so the UI has handled the input when they return, while slower effects are
 * awaited with Until. Each test starts the game twice on one folder: the first rig is closed by
 * its using block before the second opens, and locals declared outside the block carry the
 * expected values across. FailFunction and Card reach the rig's server over HTTP beside the game,
 * so they need a rig that is still running.
 */
using Project;
using Project.Services;
using Runtime.Input;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.UserData;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using UI.Vanities;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The customization tab through the whole game and its embedded server: a granted top hat worn from the hats' grid
/// and the body size set to the middle, both sent once when the page goes, nothing more on a second visit, and
/// worn again after a restart on the same folder; a rename and an avatar through their windows, seen by another
/// account and after a restart, and a rename the server fails.
/// </summary>
[Collection("Engine")]
public sealed class CustomizationRunTests : IDisposable
{
    /// <summary>
    /// Shared by both starts within a test, which is how the second finds the player of the first.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-customization-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Clicks at a fraction of the rectangle's width and at half its height: a rectangle at x 100,
    /// 200 wide, is hit at x 200 by default.
    /// </summary>
    private static void Click(FlowRig game, Runtime.Scenes.RectTransform rect, float along = 0.5f)
    {
        // The rectangle is measured after the UI has come to rest; measured earlier, the click
        // could land where the target no longer is.
        game.UntilUiSettles();
        var screen = UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width * along, screen.Y + screen.Height / 2f);
        // The move gets a frame of its own, so the pointer is over the target before the press.
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        // Taken just before the press, for the failure message of the inventory page's wait.
        PressedAmong = FlowRig.WindowsNow();
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        // Frames between press and release keep them apart, so the UI sees a held press and then
        // its end.
        game.Frames(2);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    /// <summary>The windows shown when the last press went down.</summary>
    private static string PressedAmong = "";

    /// <summary>Presses on the handle and drags it, a few moves on, to the given fraction along the area it slides in.</summary>
    private static void Drag(FlowRig game, Runtime.Scenes.RectTransform handle, Runtime.Scenes.RectTransform area, float along)
    {
        // Measures at once, without Click's wait for the UI to settle, so the handle must be at
        // rest when this is called.
        var from = UIGeometry.ScreenRect(handle);
        var to = UIGeometry.ScreenRect(area);
        var (x0, y) = (from.X + from.Width / 2f, from.Y + from.Height / 2f);
        // Only x comes from the area, y stays at the handle's centre. With an area at x 400, 200
        // wide, a fraction of 0.25 gives 450.
        var x1 = to.X + to.Width * along;
        game.Engine.Input.Inject(InputEvent.Move(x0, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x0, y, 0));
        game.Frames(2);
        // Four equal steps, so the slider sees a movement and not a jump: from 300 to 500 they are
        // 350, 400, 450 and 500. The last lies on the point of release.
        for (var step = 1; step <= 4; step++)
        {
            game.Engine.Input.Inject(InputEvent.Move(x0 + (x1 - x0) * step / 4f, y));
            game.Frames(1);
        }
        game.Engine.Input.Inject(InputEvent.Up(x1, y, 0));
        game.Frames(2);
    }

    /// <summary>The game's buttons take no input while a window changes (the waiting window around an equip).</summary>
    private static void Settled(FlowRig game) =>
        game.Until(() => Core.UI!.GetWindows<Veltrane.UI.IWindow>().All(w => !w.IsInTransition) && Core.UI.GetWindow<WaitingWindow>() is not { IsVisible: true }, "no window changing");

    private static Runtime.Scenes.RectTransform Named(InventoryWindow page, string name) => Named(page.GameObject, name);

    /// <summary>
    /// Takes the first match, so a name used twice below the root gives the earlier one; a missing
    /// name throws.
    /// </summary>
    private static Runtime.Scenes.RectTransform Named(Runtime.Scenes.GameObject root, string name) =>
        root.GetComponentsInChildren<Runtime.Scenes.RectTransform>(true).First(r => r.GameObject.Name == name);

    /// <summary>Selects what the focused field holds and types the text over it, key by key, Shift for capitals.</summary>
    private static void Type(FlowRig game, string text)
    {
        // Press and release each get a frame, so a letter typed twice in a row counts as two
        // presses.
        void Press(KeyCode key)
        {
            game.Engine.Input.Inject(InputEvent.KeyPress(key));
            game.Frames(1);
            game.Engine.Input.Inject(InputEvent.KeyRelease(key));
            game.Frames(1);
        }
        // Control is held around A to select the old text and let go before typing, or the letters
        // would arrive as shortcuts.
        game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.LeftControl));
        game.Frames(1);
        Press(KeyCode.A);
        game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.LeftControl));
        game.Frames(1);
        foreach (var c in text)
        {
            // Counts from the first digit or letter key: '5' is Alpha0 + 5, 'G' is A + 6. Only
            // ASCII letters and digits are covered; any other character would land on an unrelated
            // key.
            var key = char.IsAsciiDigit(c) ? KeyCode.Alpha0 + (c - '0') : KeyCode.A + (char.ToLowerInvariant(c) - 'a');
            if (char.IsUpper(c))
            {
                game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.LeftShift));
                game.Frames(1);
            }
            Press(key);
            if (char.IsUpper(c))
            {
                game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.LeftShift));
                game.Frames(1);
            }
        }
    }

    private sealed class GrantArgs
    {
        /// <summary>
        /// The test looks for this same id in the grid, on the character and after the restart, so
        /// they have to change together.
        /// </summary>
        public string vanityId { get; set; } = "hat_top";
    }

    [Fact]
    public void A_granted_top_hat_and_a_middle_body_size_are_sent_once_when_the_page_goes_and_are_worn_after_a_restart()
    {
        // Declared outside the block because the second start is compared with it.
        string sizeText;
        using (var game = new FlowRig(folder, debugServer: true))
        {
            game.PlayTutorial();
            var saves = Core.GetService<UserSaveDataService>()!;
            // Writes three matches in arena 0 straight into the save instead of playing them. The
            // total is refreshed by hand, and the bar's locks are checked again further down.
            saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 3 };
            saves.RefreshPlayedMatchesInTotal(false);
            var backend = Core.GetService<IBackendService>()!;
            var vanity = Core.GetService<IVanityService>()!;
            var profile = Core.GetService<IProfileCustomizationService>()!;
            var granted = false;
            backend.ExecuteFunction("DebugVanityGrant", new GrantArgs(), reply =>
            {
                // The function is called past the vanity service, so the test itself puts the
                // returned user data into the local copy. The flag is set afterwards, which makes
                // ownership readable once the wait ends.
                backend.UpdateLocalUserData(System.Text.Json.Nodes.JsonNode.Parse(reply)!["userData"]!.ToJsonString());
                granted = true;
            }, e => Assert.Fail(e));
            game.Until(() => granted, "the grant");
            Assert.True(vanity.IsVanityOwned("hat_top"));
            var sent = new List<string>();
            // Subscribed after the grant, so the list holds what the game sends from here on. It
            // is not cleared between the two visits.
            backend.ExecuteFunctionTriggered += name => sent.Add(name);

            var bar = game.Window<MenuBottomHud>()!;
            bar.View!.CheckButtonLocks();
            game.Frames(5);
            game.UntilMenuTakesInput();
            // The menu's components stand beside the character's spot, the putter loaded, on the home page and the
            // inventory page's equipment tab; the customization tab hides them.
            var components = Podium.MenuComponentesView.Current!;
            Assert.True(components.IsShown);
            var spot = ProjectDIContainer.Instance!.GetReference<LoadedArenaDataHolder>()!.ArenaData!.CharacterMenuElementsPosition;
            Assert.True(System.Numerics.Vector3.Distance(spot, components.componentsHolder!.Position) < 1e-3f, $"{components.componentsHolder.Position}");
            // The slot's object is null until its model has loaded. Single also fails if there is
            // no bat slot or more than one.
            game.Until(() => components.components3DController!.ComponentsSlots.Single(s => s.ComponentType == "bat").GetCurrentLoadedComponentGO() is not null, "the menu's putter");
            Click(game, bar.View!.inventoryButton!.GetTransform()!);
            // The message is built before the wait begins, so its values describe the moment right
            // after the click, not the time-out.
            game.Until(() => game.Window<InventoryWindow>() is { IsVisible: true, IsInTransition: false },
                $"the inventory page (page {Core.GetService<MenuPagesService>()?.CurrentWindowKey}, page switches blocked {Core.GetService<MenuPagesService>()?.Blocked}, inventory unlocked {Core.GetService<MenuPagesService>()?.IsPageUnlocked(PopupWindowKeys.InventoryWindow)}, input blocked {Core.GetService<InputBlockingService>()?.IsInputBlocked}, over it {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name}, hit {FlowRig.HitsAt(bar.View!.inventoryButton!.GetTransform()!)}, pressed among {PressedAmong}, now among {FlowRig.WindowsNow()})");
            var page = game.Window<InventoryWindow>()!;
            Assert.True(components.IsShown);
            Settled(game);
            Click(game, Named(page, "Tab_customization"));
            Assert.False(components.IsShown);
            Click(game, Named(page, "Category_head"));
            Click(game, Named(page, "Sub_hat"));
            // The frames are reached by position: 0 is the grid with the hats, 1 the body
            // adjustment cast further down. Reordering them breaks both lookups.
            var grid = page.View!.characterCustomizationFrame!.vanitiesSelectionFrameManager!.vanitySelectionFrames[0];
            var top = grid.ShownButtons.First(b => b.CurrentVanityData!.itemId == "hat_top");
            Click(game, (Runtime.Scenes.RectTransform)top.Transform);
            // The worn set, the button's mark and the character's model are awaited one after
            // another, since they need not change in the same frame.
            game.Until(() => vanity.GetCurrentSet()["hat"] == "hat_top", "the top hat worn", 10);
            game.Until(() => top.InUse, "the top hat's in-use mark");
            var character = ProjectDIContainer.Instance!.GetReference<Systems.Game.MenuCharacterController>()!.GetCharacter(Systems.Game.PlayerType.Player)!;
            game.Until(() => character.vanityController!.currentVanities.GetValueOrDefault("hat") == "hat_top", "the menu character in the top hat");

            Settled(game);
            Click(game, Named(page, "Category_body"));
            Click(game, Named(page, "Sub_bodySize"));
            var slider = ((BodyAdjustmentFrame)page.View.characterCustomizationFrame.vanitiesSelectionFrameManager.vanitySelectionFrames[1]).sizeSlider!;
            // The server drew the starting size; the handle is dragged to the middle, or to a quarter when the drawn
            // size lies near the middle, so the drag is a change that is sent.
            var drawn = float.Parse(profile.GetCurrentParameters()["bodySize"], System.Globalization.CultureInfo.InvariantCulture);
            // A drawn size of 0.55 is 0.05 from the middle, so the target becomes 0.25; a drawn
            // 0.8 is dragged to 0.5.
            var target = MathF.Abs(drawn - 0.5f) < 0.1f ? 0.25f : 0.5f;
            // The handle's parent is the area it slides in, so the fraction along it should match
            // the slider's normalized value.
            Drag(game, (Runtime.Scenes.RectTransform)slider.HandleRect!.Transform, (Runtime.Scenes.RectTransform)slider.HandleRect.Parent!, target);
            Assert.True(MathF.Abs(slider.NormalizedValue - target) < 0.02f, $"the slider at {slider.NormalizedValue}, dragged to {target}");
            // The slider's real value is the expected one, as the drag may end up to 0.02 off the
            // target. The invariant culture keeps the decimal point that the stored parameter
            // uses.
            sizeText = slider.NormalizedValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(sizeText, profile.GetCurrentParameters()["bodySize"]);
            // The character's size runs on a scale a hundred times the slider's: 0.5 on the slider
            // is 50 on the body.
            game.Until(() => character.vanityController!.vanityBodyData is { } body && MathF.Abs(body.currentBodySize - slider.NormalizedValue * 100f) < 0.01f, "the menu character's body size");
            // The hat is already worn locally but must not have been sent while the page is open.
            Assert.DoesNotContain("VanityEquipVanities", sent);

            // The home page: the page hides and sends each once; a second visit that changes nothing sends nothing.
            Click(game, bar.View.mainButton!.GetTransform()!);
            game.Until(() => page.IsHidden, "the page hidden");
            Assert.True(components.IsShown);
            // Uses the engine's own wait and its result, so the message below is built after the
            // wait and lists what was really sent.
            var both = game.Engine.RunUntil(() => sent.Contains("VanityEquipVanities") && sent.Contains("ProfileCustomizationSetParameters"), TimeSpan.FromSeconds(30));
            Assert.True(both, $"sent: {string.Join(",", sent.Distinct())}");
            // Gives an unwanted repeat time to appear before the visits are counted; the 60 frames
            // after the second visit do the same.
            game.Frames(60);
            Click(game, bar.View.inventoryButton.GetTransform()!);
            game.Until(() => page is { IsVisible: true, IsInTransition: false }, "the inventory page again");
            Click(game, bar.View.mainButton.GetTransform()!);
            game.Until(() => page.IsHidden, "the page hidden again");
            game.Frames(60);
            // The list spans both visits, so a count of one proves the first visit sent and the
            // second did not.
            Assert.Equal(1, sent.Count(s => s == "VanityEquipVanities"));
            Assert.Equal(1, sent.Count(s => s == "ProfileCustomizationSetParameters"));
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        }

        // A new start on the same folder wears what the server stored.
        using var again = new FlowRig(folder, debugServer: true);
        // No tutorial is played this time: the folder already holds a player, who goes to the
        // menu.
        again.InState(FlowStates.Menu);
        var worn = Core.GetService<IVanityService>()!.GetCurrentSet();
        Assert.Equal("hat_top", worn["hat"]);
        // Compared as text, so a value rounded or formatted differently on its way through the
        // server would fail.
        Assert.Equal(sizeText, Core.GetService<IProfileCustomizationService>()!.GetCurrentParameters()["bodySize"]);
    }
    /// <summary>
    /// Has the server fail the next calls of the named function, as many as count says. It blocks
    /// until the server has accepted this, so the click that follows is sure to meet the failure.
    /// </summary>
    private static void FailFunction(FlowRig game, string name, int count)
    {
        using var http = new HttpClient();
        using var response = System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(http, new Uri(game.ServerAddress, "Admin/FailFunction"),
            new { Name = name, Count = count, ErrorMessage = "The database is down." }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.ToString());
    }

    /// <summary>The public card of a player as a new account on the same server reads it.</summary>
    private static System.Text.Json.Nodes.JsonNode Card(FlowRig game, string playerId) => Task.Run(async () =>
    {
        // Runs on the thread pool, so blocking on the result below cannot hold up continuations
        // that want the test's thread.
        using var http = new HttpClient();
        var client = new Vendors.PlayFab.PlayFabClient(http, TimeProvider.System, new Vendors.PlayFab.PlayFabSettings { TitleId = "HALV", ServerAddress = game.ServerAddress });
        // A fresh device id creates a new account on each call, so the card is read by someone
        // other than the player.
        var login = await client.LoginWithAndroidDeviceIDAsync(new Vendors.PlayFab.LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "device-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        Assert.True(login.IsSuccess, login.Error?.ErrorMessage);
        var call = await client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest
        {
            FunctionName = "GetPlayerProfile",
            FunctionParameter = new System.Text.Json.Nodes.JsonObject { ["playerID"] = playerId }.ToJsonString(),
        });
        Assert.True(call.IsSuccess, call.Error?.ErrorMessage);
        // The result is JSON whose data field is itself JSON in a string, hence the second parse.
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(call.Result!.FunctionResult!)!;
        return System.Text.Json.Nodes.JsonNode.Parse(envelope["data"]!.GetValue<string>())!;
    }).GetAwaiter().GetResult();

    [Fact]
    public void A_rename_and_avatar_3_reach_the_server_the_top_bar_and_another_accounts_card_and_a_failed_rename_keeps_the_window_open()
    {
        // Both are set in the first run and checked again after the restart.
        string player;
        string wantedText;
        using (var game = new FlowRig(folder, debugServer: true))
        {
            game.PlayTutorial();
            var saves = Core.GetService<UserSaveDataService>()!;
            var user = Core.GetService<IUserDataService>()!;
            player = Core.GetService<IBackendService>()!.PlayerId!;
            // The flag is followed through the test: false here, still false after the failed
            // call, true after the rename and the restart.
            Assert.False(saves.NameChanged!.Value);
            // The top bar's avatar opens the profile, and over it the name window in its creation mode.
            var top = game.Window<MenuTopHud>()!;
            game.UntilMenuTakesInput();
            Click(game, Named(top.GameObject, "Avatar"));
            ChangeNameWindow? window = null;
            game.Until(() => (window = game.Window<ChangeNameWindow>()) is { IsVisible: true, IsInTransition: false }, "the name window");
            Assert.True(window!.View!.avatarFrameObject!.ActiveSelf, "the creation mode's avatar picker");
            Settled(game);

            // The server fails the call: the window stays, nothing is confirmed.
            FailFunction(game, "UserDataSetUserName", 1);
            // The failure was ordered for one call, so the first Confirm meets it and the second
            // goes through.
            Click(game, Named(window!.GameObject, "Input"));
            Type(game, "Golfer5");
            Assert.Equal("Golfer5", window.View!.GetNickInput());
            Click(game, Named(window.GameObject, "Confirm"));
            CustomMessageDialogWindow? dialog = null;
            // The cast gives null while another window has the focus, so the wait goes on until
            // the dialog is on top.
            game.Until(() => (dialog = Core.UI!.GetCurrentFocusedWindow() as CustomMessageDialogWindow) is { IsVisible: true, IsInTransition: false }, "the server-error dialog");
            // The window must have left its waiting state, or the second Confirm could not start a
            // new call.
            Assert.False(window.InFlight);
            Assert.True(window.IsVisible);
            Assert.False(saves.NameChanged.Value);
            Assert.NotEqual("Golfer5", user.UserName);
            // The dialog is closed and the windows settle before Confirm is clicked again, as
            // clicks during a change are lost. The typed name is still in the field.
            Click(game, (Runtime.Scenes.RectTransform)dialog!.view!.buttons[0].button!.Transform);
            game.Until(() => dialog.IsHidden, "the dialog closed");
            Settled(game);

            // Again, with the server well: the name is taken and shows on the top bar.
            Click(game, Named(window.GameObject, "Confirm"));
            game.Until(() => saves.NameChanged.Value, "the rename");
            game.Until(() => window.IsHidden, "the name window closed");
            Assert.Equal("Golfer5", user.UserName);
            Assert.Equal("Golfer5", top.View!.playerTopBarView!.nameLabel!.Text);

            // The profile's avatar opens the selection; avatar 3 is tapped there, or 4 when creation drew 3.
            var chosen = Core.GetService<AvatarsService>()!;
            // The avatar drawn at creation must have reached the server first; otherwise its late
            // arrival could be mixed up with the choice made below.
            game.Until(() => user.UserAvatar == chosen.GetChosenAvatarId().ToString(System.Globalization.CultureInfo.InvariantCulture), "the created profile's avatar on the server");
            // The avatar tapped must differ from the current one, or the waits that follow would
            // pass without any change.
            var wanted = chosen.GetChosenAvatarId() == 3 ? 4 : 3;
            var settings = game.Window<SettingsWindow>()!;
            Assert.True(settings.IsVisible);
            Settled(game);
            Click(game, Named(settings.GameObject, "AvatarButton"));
            AvatarSelectionWindow? avatars = null;
            game.Until(() => (avatars = game.Window<AvatarSelectionWindow>()) is { IsVisible: true, IsInTransition: false }, "the avatar window");
            Settled(game);
            // Buttons are matched by the avatar's id and not by position; one without an avatar is
            // passed over.
            Click(game, (Runtime.Scenes.RectTransform)avatars!.Buttons.First(b => b.Avatar?.ID == wanted).Transform);
            wantedText = wanted.ToString(System.Globalization.CultureInfo.InvariantCulture);
            game.Until(() => user.UserAvatar == wantedText, "the server's avatar");
            game.Until(() => avatars.IsHidden, "the avatar window closed");
            Assert.Equal(wanted, chosen.GetChosenAvatarId());
            var topAvatar = top.View!.playerTopBarView!.playerAvatarImage!;
            // The name alone doesn't show that the picture changed, so the sprite itself is
            // compared; an empty image keeps the wait going.
            game.Until(() => topAvatar.Sprite is { } shown && shown == chosen.GetChosenAvatarSprite(), "the avatar on the top bar");

            // Read while the first rig still runs, because the request goes to that rig's server
            // address.
            var card = Card(game, player);
            Assert.Equal(("Golfer5", wantedText), (card["userDisplayName"]!.GetValue<string>(), card["userAvatar"]!.GetValue<string>()));
            // Errors from the ordered failure are allowed and recognised by the text given to
            // FailFunction; any other error fails the test.
            Assert.True(game.Errors.All(e => e.Contains("The database is down.", StringComparison.Ordinal)), string.Join("\n", game.Errors));
        }

        using var again = new FlowRig(folder, debugServer: true);
        again.InState(FlowStates.Menu);
        // The same player id shows that the restart logged in to the old account, so the name and
        // avatar below are that account's.
        Assert.Equal(player, Core.GetService<IBackendService>()!.PlayerId);
        Assert.Equal(("Golfer5", wantedText), (Core.GetService<IUserDataService>()!.UserName, Core.GetService<IUserDataService>()!.UserAvatar));
        Assert.True(Core.GetService<UserSaveDataService>()!.NameChanged!.Value);
    }
}
