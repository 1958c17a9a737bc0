/*
 * Covers Arena in two ways: on objects put together by hand, first with its references unset and
 * then set, and on the Forest scene loaded through the engine. The hand-made test goes on to hand
 * the lights to another parent and destroy the arena, which must still take them along. The scene
 * test pumps frames until the load is done and then inspects the arena it finds.
 */
using System.Numerics;
using Game.Match;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

[Collection("Engine")]
public sealed class ArenaTests
{
    [Fact]
    public void An_arena_moves_and_switches_its_lights_and_props_and_one_without_them_does_nothing()
    {
        using var rig = new CourseRig();
        var arena = new GameObject("Arena").AddComponent<Arena>();
        // Neither lights nor props are assigned yet, so these four calls pass simply by not
        // throwing.
        arena.EnableAdditionalArenaProps(false);
        arena.SetLightsParent(new GameObject("Elsewhere").Transform);
        arena.SetLightsRotation(new Vector3(10, 20, 0));
        arena.EnableArenaLights(false);

        var lights = new GameObject("Lights");
        lights.Transform.SetParent(arena.Transform, false);
        var props = new GameObject("Props");
        arena.lightsObject = lights.Transform;
        arena.additionalMenuArenaProps = props;
        arena.EnableAdditionalArenaProps(false);
        arena.EnableArenaLights(false);
        Assert.False(props.ActiveSelf || lights.ActiveSelf);
        var preview = new GameObject("Preview");
        arena.SetLightsParent(preview.Transform);
        arena.SetLightsRotation(new Vector3(30, 45, 0));
        Assert.Same(preview.Transform, lights.Transform.Parent);
        Assert.Equal(new Vector3(30, 45, 0), lights.Transform.LocalEulerAngles);

        // The lights hang under the preview by now, so destroying the arena's hierarchy would not
        // reach them; the arena has to destroy them itself.
        GameObject.Destroy(arena.GameObject);
        // Gives the destruction a frame to take effect before the lights are checked.
        rig.Engine.Frame(0.02f);
        Assert.False(lights.IsAlive);
    }

    [Fact]
    public void The_forest_scene_is_an_arena_with_its_lights_sky_and_see_through_material()
    {
        using var rig = new CourseRig();
        var operation = rig.Engine.Scenes.LoadSceneAsync("Forest", SceneLoadMode.Additive);
        // The load reads its files off the main thread: bounded by real time, frames pumped meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!operation.IsDone && DateTime.UtcNow < deadline)
        {
            rig.Engine.Frame(0.02f);
            Thread.Sleep(1);
        }
        // The loop also ends at the deadline, so a load that never finishes fails here and does
        // not hang the run.
        Assert.True(operation.IsDone);
        Assert.Empty(rig.Errors);

        var arena = Assert.Single(rig.Engine.FindObjectsOfType<Arena>());
        Assert.NotNull(arena.lightsObject!.GetComponentInChildren<Runtime.Rendering.Light>());
        Assert.True(arena.GetHiddenObjectMaterial()!.IsTransparent);
        Assert.True(Runtime.Rendering.RenderSettings.Of(rig.Engine)!.SkyGradient);
    }
}
