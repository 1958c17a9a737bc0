/*
 * Checks gradient evaluation and the strip mesh that a line renderer bakes for a given eye
 * position. Each line point yields two neighbouring vertices, one on either edge, so point i owns
 * vertices 2i and 2i + 1, and the tests index positions and texture coordinates by that layout.
 * Every test case has its own engine, created before the line objects and disposed afterwards.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

/// <summary>Colour gradients and the camera-facing strips of line renderers.</summary>
[Collection("Engine")]
public sealed class LineRendererTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Blend at 0.25 is halfway from red to green, and its alpha is (0.25 - 0.2) / (0.6 - 0.2) =
    /// 0.125. Fixed takes the first key at or after the time: at 0.1 that is green at 0.5 and alpha
    /// 0 at 0.2.
    /// </summary>
    public static TheoryData<GradientMode, float, float, float, float> GradientCases => new()
    {
        // mode, time, red, green, alpha: red at 0, green at 0.5, blue at 1; alpha 0 at 0.2 and 1 at 0.6 (keys given out of order)
        { GradientMode.Blend, -1f, 1f, 0f, 0f },
        { GradientMode.Blend, 0f, 1f, 0f, 0f },
        { GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0.125f },
        { GradientMode.Blend, 0.5f, 0f, 1f, 0.75f },
        { GradientMode.Blend, 2f, 0f, 0f, 1f },
        { GradientMode.Fixed, 0.25f, 0f, 1f, 1f },
        { GradientMode.Fixed, 0.1f, 0f, 1f, 0f },
        { GradientMode.Fixed, 0f, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void A_gradient_blends_or_steps_its_colour_and_alpha_keys_apart(GradientMode mode, float time, float red, float green, float alpha)
    {
        var gradient = new Gradient(
            [new(Color.Blue, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)],
            [new(1f, 0.6f), new(0f, 0.2f)],
            mode);

        var c = gradient.Evaluate(time);

        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Fact]
    public void A_gradient_without_keys_is_opaque_white_and_a_single_key_holds_everywhere()
    {
        // With no keys there is nothing to interpolate, so white is the fallback; a lone key also
        // applies to times before it.
        Assert.Equal(Color.White, new Gradient([], []).Evaluate(0.3f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), new Gradient([new(Color.Red, 0.7f)], [new(0.5f, 0.1f)]).Evaluate(0f));
    }

    [Fact]
    public void The_strip_faces_the_viewer_and_narrows_from_start_to_end_width()
    {
        var line = new GameObject("Aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2)]);
        line.StartWidth = 0.4f;
        line.EndWidth = 0.2f;
        var eye = new Vector3(0, 10, 0);

        var strip = line.BakeMesh(eye);

        // Three points give 3 x 2 vertices, and two segments of two triangles give 12 indices.
        Assert.Equal(6, strip.VertexCount);
        Assert.Equal(12, strip.Triangles.Length);
        var v = strip.Vertices;
        for (var i = 0; i < 3; i++)
        {
            // The edge-to-edge vector must be perpendicular to the direction from the point's
            // middle to the eye, so their normalized dot product is near zero.
            var across = v[i * 2 + 1] - v[i * 2];
            var toEye = eye - (v[i * 2] + v[i * 2 + 1]) / 2;
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(toEye))) < 1e-4f, $"point {i} edge {across} is not square to the eye");
        }
        Assert.Equal(0.4f, Vector3.Distance(v[0], v[1]), 4);
        // The middle point lies halfway along two segments of length 2, so its width is halfway
        // between 0.4 and 0.2.
        Assert.Equal(0.3f, Vector3.Distance(v[2], v[3]), 4);
        Assert.Equal(0.2f, Vector3.Distance(v[4], v[5]), 4);
        // Seen from the side the same line turns its edges up.
        var side = line.BakeMesh(new Vector3(-10, 0, 1)).Vertices;
        Assert.Equal(0f, side[0].X, 4);
        Assert.Equal(0.4f, MathF.Abs(side[1].Y - side[0].Y), 4);
    }

    [Fact]
    public void A_tiled_line_repeats_per_unit_and_scrolls_with_the_main_texture_offset()
    {
        var line = new GameObject("Trajectory").AddComponent<LineRenderer>();
        var shared = new Material("Unlit/Texture");
        line.SharedMaterial = shared;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 3)]);
        line.TextureMode = LineTextureMode.Tile;
        // Reading Material gives the line its own copy, so the offset does not reach the shared
        // material, as checked below.
        line.Material!.MainTextureOffset = new Vector2(-0.5f, 0);

        var uv = line.BakeMesh(Vector3.UnitY * 5).Uv;

        // The line is 3 units long, so u runs from 0 to 3 and the offset shifts it to -0.5 to 2.5.
        Assert.Equal([new(-0.5f, 0), new(-0.5f, 1), new(2.5f, 0), new(2.5f, 1)], uv);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        line.TextureMode = LineTextureMode.Stretch;
        // Stretch runs u from 0 to 1 whatever the length, so the far end reads 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, line.BakeMesh(Vector3.UnitY * 5).Uv[2].X, 4);
    }

    [Fact]
    public void A_local_line_follows_its_object_and_a_line_of_one_point_draws_nothing()
    {
        var holder = new GameObject("Ball");
        holder.Transform.Position = new Vector3(5, 0, 0);
        var line = holder.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 1)]);

        // Bounds are in world space and follow the holder to x = 5, while the baked vertices below
        // stay around x = 0 in the object's space.
        Assert.Equal(5f, line.Bounds.Center.X, 4);
        var strip = line.BakeMesh(new Vector3(5, 10, 0.5f));
        Assert.All(strip.Vertices, p => Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-4f, $"{p} is not in the line's own space"));

        // One point has no direction to build a strip along, so the mesh is empty. Index 3 is then
        // past the end, and SetPosition throws rather than growing the line.
        line.PositionCount = 1;
        Assert.Equal(0, line.BakeMesh(Vector3.UnitY).VertexCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }
}
