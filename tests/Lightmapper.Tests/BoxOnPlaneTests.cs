using System.Numerics;
using Runtime.Rendering;

namespace Lightmapper.Tests;

/// <summary>
/// A box on a plane under a sun 45 degrees high, travelling toward +z: the box's shadow falls on z from 0.5 to 1.5
/// (its height, behind its back face), and the plane elsewhere gets the sky and the sun.
/// </summary>
[ParallelSafe]
public sealed class BoxOnPlaneTests
{
    private static readonly Vector3 Sky = new(0.3f);
    private static readonly Vector3 Sun = new(1f);
    private static readonly float SunOnGround = MathF.Sin(MathF.PI / 4f);

    // Half the cores: the other test assemblies run beside this one.
    private static readonly BakeSettings Settings = new() { TexelsPerUnit = 16f, SkySamples = 256, BounceSamples = 0, MaxThreads = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>Plane (surface 0): 8 x 8 at y = 0; box (surface 1): 4 wide, 1 high, 1 deep, standing on the origin.</summary>
    internal static BakeScene Scene()
    {
        var scene = new BakeScene { Sky = Sky };
        scene.Surfaces.Add(BakeSurface.FromMesh("Plane", Primitives.Plane(8f, 8f, 8), Matrix4x4.Identity, new Vector3(0.5f)));
        scene.Surfaces.Add(BakeSurface.FromMesh("Box", Primitives.Box(4f, 1f, 1f), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Vector3(0.8f)));
        scene.Suns.Add(new BakeSun(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Sun));
        return scene;
    }

    private static LightmapBake Bake(BakeSettings? settings = null) => LightmapBaker.Bake(Scene(), settings ?? Settings, "Fixture");

    private static Vector3 Ground(LightmapBake bake, float x, float z) => bake.LightAt(0, new Vector3(x, 0f, z));

    [Fact]
    public void The_shadow_lies_where_the_box_throws_it_to_within_a_texel()
    {
        var bake = Bake();
        var texel = bake.TexelWorldSize(0);
        var lit = Ground(bake, 0f, 2.5f).X;
        var dark = Ground(bake, 0f, 1f).X;
        Assert.True(dark < 0.5f * lit, $"shadow {dark} against lit {lit}");
        // Along the middle of the box, behind it: dark up to z = 1.5, lit past it; the texel the edge crosses may be either.
        for (var z = 0.5f + texel; z < 3.5f; z += texel / 4f)
        {
            if (MathF.Abs(z - 1.5f) <= texel)
                continue;
            var shadowed = Ground(bake, 0f, z).X < (lit + dark) / 2f;
            Assert.True(shadowed == z < 1.5f, $"at z = {z:0.000} the ground is {(shadowed ? "dark" : "lit")}; the edge is at 1.5 (texel {texel:0.000})");
        }
        // And beside the box the sun reaches the ground.
        Assert.True(Ground(bake, 2.6f, 1f).X > (lit + dark) / 2f);
    }

    [Fact]
    public void Shadowed_ground_lacks_exactly_the_sun_that_lit_ground_as_far_from_the_box_gets()
    {
        var bake = Bake();
        // Half a unit in front of the box and half a unit behind it see the same sky: only the sun differs.
        var shadow = Ground(bake, 0f, 1f);
        var lit = Ground(bake, 0f, -1f);
        var sun = Sun.X * SunOnGround;
        Assert.InRange(lit.X - shadow.X, sun * 0.97f, sun * 1.03f);
        Assert.InRange(shadow.X / lit.X, (lit.X - sun) / lit.X * 0.95f, (lit.X - sun) / lit.X * 1.05f);
        // The box hides part of the sky there; open ground far from it gets nearly all of it, and the full sun.
        Assert.True(shadow.X < Sky.X * 0.95f, $"shadow {shadow.X} with the box hiding part of the sky {Sky.X}");
        var open = Ground(bake, -3.5f, -3.5f);
        Assert.InRange(open.X, (Sky.X + sun) * 0.97f, (Sky.X + sun) * 1.01f);
    }

    [Fact]
    public void The_bounce_brings_the_sunlit_face_s_light_onto_the_ground_before_it()
    {
        var direct = Bake();
        var bounced = Bake(Settings with { BounceSamples = 128 });
        var front = Ground(bounced, 0f, -0.6f).X - Ground(direct, 0f, -0.6f).X;
        var back = Ground(bounced, 0f, 0.6f).X - Ground(direct, 0f, 0.6f).X;
        // The front face gets the sun (at 45 degrees) and sends some of it down; the back face only has the sky.
        Assert.True(front > 0.03f, $"bounce in front {front}");
        Assert.True(front > 2f * back, $"bounce in front {front}, behind {back}");
    }

    [Fact]
    public void The_filter_smooths_the_sky_s_noise()
    {
        var rough = Bake(Settings with { SkySamples = 32, Denoise = false });
        var smooth = Bake(Settings with { SkySamples = 32 });
        Assert.True(Spread(smooth) < 0.6f * Spread(rough), $"spread {Spread(smooth)} filtered, {Spread(rough)} not");

        // The spread of the light over open ground far from the box, where it is nearly even.
        static float Spread(LightmapBake bake)
        {
            var values = new List<float>();
            for (var x = -3.6f; x < -2.4f; x += 0.06f)
                for (var z = -3.6f; z < -2.4f; z += 0.06f)
                    values.Add(Ground(bake, x, z).X);
            var mean = values.Average();
            return MathF.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
        }
    }

    [Fact]
    public void The_same_bake_twice_gives_the_same_file_on_any_number_of_threads_and_another_seed_another()
    {
        var settings = Settings with { SkySamples = 32, BounceSamples = 16 };
        var first = Bake(settings).Encode("Lightmap-0").EncodeToPNG();
        var second = Bake(settings with { MaxThreads = 1 }).Encode("Lightmap-0").EncodeToPNG();
        var reseeded = Bake(settings with { Seed = 7 }).Encode("Lightmap-0").EncodeToPNG();
        Assert.Equal(first, second);
        Assert.NotEqual(first, reseeded);
    }

    [Fact]
    public void The_atlas_keeps_the_range_up_to_twice_white_in_half_values()
    {
        var bake = Bake();
        var texture = bake.Encode("Lightmap-0");
        var (x, y) = bake.TexelAt(0, new Vector3(-3.5f, 0f, -3.5f));
        var stored = texture.GetPixel(x, y);
        Assert.Equal(Math.Clamp((int)MathF.Round(bake.Texel(x, y).X / 2f * 255f), 0, 255), stored.R);
        Assert.Equal(255, stored.A);
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "no sun", "there is no sun to bake" },
        { "a renderer without lightmap coordinates", "the renderer 'Box' has no lightmap coordinates" },
        { "an atlas over 2048", "more than an atlas of 2048 x 2048" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bake_that_cannot_finish_says_why_naming_the_level_and_the_renderer(string fault, string message)
    {
        var scene = Scene();
        var settings = Settings;
        switch (fault)
        {
            case "no sun":
                scene.Suns.Clear();
                break;
            case "a renderer without lightmap coordinates":
                var mesh = Primitives.Box(4f, 1f, 1f);
                mesh.Uv2 = [];
                scene.Surfaces[1] = BakeSurface.FromMesh("Box", mesh, Matrix4x4.Identity, Vector3.One);
                break;
            default:
                settings = settings with { TexelsPerUnit = 600f };
                break;
        }
        var error = Assert.Throws<BakeException>(() => LightmapBaker.Bake(scene, settings, "Fixture"));
        Assert.StartsWith("Fixture: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
