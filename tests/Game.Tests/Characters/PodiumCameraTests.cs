/*
 * Checks how `PlacePodiumCamera` frames the podium and lends its camera to the name labels. The
 * first test runs it with and without a "ResultWindow" entry and compares the returned flag, the
 * camera's position and the collected errors. The second builds the podium view before placing the
 * camera, because placing is the step that must reach the view's canvases, and then reads the UI
 * draw list. Every case builds its own engine.
 */
using System.Numerics;
using Game.Match;
using Project.Services;
using Runtime.Scenes;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class PodiumCameraTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_podium_camera_takes_the_result_framing_or_stays_with_an_error_naming_the_key(bool hasEntry)
    {
        using var engine = RepositoryContent.Engine(out var errors);
        var go = new GameObject("Main Camera");
        go.AddComponent<Runtime.Rendering.Camera>();
        var camera = go.AddComponent<MainCameraController>();
        var start = camera.Transform.Position;
        var config = new CameraConfig();
        if (hasEntry)
            config.menuTransitionCameraData.Add(new MenuTransitionCameraConfigurationData
            {
                windowKey = "ResultWindow",
                cameraData = [new AspectRatioCameraConfigurationData { aspectRatio = 1.778f, Position = new Vector3(0, 0.35f, -0.54f), Rotation = new Vector3(2, 0, 0), FoV = 40 }],
            });
        var arena = new ArenaData { PodiumCharactersViewPosition = new Vector3(0, 1.8f, -10), PodiumCharactersViewRotation = new Vector3(6, 0, 0) };
        Assert.Equal(hasEntry, GameShowPodiumCharactersCommand.PlacePodiumCamera(camera, config, arena));
        if (hasEntry)
        {
            // The entry's offset (0, 0.35, -0.54) is about 0.64 long, so a camera placed relative
            // to the arena's point lies well within 2 units. One that took the entry's position
            // alone would be about 9.6 away.
            Assert.True(Vector3.Distance(camera.Transform.Position, new Vector3(0, 1.8f, -10)) < 2f);
            Assert.Empty(errors);
        }
        else
        {
            Assert.Equal(start, camera.Transform.Position);
            Assert.Contains(errors, e => e.Contains("\"ResultWindow\""));
        }
    }

    [Fact]
    public void The_podium_names_are_drawn_through_the_camera_that_frames_the_podium()
    {
        using var engine = RepositoryContent.Engine(out var errors);
        var view = PodiumViews.GetOrCreate()!;
        view.EnableView(true);
        var display = view.components3DControllers[0]!;
        display.GameObject.SetActive(true);
        display.SetNameLabel("Player", view.playerColor);
        // This lookup passes no `includeInactive`, so the first display is switched on beforehand.
        // The check over all displays further down passes it, because the others were not switched
        // on here.
        var canvas = display.NameLabel!.GetComponentInParent<Runtime.UI.Canvas>()!;
        // The match's camera is not tagged as the main one: without the podium's camera the name projects nowhere.
        Assert.Empty(Runtime.UI.UIDrawList.Build(canvas));
        var go = new GameObject("Arena Camera");
        go.AddComponent<Runtime.Rendering.Camera>();
        var camera = go.AddComponent<MainCameraController>();
        var config = new CameraConfig();
        config.menuTransitionCameraData.Add(new MenuTransitionCameraConfigurationData
        {
            windowKey = "ResultWindow",
            cameraData = [new AspectRatioCameraConfigurationData { aspectRatio = 1.778f, Position = new Vector3(0, 1.3f, -5.6f), Rotation = new Vector3(6, 0, 0), FoV = 40 }],
        });
        Assert.True(GameShowPodiumCharactersCommand.PlacePodiumCamera(camera, config, new ArenaData()));
        // Displays that were never switched on must get the camera too, or a name shown later
        // would project nowhere.
        Assert.All(view.components3DControllers, d => Assert.Same(camera.Camera, d!.NameLabel!.GetComponentInParent<Runtime.UI.Canvas>(includeInactive: true)!.WorldCamera));
        var glyphs = Runtime.UI.UIDrawList.Build(canvas).SelectMany(i => i.Glyphs).ToList();
        Assert.Equal("Player", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))));
        Assert.All(glyphs, g => Assert.InRange(g.Baseline.X, 0f, engine.Screen.Width));
        Assert.Empty(errors);
    }
}
