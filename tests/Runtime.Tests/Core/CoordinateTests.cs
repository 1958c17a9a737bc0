/*
 * Pins the conventions that rotations, transforms and pointer input share: left-handed axes, Euler
 * angles in degrees, and screen pixels counted from the bottom left. The rotation and transform
 * tests compare computed vectors and angles with values worked out by hand, through two tolerant
 * helpers at the end of the class. The input tests feed an InputScript to the engine, read it back
 * frame by frame through a Spy component, and check that a bad script is rejected with its line.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class CoordinateTests : EngineTest
{
    /// <summary>
    /// Positive X tilts the view down, so looking along -Y is 90 and the diagonal (0, -1, 1) is 45.
    /// That diagonal is not of unit length, so LookRotation must cope with unnormalised input. In
    /// the last row an up vector of +X is a roll of -90, which reads back as 270.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookRotations => new()
    {
        // forward, up, expected Euler angles
        { Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, 0) },
        { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 90, 0) },
        { -Vector3.UnitX, Vector3.UnitY, new Vector3(0, 270, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 180, 0) },
        { -Vector3.UnitY, Vector3.UnitZ, new Vector3(90, 0, 0) },
        { new Vector3(0, -1, 1), Vector3.UnitY, new Vector3(45, 0, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new Vector3(0, 0, 270) },
    };

    [Theory]
    [MemberData(nameof(LookRotations))]
    public void Look_rotations_point_forward_along_the_direction_in_left_handed_axes(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        var rotation = Rotations.LookRotation(forward, up);

        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
        AssertAnglesClose(expectedEuler, Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, Rotations.Euler(expectedEuler)) < 0.01f);
    }

    [Fact]
    public void Turning_right_about_y_takes_forward_to_plus_x_and_right_to_minus_z()
    {
        var go = new GameObject("turn");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);

        AssertClose(Vector3.UnitX, go.Transform.Forward);
        AssertClose(-Vector3.UnitZ, go.Transform.Right);
        AssertClose(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void Euler_angles_added_every_frame_pass_90_degrees_about_x_without_flipping()
    {
        var go = new GameObject("spinner");
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Each pass reads the angles back and writes them again, so the sum is right only if
            // the transform returns the triple it was given and not one derived from its rotation.
            go.Transform.LocalEulerAngles += new Vector3(5, 0, 0);
            seen.Add(go.Transform.LocalEulerAngles.X);
        }

        Assert.Equal(Enumerable.Range(1, 40).Select(i => (float)(i * 5 % 360)), seen);
        Assert.Equal(new Vector3(200, 0, 0), go.Transform.LocalEulerAngles);
        // Read back from the rotation alone, the same orientation has the other equivalent triple.
        go.Transform.LocalRotation = go.Transform.LocalRotation;
        // X = 200 equals 180 - 200 = -20, or 340, once Y and Z are both turned by 180. Assigning
        // the rotation drops the remembered triple, so this derived form comes back.
        AssertAnglesClose(new Vector3(340, 180, 180), go.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Points_and_directions_convert_through_a_rotated_scaled_parent_and_reparenting_keeps_the_world_pose()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about Y to (2, 0,
        // 0), and moved by the parent's 10 to reach 12.
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        // With the parent gone, its scale of 2 has to move into the child's own local scale to
        // keep the world size.
        AssertClose(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, Engine.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Scripted_pointer_events_arrive_in_screen_pixels_from_the_bottom_left_as_the_first_touch()
    {
        // The leading number is the frame in which the event arrives, several events may share a
        // frame, and # starts a comment line.
        var script = InputScript.Parse("""
            # press near the bottom left, drag up and right, release
            1 down 10 20
            2 move 40 60
            3 up 40 60
            3 key Escape down
            """);
        Engine.Input.AddSource(script);
        var seen = new List<string>();
        new GameObject("probe").AddComponent<Spy>().OnUpdate = _ =>
        {
            var input = Engine.Input;
            // GetTouch is called only when a touch exists; otherwise the default value supplies
            // the <0, 0> delta of the last frame.
            var touch = input.TouchCount > 0 ? input.GetTouch(0) : default;
            seen.Add($"{input.MousePosition} {(input.TouchCount > 0 ? touch.Phase : "none")} {touch.DeltaPosition} esc={input.GetKeyDown(KeyCode.Escape)}");
        };

        Engine.RunFrames(4, 0.01f);

        // The move from (10, 20) to (40, 60) gives the delta <30, 40>. In frame 4 the touch is
        // gone but the mouse position stays, and Escape reads False although the script never
        // releases it, because GetKeyDown reports only the frame of the press.
        Assert.Equal(new[]
        {
            "<10, 20> Began <0, 0> esc=False",
            "<40, 60> Moved <30, 40> esc=False",
            "<40, 60> Ended <0, 0> esc=True",
            "<40, 60> none <0, 0> esc=False",
        }, seen);
        Assert.Equal(27, (int)KeyCode.Escape);
        Assert.Equal(97, (int)KeyCode.A);
    }

    [Fact]
    public void A_malformed_input_script_names_its_line()
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse("1 down 1 2\n2 jump 3 4", "demo.txt"));
        // Lines count from 1 and the name passed to Parse comes first, so the bad second line is
        // demo.txt:2.
        Assert.Contains("demo.txt:2", error.Message);
        Assert.Contains("jump", error.Message);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertAnglesClose(Vector3 expected, Vector3 actual)
    {
        // Gives the shortest distance between two angles, from 0 to 180, so that values either
        // side of the wrap count as close. For 359.995 and 0 the steps are 899.995, then 179.995,
        // then -0.005, which gives 0.005.
        static float Diff(float a, float b) => Math.Abs(((a - b) % 360 + 540) % 360 - 180);
        Assert.True(Diff(expected.X, actual.X) < 0.01f && Diff(expected.Y, actual.Y) < 0.01f && Diff(expected.Z, actual.Z) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
