/*
 * Checks how a template file turns into live objects: copying, placing, nesting, overriding,
 * resolving references, and reporting what does not fit. Each test loads a template through
 * engine.Resources, instantiates it, and reads the Spinner, Linker or MissingComponent on the
 * result. Kit/Gate nests Kit/Post twice, so the nesting tests compare an untouched copy on the
 * left with an overridden one on the right. Problems inside a usable template are collected in its
 * Errors list, while a file that is no template at all gives null and a logged error.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;

namespace Runtime.Tests.Content;

[Collection("Engine")]
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Created per test case, so templates cached or objects made by one test are not seen by the
    /// next.
    /// </summary>
    private readonly Engine engine = TestEngines.Create();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void An_instance_is_an_independent_copy_that_keeps_the_name_and_points_at_its_own_objects()
    {
        var template = engine.Resources.Load<Template>("Kit/Post")!;
        var first = template.Instantiate();
        var second = template.Instantiate();

        Assert.Equal("Post", first.Name);
        Assert.Equal("Post", second.Name);
        Assert.NotSame(first, second);
        // The file names its layer and the instance stores a number, so the expected value is
        // looked up in the engine's own layer table.
        Assert.Equal(engine.Layers.NameToLayer("Border"), first.Layer);
        Assert.Equal("Obstacle", first.Tag);

        var a = first.GetComponent<Spinner>()!;
        var b = second.GetComponent<Spinner>()!;
        // The reference to the cap is redirected to the child of the same instance. A reference
        // shared between instances would make the second check fail.
        Assert.Same(first.Transform.GetChild(0), a.cap);
        Assert.Same(second.Transform.GetChild(0), b.cap);
        // Awake copies speed into this field, so 1.5 proves that fields are filled before Awake
        // runs. The field would hold 0 if Awake came first and -1 if it never ran.
        Assert.Equal(1.5f, a.speedAtAwake);

        a.speed = 99;
        a.cap!.GameObject.Name = "Changed";
        // Made after the first instance was changed, to show that the change reached neither the
        // existing second instance nor the template that later copies come from.
        var third = template.Instantiate();
        Assert.Equal(1.5f, b.speed);
        Assert.Equal(1.5f, third.GetComponent<Spinner>()!.speed);
        Assert.Equal("Cap", third.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(new Vector3(0, 90, 0), third.Transform.GetChild(0).LocalEulerAngles);
    }

    [Fact]
    public void An_instance_goes_under_its_parent_at_its_pose_and_wakes_once_when_complete()
    {
        var parent = new GameObject("Holder");
        // The parent is moved off the origin so that world and local positions differ in the
        // checks below.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = engine.Resources.Load<Template>("Kit/Post")!;

        var placed = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var child = template.Instantiate(parent.Transform);

        Assert.Same(parent.Transform, placed.Transform.Parent);
        // The position passed in is a world position: under a parent at (10, 0, 0), the instance
        // ends at (1, 2, 3) and not at (11, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // Without a pose the template's local position is kept relative to the parent, so the
        // instance ends up where the parent is.
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        Assert.Equal(1, placed.GetComponent<Spinner>()!.awakeCount);
        // The count covers the post and its cap, and instantiating does not change it.
        Assert.Equal(2, template.ObjectCount);
    }

    [Fact]
    public void A_nested_template_gets_its_overrides_and_keeps_the_rest()
    {
        var gate = engine.Resources.Load<Template>("Kit/Gate")!;
        Assert.Empty(gate.Errors);
        var root = gate.Instantiate();

        var left = root.Transform.GetChild(0).GameObject;
        var right = root.Transform.GetChild(1).GameObject;
        // The left child has no name override and keeps the nested template's own name.
        Assert.Equal("Post", left.Name);
        Assert.Equal("Right Post", right.Name);
        Assert.Equal(new Vector3(2, 0, 0), right.Transform.LocalPosition);

        var leftSpinner = left.GetComponent<Spinner>()!;
        var rightSpinner = right.GetComponent<Spinner>()!;
        Assert.Equal(1.5f, leftSpinner.speed);
        // Only speed is overridden on this component. Axis, tag and layer, checked next, still
        // come from the nested template, so an override replaces single values and not the whole
        // object.
        Assert.Equal(3f, rightSpinner.speed);
        Assert.Equal(Vector3.UnitY, rightSpinner.axis);
        Assert.Equal("Obstacle", right.Tag);
        Assert.Equal(engine.Layers.NameToLayer("Border"), right.Layer);

        var rightCap = right.Transform.GetChild(0);
        var leftCap = left.Transform.GetChild(0);
        // Overrides also reach objects deeper in the nested template: the right cap is inactive
        // and has scale 2, yet keeps its position (0, 1, 0). The left cap shows that the shared
        // template was not altered.
        Assert.False(rightCap.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), rightCap.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), rightCap.LocalPosition);
        Assert.True(leftCap.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), leftCap.LocalScale);
        Assert.Same(rightCap, rightSpinner.cap);
        Assert.Same(leftCap, leftSpinner.cap);
    }

    [Fact]
    public void References_into_nested_instances_resolve_to_each_copy()
    {
        var gate = engine.Resources.Load<Template>("Kit/Gate")!;
        var one = gate.Instantiate();
        var two = gate.Instantiate();

        // The linker sits on the gate's root while its targets lie inside the nested posts. With
        // two instances, a reference resolved once and reused would fail for one of them.
        foreach (var root in new[] { one, two })
        {
            var linker = root.GetComponent<Linker>()!;
            var left = root.Transform.GetChild(0);
            var right = root.Transform.GetChild(1);
            Assert.Same(left.GameObject, linker.left);
            Assert.Same(left.GameObject.GetComponent<Spinner>(), linker.leftSpin);
            Assert.Same(right.GameObject.GetComponent<Spinner>(), linker.rightSpinner);
            Assert.Same(right.GetChild(0), linker.rightCap);
        }
    }

    [Fact]
    public void An_unknown_component_type_becomes_a_placeholder_reported_with_file_and_path()
    {
        var errors = TestEngines.Errors(engine);
        var template = engine.Resources.Load<Template>("Broken/Unknown")!;
        var root = template.Instantiate();

        var keeps = root.Transform.GetChild(0).GameObject;
        // The placeholder takes the unknown component's place and keeps its type name, origin and
        // raw field text, so the data is not lost.
        var placeholder = keeps.GetComponent<MissingComponent>()!;
        Assert.Equal("Nope.NotAType", placeholder.TypeName);
        Assert.EndsWith(Path.Combine("Broken", "Unknown.json"), placeholder.File);
        Assert.Equal("$.root.children[0].components[1]", placeholder.JsonPath);
        Assert.Contains("\"x\": 1", placeholder.FieldsJson);
        // The known component still loads, without the values that did not fit.
        Assert.Equal(0f, keeps.GetComponent<Spinner>()!.speed);

        // Sorted by path with ordinal comparison, so the test does not depend on the order in
        // which problems are found.
        Assert.Collection(template.Errors.OrderBy(e => e.JsonPath, StringComparer.Ordinal),
            e => Assert.Equal("$.root.children[0].components[0].fields.nosuch", e.JsonPath),
            e => Assert.Equal("$.root.children[0].components[0].fields.speed", e.JsonPath),
            e => Assert.Equal("$.root.children[0].components[1].type", e.JsonPath));
        Assert.All(template.Errors, e => Assert.EndsWith("Unknown.json", e.File));
        // Each of the three template errors is also logged once, and instantiating the template
        // logs nothing more.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, m => m.Contains("Unknown.json at $.root.children[0].components[1].type") && m.Contains("Nope.NotAType"));
    }

    [Fact]
    public void A_type_name_the_registry_does_not_admit_and_a_dangling_reference_are_refused()
    {
        // The holder field names a type that exists in .NET but is not registered, and the left
        // field names an id that no object in the file has. Both fields stay null and the rest of
        // the component still loads.
        var template = engine.Resources.Load<Template>("Broken/Refs")!;
        var linker = template.Instantiate().GetComponent<Linker>()!;

        Assert.Null(linker.holder);
        Assert.Null(linker.left);
        // Single with a condition requires exactly one matching error and returns it, so its
        // message can be checked next.
        var refused = Assert.Single(template.Errors, e => e.JsonPath == "$.root.components[0].fields.holder.$type");
        Assert.Contains("System.IO.FileInfo", refused.Message);
        var dangling = Assert.Single(template.Errors, e => e.JsonPath == "$.root.components[0].fields.left");
        Assert.Contains("'ghost'", dangling.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_or_not_a_template_gives_null_and_names_the_file()
    {
        var errors = TestEngines.Errors(engine);

        Assert.Null(engine.Resources.Load<Template>("Broken/NotJson"));
        Assert.Contains(errors, m => m.Contains("NotJson.json") && m.Contains("not valid JSON"));
        // Loaded by its path from the content root, without the Resources prefix. This file is
        // valid JSON, so it fails later than the one above, at its kind value.
        Assert.Null(engine.Content.LoadTemplate("Scenes/Other"));
        Assert.Contains(errors, m => m.Contains("Other.json at $.kind"));
    }
}
