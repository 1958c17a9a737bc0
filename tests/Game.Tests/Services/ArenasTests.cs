/*
 * Checks arena lookups and download state through two services, ArenasManagementService and
 * AddressablesServiceCustom, and that both give the same answers. Each test starts its own GameRig
 * from a catalogue text and the shared service list, and only then reads the services from Core,
 * so the rig has to exist before Arenas or Front is used. Most tests need nothing but the
 * catalogue; the download test also starts a LocalBackend and points the engine's pack delivery at
 * it. Core is static, so the class sits in the Engine collection, whose tests xUnit runs one after
 * another.
 */
using Game.Services;
using Game.Tests.Support;
using Project.Services;
using Tarvik.Addressables;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The arena catalogue and the arenas' download state, packed arenas and one downloaded from the real server.</summary>
[Collection("Engine")]
public sealed class ArenasTests
{
    /// <summary>
    /// The text holds configuration members without outer braces. Forest leaves both flags out, and
    /// the tests expect it to count as standard and packed; Practice is packed but not standard,
    /// and Canyon is standard but comes from a bundle.
    /// </summary>
    private const string Catalogue = """
        "ArenasConfig": { "ArenaLevelsPrefabsPath": "Levels/", "Arenas": [
            { "ArenaId": "Forest", "SceneName": "Forest", "AvailableLevels": [ { "levelName": "TestCourse" } ] },
            { "ArenaId": "Practice", "SceneName": "Practice", "IsStandardArena": false },
            { "ArenaId": "Canyon", "SceneName": "Canyon", "IsArenaFromBundle": true } ],
          "ArenasLevels": [ { "Name": "TestCourse", "PrefabName": "TestCourse", "AvailableIntroCameraPaths": ["A", "B"] }, { "Name": "Bare" } ] }
        """;

    private static readonly Type[] Services = [typeof(AddressablesService), typeof(ArenasManagementService), typeof(AddressablesServiceCustom)];

    /// <summary>
    /// Looked up on each read, because every test starts a new rig and a stored service would
    /// belong to an earlier one.
    /// </summary>
    private static ArenasManagementService Arenas => Core.GetService<ArenasManagementService>()!;

    private static AddressablesServiceCustom Front => Core.GetService<AddressablesServiceCustom>()!;

    [Fact]
    public void Lookups_by_id_and_name_an_unknown_id_gives_the_first_arena_with_an_error_and_an_unknown_level_null()
    {
        using var rig = new GameRig(Catalogue, Services);

        Assert.Equal("Canyon", Arenas.GetArenaData("Canyon")!.ArenaId);
        Assert.Equal("Forest", Arenas.GetArenaData("Moon")!.ArenaId);
        Assert.Contains("[ArenasConfig] Arena with id=Moon doesn't exist", rig.Log.Errors);
        // The fallback for an unknown id is Forest too, so the result could not show a mismatch.
        // Only the logged error proves that ids are compared with case.
        Arenas.GetArenaData("forest");
        Assert.Contains("[ArenasConfig] Arena with id=forest doesn't exist", rig.Log.Errors);
        Assert.Equal(["Forest", "Canyon"], Arenas.GetAllStandardArenasData().Select(a => a.ArenaId));
        Assert.Equal(3, Arenas.GetAllArenaDatas().Count);
        Assert.Equal("Levels/", Arenas.GetArenaLevelsPrefabsPath());
        // Errors were already logged above, so the count is taken here to show that an unknown
        // level adds none, unlike an unknown arena.
        var errors = rig.Log.Errors.Count;
        Assert.Null(Arenas.GetArenaLevelData("Nowhere"));
        Assert.Equal(errors, rig.Log.Errors.Count);
        Assert.False(Arenas.forcedArenaOnFirstLaunch!.Value);
    }

    [Fact]
    public void An_empty_catalogue_answers_none_with_its_error_instead_of_failing()
    {
        using var rig = new GameRig("", Services);

        Assert.Null(Arenas.GetArenaData("Forest"));
        Assert.Null(Arenas.GetFirstArenaData());
        Assert.Empty(Arenas.GetDownloadedArenas());
        Assert.Equal(2, rig.Log.Errors.Count(e => e == "[ArenasConfig] No arenas are configured"));
    }

