/*
 * Checks how SpritesProvider finds sprites and colours in holders, when it reads or drops a
 * holder, and what it logs when something is missing. The constructor lays holder JSON and
 * pictures over the repository's content in a CountingSource, then starts an engine on that
 * source. Tests go through SpritesProvider.Shared or build providers with FromResource, and
 * compare the results with names, colours, read counts and the shared errors list. Holder files
 * must be in the source before the first lookup that needs them, because a cached holder is not
 * read again.
 */
using System.Text;
using Runtime;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using UI.Sprites;

namespace Game.Tests.Widgets;

/// <summary>The sprites provider over holders of the test's own, read through a source that counts each holder's loads.</summary>
[Collection("Engine")]
public sealed class SpritesProviderTests : IDisposable
{
    private const string Sprite = "Resources/UI/Sprites/waiting";
    private const string Other = "Resources/UI/Sprites/magnifier";
    private readonly CountingSource source = new(RepositoryContent.Root);
    private readonly Engine engine;
    /// <summary>
    /// Filled by the log handler in the constructor with warnings, errors and exceptions. Several
    /// tests compare the whole list, so one unexpected message fails them.
    /// </summary>
    private readonly List<string> errors = new();

    public SpritesProviderTests()
    {
        // Marked clean: false, so this holder stays cached when the provider cleans with clearAll
        // false. The component holder below is marked true and is dropped.
        source.Files["Resources/SpritesProvider/CommonSpritesSO.json"] = Holder(
            sprites: ["coins", "sc_01", "sc_02", "sc_06", "hc_01", "hc_02", "hc_06", "inline_2", "token_battlepass", "Forest"],
            colors: ["winStreak1", "winStreak5", "winStreak6"], clean: false);
        source.Files["Resources/SpritesProvider/ComponentIconsSO.json"] = Holder(sprites: ["default_ball_icon"], clean: true);
        source.Files["Resources/SpritesProvider/VanitySpritesSO.json"] = Holder(sprites: ["hat_1"], clean: false);
        engine = new Engine(new EngineOptions { ContentSource = source });
        // Subscribed before the game types are registered, so a warning raised by the registration
        // also reaches the list.
        engine.Log.Logged += e =>
        {
            if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception or Runtime.Logging.LogType.Warning)
                errors.Add(e.Message);
        };
        GameTypes.Register(engine);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The rows sit on the edges of the amount bands: 499 SC still gives sc_01 and 500 gives sc_02,
    /// while 14 HC gives hc_01 and 15 gives hc_02. Zero SC has a picture of its own, coins.
    /// </summary>
    [Theory]
    [InlineData("SC", 0, "coins")]
    [InlineData("SC", 499, "sc_01")]
    [InlineData("SC", 500, "sc_02")]
    [InlineData("SC", 20000, "sc_06")]
    [InlineData("HC", 14, "hc_01")]
    [InlineData("HC", 15, "hc_02")]
    [InlineData("HC", 200, "hc_06")]
    public void A_currency_pile_comes_from_the_common_holder_by_amount(string key, int count, string id)
    {
        var provider = SpritesProvider.Shared;
        // A sprite takes its name from its picture's file, and Holder files each picture under its
        // id, so comparing names compares ids.
        Assert.Equal(id, provider.GetCurrencySprite(key, count)!.Name);
        Assert.Empty(errors);
    }

    [Fact]
    public void Another_currency_asks_for_an_empty_id_and_logs_it()
    {
        Assert.Null(SpritesProvider.Shared.GetCurrencySprite("XP", 10));
        // The two spaces after "sprite:" are the empty id printed between them. Trimming the
        // message would break this comparison.
        Assert.Equal(["[SpritesProvider] Missing sprite:  in holder: SpritesProvider/CommonSpritesSO"], errors);
    }

    /// <summary>
    /// The last two rows fix an edge: a streak of 49 still takes winStreak5 and 50 takes
    /// winStreak6. Streaks 0 and 2 share winStreak1.
    /// </summary>
    [Theory]
    [InlineData(0, "winStreak1")]
    [InlineData(2, "winStreak1")]
    [InlineData(49, "winStreak5")]
    [InlineData(50, "winStreak6")]
    public void Win_streak_colours_come_from_the_common_holder(int streak, string key)
    {
        var provider = SpritesProvider.Shared;
        Assert.Equal(ColourOf(key), provider.GeWinStreakColor(streak));
    }

