/*
 * Checks the packed audio configuration against the shipped sound files: a key must resolve to
 * entries with the expected type and loop flag, and those entries must decode to audible clips.
 * The constructor starts an engine on the repository's content and initializes Core with only the
 * callback host and audio services; Dispose takes both down and restores the static state they
 * touched. xUnit builds a new instance for each test case, so this happens again for every key of
 * a theory. Because Core and AudioService are static, the class shares the "Engine" collection,
 * whose tests do not run in parallel.
 */
using Runtime;
using Runtime.Audio;
using Runtime.Audio.Decoding;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Engine;
using Veltrane.Platform;

namespace Audio.Tests.Content;

using Core = Veltrane.Core;

/// <summary>The packed "audio" node against the sound files the game ships.</summary>
[Collection("Engine")]
public sealed class SoundContentTests : IDisposable
{
    private static readonly string[] Music = ["menu_music_loop", "forest_music_loop", "forest_ambient_loop", "canyon_music_loop", "canyon_ambient_loop"];

    private static readonly string[] Effects =
    [
        "button_click", "mystery_reward_open", "correct", "incorrect", "timer", "hit_ball_strong", "hit_ball_medium", "opponent_hit_ball",
        "hitBall", "ball_hit_border", "ball_hit_ball", "splashWater", "ballDisappear", "opponent_hit_hole", "crowd_score", "crowd_miss",
        "match_win", "match_lose", "match_draw", "crown_gain", "coinsSound", "gemsSound", "wosh", "drawing_loop", "drawing_end", "slowmotion",
        "chest_epic", "xp_loop", "chest_fall", "chest_open", "chest_currency", "chest_common", "chest_rare", "chest_legendary", "chest_out", "cards_counter",
        "chest_ambient",
    ];

    /// <summary>
    /// Captured by a field initializer, so it runs before the constructor body replaces
    /// ServiceTypes; Dispose puts this value back.
    /// </summary>
    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly Engine engine;

    public SoundContentTests()
    {
        AudioService.ResetProcessState();
        engine = new Engine(new EngineOptions
        {
            ContentRoot = Repository.Content,
            PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-audio-content-").FullName,
        });
        EngineBinding.UseEngine(engine);
        Veltrane.Engine.Application.CacheRuntimeValues();
        Core.Config = null;
        Core.CoreInitializer.ServiceTypes = () => [typeof(ICallbackHostService), typeof(IAudioService)];
        // Stays null unless the callback runs, and Assert.True rejects null as well as false, so
        // initialization must have completed by the time Initialize returns.
        bool? started = null;
        Core.Initialize(s => started = s);
        Assert.True(started);
    }

    public void Dispose()
    {
        // Services go down while the engine still exists, and a few frames follow for anything
        // deferred to a frame. The statics are cleared and the engine disposed only after that.
        Core.Deinitialize();
        engine.RunFrames(3);
        Core.CoreInitializer.ServiceTypes = previousTypes;
        Core.Audio = null;
        Core.Host = null;
        Core.Config = null;
        engine.Dispose();
        AudioService.ResetProcessState();
    }

