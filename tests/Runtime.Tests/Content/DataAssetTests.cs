/*
 * Writes small JSON asset files into a temporary content folder and loads them through an engine
 * that knows three registered types. One group of tests checks the bound values, defaults and
 * caching of a good file. The others check that a bad file gives null with a single error, or that
 * bad fields are reported by JSON path while the rest still binds. The errors list collects what
 * the engine logs, and xUnit builds a new instance per test case, so engine, folder and errors
 * start fresh each time.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Content;

namespace Runtime.Tests.Content;

/// <summary>
/// The initial values double as expected results: a field the file omits or gives badly must still
/// hold them after loading, such as count 7 or range (1, 3).
/// </summary>
public sealed class TuningAsset : DataAsset
{
    public int count = 7;
    public string label = "default";
    public Vector3 offset;
    public AnimationCurve? gain;
    public List<TuningEntry> entries = new();
    public TextAsset? note;
    public Vector2 range = new(1, 3);
    public Runtime.Scenes.GameObject? target;
}

/// <summary>
/// A plain record, not a DataAsset, bound inline from a JSON object. An entry without a weight
/// keeps 1.
/// </summary>
public sealed class TuningEntry
{
    public string name = "";
    public float weight = 1;
}

public sealed class OtherAsset : DataAsset
{
    public int value;
}

/// <summary>Configuration assets: "asset" files bound into <see cref="DataAsset"/> subclasses by path.</summary>
[Collection("Engine")]
public sealed class DataAssetTests : IDisposable
{
    private readonly Fixtures.TempFolder folder = new();
    private readonly Engine engine;
    private readonly List<string> errors;

    public DataAssetTests()
    {
        // The folder has to exist before Write is called, since File.WriteAllText does not create
        // directories.
        Directory.CreateDirectory(folder.File("Resources/Configs"));
        File.WriteAllText(folder.File("Resources/Configs/note.txt"), "a note");
        var types = new TypeRegistry();
        // Spinner is registered although it is no DataAsset, so the row naming it tests the base
        // type check and not the lookup of an unknown name.
        types.Register([typeof(TuningAsset), typeof(OtherAsset), typeof(Spinner)]);
        engine = new Engine(new EngineOptions { Types = types, ContentRoot = folder.Path, PersistentDataRoot = folder.File("persistent") });
        errors = TestEngines.Errors(engine);
    }

    public void Dispose()
    {
        // The engine goes first, while the folder it has as content root still exists.
        engine.Dispose();
        folder.Dispose();
    }

    private void Write(string name, string json) => File.WriteAllText(folder.File($"Resources/Configs/{name}.json"), json);

    /// <summary>
    /// Leaves out label, range and target, and the second entry's weight, so one file shows both
    /// bound values and kept defaults.
    /// </summary>
    private const string Full = """
        { "kind": "asset", "type": "Runtime.Tests.Content.TuningAsset", "fields": {
            "count": 3, "offset": [1, 2, 3],
            "gain": { "keys": [[0, 0, 0, 1], [10, 10, 1, 0]] },
            "entries": [ { "name": "a", "weight": 0.5 }, { "name": "b" } ],
            "note": { "$asset": "Resources/Configs/note" } } }
        """;

    [Fact]
    public void An_asset_file_binds_curves_vectors_lists_records_and_asset_references_and_keeps_the_other_defaults()
    {
        Write("Tuning", Full);

        var asset = engine.Resources.Load<TuningAsset>("Configs/Tuning")!;

        Assert.Equal((3, "default", new Vector3(1, 2, 3)), (asset.count, asset.label, asset.offset));
        // The keys run from (0, 0) to (10, 10), so time 5 gives 5. Time 20 lies past the last key
        // and holds its value, 10.
        Assert.Equal(5f, asset.gain!.Evaluate(5f), 3);
        Assert.Equal(10f, asset.gain.Evaluate(20f), 3);
        Assert.Equal(new[] { ("a", 0.5f), ("b", 1f) }, asset.entries.Select(e => (e.name, e.weight)));
        Assert.Equal("a note", asset.note!.Text);
        Assert.Equal(new Vector2(1, 3), asset.range);
        Assert.Equal(("Tuning", "Resources/Configs/Tuning.json"), (asset.Name, asset.Path));
        // Loading again gives the same instance, with or without the extension, so a change made
        // to a loaded asset is seen by its other users.
        Assert.Same(asset, engine.Resources.Load<TuningAsset>("Configs/Tuning"));
        Assert.Same(asset, engine.Resources.Load<TuningAsset>("Configs/Tuning.json"));
        Assert.Empty(errors);
    }

    [Fact]
    public void An_asset_asked_for_as_its_base_type_is_the_type_the_file_names_and_loads_in_the_background_too()
    {
        Write("Tuning", Full);

        var request = engine.Resources.LoadAsync<DataAsset>("Configs/Tuning");
        // The request completes while frames are run, and the time limit turns a stuck load into a
        // failure instead of a hang.
        Assert.True(engine.RunUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));

        var asset = Assert.IsType<TuningAsset>(request.Asset);
        Assert.Equal("a note", asset.note!.Text);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row holds the file text, the JSON path the error must name and a piece of its reason.
    /// The last text is cut off in mid-object, so no inner path exists and the error points at the
    /// root, "$".
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        { """{ "kind": "asset", "type": "Nowhere.Missing", "fields": {} }""", "$.type", "Nowhere.Missing" },
        { """{ "kind": "asset", "type": "Runtime.Tests.Content.Spinner", "fields": {} }""", "$.type", "is not a 'Runtime.Content.DataAsset'" },
        { """{ "kind": "asset", "type": "Runtime.Tests.Content.OtherAsset", "fields": {} }""", "$.type", "not the Runtime.Tests.Content.TuningAsset asked for" },
        { """{ "kind": "asset", "fields": {} }""", "$.type", "names its type" },
        { """{ "kind": "template", "root": { "name": "x" } }""", "$.kind", "\"kind\": \"asset\"" },
        { """{ "kind": "asset", "type": "Runtime.Tests.Content.TuningAsset", """, "$", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_is_no_asset_of_the_type_asked_for_gives_null_and_an_error_naming_the_file_and_path(string json, string path, string reason)
    {
        Write("Broken", json);

        Assert.Null(engine.Resources.Load<TuningAsset>("Configs/Broken"));

        // Single also proves that one fault is not reported twice or followed by errors that stem
        // from it.
        var error = Assert.Single(errors);
        Assert.Contains("Broken.json", error);
        Assert.Contains($"at {path}:", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Unknown_fields_bad_values_and_references_are_reported_with_their_paths_and_the_rest_still_loads()
    {
        Write("Partly", """
            { "kind": "asset", "type": "Runtime.Tests.Content.TuningAsset", "extra": 1, "fields": {
                "count": "many", "label": "set", "nope": 1, "entries": [ { "name": "a", "size": 2 } ],
                "note": { "$ref": "someObject" }, "target": { "$ref": "someObject" } } }
            """);

        var asset = engine.Resources.Load<TuningAsset>("Configs/Partly")!;

        // "many" is no integer, so count keeps 7, while label and the entry's name still bind
        // beside their faulty neighbours.
        Assert.Equal((7, "set", "a"), (asset.count, asset.label, asset.entries.Single().name));
        Assert.Null(asset.note);
        Assert.Null(asset.target);
        // One error for each path listed below: two unknown fields, one unknown entry member, one
        // bad value and two "$ref" values. The exact count rules out extra reports.
        Assert.Equal(6, errors.Count);
        Assert.All(errors, e => Assert.Contains("Partly.json at $.", e));
        foreach (var path in new[] { "$.extra", "$.fields.count", "$.fields.nope", "$.fields.entries[0].size", "$.fields.note", "$.fields.target" })
            Assert.Contains(errors, e => e.Contains($"at {path}:"));
    }
}
