/*
 * Checks how JSON values in a template become typed field values, and what happens to values that
 * do not fit. The good cases load Data/Values and read the ValueHolder on an instance, covering
 * lists, records chosen by $type, enums, masks, colours, assets and a private field. Two tests
 * then follow ownership: containers and records belong to one instance, while assets are shared.
 * The bad cases write a small template into a temporary folder and load it with a separate engine.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;

namespace Runtime.Tests.Content;

[Collection("Engine")]
public sealed class ValueTests : IDisposable
{
    private readonly Engine engine = TestEngines.Create();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Typed_values_fill_fields_through_the_registry()
    {
        var template = engine.Resources.Load<Template>("Data/Values")!;
        Assert.Empty(template.Errors);
        var holder = template.Instantiate().GetComponent<ValueHolder>()!;

        Assert.Equal([3, 1, 4], holder.numbers);
        var circle = Assert.IsType<Circle>(holder.shape);
        Assert.Equal(("round", 2.5f), (circle.label, circle.radius));
        // The list keeps its null entry in place, so the positions match those in the file.
        Assert.Collection(holder.shapes,
            s => Assert.Equal(4, Assert.IsType<Square>(s).side),
            Assert.Null);
        Assert.Equal(("plain", 1f), (holder.plain!.label, holder.plain.radius));
        Assert.Equal(new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = 2f }, holder.weights);
        Assert.Equal(Mode.Fast, holder.mode);
        // The file gives layer names, and the engine's layer table turns them into the bits
        // compared here.
        Assert.Equal(engine.Layers.GetMask("Ball", "Level"), holder.mask.Value);
        // The alpha is a byte scaled to the range 0 to 1, here 128 of 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), holder.tint);
        Assert.Equal(new Vector3(1, 2, 3), holder.offset);
        // Read through the property because the field is private; 7 instead of -1 shows that the
        // file's value got there.
        Assert.Equal(7, holder.Hidden);
        Assert.Equal(TimeSpan.FromSeconds(90), holder.span);
        Assert.Equal((2, 2), (holder.texture!.Width, holder.texture.Height));
        Assert.Equal("hello content\n", holder.note!.Text);
    }

    [Fact]
    public void Containers_and_records_are_fresh_in_every_instance_while_assets_are_shared()
    {
        var template = engine.Resources.Load<Template>("Data/Values")!;
        var a = template.Instantiate().GetComponent<ValueHolder>()!;
        var b = template.Instantiate().GetComponent<ValueHolder>()!;

        // Changes a list and a record in one instance. The other must still show 3, 1, 4 and
        // radius 2.5, which fails if the template hands out its own objects.
        a.numbers.Add(5);
        ((Circle)a.shape!).radius = 9;
        Assert.Equal([3, 1, 4], b.numbers);
        Assert.Equal(2.5f, ((Circle)b.shape!).radius);
        Assert.NotSame(a.weights, b.weights);
        Assert.Same(a.texture, b.texture);
    }

    [Fact]
    public void Copying_a_loaded_object_copies_the_records_its_reference_fields_hold()
    {
        var loaded = engine.Resources.Load<Template>("Data/Values")!.Instantiate();
        // This copies a live object and not a template, so records behind SerializeReference
        // fields have to be cloned with their concrete type, both in single fields and inside
        // lists.
        var copy = engine.Instantiate(loaded).GetComponent<ValueHolder>()!;
        var original = loaded.GetComponent<ValueHolder>()!;

        Assert.NotSame(original.shape, copy.shape);
        Assert.Equal(2.5f, Assert.IsType<Circle>(copy.shape).radius);
        Assert.NotSame(original.shapes[0], copy.shapes[0]);
        Assert.Same(original.texture, copy.texture);
    }

    /// <summary>
    /// Each row holds a field name, its JSON text and the path where the error belongs. The path
    /// goes as deep as the faulty part: a wrong second list entry is reported at numbers[1], while
    /// a vector with too few numbers is reported at the field itself. The Mode row names a
    /// registered type that is no Shape, so being registered is not enough.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "numbers", "[1, \"two\"]", "$.root.components[0].fields.numbers[1]" },
        { "numbers", "[1.5]", "$.root.components[0].fields.numbers[0]" },
        { "shape", "{ \"label\": \"x\" }", "$.root.components[0].fields.shape" },
        { "shape", "{ \"$type\": \"Runtime.Tests.Content.Mode\" }", "$.root.components[0].fields.shape.$type" },
        { "mode", "\"Medium\"", "$.root.components[0].fields.mode" },
        { "mask", "[\"NoSuchLayer\"]", "$.root.components[0].fields.mask" },
        { "offset", "[1, 2]", "$.root.components[0].fields.offset" },
        { "tint", "\"red\"", "$.root.components[0].fields.tint" },
        { "texture", "{ \"$asset\": \"Resources/Textures/none\" }", "$.root.components[0].fields.texture.$asset" },
        { "texture", "{ \"$ref\": \"x\" }", "$.root.components[0].fields.texture" },
        // Type names that are not text are reported at their place, not a failure of the whole file.
        { "shape", "{ \"$type\": 5 }", "$.root.components[0].fields.shape.$type" },
        { "spinner", "{ \"$ref\": \"x\", \"type\": [\"Runtime.Tests.Content.Spinner\"] }", "$.root.components[0].fields.spinner.type" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_does_not_fit_is_reported_at_its_path_and_the_field_keeps_its_default(string field, string json, string path)
    {
        using var folder = new Fixtures.TempFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        File.WriteAllText(folder.File("Resources/Bad.json"),
            $$"""{ "kind": "template", "root": { "components": [ { "type": "Runtime.Tests.Content.ValueHolder", "fields": { "{{field}}": {{json}} } } ] } }""");
        engine.Dispose();
        // The second engine needs the test types registered again, or ValueHolder itself would be
        // refused and hide the error under test.
        var types = new TypeRegistry();
        types.Register(TestEngines.TestTypes);
        using var other = new Engine(new EngineOptions { Types = types, ContentRoot = folder.Path });

        var template = other.Resources.Load<Template>("Bad")!;

        // Exactly one error is expected, so a bad value must not cause follow-up errors elsewhere
        // in the file.
        var error = Assert.Single(template.Errors);
        Assert.Equal(path, error.JsonPath);
        Assert.EndsWith("Bad.json", error.File);
        var holder = template.Instantiate().GetComponent<ValueHolder>()!;
        // These two checks run for every row: they show the kept default in the texture and mode
        // rows, and no side effect on those fields in the others.
        Assert.Null(holder.texture);
        Assert.Equal(Mode.Slow, holder.mode);
    }
}