    public static TheoryData<string, SoundType, bool> Keys()
    {
        var data = new TheoryData<string, SoundType, bool>();
        foreach (var key in Music)
            data.Add(key, SoundType.Music, true);
        // Expected looping follows the key's ending, with chest_ambient as the one exception:
        // drawing_loop must loop, drawing_end must not.
        foreach (var key in Effects)
            data.Add(key, SoundType.Sfx, key.EndsWith("_loop", StringComparison.Ordinal) || key == "chest_ambient");
        data.Add("ready", SoundType.Voice, false);
        data.Add("start", SoundType.Voice, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_resolves_to_sounds_that_decode_with_their_type_and_loop_flag(string key, SoundType type, bool loops)
    {
        // A key may have several variants (hitBall has three), so the checks below run on each one
        // and not just the first.
        var sounds = AudioService.GetSoundData(key);
        Assert.NotNull(sounds);
        Assert.NotEmpty(sounds);
        foreach (var sound in sounds)
        {
            Assert.Equal(type, sound.type);
            Assert.Equal(loops, sound.soundPlaybackData.loop);
            var clip = Decode(sound);
            Assert.True(clip.Length > 0.02f, $"{sound.key} is {clip.Length} s long");
            Assert.True(AudioRig.Rms(clip.Data) > 0.005, $"{sound.key} is silent");
        }
    }

    [Fact]
    public void The_node_has_the_packed_defaults_and_the_predefined_click()
    {
        var node = AudioService.ConfigNode!;
        Assert.Equal((5, 5), (node.audioSourcePoolSize, node.audio3DPoolSize));
        // Volumes are looked up by type, so the order of the node's list does not matter; only
        // music is below full volume.
        Assert.Equal([1f, 0.7f, 1f], new[] { SoundType.Sfx, SoundType.Music, SoundType.Voice }.Select(t => node.defaultSoundsTypesVolumes.First(v => v.type == t).volume));
        Assert.Equal("button_click", node.predefinedSounds.buttonClick.key);
        Assert.Equal(3, AudioService.GetSoundData("hitBall")!.Count);
        // One effect ships as MP3, so that decoder is used by the game too.
        Assert.True(File.Exists(Path.Combine(Repository.Content, "Resources", "Sounds", "coinsSound.mp3")));
        Assert.Equal(16f, Decode(node.soundsData.First(s => s.key == "menu_music_loop")).Length, 2);
    }

    [Theory]
    [MemberData(nameof(MusicKeys))]
    public void A_music_loops_end_joins_its_start(string key)
    {
        var clip = Decode(AudioService.GetSoundData(key)![0]);
        // The data is interleaved, so 10 ms is a hundredth of the rate times the channels: 441 * 2
        // = 882 values for a stereo clip at 44,100 Hz.
        var span = clip.Frequency / 100 * clip.Channels;
        var data = clip.Data;
        // The last 10 ms, then the first 10 ms, as the loop plays them.
        var seam = data[^span..].ToArray().Concat(data[..span].ToArray()).ToArray();
        // Starts one frame in and looks back by the channel count, so left is compared with left
        // and right with right.
        for (var i = clip.Channels; i < seam.Length; i++)
            Assert.True(Math.Abs(seam[i] - seam[i - clip.Channels]) <= 0.05f, $"{key}: a step of {Math.Abs(seam[i] - seam[i - clip.Channels]):0.###} at the seam");
    }

    public static TheoryData<string> MusicKeys() => new(Music);

    /// <summary>
    /// Follows the entry's source to its audio. Resources go through the engine's loader, where a
    /// null becomes a failure naming the key; the other two read the file directly, so their path
    /// must be a complete file name.
    /// </summary>
    private AudioClip Decode(SoundData sound)
    {
        switch (sound.soundSource)
        {
            case SoundSource.Resources:
                return engine.Resources.Load<AudioClip>(sound.pathToAudioFile) ?? throw new Xunit.Sdk.XunitException($"{sound.key}: no clip at {sound.pathToAudioFile}");
            case SoundSource.StreamingAssets:
                var streamed = Path.Combine(Repository.Content, "StreamingAssets", sound.pathToAudioFile);
                return AudioDecoder.Decode(streamed, File.ReadAllBytes(streamed));
            case SoundSource.AssetBundle:
                // Bundle sounds are looked up in this one pack folder; an entry packed elsewhere
                // would fail on reading the file.
                var packed = Path.Combine(Repository.Content, "Packs", "arena-canyon", sound.pathToAudioFile);
                return AudioDecoder.Decode(packed, File.ReadAllBytes(packed));
            default:
                throw new Xunit.Sdk.XunitException($"{sound.key}: unknown source {sound.soundSource}");
        }
    }
}
