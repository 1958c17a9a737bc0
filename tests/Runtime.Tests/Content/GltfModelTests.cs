/*
 * Loads generated models through an engine rooted at the repository's content folder and compares
 * the instances with the glTF JSON they came from. The theories run over the model names and check
 * structure and bind pose; the facts use chosen models to check axes, winding, clips, background
 * loading, allocations and the controller. The broken-file theory works on an altered copy with a
 * second engine. Error and exception messages gather in one list, which Load quotes when a
 * template is missing and some tests require to be empty.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Runtime.Animation;
using Runtime.Content;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tests.Fixtures;
using Animator = Runtime.Animation.Animator;

namespace Runtime.Tests.Content;

/// <summary>The generated character models loaded as templates, checked against their own glTF text.</summary>
[Collection("Engine")]
public sealed class GltfModelTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { ContentRoot = CharacterModels.ContentRoot });
    private readonly List<string> errors = new();

    /// <summary>
    /// Warnings and plain messages are left out, so Assert.Empty(errors) tolerates them. The
    /// subscription comes before any load, so load errors are caught too.
    /// </summary>
    public GltfModelTests() => engine.Log.Logged += e => { if (e.Type is LogType.Error or LogType.Exception) errors.Add(e.Message); };

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Turns a null template into an exception carrying the logged reasons, which says more than a
    /// null reference later in the test.
    /// </summary>
    private Template Load(string name) =>
        engine.Content.LoadTemplate($"{CharacterModels.Folder}/{name}") ?? throw new InvalidOperationException($"{name} did not load: {string.Join("\n", errors)}");

    [Theory]
    [MemberData(nameof(CharacterModels.All), MemberType = typeof(CharacterModels))]
    public void A_model_loads_with_the_bone_blend_shape_and_clip_names_and_lengths_its_file_gives(string name)
    {
        var json = CharacterModels.Json(name);
        var nodes = json.GetProperty("nodes").EnumerateArray().ToArray();
        var instance = Load(name).Instantiate();

        Assert.Equal(name, instance.Name);
        // The argument true includes inactive objects, so the count can be compared with the
        // skinned nodes in the file.
        var renderers = instance.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        var expectedSkinned = nodes.Count(n => n.TryGetProperty("skin", out _));
        Assert.Equal(expectedSkinned, renderers.Count);
        foreach (var renderer in renderers)
        {
            // Renderers are matched to nodes by name, so Single also fails when two nodes share
            // one.
            var node = nodes.Single(n => n.GetProperty("name").GetString() == renderer.Name);
            // A skin lists node indices, which are turned into names here. Order matters: a
            // vertex's joint numbers index this list, so swapped bones would deform the mesh
            // wrongly even if the set of names were right.
            var joints = json.GetProperty("skins")[node.GetProperty("skin").GetInt32()].GetProperty("joints").EnumerateArray()
                .Select(j => nodes[j.GetInt32()].GetProperty("name").GetString()).ToArray();
            Assert.Equal(joints, renderer.Bones.Select(b => b!.Name));
            // Bones must belong to this instance. If they pointed into the template or another
            // instance, moving one character would deform another.
            Assert.All(renderer.Bones, b => Assert.True(b!.IsChildOf(instance.Transform), $"{b!.Name} is not the instance's own bone"));
            var mesh = json.GetProperty("meshes")[node.GetProperty("mesh").GetInt32()];
            // Shape names come from the mesh's extras. A mesh without extras is expected to have
            // no blend shapes.
            var names = mesh.TryGetProperty("extras", out var extras) ? extras.GetProperty("targetNames").EnumerateArray().Select(t => t.GetString()).ToArray() : [];
            Assert.Equal(names, Enumerable.Range(0, renderer.SharedMesh!.BlendShapeCount).Select(renderer.SharedMesh.GetBlendShapeName));
            // Each glTF primitive has its own material slot, so the two counts must agree.
            Assert.Equal(mesh.GetProperty("primitives").GetArrayLength(), renderer.SharedMaterials.Length);
            Assert.All(renderer.SharedMaterials, m => Assert.Equal("Character", m!.Shader));
        }
        var animations = json.TryGetProperty("animations", out var a) ? a.EnumerateArray().ToArray() : [];
        var animator = instance.GetComponent<Animator>();
        // A model without animations may lack an Animator, and the empty fallback lets that case
        // compare equal.
        Assert.Equal(animations.Select(x => x.GetProperty("name").GetString()), animator?.Clips.Select(c => c.Name) ?? []);
        foreach (var animation in animations)
        {
            // A clip lasts as long as its latest key. Each sampler's input accessor states its
            // largest time in max[0], so samplers ending at 1.5 and 2 give a length of 2.
            var length = animation.GetProperty("samplers").EnumerateArray()
                .Max(s => json.GetProperty("accessors")[s.GetProperty("input").GetInt32()].GetProperty("max")[0].GetSingle());
            Assert.Equal(length, animator!.GetClip(animation.GetProperty("name").GetString()!)!.Length, 5);
        }
        Assert.Empty(errors);
    }

    [Theory]
    [MemberData(nameof(CharacterModels.All), MemberType = typeof(CharacterModels))]
    public void At_the_bind_pose_every_skinned_vertex_lands_on_its_mesh_position(string name)
    {
        var instance = Load(name).Instantiate();
        // Moves the instance away from the origin, so the comparison fails if the world position
        // leaks into the baked vertices.
        instance.Transform.LocalPosition = new Vector3(3, -1, 2);
        var baked = new Mesh();
        foreach (var renderer in instance.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            renderer.BakeMesh(baked);
            var expected = renderer.SharedMesh!.Vertices;
            var actual = baked.Vertices;
            // At the bind pose skinning should cancel out, which leaves only rounding error within
            // the tolerance.
            for (var i = 0; i < expected.Length; i++)
                Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"{name}/{renderer.Name} vertex {i}: {actual[i]} instead of {expected[i]}");
        }
    }

    [Fact]
    public void The_body_is_the_character_in_the_games_axes_with_its_parts_eyes_points_and_clips()
    {
        var body = Load("body_f").Instantiate();

        // glTF puts a character's left on +x; the game's left-handed world puts it on -x.
        Assert.True(body.Transform.Find("Root/Hips/Spine/Chest/LeftShoulder/LeftArm/LeftForeArm/LeftHand")!.Position.X < -0.2f);
        // The comparison is ordered, so renaming or reordering the parts in the model fails here.
        Assert.Equal(["BodyTorso", "BodyNeck", "BodyArms", "BodyHands", "BodyLegs"], body.GetComponentsInChildren<SkinnedMeshRenderer>().Select(r => r.Name));
        Assert.All(body.GetComponentsInChildren<SkinnedMeshRenderer>(), r => Assert.Equal("bodySize", r.SharedMesh!.GetBlendShapeName(0)));
        Assert.Equal(["LeftEye", "RightEye"], body.GetComponentsInChildren<MeshRenderer>().Select(r => r.Name));
        foreach (var point in new[] { "HatPoint", "HeadAccessoryPoint", "NeckAccessoryPoint", "HandAccessoryPoint" })
            Assert.Single(body.GetComponentsInChildren<Transform>(), t => t.Name == point);
        // The clip list is ordered as well, and is the complete set expected on this body.
        var clips = body.GetComponent<Animator>()!.Clips.Select(c => c.Name).ToArray();
        Assert.Equal(["Idle0", "Idle1", "Idle2", "Happy0", "Happy1", "Happy2", "Happy3", "Happy4", "Happy5", "Hello", "WalkIn0", "WalkIn1", "StaticIdle"], clips);
        // Three indices make one triangle.
        var triangles = body.GetComponentsInChildren<SkinnedMeshRenderer>().Sum(r => r.SharedMesh!.Triangles.Length / 3);
        Assert.InRange(triangles, 1200, 1800);
    }

    [Fact]
    public void Front_faces_stay_in_front_after_the_mirror()
    {
        var head = Load("head_round").Instantiate().GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;
        // v holds positions, n the vertex normals and t the index triples into both.
        var v = head.Vertices;
        var n = head.Normals;
        var t = head.Triangles;
        var outward = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from the front in the game's axes: the cross product points out of the solid.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The summed normals stand in for the average outward direction; only the sign counts,
            // so there is no need to divide. A triangle of zero area gives 0 and is not counted.
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0)
                outward++;
        }
        // The count must equal the number of triangles, so a single flipped face fails the test.
        Assert.Equal(t.Length / 3, outward);
    }

    [Fact]
    public void A_clip_played_on_the_body_moves_its_bones_and_the_skinned_vertices_with_them()
    {
        var body = Load("body_f").Instantiate();
        var hand = body.Transform.Find("Root/Hips/Spine/Chest/RightShoulder/RightArm/RightForeArm/RightHand")!;
        var arms = body.GetComponentsInChildren<SkinnedMeshRenderer>().Single(r => r.Name == "BodyArms");
        // Position is read before the clip plays, to give the height the hand rises from.
        var before = hand.Position;
        var baked = new Mesh();
        arms.BakeMesh(baked);
        // These vertices are kept for comparison, so they must not change when the same mesh is
        // baked into again below.
        var rest = baked.Vertices;

        var animator = body.GetComponent<Animator>()!;
        // No frame is run before the checks, so Play itself has to pose the bones at the given
        // time.
        animator.Play("Hello", 0.8f);

        Assert.True(hand.Position.Y > before.Y + 0.4f, $"the waving hand rises ({before} -> {hand.Position})");
        arms.BakeMesh(baked);
        // Takes the largest rise of a vertex between the two bakes. It shows that the skin follows
        // the bones, which the hand's transform alone would not.
        Assert.True(baked.Vertices.Zip(rest).Max(p => p.First.Y - p.Second.Y) > 0.4f);
    }

    /// <summary>
    /// Each row is a label, an edit that puts one fault into the parsed glTF, and the JSON path the
    /// error must name. The JOINTS_1 row copies its number through GetValue, because a JsonNode
    /// that already has a parent cannot be attached a second time. The uri row climbs two levels
    /// from Models, which ends above the content root.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "a cubic-spline sampler", g => g["animations"]![0]!["samplers"]![0]!["interpolation"] = "CUBICSPLINE", "$.animations[0].samplers[0].interpolation" },
        { "a second joint set", g => g["meshes"]![0]!["primitives"]![0]!["attributes"]!["JOINTS_1"] = g["meshes"]![0]!["primitives"]![0]!["attributes"]!["JOINTS_0"]!.GetValue<int>(), "$.meshes[0].primitives[0].attributes.JOINTS_1" },
        { "an accessor past its buffer", g => g["accessors"]![2]!["count"] = g["accessors"]![2]!["count"]!.GetValue<int>() + 1000, "$.accessors[2]" },
        { "a buffer view past its buffer", g => g["bufferViews"]![1]!["byteLength"] = 10_000_000, "$.bufferViews[1]" },
        { "a buffer outside the content folder", g => g["buffers"]![0]!["uri"] = "../../body_f.bin", "$.buffers[0].uri" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_its_path_and_nothing_of_it_loads(string fault, Action<JsonObject> breakIt, string path)
    {
        // The class's engine is shut down before a second one starts. The test class disposes it
        // again afterwards, so Engine.Dispose must accept a second call.
        engine.Dispose();
        using var folder = new TempFolder();
        var models = Path.Combine(folder.Path, "Models");
        Directory.CreateDirectory(models);
        var gltf = JsonNode.Parse(File.ReadAllText(Path.Combine(CharacterModels.ModelFolder, "body_f.gltf")))!.AsObject();
        breakIt(gltf);
        File.WriteAllText(Path.Combine(models, "body_f.gltf"), gltf.ToJsonString());
        // The binary is copied unchanged, so the fault lies in the JSON alone.
        File.Copy(Path.Combine(CharacterModels.ModelFolder, "body_f.bin"), Path.Combine(models, "body_f.bin"));
        // Declared after folder, so it is disposed before the folder is deleted.
        using var other = new Engine(new EngineOptions { ContentRoot = folder.Path });
        var logged = new List<string>();
        // Collects messages of any type, so the single entry expected below also rules out
        // warnings.
        other.Log.Logged += e => logged.Add(e.Message);

        Assert.Null(other.Content.LoadTemplate("Models/body_f"));

        var error = Assert.Single(logged);
        Assert.Contains("body_f.gltf", error);
        Assert.Contains($"at {path}:", error);
        // A refused model must leave no meshes, clips or other pieces in the cache, even if some
        // were read before the fault was found.
        Assert.Equal(0, other.Content.CachedAssetCount);
        Assert.True(fault.Length > 0);
    }

    [Fact]
    public void A_model_loads_in_the_background_as_it_does_at_once()
    {
        var request = engine.Content.LoadAssetAsync($"{CharacterModels.Folder}/hair_short", typeof(Template));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The load needs frames to finish, so the loop runs them itself. The deadline makes a
        // stuck load fail on the assertion below.
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            engine.Frame(1f / 60f);
            Thread.Sleep(5);
        }

        var template = Assert.IsType<Template>(request.Asset);
        Assert.Equal(3, template.Instantiate().GetComponentsInChildren<SkinnedMeshRenderer>().Count);
    }

    [Fact]
    public void A_playing_character_allocates_nothing_a_frame_nor_while_it_crossfades()
    {
        var body = Load("body_m").Instantiate();
        var animator = body.GetComponent<Animator>()!;
        animator.Controller = engine.Content.LoadAsset<AnimatorController>($"{CharacterModels.Folder}/Character.controller");
        // Lets the controller settle in its playing state before anything is measured.
        engine.RunFrames(30, 1f / 60f);

        // Counts bytes allocated on the calling thread only, so work on other threads does not
        // show up here.
        long Frames(int count)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrames(count, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The result is dropped: this call takes the one-time costs of running the helper, so that
        // they stay out of the measured run.
        Frames(10);
        Assert.Equal(0, Frames(60));

        // The number is set before the trigger, so both are in place when the next frame evaluates
        // the transitions.
        animator.SetInteger("happyAnimNo", 4);
        animator.SetTrigger("Happy");
        engine.Frame(1f / 60f);
        // Makes sure the following measurement really starts inside a crossfade; otherwise a zero
        // would prove nothing about one.
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0, Frames(2));
    }

    [Fact]
    public void The_character_controller_runs_the_bodys_clips_and_its_triggers_pick_the_variants()
    {
        var body = Load("body_m").Instantiate();
        var animator = body.GetComponent<Animator>()!;
        animator.Controller = engine.Content.LoadAsset<AnimatorController>($"{CharacterModels.Folder}/Character.controller");
        Assert.NotNull(animator.Controller);
        // States name their clips, so a state whose clip this body lacks would be found here and
        // not during play.
        Assert.All(animator.Controller!.States, s => Assert.NotNull(animator.GetClip(s.Clip!)));

        engine.Frame(0.1f);
        animator.SetInteger("happyAnimNo", 4);
        animator.SetTrigger("Happy");
        engine.Frame(0.1f);
        // The crossfade has only begun, so Happy4, picked by the number 4, is still the next state
        // and not the current one.
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Happy4"));
        // Runs 2.5 seconds in steps of 0.1, enough for the happy clip to end and return to Idle
        // without a trigger.
        for (var i = 0; i < 25; i++)
            engine.Frame(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The flag is set before either trigger, so it already holds when Idle is asked for.
        animator.SetBool("StopTransitionIdle", true);
        animator.SetTrigger("StaticIdle");
        engine.Frame(0.1f);
        animator.SetTrigger("Idle");
        // Half a second gives a wrongly taken transition time to finish and show up as the current
        // state.
        for (var i = 0; i < 5; i++)
            engine.Frame(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("StaticIdle"), "the static pose holds while StopTransitionIdle is set");
        Assert.Empty(errors);
    }
}
