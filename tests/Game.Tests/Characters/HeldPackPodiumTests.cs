using System.Net.Http.Json;
using Controllers;
using Game.Tests.Support;
using Tarvik.Backend.Vanity;

namespace Game.Tests.Characters;

/// <summary>A podium item that must be downloaded, while the real server holds its pack.</summary>
[Collection("Engine")]
public sealed class HeldPackPodiumTests
{
    private static void HoldPack(LocalBackend backend, string pack, bool hold)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(backend.Address, "Admin/HoldPack"), new { Name = pack, Hold = hold }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.ToString());
    }

    [Fact]
    public void A_podium_jacket_whose_pack_is_held_gives_way_to_a_starter_after_five_unscaled_seconds()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        using var rig = new DressingRig();
        // The items the game ships load from its content; the pirate coat only from the server's pack.
        AddressableAssets.Source = new ContentAddressableSource();
        rig.Engine.Packs.Delivery.CatalogAddress = new Uri(backend.Address, "Content/catalog.json");
        rig.Vanities.Slots["chest"].Add(new VanityData { itemId = "shirt_pirate", setId = "set_pirate" });
        HoldPack(backend, "cosmetics-pirate", true);
        var character = rig.Character(podium: true);
        rig.Run(character.OnVanityChange(DressingRig.Set([("body", "body_male")])));
        Assert.Empty(rig.Reports);

        // A tenth of the time scale: the time-out counts unscaled time, so 4.8 s of it still waits.
        rig.Extension.Config!.enableVanityLoadingTimeout = true;
        rig.Engine.Time.TimeScale = 0.1f;
        var started = rig.Engine.Time.UnscaledTime;
        var dressing = character.OnVanityChange(DressingRig.Set([("body", "body_male"), ("chest", "shirt_pirate")]));
        while (rig.Engine.Time.UnscaledTime - started < 4.8f)
            rig.Bodies.Frame();
        Assert.False(dressing.IsCompleted);
        Assert.Empty(rig.Reports);
        rig.Run(dressing, minSeconds: 0.5f);
        Assert.True(rig.Engine.Time.UnscaledTime - started >= 5f);
        Assert.Equal([("Status: Timeout", "Podium", "shirt_pirate", "chest")], rig.Reports);
        var shirt = character.vanityBodyData!.shirtRenderer;
        // The male starter tee (its renderer is "Shirt"; the coat's is "Jacket").
        Assert.Equal("Shirt", shirt!.Name);
        Assert.Equal("shirt_pirate", character.currentVanities["chest"]);

        // The coat arriving later changes nothing on this podium.
        HoldPack(backend, "cosmetics-pirate", false);
        Assert.True(rig.Engine.RunUntil(() => rig.Engine.Packs.Find("cosmetics-pirate") is not null, TimeSpan.FromSeconds(15)), "the released pack never arrived");
        rig.Run(rig.Engine.Tasks.Frames(10));
        Assert.Same(shirt, character.vanityBodyData!.shirtRenderer);
        Assert.Single(rig.Reports);
    }
}