    [Fact]
    public void A_missing_colour_is_magenta_without_a_log_and_a_missing_holder_is_logged()
    {
        var provider = SpritesProvider.Shared;
        Assert.Equal(new Color(1f, 0f, 1f, 1f), provider.GetCommonColor("nope"));
        // Checked before the next lookup, which does log; moved below it, this would fail.
        Assert.Empty(errors);
        Assert.Null(provider.GetString("SpritesProvider/NoSuchSO", "x"));
        Assert.Contains("[SpritesProvider] Missing holder: SpritesProvider/NoSuchSO", errors);
        Assert.Null(provider.GetTierImages(7));
    }

    [Theory]
    [InlineData("Item", "Default_Ball", "default_ball_icon", null)]
    [InlineData("Currency", "SC", "sc_01", null)]
    [InlineData("Currency", "HC", "hc_01", null)]
    [InlineData("Currency", "XP", null, "[SpritesProvider] Missing sprite for reward type: Currency, name: XP")]
    [InlineData("Token", "BattlePass", "token_battlepass", null)]
    [InlineData("Vanity", "hat_1", "hat_1", null)]
    [InlineData("Skin", "x", null, "[SpritesProvider] Missing sprite for reward type: Skin")]
    public void A_reward_gets_the_icon_of_its_type(string type, string name, string? sprite, string? error)
    {
        // A count of 1 puts the SC and HC rows in the lowest band above zero, hence sc_01 and
        // hc_01 and not coins.
        var icon = SpritesProvider.Shared.GetRewardIconSprite(new RewardData { rewardType = type, name = name, count = 1 });
        Assert.Equal(sprite, icon?.Name);
        // The whole list is compared, so the XP row also proves that only the reward message is
        // logged, without the holder's own "Missing sprite" message for an empty id.
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void After_a_clean_only_the_holder_marked_for_it_is_read_again()
    {
        var provider = SpritesProvider.Shared;
        provider.GetCommonSpritesSprite("coins");
        provider.GetComponentSprite("default_ball_icon");
        // Asked twice on purpose: the count of 1 below shows that the second lookup was answered
        // from the cache.
        provider.GetComponentSprite("default_ball_icon");
        Assert.Equal((1, 1), (source.Reads("CommonSpritesSO"), source.Reads("ComponentIconsSO")));

        // With clearAll false only holders whose cleanWhileSwitchingState is true are let go. Here
        // that is the component holder, so its reads go from 1 to 2 while the common holder stays
        // at 1.
        provider.CleanCachedHolders(clearAll: false);
        Assert.Equal([SpritesProvider.CommonSpritesHolderPath], provider.CachedHolderPaths);
        provider.GetCommonSpritesSprite("coins");
        provider.GetComponentSprite("default_ball_icon");
        Assert.Equal((1, 2), (source.Reads("CommonSpritesSO"), source.Reads("ComponentIconsSO")));

        // Destroyed, it lets go of every holder and of its place.
        GameObject.Destroy(provider.GameObject);
        // A frame runs between Destroy and the checks, so the destruction has been carried out by
        // then. The provider variable still refers to the managed object, whose cache can be
        // inspected.
        engine.Frame(0.1f);
        Assert.Null(SpritesProvider.Instance);
        Assert.Null(engine.UI.SpriteResolver);
        Assert.Empty(provider.CachedHolderPaths);
    }

    [Fact]
    public void The_menu_state_unloading_cleans_the_holders_marked_for_it()
    {
        var provider = SpritesProvider.Shared;
        provider.GetCommonSpritesSprite("coins");
        provider.GetComponentSprite("default_ball_icon");
        var menu = new Project.MainState();
        // OnUnloaded is not public, so it is reached by reflection on the base State. Invoke
        // dispatches virtually, so an override in MainState is what runs. Renaming the method
        // makes GetMethod return null and the test throw.
        typeof(Veltrane.States.State).GetMethod("OnUnloaded", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(menu, null);
        Assert.Equal([SpritesProvider.CommonSpritesHolderPath], provider.CachedHolderPaths);
    }

    [Fact]
    public void A_second_provider_destroys_itself_and_the_first_stays_live_and_kept()
    {
        // FromResource is used instead of Shared because two separate providers are needed. The
        // one initialized first takes Instance; the second finds it taken and is gone after the
        // frame.
        var first = SpritesProvider.FromResource()!;
        first.Initialize();
        var second = SpritesProvider.FromResource()!;
        second.Initialize();
        engine.Frame(0.1f);

        Assert.Same(first, SpritesProvider.Instance);
        Assert.False(second.IsAlive);
        Assert.Equal(Runtime.Scenes.SceneManager.KeepSceneName, first.GameObject.Scene.Name);
        // The resource carries the three materials.
        Assert.Equal(("UI/Grayscale", "UI/GrayscaleMaskable", "UI/Default"),
            (first.GrayscaleMaterial?.Shader, first.GrayscaleMaskableMaterial?.Shader, first.FastUiMaterial?.Shader));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeated_key_is_logged_once_at_load_and_its_first_entry_wins(bool dictionary)
    {
        // Added after the engine has started but before the first seasons lookup, which is when
        // the holder is read. The three "tier" entries name waiting once and magnifier twice, so
        // the name of the result tells which entry won. In this raw string double braces insert
        // values and single ones are JSON.
        source.Files["Resources/SpritesProvider/SeasonsSpritesSO.json"] = Encoding.UTF8.GetBytes($$"""
            { "kind": "asset", "type": "UI.Sprites.SpritesHolderSO", "fields": { "cacheInDictionary": {{(dictionary ? "true" : "false")}}, "spritesList": [
              { "id": "tier", "sprite": { "$asset": "{{Sprite}}" } },
              { "id": "tier", "sprite": { "$asset": "{{Other}}" } },
              { "id": "tier", "sprite": { "$asset": "{{Other}}" } },
              { "id": "", "sprite": { "$asset": "{{Other}}" } } ] } }
            """);
        var provider = SpritesProvider.Shared;

        // The id is stored as "tier", so this also shows that the lookup ignores case, with the
        // dictionary and without it.
        Assert.Equal("waiting", provider.GetSeasonsSprite("TIER")!.Name);
        // The entry with the empty id is found by its sprite's name. Both other magnifier entries
        // repeat "tier" and cannot be reached by it.
        Assert.Equal("magnifier", provider.GetSeasonsSprite("magnifier")!.Name);
        provider.GetSeasonsSprite("tier");
        // Two repeats give one message, and the later lookup adds no second one.
        Assert.Equal(["[SpritesProvider] Duplicate sprite id: tier in holder: SpritesProvider/SeasonsSpritesSO"], errors);
    }

    [Fact]
    public void Lookups_answer_the_same_with_and_without_the_dictionary()
    {
        SpritesHolderSO Make(bool dictionary)
        {
            var sprites = new[] { Sprites("a"), Sprites("b"), Sprites("c") };
            var holder = new SpritesHolderSO
            {
                cacheInDictionary = dictionary,
                spritesList = [new() { id = "a", sprite = sprites[0] }, new() { id = "", sprite = sprites[1] }, new() { id = "a", sprite = sprites[2] }, new() { id = "x", sprite = null }],
            };
            // OnLoaded is called by hand because this holder is built in code and does not come
            // through the resource loader. It has to follow the assignment of the fields.
            holder.OnLoaded();
            return holder;
        }
        var with = Make(true);
        var without = Make(false);
        // The ids cover a repeated key, an entry known only by its sprite's name (b), the sprite
        // of the losing duplicate (c), an entry without a sprite (x), an empty id and a different
        // case. Null counts as an answer that both holders must share.
        foreach (var id in new[] { "a", "b", "c", "x", "", "A" })
            Assert.Equal(without.GetSprite(id)?.Name, with.GetSprite(id)?.Name);
        Assert.Equal("a", with.GetSprite("a")!.Name);
        Assert.Equal(["a"], with.RepeatedKeys);
    }

    [Fact]
    public void Labels_take_their_inline_sprites_from_the_common_holder()
    {
        // Reading Shared brings the provider up, and with it the resolver that the labels use, so
        // it has to come first.
        var provider = SpritesProvider.Shared;
        // A number finds the sprite with the inline_ prefix, "2" giving inline_2, while Forest is
        // found under its own name.
        Assert.Equal("inline_2", engine.UI.SpriteResolver!("2")!.Name);
        Assert.Equal("Forest", engine.UI.SpriteResolver!("Forest")!.Name);
        Assert.Empty(errors);
    }

    private static Runtime.UI.Sprite Sprites(string name) => Runtime.UI.Sprite.Create(new Texture2D(2, 2, name), name: name);

    /// <summary>
    /// Used both to write the holder's JSON and to work out the expected value, so the two agree
    /// exactly. For "winStreak1", ten characters long, red is 3/7.
    /// </summary>
    private static Color ColourOf(string key) => new((key.Length % 7) / 7f, 0.5f, 0.25f, 1f);

    /// <summary>A holder whose sprites are pictures of their own, each named by its id.</summary>
    private byte[] Holder(string[] sprites, string[]? colors = null, bool clean = false)
    {
        // One real PNG serves for each id; the sprites differ only in name. It is read straight
        // from disk, so it does not enter the source's counts. Besides returning the JSON, the
        // method adds these pictures to the source.
        var picture = File.ReadAllBytes(Path.Combine(RepositoryContent.Root, Sprite + ".png"));
        foreach (var id in sprites)
            source.Files[$"Resources/Test/{id}.png"] = picture;
        // The asset path leaves out the .png under which the picture was stored above.
        var list = string.Join(",", sprites.Select(id => $$"""{ "id": "{{id}}", "sprite": { "$asset": "Resources/Test/{{id}}" } }"""));
        var colours = string.Join(",", (colors ?? []).Select(id =>
        {
            var c = ColourOf(id);
            return $$"""{ "id": "{{id}}", "color": [{{c.R}}, {{c.G}}, {{c.B}}, {{c.A}}] }""";
        }));
        return Encoding.UTF8.GetBytes($$"""
            { "kind": "asset", "type": "UI.Sprites.SpritesHolderSO", "fields": { "spritesList": [{{list}}], "colorsList": [{{colours}}],
              "cleanWhileSwitchingState": {{(clean ? "true" : "false")}}, "cacheInDictionary": true } }
            """);
    }

    /// <summary>The repository's content with files of the test laid over it; counts how often each is read.</summary>
    private sealed class CountingSource(string root) : IContentSource
    {
        private readonly FolderContentSource folder = new(root);
        private readonly Dictionary<string, int> reads = new(StringComparer.Ordinal);

        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

        public string Description => "test files over " + folder.Description;

        /// <summary>
        /// Matches on part of the path, so a bare holder name such as CommonSpritesSO finds its
        /// full JSON path; the counts of the matching paths are added up.
        /// </summary>
        public int Reads(string holderName) => reads.Where(r => r.Key.Contains(holderName, StringComparison.Ordinal)).Sum(r => r.Value);

        public bool Exists(string path) => Files.ContainsKey(path) || folder.Exists(path);

        public byte[]? Read(string path)
        {
            // Counted before the lookup, so a read that finds nothing counts too.
            reads[path] = reads.GetValueOrDefault(path) + 1;
            // The test's own file wins over one of the same path on disk.
            return Files.TryGetValue(path, out var bytes) ? bytes : folder.Read(path);
        }

        /// <summary>
        /// Goes through Read, so asynchronous loads are counted as well, and the task is already
        /// complete when returned.
        /// </summary>
        public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

        /// <summary>
        /// Union lists a path only once when it is both on disk and among the test's files.
        /// </summary>
        public IReadOnlyList<string> ListFiles(string path, bool recursive) => folder.ListFiles(path, recursive).Union(Files.Keys.Where(k => k.StartsWith(path, StringComparison.Ordinal))).ToList();

        public string Locate(string path) => Files.ContainsKey(path) ? "test file " + path : folder.Locate(path);
    }
}
