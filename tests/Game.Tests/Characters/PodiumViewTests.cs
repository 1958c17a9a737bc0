/*
 * Runs the podium view on a `DressingRig` and checks its name displays, its three places, the
 * happy animations and the clean-up. `Player` makes the match data and `View` hands over an
 * initialised view that is switched off. `SetPodium` returns a task, so `rig.Run` drives it to its
 * end before a test reads the characters. A second `SetPodium` dresses the same characters again,
 * and `ClearComponents` ends their life. The last test needs no view: it checks the copy of the
 * equipped set that goes into the match data.
 */
using Controllers;
using Game.Match;
using Runtime.Content;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class PodiumViewTests
{
    /// <summary>
    /// The name joins both ids, as in "body_malehat_cap", so players with different pairs can be
    /// told apart by name. The size "0.5" reaches the bodies as a blend shape weight of 50.
    /// </summary>
    private static GameplayPlayerData Player(string body, string hat) => new()
    {
        playerName = body + hat,
        vanities = new() { ["body"] = body, ["hat"] = hat, ["head"] = "head_round" },
        profileCustomizationParams = new() { ["bodySize"] = "0.5" },
    };

    private static PodiumResultCharactersView View(DressingRig rig)
    {
        var view = rig.Engine.Resources.Load<Template>(PodiumResultCharactersView.ResourcePath)!.Instantiate().GetComponent<PodiumResultCharactersView>()!;
        view.Initialize();
        view.EnableView(false);
        return view;
    }

    [Fact]
    public void Fewer_than_three_players_leave_the_podium_as_it_was()
    {
        using var rig = new DressingRig();
        var view = View(rig);
        // Two players are refused as a whole: an error gives the count, and no character is
        // created for the places that could have been filled.
        rig.Run(view.SetPodium([Player("body_male", "hat_cap"), Player("body_female", "hat_top")]));
        Assert.Contains("[PodiumResultCharactersView] Expected at least 3 players, got 2", rig.Bodies.Errors);
        Assert.False(view.characterControllersCreated);
    }

    [Fact]
    public void Five_players_show_five_of_the_six_shipped_component_displays_with_their_names_and_the_first_three_on_the_places()
    {
        using var rig = new DressingRig();
        var view = View(rig);
        // One display per player of a full match, each with the putter, grip, bag and ball slots and a name label.
        var displays = view.components3DControllers.Select(d => d!).ToList();
        Assert.Equal(6, displays.Count);
        Assert.All(displays, d => Assert.Equal(["bat", "wrap", "bag", "default_ball"], d.ComponentsSlots.Select(s => s.ComponentType)));
        Assert.All(displays, d => Assert.NotNull(d.NameLabel?.GetComponentInParent<Runtime.UI.Canvas>(includeInactive: true)));
        Assert.All(displays, d => Assert.True(d.Transform.IsChildOf(view.podiumHolder!)));
        // Odd positions are AI players, so the expected label colours alternate between the
        // player's and the opponent's.
        var players = new[] { ("body_male", "hat_cap"), ("body_female", "hat_top"), ("body_male", "hat_beanie"), ("body_female", "hat_cap"), ("body_male", "hat_top") }
            .Select((p, i) => { var player = Player(p.Item1, p.Item2); player.isAI = i % 2 == 1; return player; }).ToList();

        rig.Run(view.SetPodium(players));

        Assert.Equal([true, true, true, true, true, false], displays.Select(d => d.GameObject.ActiveSelf));
        Assert.Equal(players.Select(p => p.playerName), displays.Take(5).Select(d => d.NameLabel!.Text));
        Assert.Equal([view.playerColor, view.opponentColor, view.playerColor, view.opponentColor, view.playerColor], displays.Take(5).Select(d => d.NameLabel!.Color));
        // Five displays are filled but only the first three players get a character. The names are
        // those of the worn objects, not ids: "hat_beanie" is worn as an object called "Beanie".
        Assert.Equal(["hat_cap", "hat_top", "Beanie"], view.PlaceCharacters.Select(p => p.vanityController!.vanityBodyData!.hatObject!.Name));
        Assert.Empty(rig.Bodies.Errors);
    }

    [Fact]
    public void Three_places_are_dressed_stand_on_their_blocks_and_are_re_dressed_on_the_next_podium()
    {
        using var rig = new DressingRig();
        var view = View(rig);
        rig.Run(view.SetPodium([Player("body_male", "hat_cap"), Player("body_female", "hat_top"), Player("body_male", "hat_beanie"), Player("body_female", "hat_cap")]));
        // The podium is moved first and the characters are put on it afterwards, so they are
        // compared with the places where these ended up.
        view.SetPodiumPosition(new System.Numerics.Vector3(0, 1.8f, -10), new System.Numerics.Vector3(6, 0, 0));
        view.PositionCharacterControllersOnPodium();
        var places = view.PlaceCharacters.ToArray();
        Assert.Equal(3, places.Length);
        Assert.Equal(["hat_cap", "hat_top", "Beanie"], places.Select(p => p.vanityController!.vanityBodyData!.hatObject!.Name));
        Assert.All(places, p => Assert.True(p.vanityController!.PodiumController));
        Assert.All(places, p => Assert.Equal(50f, p.vanityController!.vanityBodyData!.currentBodySize));
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(view.podiumHolder, places[i].Transform.Parent);
            Assert.True(System.Numerics.Vector3.Distance(view.podiumCharacterPlaces[i]!.Position, places[i].Transform.Position) < 1e-4f);
        }
        // the first place stands highest
        Assert.True(places[0].Transform.Position.Y > places[1].Transform.Position.Y && places[1].Transform.Position.Y > places[2].Transform.Position.Y);

        // The same three character objects must be kept and only their clothes change. The source
        // therefore sees the character template's key once over both podiums.
        rig.Run(view.SetPodium([Player("body_female", "hat_beanie"), Player("body_male", "hat_cap"), Player("body_male", "hat_top")]));
        Assert.Equal(places, view.PlaceCharacters.ToArray());
        Assert.Equal(["Beanie", "hat_cap", "hat_top"], places.Select(p => p.vanityController!.vanityBodyData!.hatObject!.Name));
        Assert.Equal(1, rig.Source.Keys.Count(k => k == CharacterSpawner.CharacterTemplateKey));

        // A choice that allowed two equal animations could still pass a single round by luck,
        // hence twenty rounds.
        for (var round = 0; round < 20; round++)
        {
            view.PlayPodiumAnimations();
            Assert.Equal(3, places.Select(p => p.currentHappyAnim).Distinct().Count());
            Assert.All(places, p => Assert.InRange(p.currentHappyAnim, 0, 5));
        }

        view.ClearComponents();
        // A frame passes before `IsAlive` is read, so that removal left to the frame is done by
        // then.
        rig.Bodies.Frame();
        Assert.All(places, p => Assert.False(p.IsAlive));
        Assert.False(view.characterControllersCreated);
        Assert.Empty(rig.Bodies.Errors);
    }

    [Fact]
    public void The_local_players_match_data_carry_a_copy_of_the_equipped_set_for_the_podiums_display()
    {
        Assert.Null(Project.MatchRequests.EquippedSet(null));
        var record = new Tarvik.Backend.Inventory.InventoryUserData
        {
            equippedSet = "set_0",
            equippedSets = new() { ["set_0"] = ["bat_oak", "wrap_starter", "bag_starter", "ball_starter"], ["set_1"] = ["bat_steel"] },
        };
        var copy = Project.MatchRequests.EquippedSet(record)!;
        // The record is changed after the copy was made. If the copy shared the inner list,
        // "bat_birch" would show up in it.
        record.equippedSets["set_0"][0] = "bat_birch";
        Assert.Equal("set_0", copy.equippedSet);
        // Only the set named by `equippedSet` is carried over; "set_1" stays behind.
        Assert.Equal(["set_0"], copy.equippedSets.Keys);
        Assert.Equal(["bat_oak", "wrap_starter", "bag_starter", "ball_starter"], copy.equippedSets["set_0"]);
    }
}
