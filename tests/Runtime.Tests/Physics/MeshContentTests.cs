/*
 * Loads mesh colliders from template files written by the tests and checks that good triangles
 * carry a ball while bad indices cost only the collider that has them. The constructor makes a
 * temporary content folder and an engine reading from it, Instantiate writes a template there and
 * loads it, and Dispose clears up. xUnit creates a new instance for each test case, so no files,
 * engine or error list are shared between cases.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

/// <summary>Mesh colliders whose triangles come from a content file, where nothing checked them on the way in.</summary>
[Collection("Engine")]
public sealed class MeshContentTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from meeting in the same folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "halvessa-tests", "mesh-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;
    private readonly List<string> errors;

    public MeshContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        engine = new Engine(new EngineOptions { ContentRoot = root, PersistentDataRoot = Path.Combine(root, "data") });
        errors = Content.TestEngines.Errors(engine);
    }

    public void Dispose()
    {
        // The engine goes first, so that it is finished with the folder before the folder is
        // deleted.
        engine.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Writes a four-corner mesh template and returns an instance of it. The name serves as file
    /// name, resource key and object name, which lets a test find it in an error message. The
    /// indices are pasted in as raw JSON, so they can be malformed as a mesh while the file still
    /// parses.
    /// </summary>
    private GameObject Instantiate(string name, string indices)
    {
        File.WriteAllText(Path.Combine(root, "Resources", name + ".json"), $$"""
            {
              "kind": "template",
              "format": 1,
              "root": {
                "name": "{{name}}",
                "components": [
                  {
                    "type": "Runtime.Physics.MeshCollider",
                    "fields": {
                      "positions": [[-2, 0, -2], [-2, 0, 2], [2, 0, -2], [2, 0, 2]],
                      "indices": {{indices}}
                    }
                  }
                ]
              }
            }
            """);
        var template = engine.Resources.Load<Template>(name);
        Assert.NotNull(template);
        return template.Instantiate();
    }

    private Rigidbody Ball(Vector3 position)
    {
        var go = new GameObject("Ball") { Layer = 3 };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.05f;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_floor_read_from_a_content_file_holds_a_ball()
    {
        // Both triangles are wound so that (b - a) x (c - a) points up, which makes the top the
        // front face that the ray from above must hit.
        Instantiate("Floor", "[0, 1, 2, 2, 1, 3]");
        var ball = Ball(new Vector3(0.3f, 0.5f, 0.2f));
        engine.RunFrames(60, 0.02f);
        Assert.Empty(errors);
        Assert.InRange(ball.Position.Y, 0.035f, 0.055f);
        Assert.True(engine.Physics.Raycast(new Vector3(1f, 1f, 1f), -Vector3.UnitY, 2f));
    }

    // A bad file must not stop the world: the broken collider is left out with an error naming it and the fix,
    // and everything else goes on being simulated.
    [Theory]
    [InlineData("[0, 1, 9]", "outside")]
    [InlineData("[0, 1, -1]", "outside")]
    [InlineData("[0, 1, 2, 2]", "three")]
    public void A_mesh_with_bad_indices_from_a_content_file_is_reported_and_the_rest_simulates(string indices, string says)
    {
        Instantiate("Good", "[0, 1, 2, 2, 1, 3]");
        var bad = Instantiate("Bad", indices);
        // Lifts the broken mesh above the ball's start at 0.5, apart from the good floor at y = 0
        // that has to catch the ball.
        bad.Transform.Position = new Vector3(0f, 1f, 0f);
        var ball = Ball(new Vector3(0.3f, 0.5f, 0.2f));
        engine.RunFrames(60, 0.02f);
        Assert.InRange(ball.Position.Y, 0.035f, 0.055f);
        // Reported once, not at every step.
        var error = Assert.Single(errors);
        Assert.Contains("Bad", error, StringComparison.Ordinal);
        // With four vertices the valid indices are 0 to 3, so 9 and -1 are outside; four indices
        // do not divide into groups of three.
        Assert.Contains(says, error, StringComparison.Ordinal);
        // The ray runs from y = 3 down to -2, past the heights of both objects, and may report one
        // hit only.
        Assert.Single(engine.Physics.RaycastAll(new Vector3(1f, 3f, 1f), -Vector3.UnitY, 5f));
    }
}
