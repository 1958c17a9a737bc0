/*
 * Pins down the camera's conventions, with screen points counted from the bottom left and y up.
 * The tests make cameras through MakeCamera, convert points between world, screen and clip space
 * and compare them with numbers that follow from the 1280 by 720 screen. ClipDepth and ScreenArea
 * reduce a conversion to one number, a depth or a triangle's signed area. Other tests cover image
 * rows, viewport rects, camera order and the culling mask. xUnit builds an instance per test, so
 * each starts with a new engine and a camera list of its own.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

/// <summary>The coordinate table of the screen: where world points land and which faces a backend keeps.</summary>
[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Only the signs of the last column count. At yaw 180 the camera looks along -z, so a point at
    /// x 1 lands on the left; at yaw 90 it looks along +x and -z lies on its right.
    /// </summary>
    public static TheoryData<float, Vector3, Vector2> Table => new()
    {
        // camera yaw (degrees, camera at the origin), world point, where it lands relative to the centre
        { 0, new Vector3(1, 0, 5), new Vector2(1, 0) },
        { 0, new Vector3(0, 1, 5), new Vector2(0, 1) },
        { 0, new Vector3(-1, -1, 5), new Vector2(-1, -1) },
        { 180, new Vector3(1, 0, -5), new Vector2(-1, 0) },
        { 90, new Vector3(5, 0, -1), new Vector2(1, 0) },
        { -90, new Vector3(-5, 1, 0), new Vector2(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void World_points_land_on_the_side_of_the_screen_the_left_handed_axes_say(float yaw, Vector3 world, Vector2 side)
    {
        var camera = MakeCamera(Vector3.Zero, Rotations.Euler(0, yaw, 0));

        var screen = camera.WorldToScreenPoint(world);

        // Rounding to three decimals turns float noise around the centre into 0, whose sign is 0;
        // without it a point expected on the axis could read as 1 or -1.
        Assert.Equal(Math.Sign(side.X), Math.Sign(MathF.Round(screen.X - 640, 3)));
        Assert.Equal(Math.Sign(side.Y), Math.Sign(MathF.Round(screen.Y - 360, 3)));
        Assert.True(screen.Z > 0, "a point in front has a positive depth");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_go_to_the_world_and_back(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(1, 5, -8), Rotations.LookRotation(new Vector3(0, -0.5f, 1)));
        camera.Orthographic = orthographic;

        foreach (var screen in new[] { new Vector3(0, 0, 3), new Vector3(1280, 720, 10), new Vector3(200, 500, 0.5f) })
        {
            // The z of a screen point is a distance in front of the camera, which picks one world
            // position along the line of sight and makes the round trip possible.
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 0.01f, $"{screen} came back as {back}");
        }
    }

    [Fact]
    public void The_centre_of_the_view_is_straight_ahead_and_clip_depth_spans_near_to_far()
    {
        var camera = MakeCamera(new Vector3(2, 3, 4), Rotations.Euler(30, 45, 0));
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 50f;
        var forward = camera.Transform.Forward;

        var centre = camera.WorldToScreenPoint(camera.Transform.Position + forward * 7);
        Assert.True(Vector2.Distance(new Vector2(640, 360), new Vector2(centre.X, centre.Y)) < 0.01f);
        // Screen z is the distance along the view, 7 here, unlike the clip depth below, which is
        // -1 at the near plane and 1 at the far one.
        Assert.Equal(7, centre.Z, 3);
        Assert.Equal(-1, ClipDepth(camera, camera.Transform.Position + forward * 0.5f), 3);
        Assert.Equal(1, ClipDepth(camera, camera.Transform.Position + forward * 50f), 3);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(forward, direction) < 1e-4f);
        // The ray starts on the near plane, 0.5 ahead, and not at the camera's position.
        Assert.True(Vector3.Distance(camera.Transform.Position + forward * 0.5f, origin) < 1e-4f);
    }

    /// <summary>
    /// Equal planes make far minus near zero, and a zero size makes the view's height zero; a
    /// projection divides by both, so unguarded they would give infinities or NaN.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false, 5f)]
    [InlineData(5f, 5f, true, 5f)]
    [InlineData(0.3f, 100f, true, 0f)]
    public void Equal_clip_planes_or_a_zero_size_still_give_a_finite_projection(float near, float far, bool orthographic, float size)
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.NearClipPlane = near;
        camera.FarClipPlane = far;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;

        var m = camera.ProjectionMatrix;

        Assert.True(new[] { m.M11, m.M22, m.M33, m.M34, m.M43, m.M44 }.All(float.IsFinite), $"projection {m}");
    }

    [Fact]
    public void A_front_face_winds_clockwise_on_screen_and_anticlockwise_for_the_backend()
    {
        // The quad faces -z; a camera behind it on -z sees its front, one on +z its back.
        var quad = Primitives.Quad();
        var v = quad.Vertices;
        var t = quad.GetTriangles(0);
        var backend = new int[t.Length];
        GraphicsConventions.ToBackendWinding(t, backend);
        var camera = MakeCamera(new Vector3(0, 0, -3), Quaternion.Identity);

        Assert.True(ScreenArea(camera, v, t) < 0, "front face clockwise on screen (y up)");
        Assert.True(ScreenArea(camera, v, backend) > 0, "backend front faces are anticlockwise");
        // Seen from the other side, left and right swap, which flips the sign of the area.
        camera.Transform.SetPositionAndRotation(new Vector3(0, 0, 3), Rotations.Euler(0, 180, 0));
        Assert.True(ScreenArea(camera, v, backend) < 0, "from behind, the backend sees a back face");
    }

    [Theory]
    [InlineData(100, 20, 100, 700)]
    [InlineData(0, 720, 0, 0)]
    [InlineData(1279.5f, 0, 1279.5f, 720)]
    public void Pointer_positions_from_the_top_left_become_screen_points_from_the_bottom_left(float x, float y, float screenX, float screenY)
    {
        // Only y changes: 720 - 20 gives 700, while x passes through, fractions included.
        Assert.Equal(new Vector2(screenX, screenY), GraphicsConventions.PointerToScreen(new Vector2(x, y), 720));
    }

    [Theory]
    [InlineData(0.5f, 719)]
    [InlineData(719.9f, 0)]
    [InlineData(360f, 359)]
    [InlineData(-4f, 719)]
    public void Screen_heights_name_image_rows_from_the_top(float screenY, int row)
    {
        // The row is 719 minus the whole part of the height: 360 gives 359 and 719.9 gives 0. A
        // height below the screen, such as -4, clamps to the last row, 719.
        Assert.Equal(row, GraphicsConventions.ScreenYToImageRow(screenY, 720));
    }

    [Fact]
    public void A_viewport_rect_maps_the_centre_of_the_view_into_its_part_of_the_screen()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Fractions of the screen from the bottom left: the right half starts at 640 and is 640
        // wide, so its centre is at 640 + 320 = 960, and half of 360 gives 180.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        Assert.Equal(new Rect(640, 0, 640, 360), camera.PixelRect);
        Assert.Equal(960, centre.X, 3);
        Assert.Equal(180, centre.Y, 3);
    }

    [Fact]
    public void Cameras_are_found_in_depth_order_and_the_main_one_by_its_tag()
    {
        var high = MakeCamera(Vector3.Zero, Quaternion.Identity, "high");
        high.Depth = 5;
        var low = MakeCamera(Vector3.Zero, Quaternion.Identity, "low");
        low.Depth = -1;
        var off = MakeCamera(Vector3.Zero, Quaternion.Identity, "off");
        off.Enabled = false;
        var hidden = MakeCamera(Vector3.Zero, Quaternion.Identity, "hidden");
        hidden.GameObject.SetActive(false);
        high.GameObject.Tag = Camera.MainCameraTag;

        // Lowest depth first; the disabled camera and the one on an inactive object are left out.
        Assert.Equal(["low", "high"], Camera.AllCameras(engine).Select(c => c.Name));
        Assert.Same(high, Camera.Main);

        // A camera drawing into a texture draws first, whatever its depth, and maps into the texture's pixels.
        var preview = MakeCamera(Vector3.Zero, Quaternion.Identity, "preview");
        preview.Depth = 10;
        preview.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(["preview", "low", "high"], Camera.AllCameras(engine).Select(c => c.Name));
        Assert.Equal(new Rect(0, 0, 256, 128), preview.PixelRect);
        Assert.Equal(2f, preview.Aspect);
    }

    [Fact]
    public void The_culling_mask_names_the_layers_a_camera_sees()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(camera.Sees(0) && camera.Sees(31));

        camera.CullingMask = 1 << 3;

        Assert.True(camera.Sees(3));
        Assert.False(camera.Sees(4));
        // The mask holds one bit for each layer from 0 to 31, so 32 has none and counts as unseen.
        Assert.False(camera.Sees(32));
    }

    private Camera MakeCamera(Vector3 position, Quaternion rotation, string name = "camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    private static float ClipDepth(Camera camera, Vector3 world)
    {
        // Vectors are rows here, so the world-to-camera matrix applies first and the projection
        // second; dividing by w then gives the normalised depth.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix), camera.ProjectionMatrix);
        return clip.Z / clip.W;
    }

    /// <summary>Twice the signed screen area of the first triangle: positive when anticlockwise with y up.</summary>
    private static float ScreenArea(Camera camera, Vector3[] vertices, int[] triangle)
    {
        var a = camera.WorldToScreenPoint(vertices[triangle[0]]);
        var b = camera.WorldToScreenPoint(vertices[triangle[1]]);
        var c = camera.WorldToScreenPoint(vertices[triangle[2]]);
        // The cross product of two edges: 0,0 then 0,1 then 1,0 runs clockwise and gives 0 * 0 - 1
        // * 1 = -1.
        return (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    }
}
