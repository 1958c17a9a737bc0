/*
 * Takes the preview service through one menu session: set up twice, dress each character twice,
 * reset, set up again. Each task goes through the rig's Run, which steps frames until it ends and
 * rethrows a failure, so the asserts read finished state. The steps build on each other, as both
 * characters stay the same objects from the first set-up on.
 */
using System.Numerics;
using CharacterPreview;
using Runtime.Scenes;
using static Game.Tests.Characters.DressingRig;

namespace Game.Tests.Characters;

/// <summary>The preview's two characters made from the shipped items: made once, dressed, placed and hidden again.</summary>
[Collection("Engine")]
public sealed class CharacterPreviewTests
{
    /// <summary>
    /// The hat matters most here: the later sets leave it out, so its presence tells whether an
    /// earlier look was kept.
    /// </summary>
    private static readonly (string, string)[] Outfit = [("body", "body_male"), ("head", "head_round"), ("chest", "shirt_tee"), ("legs", "pants_jeans"), ("hat", "hat_cap")];

    private static CharacterPreviewConfig Config() => new()
    {
        playerPosition = new Vector3(-0.8f, 0, -6), playerRotation = new Vector3(0, 180, 0),
        opponentPosition = new Vector3(0.8f, 0, -6), opponentRotation = new Vector3(0, 180, 0), cameraWindowKey = "CharacterPreview",
    };

    [Fact]
    public void A_second_set_up_makes_nothing_new_and_the_opponent_is_dressed_from_nothing_while_the_player_keeps_what_it_wore()
    {
        using var rig = new DressingRig();
        var preview = new CharacterPreviewService();
        preview.Use(rig.Vanities, null, Config());
        // Counts finished set-ups: the callback must run for the second one too, although that
        // makes no characters.
        var called = 0;
        rig.Run(preview.SetupMenuCharacterControllers(() => called++));
        var (player, opponent) = (preview.PlayerCharacter!, preview.OpponentCharacter!);
        Assert.Equal(CharacterPreviewService.ParentName, player.Transform.Parent!.GameObject.Name);
        Assert.False(player.GameObject.ActiveSelf || opponent.GameObject.ActiveSelf);
        rig.Run(preview.SetupMenuCharacterControllers(() => called++));
        Assert.Equal(2, called);
        Assert.Same(player, preview.PlayerCharacter);
        Assert.Same(opponent, preview.OpponentCharacter);

        rig.Run(preview.SetPlayerData(Set(Outfit), Set([("bodySize", "0.5")])));
        // Names only the chest, so the cap can still be worn afterwards only if this set is laid
        // over the previous one.
        rig.Run(preview.SetPlayerData(Set([("chest", "shirt_jacket")]), null));
        Assert.True(player.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-0.8f, 0, -6), player.Transform.Position);
        Assert.Equal("hat_cap", player.vanityController!.currentVanities["hat"]);
        rig.Run(preview.SetOpponentData(Set(Outfit), null));
        // Also leaves out the hat, but here the slot must be gone: the opponent's look starts from
        // nothing each time.
        rig.Run(preview.SetOpponentData(Set([("body", "body_female"), ("chest", "shirt_tee")]), null));
        Assert.True(preview.OpponentLoaded);
        Assert.Equal(new Vector3(0.8f, 0, -6), opponent.Transform.Position);
        Assert.False(opponent.vanityController!.currentVanities.ContainsKey("hat"));

        preview.Reset();
        Assert.False(player.GameObject.ActiveSelf || opponent.GameObject.ActiveSelf);
        // Set-up also works without a callback, and the opponent dressed before the reset no
        // longer counts as loaded.
        rig.Run(preview.SetupMenuCharacterControllers(null));
        Assert.False(preview.OpponentLoaded);
    }
}
