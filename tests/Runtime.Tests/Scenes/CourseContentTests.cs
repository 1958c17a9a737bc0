/*
 * Loads the real Course scene from the repository's content folder and checks the built objects
 * against fixed values: tags, layers, positions, colours, light and camera. The engine runs frames
 * until the load is done, and the scene is inspected only after the load reported no error. The
 * values mirror the content, so an edit to the scene has to be matched here.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Scenes;

/// <summary>The small course of the repository's content folder loads whole, with no content errors.</summary>
[Collection("Engine")]
public sealed class CourseContentTests : IDisposable
{
    /// <summary>
    /// Climbs four levels from the test fixtures' content root, so moving either folder breaks this
    /// path.
    /// </summary>
    private static readonly string RepositoryContent = Path.GetFullPath(Path.Combine(Fixtures.Fixture.ContentRoot, "..", "..", "..", "..", "content"));

    private readonly Engine engine = new(new EngineOptions
    {
        ContentRoot = RepositoryContent,
        PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-tests", "unused-" + Guid.NewGuid().ToString("N")),
    });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_course_scene_loads_its_parts_meshes_materials_light_and_camera()
    {
        // Collected from before the load, so that errors logged while it runs are in the list.
        var errors = Content.TestEngines.Errors(engine);
        var load = engine.Scenes.LoadSceneAsync("Course");
        Assert.True(engine.RunUntil(() => load.IsDone, SceneLoadingTests.LoadTimeout));
        Assert.Null(load.Error);
        Assert.Empty(errors);

        var course = engine.Find("Course")!;
        Assert.Equal(10, course.Transform.ChildCount);
        var hole = engine.Find("Course/Hole")!;
        Assert.Equal("Hole", hole.Tag);
        Assert.Equal(engine.Layers.NameToLayer("Level"), hole.Layer);
        Assert.Equal(engine.Layers.NameToLayer("Border"), engine.Find("Course/Border Left")!.Layer);
        // Compared with a cylinder made from the expected arguments, so no vertex count is written
        // down here.
        Assert.Equal(Primitives.Cylinder(0.22f, 0.01f, 32).VertexCount, hole.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);

        var marker = engine.Find("Course/Marker +X")!;
        Assert.Equal(new Vector3(3.2f, 0.7f, 1.5f), marker.Transform.Position);
        Assert.Equal(new Color(0.85f, 0.08f, 0.08f), marker.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // Parts of one colour share one material asset.
        Assert.Same(engine.Find("Course/Border Left")!.GetComponent<MeshRenderer>()!.SharedMaterial,
            engine.Find("Course/Flag Pole")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        var ball = engine.FindWithTag("Ball")!;
        Assert.Equal(engine.Layers.NameToLayer("Ball"), ball.Layer);
        Assert.Equal(new Vector3(0, 0.15f, -2.5f), ball.Transform.Position);

        var light = engine.FindObjectOfType<Light>()!;
        Assert.Equal(LightType.Directional, light.Type);
        Assert.Equal(new Vector3(50, 330, 0), light.Transform.LocalEulerAngles);

        var camera = engine.FindObjectOfType<Camera>()!;
        Assert.Equal(Camera.MainCameraTag, camera.GameObject.Tag);
        Assert.Equal(55f, camera.FieldOfView);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        // Both vectors have length one, so their dot product is the cosine of the angle between
        // them; above 0.99999 means less than about 0.26 degrees off the point (0, 0, 3).
        var lookingAt = Vector3.Normalize(new Vector3(0, 0, 3) - camera.Transform.Position);
        Assert.True(Vector3.Dot(lookingAt, camera.Transform.Forward) > 0.99999f, $"the camera looks along {camera.Transform.Forward}, not at the fairway");
    }
}