    [Fact]
    public void An_intro_camera_path_is_drawn_from_the_levels_list_and_a_level_without_one_gives_empty_and_one_error_per_call()
    {
        using var rig = new GameRig(Catalogue, Services);
        var level = Arenas.GetArenaLevelData("TestCourse")!;
        var bare = Arenas.GetArenaLevelData("Bare")!;

        // With two equally likely paths, 50 draws miss one of them with a chance of about 2 in
        // 2^50. Sorting the distinct values makes the result independent of the draw order.
        var drawn = Enumerable.Range(0, 50).Select(_ => level.GetIntroCameraPath()).Distinct().Order().ToList();
        Assert.Equal(("", ""), (bare.GetIntroCameraPath(), bare.GetIntroCameraPath()));

        Assert.Equal(["A", "B"], drawn);
        Assert.Equal(2, rig.Log.Errors.Count(e => e == "No available intro camera paths"));
    }

    [Fact]
    public void A_packed_arena_is_downloaded_and_answers_at_once_without_asking_for_its_download()
    {
        using var rig = new GameRig(Catalogue, Services);
        var forest = Arenas.GetArenaData("Forest")!;
        // Null means that the callback has not run. No frame passes before the check, so both
        // callbacks must run inside the calls themselves.
        bool? arenas = null, front = null;

        Arenas.CheckArenaDownloaded(forest, done => arenas = done);
        Front.CheckArenaDownloaded(forest, done => front = done);

        Assert.Equal((true, true), (arenas, front));
        Assert.True(Arenas.IsArenaDownloaded(forest) && Front.IsArenaDownloaded(forest));
        Assert.False(Arenas.IsArenaDownloaded(Arenas.GetArenaData("Canyon")!));
        Assert.Equal(["Forest", "Practice"], Front.GetDownloadedArenas().Select(a => a.ArenaId));
        Assert.Equal(["Forest", "Practice"], Arenas.GetDownloadedArenas().Select(a => a.ArenaId));
    }

    [Fact]
    public async Task The_canyon_arena_downloads_from_the_server_and_is_then_listed_as_downloaded()
    {
        // Declared before the rig and therefore disposed after it, so the server outlives the
        // engine that downloads from it.
        await using var backend = await LocalBackend.StartNewAsync();
        using var rig = new GameRig(Catalogue, Services,
            beforeStart: engine => engine.Packs.Delivery.CatalogAddress = new Uri(backend.Address, "Content/catalog.json"));
        var canyon = Arenas.GetArenaData("Canyon")!;
        Assert.False(Front.IsArenaDownloadInProgress(canyon));
        Assert.Null(Front.GetArenaDownloadHandler(canyon));

        var handler = Front.DownloadAsset(canyon.SceneName);

        Assert.True(Front.IsArenaDownloadInProgress(canyon) && Arenas.IsArenaDownloadInProgress(canyon));
        Assert.Same(handler, Front.GetArenaDownloadHandler("Canyon"));
        Assert.Same(handler, Arenas.GetArenaDownloadHandler(canyon));
        rig.Until(() => handler.IsFinished, "the canyon download");
        // A finished handler may still carry an error, so success is checked separately.
        Assert.Null(handler.Error);
        Assert.False(Front.IsArenaDownloadInProgress(canyon));
        Assert.True(Front.IsArenaDownloaded(canyon) && Arenas.IsArenaDownloaded(canyon));
        Assert.Equal(["Forest", "Practice", "Canyon"], Front.GetDownloadedArenas().Select(a => a.ArenaId));
        // Loads "Levels/" + "Canyon01" to show that the content can really be used, beyond being
        // marked as downloaded.
        Assert.NotNull(rig.Engine.Resources.Load<Runtime.Content.Template>(Arenas.GetArenaLevelsPrefabsPath() + "Canyon01"));
    }
}
