/*
 * Runs the game's own services on a ServiceRig: fading background music, replay settings, and the
 * clean-up that tears down system cascades. Rig() builds the shared setup of one looping music
 * entry, a copy of the shipped replay configuration and the three services, which the tests then
 * fetch from Core. Effects are checked after running frames, since fades and teardown are not
 * finished when the call returns. The vanity test needs no rig and looks at a plain configuration
 * object.
 */
using Game.Match;
using Project;
using Project.Services;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Audio;

namespace Audio.Tests.Game;

using Core = Veltrane.Core;

/// <summary>Background music, replay settings and the clean-up of the cascades.</summary>
[Collection("Engine")]
public sealed class GameServicesTests
{
    /// <summary>
    /// The entry loops, so a source that disappears during a test was stopped and did not just
    /// reach its end.
    /// </summary>
    private static readonly string Node = Service.Nodes.Node(Service.Nodes.Sound("menu_music_loop", "long", "Music",
        extra: ", \"soundPlaybackData\": { \"loop\": true }"));

    /// <summary>
    /// Copies the repository's ReplayConfig.json into the rig's content folder, so the replay test
    /// reads the shipped values.
    /// </summary>
    private static ServiceRig Rig() => new(Node, content: content =>
        {
            Directory.CreateDirectory(Path.Combine(content, "Resources", "Configs"));
            File.Copy(Path.Combine(Repository.Content, "Resources", "Configs", "ReplayConfig.json"), Path.Combine(content, "Resources", "Configs", "ReplayConfig.json"));
        },
        extraServices: [typeof(BackgroundMusicService), typeof(ReplayService), typeof(CleanSystemCascadesService)]);

    [Fact]
    public void Fading_the_menu_music_in_twice_starts_one_source_and_after_a_fade_out_a_new_one()
    {
        using var rig = Rig();
        var music = Core.GetService<BackgroundMusicService>()!;
        music.FadeIn("menu_music_loop", 0.5f);
        music.FadeIn("menu_music_loop", 0.5f);
        rig.Frames(2);
        Assert.Single(rig.Service.LiveSources(SoundType.Music));
        var first = rig.Service.LiveSources(SoundType.Music)[0];
        // Forty frames outlast the half-second fade, so the volume has settled at full.
        rig.Frames(40);
        Assert.Equal(1f, first.Component!.Volume, 3);

        music.FadeOut("menu_music_loop", 0.5f);
        // The key is given up as soon as the fade-out begins, while its source is still sounding.
        // The next fade-in therefore starts a second source, and two are live until the old one
        // has faded.
        Assert.False(music.IsKept("menu_music_loop"));
        music.FadeIn("menu_music_loop", 0.5f);
        rig.Frames(2);
        Assert.Equal(2, rig.Service.LiveSources(SoundType.Music).Count);
        rig.Frames(40);
        var left = Assert.Single(rig.Service.LiveSources(SoundType.Music));
        Assert.NotSame(first, left);

        // An unknown key and a repeated stop have nothing to act on and must pass without
        // throwing.
        music.FadeOut("nothing", 0.5f);
        music.StopBackgroundAudio();
        music.StopBackgroundAudio();
        rig.Frames(2);
        Assert.Empty(rig.Service.LiveSources());
    }

    [Fact]
    public void The_replay_settings_come_from_their_asset_with_replays_off()
    {
        using var rig = Rig();
        var replays = Core.GetService<ReplayService>()!;
        Assert.False(replays.IsReplayEnabled());
        Assert.True(replays.IsInputReplayEnabled());
        Assert.Equal(0.015f, replays.GetInputRecordInterval());
        Assert.Null(replays.GetCurrentReplayData());
        replays.SaveToReplayConfig(new ReplayData { name = "first" });
        Assert.Equal("first", replays.GetReplayData("first")!.name);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_clean_up_with_no_match_tears_down_only_the_project_cascade_and_with_one_both()
    {
        using var rig = Rig();
        var shared = new GameObject("ProjectContext");
        shared.AddComponent<ProjectDIContainer>().Initialize();
        shared.AddComponent<ProjectEventBus>().Initialize();
        // This cascade initializes itself within the next frame, so the container and event bus
        // are set up first; the match cascade below is initialized by hand.
        var project = new GameObject("ProjectCascade").AddComponent<ProjectSystemsCascadeController>();
        rig.Frames(1);
        Assert.True(project.IsInitialized);
        var matchObject = new GameObject("GameSystemsCascade");
        var match = matchObject.AddComponent<GameSystemsCascadeController>();
        match.Initialize();

        // The match is not in the container yet, so this first clean-up leaves it alone.
        var clean = Core.GetService<CleanSystemCascadesService>()!;
        ((ICoreServiceBase)clean).Deinitialize();
        rig.Frames(1);
        Assert.False(project.IsAlive);
        Assert.True(match.IsInitialized);

        var container = ProjectDIContainer.Instance!;
        // Registered under itself as context and named as the current GameContext, the match can
        // now be found by the second clean-up, which must also remove its registration.
        container.Register(match, match);
        container.Register(new GameplayContextsHolder { GameContext = match });
        ((ICoreServiceBase)clean).Initialize();
        ((ICoreServiceBase)clean).Deinitialize();
        rig.Frames(1);
        Assert.False(match.IsAlive);
        Assert.False(match.IsInitialized);
        Assert.Null(container.GetReference<GameSystemsCascadeController>(match));
    }

    [Fact]
    public void The_vanity_node_reads_with_its_defaults()
    {
        // Constructed directly, so these values are the class's own defaults and not read from any
        // configuration.
        var node = new Controllers.VanityExtensionConfig();
        Assert.Equal(("VanityConfigExtension", true, 5f), (node.Key, node.enableVanityLoadingTimeout, node.podiumLoadingTimeoutSeconds));
    }
}
