/*
 * Loads sounds from asset bundles through the audio service, using an in-memory pack whose
 * asynchronous requests finish through the engine's main-thread queue. A load matches the node's
 * entries against the pack's asset names and returns the keys it added, or null when it is
 * refused. Loaded clips stay registered by key until they are unloaded, so repeating a load is an
 * error, and asynchronous loads queue behind one another. The tests check both the returned keys
 * and the logged messages, since a refusal shows in either.
 */
using Runtime.Audio;
using Runtime.Content;
using Veltrane.Audio;

namespace Audio.Tests.Service;

/// <summary>Asset-bundle sounds over a bundle that stands in for a loaded content pack.</summary>
[Collection("Engine")]
public sealed class BundleTests
{
    /// <summary>
    /// The last two entries share a key, and their paths differ only in case, so both match the one
    /// asset "assets/sounds/twice.wav". The canyon pack has no such asset, which keeps this clash
    /// out of the other tests.
    /// </summary>
    private static readonly string Node = Nodes.Node(string.Join(",",
        """{ "key": "canyon_music_loop", "pathToAudioFile": "Sounds/Canyon/Canyon_Music_Loop.ogg", "type": "Music", "soundSource": "AssetBundle" }""",
        """{ "key": "canyon_ambient_loop", "pathToAudioFile": "Sounds/Canyon/canyon_ambient_loop.ogg", "type": "Music", "soundSource": "AssetBundle" }""",
        """{ "key": "not_in_pack", "pathToAudioFile": "Sounds/other.ogg", "soundSource": "AssetBundle" }""",
        """{ "key": "twice", "pathToAudioFile": "Sounds/Twice.wav", "soundSource": "AssetBundle" }""",
        """{ "key": "twice", "pathToAudioFile": "Sounds/twice.wav", "soundSource": "AssetBundle" }"""));

    /// <summary>A pack of named clips; asynchronous loads end a frame later (or yield nothing, or throw).</summary>
    private sealed class FakePack(string name, params string[] assets) : IAssetBundle
    {
        public string Name { get; } = name;

        public bool Throw { get; set; }

        public bool YieldNothing { get; set; }

        /// <summary>
        /// Counts calls that reach LoadAsset, including the deferred ones, so a test can prove that
        /// a refusal came before any asset was touched.
        /// </summary>
        public int Loads { get; private set; }

        public IReadOnlyList<string> GetAllAssetNames() => assets;

        public object? LoadAsset(string name, Type type)
        {
            Loads++;
            // The pack lists its names in lower case, so the requested name is lowered before the
            // lookup; a name outside the list gives null, as a missing asset.
            return assets.Contains(name.ToLowerInvariant()) ? AudioClip.Create(name, 1, 44100, new float[441]) : null;
        }

        public AssetBundleRequest LoadAssetAsync(string name, Type type)
        {
            // Throws before a request exists, so the caller meets the failure at the call itself
            // and not through a finished request.
            if (Throw)
                throw new IOException("the pack's file is gone");
            var request = new AssetBundleRequest(name);
            var engine = global::Runtime.Engine.Current;
            // Posting the finish keeps the request pending when it is returned, so a second load
            // can be queued while the first is still running.
            engine.MainThread.Post(_ => request.Finish(YieldNothing ? null : LoadAsset(name, type), null, engine.Log), null);
            return request;
        }
    }

    /// <summary>
    /// The scene and the text file match no entry of the node, so a load of this pack must yield
    /// the two music keys and nothing for them.
    /// </summary>
    private static FakePack Canyon() => new("arena-canyon", "assets/sounds/canyon/canyon_music_loop.ogg", "assets/sounds/canyon/canyon_ambient_loop.ogg",
        "assets/scenes/canyon.json", "assets/sounds/canyon/readme.txt");

