/*
 * Compares colours drawn in the window with colours worked out on the CPU, for lightmapped quads
 * and for the sky gradient. Each test builds a scene, turns the points of interest into screen
 * positions with expected colours, and hands that list to Draw, which runs the window and returns
 * the mismatches. An empty list is a pass. Light, Quad and Point build the lightmap scene and
 * locate a lightmap coordinate on a quad.
 */
using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Desktop.Tests;

/// <summary>Lightmaps and the sky gradient drawn by the desktop host, read back from the window.</summary>
[Collection("Window")]
public sealed class LightmapDrawingTests
{
    /// <summary>
    /// The ramp's last column stores 8 + 15 × 7 = 113, about 0.89 of light; with the lamp's 0.1
    /// that stays below 1, so no column is clipped to white.
    /// </summary>
    private const int Texels = 16;
    private static readonly Color Ambient = new(0.25f, 0.25f, 0.25f);
    private static readonly Color MixedSun = new(0.2f, 0.2f, 0.2f);
    private static readonly Color RealtimeLamp = new(0.1f, 0.1f, 0.1f);

    /// <summary>The stored value of lightmap column i: a ramp, light = value / 255 x 2.</summary>
    private static byte Stored(int i) => (byte)(8 + i * 7);

    [DisplayFact]
    public void A_lightmapped_quad_draws_its_lightmap_in_place_of_the_ambient_and_baked_light_and_others_draw_as_before()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 480, ScreenHeight = 240 });
        var lightmap = new Texture2D(Texels, 4, "Ramp") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // All four rows hold the same values, so sampling at half height, between two rows, still
        // reads the column's value.
        for (var x = 0; x < Texels; x++)
            for (var y = 0; y < 4; y++)
                lightmap.SetPixel(x, y, new Pixel(Stored(x), Stored(x), Stored(x), 255));
        engine.LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = lightmap }];

        new GameObject("Settings").AddComponent<RenderSettings>().AmbientLight = Ambient;
        // Both lights shine straight onto the quads (they face -z, toward the camera); the mixed one is in the lightmap.
        Light("Sun", MixedSun, LightmapBakeType.Mixed);
        Light("Lamp", RealtimeLamp, LightmapBakeType.Realtime);
        var baked = Quad("Baked", new Vector3(-1.2f, 0f, 5f), new Material { Color = Color.White }, lightmapIndex: 0);
        // Same white material but no lightmap: it must show ambient plus both lights, 0.25 + 0.2 +
        // 0.1 = 0.55, about 140 of 255.
        var plain = Quad("Plain", new Vector3(1.35f, 0.6f, 5f), new Material { Color = Color.White }, lightmapIndex: Renderer.NotLightmapped);
        var unlitColor = new Color(0.2f, 0.6f, 1f);
        // Has a lightmap index too, yet its expected colour is the bare material colour: unlit
        // materials ignore the lightmap.
        var unlit = Quad("Unlit", new Vector3(1.35f, -0.6f, 5f), new Material(Material.UnlitPrefix) { Color = unlitColor }, lightmapIndex: 0);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.FieldOfView = 40f;

        var checks = new List<(string What, Vector3 World, Color Expected)>();
        // Tests odd columns 1 to 13, leaving out both edge columns. Column 1 stores 15, so 15 /
        // 255 × 2 + 0.1 = 0.218, about 55 of 255. Adding the mixed light a second time would raise
        // that by 0.2, or 51 levels, far beyond the tolerance in Draw.
        for (var i = 1; i < Texels - 1; i += 2)
        {
            // Column centres read the stored value itself; the lamp is added in real time.
            var light = Stored(i) / 255f * LightmapSettings.EncodedRange + RealtimeLamp.R;
            checks.Add(($"lightmap column {i}", Point(baked, (i + 0.5f) / Texels, 0.5f), Color.White * light));
        }
        checks.Add(("the quad without a lightmap", Point(plain, 0.5f, 0.5f), Color.White * (Ambient.R + MixedSun.R + RealtimeLamp.R)));
        checks.Add(("the unlit quad", Point(unlit, 0.5f, 0.5f), unlitColor));

        var failures = Draw(engine, checks.Select(c => (c.What, camera.WorldToScreenPoint(c.World), c.Expected)).ToList());
        Assert.Empty(failures);
    }

    [DisplayFact]
    public void A_camera_clearing_to_the_sky_paints_the_render_settings_gradient_by_the_height_it_looks_at()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240 });
        var settings = new GameObject("Settings").AddComponent<RenderSettings>();
        settings.SkyGradient = true;
        settings.SkyTopColor = new Color(0.1f, 0.2f, 0.9f);
        settings.SkyHorizonColor = new Color(0.9f, 0.9f, 0.8f);
        settings.SkyBottomColor = new Color(0.2f, 0.5f, 0.1f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = 90f;
        // A tilt of 20 degrees is less than half the field of view, so the horizon stays in the
        // picture.
        camera.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);

        var checks = new List<(string, Vector3, Color)>();
        foreach (var (x, y) in new[] { (160f, 230f), (20f, 200f), (160f, 120f), (300f, 60f), (160f, 8f) })
        {
            // The expected colour depends only on the vertical part of the ray through the point,
            // so the shader is held to the same gradient as SkyColorAt.
            var (_, direction) = camera.ScreenPointToRay(new Vector2(x, y));
            checks.Add(($"the sky at ({x}, {y})", new Vector3(x, y, 1f), settings.SkyColorAt(direction.Y)));
        }

        Assert.Empty(Draw(engine, checks));
        // The picture spans the horizon, so its top and bottom differ.
        Assert.NotEqual(checks[0].Item3, checks[^1].Item3);
    }

    private static void Light(string name, Color color, LightmapBakeType bakeType)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.LightmapBakeType = bakeType;
        // Looking at a point one unit further along z turns the light to shine along +z.
        light.Transform.LookAt(light.Transform.Position + Vector3.UnitZ);
    }

    private static MeshRenderer Quad(string name, Vector3 position, Material material, int lightmapIndex)
    {
        var mesh = Primitives.Quad(2f, 1f);
        // The whole lightmap over the quad, lower left to upper right.
        mesh.Uv2 = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var go = PrimitiveObjects.Create(mesh, name, material);
        go.Transform.Position = position;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.LightmapIndex = lightmapIndex;
        // Scale 1 and offset 0 leave the second texture coordinates as they are, which Point
        // relies on.
        renderer.LightmapScaleOffset = new Vector4(1f, 1f, 0f, 0f);
        return renderer;
    }

    /// <summary>The world point of a quad at lightmap coordinates (u, v).</summary>
    private static Vector3 Point(MeshRenderer quad, float u, float v)
    {
        var corners = quad.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        // Corners 0, 1 and 3 are lower left, lower right and upper left, in the order Uv2 lists
        // them. For column 1, u is 1.5 / 16 = 0.094, or 0.19 units along the 2-unit width.
        var local = corners[0] + (corners[1] - corners[0]) * u + (corners[3] - corners[0]) * v;
        return Vector3.Transform(local, quad.Transform.LocalToWorldMatrix);
    }

    /// <summary>Runs the window a few frames and compares each screen point's pixel; what differs, one line each.</summary>
    private static List<string> Draw(Engine engine, List<(string What, Vector3 Screen, Color Expected)> checks)
    {
        var failures = new List<string>();
        WindowCapture.Run(engine, "Lightmaps", 4, capture =>
        {
            foreach (var (what, screen, expected) in checks)
            {
                // Screen points are in the engine's screen size, so they are scaled to the
                // capture's; the row is also flipped, as images count from the top.
                var x = (int)(screen.X * capture.Width / engine.Screen.Width);
                var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
                var p = capture.Pixel(x, row);
                var (r, g, b, _) = expected.ToBytes();
                // Four levels of slack per channel absorb rounding and filtering.
                if (Math.Abs(p.R - r) > 4 || Math.Abs(p.G - g) > 4 || Math.Abs(p.B - b) > 4)
                    failures.Add($"{what}: pixel ({x}, {row}) is {p}, expected ({r}, {g}, {b})");
            }
            // Mismatches are gathered rather than returned, so one run reports them all.
            return null;
        });
        return failures;
    }
}
