/*
 * Checks the two inspector sections against game objects that each test puts into the live scene
 * before it shows the console. Tests walk down the nested foldouts with Row, which finds one by
 * title, and Expand, which opens it and runs frames so that its content can be queried. The Tuned
 * component offers a member for each case: numbers with and without a range, text, a credential,
 * and methods of different shapes. Values set on sliders and toggles are then read back from the
 * objects themselves.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.UI.Elements;
using Veltrane.TesterGUI.Inspector;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>"Basic Inspector" and "Inspector" over the live scene.</summary>
[Collection("Engine")]
public sealed class InspectorSectionsTests
{
    [RegisteredType]
    public sealed class Tuned : Component
    {
        /// <summary>
        /// The range gives the slider its ends, here 0 and 100.
        /// </summary>
        [Runtime.Range(0f, 100f)]
        public float power = 30f;

        [Runtime.Range(0f, 50f)]
        public int count = 7;

        public float unranged = 3f;

        public bool armed = true;

        public string label = "hello";

        /// <summary>
        /// The inspector must show (hidden) in place of this value, while the plain label above is
        /// shown as it is.
        /// </summary>
        public string sessionTicket = "ABC-secret";

        public int Calls;

        /// <summary>
        /// Of the three methods only this one gets a button: Push needs an argument and Measure
        /// returns a value.
        /// </summary>
        public void Kick() => Calls++;

        public void Push(int amount) => Calls += amount;

        public int Measure() => 1;
    }

    /// <summary>
    /// The sections are switched on by class name; nameof keeps these entries right when a class is
    /// renamed.
    /// </summary>
    private static JsonObject Show() => new()
    {
        ["enabledStatusConfiguration"] = new JsonObject
        {
            ["foldoutStatus"] = new JsonArray(
                new JsonObject { ["foldoutName"] = nameof(BasicInspectorFoldout), ["enabled"] = true },
                new JsonObject { ["foldoutName"] = nameof(InspectorFoldout), ["enabled"] = true }),
        },
    };

    private static TesterRig Rig() => new(Show(), shown: [typeof(BasicInspectorFoldout), typeof(InspectorFoldout)], sections: [typeof(Tuned)]);

    /// <summary>
    /// The title must match in full: an object with children carries their count, as in "Ball (3)",
    /// and one without ends in a space, as in "Lonely ".
    /// </summary>
    private static Foldout Row(VisualElement parent, string title) => parent.Query<Foldout>().Where(f => f.text == title).First();

    /// <summary>
    /// Setting the value opens the foldout, and two frames run before it is returned, so calls can
    /// be nested to go down several levels.
    /// </summary>
    private static Foldout Expand(TesterRig rig, Foldout foldout)
    {
        foldout.value = true;
        rig.Frames(2);
        return foldout;
    }

    [Fact]
    public void Roots_are_titled_with_their_child_count_and_a_row_fills_once_however_often_it_opens()
    {
        using var rig = Rig();
        var ball = new GameObject("Ball");
        for (var i = 0; i < 3; i++)
            new GameObject("Part " + i).Transform.SetParent(ball.Transform);
        new GameObject("Lonely");
        rig.Show();
        var section = rig.Open("Basic Inspector");
        Assert.Contains("This foldout allows you to enable/disable game objects, but can be extended for other uses", section.Texts());
        Row(section, "Lonely ");
        var row = Expand(rig, Row(section, "Ball (3)"));
        // All elements below the row are counted, so a second filling on reopening would show as a
        // larger number.
        var count = row.Query<VisualElement>().ToList().Count;
        row.value = false;
        Expand(rig, row);
        Assert.Equal(count, row.Query<VisualElement>().ToList().Count);
        var children = Row(row, "[Children (3)]");
        // The query goes through the whole subtree, so the filter picks out the child rows, which
        // must stand in the order they were attached.
        Assert.Equal(["Part 0 ", "Part 1 ", "Part 2 "], children.Query<Foldout>().ToList().Where(f => f.text.StartsWith("Part", StringComparison.Ordinal)).Select(f => f.text));

        var active = row.Query<Toggle>().Where(t => t.label == "Ball Active:").First();
        active.value = false;
        Assert.False(ball.ActiveSelf);
    }

    [Fact]
    public void With_two_scenes_each_is_a_sub_foldout_titled_with_its_name()
    {
        using var rig = Rig();
        var first = rig.Engine.Scenes.ActiveScene;
        var second = rig.Engine.Scenes.CreateScene("Overlay");
        var hud = new GameObject("Hud");
        // Hud has to be in the second scene before the console shows, because it is looked for
        // under Overlay.
        rig.Engine.Scenes.MoveGameObjectToScene(hud, second);
        rig.Show();
        var section = rig.Open("Basic Inspector");
        // Only foldouts titled like a scene are kept, so the comparison below also fails if one
        // appears twice or the order changes.
        var scenes = section.Query<Foldout>().ToList().Where(f => f.text == first.Name || f.text == "Overlay").Select(f => f.text).ToList();
        Assert.Equal([first.Name, "Overlay"], scenes);
        Row(Row(section, "Overlay"), "Hud ");
    }

    [Fact]
    public void Fields_start_at_their_values_write_back_and_a_credential_is_hidden_and_only_parameterless_void_methods_get_buttons()
    {
        using var rig = Rig();
        var tuned = new GameObject("Tuner").AddComponent<Tuned>();
        rig.Show();
        var row = Expand(rig, Row(rig.Open("Basic Inspector"), "Tuner "));
        // The inner call runs first: it opens the component group, and the outer one then opens
        // Tuned inside it. The count is 2 because the transform is listed as a component too.
        var component = Expand(rig, Row(Expand(rig, Row(row, "[Components (2)]")), "[Tuned]"));
        var sliders = component.Query<Slider>().ToList();
        var power = sliders.First(s => s.label == "power");
        Assert.Equal((0f, 100f, 30f), (power.lowValue, power.highValue, power.value));
        power.value = 42.5f;
        Assert.Equal(42.5f, tuned.power);
        var count = sliders.First(s => s.label == "count");
        Assert.Equal(7f, count.value);
        // The slider holds floats, and the int field takes 42.9 as 42: the fraction is cut, not
        // rounded.
        count.value = 42.9f;
        Assert.Equal(42, tuned.count);
        // Without a range: 0 to 1, the value 3 held at the end until the slider moves.
        Assert.Equal(1f, sliders.First(s => s.label == "unranged").value);
        Assert.Equal(3f, tuned.unranged);

        var texts = component.Texts();
        Assert.Contains("label: hello", texts);
        Assert.Contains("sessionTicket: (hidden)", texts);
        // Each label is searched for the raw text, so showing it under another caption would fail
        // as well.
        Assert.DoesNotContain(texts, t => t.Contains("ABC-secret", StringComparison.Ordinal));
        var buttons = component.Query<Button>().ToList().Select(b => b.text).ToList();
        Assert.Contains("Kick", buttons);
        Assert.DoesNotContain("Push", buttons);
        Assert.DoesNotContain("Measure", buttons);
        // Tuned does not declare this method itself, so it must get no button either.
        Assert.DoesNotContain("StopAllRoutines", buttons);
        component.Press("Kick");
        Assert.Equal(1, tuned.Calls);
    }

    /// <summary>
    /// Each row gives the scale on X and the slider ends expected for it: 2 gives 1 to 4, half and
    /// double the value, and 0 gives a range of 0 to 0.
    /// </summary>
    public static TheoryData<float, float, float> Scales => new() { { 2f, 1f, 4f }, { 0f, 0f, 0f } };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_inspector_shows_a_cameras_fov_and_a_transforms_scale_range(float scale, float low, float high)
    {
        using var rig = Rig();
        var eye = new GameObject("Eye");
        eye.AddComponent<Runtime.Rendering.Camera>().FieldOfView = 55f;
        eye.Transform.LocalScale = new Vector3(scale, 1f, 1f);
        eye.AddComponent<Tuned>();
        rig.Show();
        var components = Expand(rig, Row(Expand(rig, Row(rig.Open("Inspector"), "Eye ")), "[Components (3)]"));
        // This section has no foldout for Tuned and says so in a line, where Basic Inspector lists
        // its fields.
        Assert.Contains("[Tuned] Component foldout not declared", components.Texts());

        var camera = Expand(rig, Row(components, "[Camera]"));
        Assert.Contains("Camera", camera.Texts());
        var fov = camera.Query<Slider>().First();
        Assert.Equal((0f, 360f, 55f), (fov.lowValue, fov.highValue, fov.value));

        var transform = Expand(rig, Row(components, "[Transform]"));
        var x = transform.Query<Slider>().ToList().First(s => s.label == "Scale X");
        Assert.Equal((low, high, scale), (x.lowValue, x.highValue, x.value));
        var posY = transform.Query<Slider>().ToList().First(s => s.label == "Pos Y");
        posY.value = 1.5f;
        // Only Y was moved, so the whole vector is compared to show that X and Z stay at 0.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), eye.Transform.LocalPosition);
    }
}