    [Fact]
    public void A_capitalised_path_is_found_under_its_lower_case_name_and_a_second_load_changes_nothing()
    {
        using var rig = new ServiceRig(Node);
        var keys = rig.Service.LoadAssetBundleSounds(Canyon());
        Assert.Equal(["canyon_music_loop", "canyon_ambient_loop"], keys);
        var music = rig.Play("canyon_music_loop")!;
        Assert.True(music.IsPlaying);

        // The pack is a new object with the same names, so the refusal comes from keys already
        // loaded, not from recognising the bundle. The clip count stays at 2.
        var again = rig.Service.LoadAssetBundleSounds(Canyon());
        Assert.Null(again);
        Assert.Contains("Duplicated keys: canyon_music_loop, canyon_ambient_loop.", rig.Errors.Single());
        Assert.Equal(2, rig.Service.AssetBundleSoundLoader.LoadedClipCount);

        // "never" was not loaded, and unloading it is harmless: the other key in the same call is
        // still removed.
        rig.Service.UnloadAssetBundleSounds(["canyon_music_loop", "never"]);
        Assert.Equal(["canyon_ambient_loop"], rig.Service.AssetBundleSoundLoader.LoadedKeys);
        rig.Service.UnloadAssetBundleSounds(["canyon_ambient_loop"]);
        // With both keys unloaded the same load succeeds again, which shows that unloading clears
        // what the duplicate check looks at.
        Assert.Equal(["canyon_music_loop", "canyon_ambient_loop"], rig.Service.LoadAssetBundleSounds(Canyon()));
    }

    [Fact]
    public void Two_loads_in_one_frame_run_in_turn_and_the_second_sees_the_first_ones_clips()
    {
        using var rig = new ServiceRig(Node);
        var results = new List<List<string>?>();
        // Both calls are made before any frame runs. If the duplicate check ran at the call, the
        // second would find nothing loaded and pass; its null result shows that it waits for the
        // first load to end.
        rig.Service.LoadAssetBundleSoundsAsync(Canyon(), results.Add);
        rig.Service.LoadAssetBundleSoundsAsync(Canyon(), results.Add);
        rig.Until(() => results.Count == 2, "both loads");

        Assert.Equal(["canyon_music_loop", "canyon_ambient_loop"], results[0]);
        Assert.Null(results[1]);
        Assert.Contains("Duplicated keys: 'canyon_music_loop, canyon_ambient_loop'", rig.Errors.Single());
    }

    [Fact]
    public void A_failed_load_lets_the_next_one_run()
    {
        using var rig = new ServiceRig(Node);
        var broken = Canyon();
        broken.Throw = true;
        var empty = Canyon();
        empty.YieldNothing = true;
        var results = new List<List<string>?>();
        rig.Service.LoadAssetBundleSoundsAsync(broken, results.Add);
        rig.Service.LoadAssetBundleSoundsAsync(empty, results.Add);
        rig.Service.LoadAssetBundleSoundsAsync(Canyon(), results.Add);
        // Neither failing load calls back, so the first result recorded belongs to the third load.
        // A callback from either would put its own result in results[0] and fail the next
        // assertion.
        rig.Until(() => results.Count == 1, "the third load");
        Assert.Equal(["canyon_music_loop", "canyon_ambient_loop"], results[0]);
        Assert.False(rig.Service.AssetBundleSoundLoader.IsLoading);
        Assert.Contains(rig.Errors, e => e.Contains("the pack's file is gone"));
    }

    [Fact]
    public void Entries_of_one_load_sharing_a_key_are_refused_before_anything_loads()
    {
        using var rig = new ServiceRig(Node);
        var pack = new FakePack("twice-pack", "assets/sounds/twice.wav");
        Assert.Null(rig.Service.LoadAssetBundleSounds(pack));
        Assert.Equal(0, pack.Loads);
        // Starts as a non-null list so that the null asserted below proves the callback ran; a
        // refusal for clashing keys does report back, unlike a load that fails midway.
        List<string>? result = ["not called"];
        rig.Service.LoadAssetBundleSoundsAsync(pack, keys => result = keys);
        rig.Frames(3);
        Assert.Null(result);
        Assert.Equal(0, pack.Loads);
        Assert.Equal(0, rig.Service.AssetBundleSoundLoader.LoadedClipCount);
        Assert.False(rig.Service.AssetBundleSoundLoader.IsLoading);
    }

    [Fact]
    public void No_bundle_is_refused_with_the_services_messages()
    {
        using var rig = new ServiceRig(Node);
        Assert.Null(rig.Service.LoadAssetBundleSounds(null));
        rig.Service.LoadAssetBundleSoundsAsync(null, _ => Assert.Fail("no callback"));
        // The two entry points word the message differently, so the order of the list also shows
        // which call logged which. The asynchronous one drops its callback here.
        Assert.Equal(["Unable to load sounds assets from a given AssetBundle.", "Unable to load sounds assets a from given AssetBundle."], rig.Errors);
    }
}
