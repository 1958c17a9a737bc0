using Game.Match;
using Project;
using Project.Services;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>A match on an arena that comes from a pack, through the whole game and its embedded server.</summary>
[Collection("Engine")]
public sealed class ContentDownloadRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-content-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_skillshot_on_the_canyon_a_new_player_lacks_downloads_it_first_and_plays_the_packs_level()
    {
        using var game = new FlowRig(folder);
        game.PlayTutorial();
        // A new player has reached the first arena only: the canyon was never fetched.
        var arenas = Core.GetService<ArenasManagementService>()!;
        Assert.False(arenas.IsArenaDownloaded(arenas.GetArenaData("Canyon")!));

        var request = MatchRequests.Skillshot(premium: true, "");
        Assert.Equal("Canyon", request.ArenaId);
        ProjectEventBus.Instance!.Fire(request);
        game.InState(FlowStates.Match);
        // The match began once the downloader had fetched the arena's pack (the local server is quick: the window
        // may come and go between two looks, its row stays).
        Assert.True(arenas.IsArenaDownloaded(arenas.GetArenaData("Canyon")!));
        Assert.Equal(["Canyon"], game.Window<DownloaderWindow>()!.view!.handlersList.Select(r => r.assetKey));
        Assert.Equal("Canyon", ProjectDIContainer.Instance!.GetReference<LoadedArenaDataHolder>()!.ArenaData!.ArenaId);
        var levels = ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(game.Match!.Cascade!)!;
        game.Until(() => levels.currentLevel is not null, "the pack's level placed");
        Assert.Equal("CanyonSkillshot01", levels.currentLevelName);
        // The arena's music came in its pack and plays.
        Assert.True(Core.GetService<BackgroundMusicService>()!.IsKept("canyon_music_loop"));
        Assert.Empty(game.Errors);
    }
}
