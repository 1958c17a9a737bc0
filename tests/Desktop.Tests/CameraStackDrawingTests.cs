using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Desktop.Tests;

/// <summary>Overlay cameras drawn by the desktop host, read back from the window.</summary>
[Collection("Window")]
public sealed class CameraStackDrawingTests
{
    private const int BaseLayer = 20, OverlayLayer = 21, LoneLayer = 22;

    [DisplayFact]
    public void An_overlay_draws_over_its_base_with_the_depth_cleared_and_an_overlay_in_no_stack_draws_nothing()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240 });
        // The base camera sees a green wall; its overlay sees a red card standing further away, which shows only
        // if the overlay's depth starts cleared; a yellow card seen only by an overlay outside every stack never shows.
        Card("Wall", new Color(0.1f, 0.8f, 0.2f), BaseLayer, new Vector3(0, 0, 5), 20);
        Card("Behind", new Color(0.9f, 0.1f, 0.1f), OverlayLayer, new Vector3(0, 0, 8), 1.2f);
        Card("Lone", new Color(0.95f, 0.9f, 0.1f), LoneLayer, new Vector3(0, 0, 3), 30);
        var main = Camera("Main", BaseLayer, 60);
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = new Color(0, 0, 1);
        var overlay = Camera("Overlay", OverlayLayer, 20);
        overlay.RenderType = CameraRenderType.Overlay;
        var lone = Camera("Lone overlay", LoneLayer, 60);
        lone.RenderType = CameraRenderType.Overlay;
        main.CameraStack.Add(overlay);
        main.CameraStack.Add(overlay);
        Assert.Single(main.CameraStack);

        string? seen = null;
        WindowCapture.Run(engine, "Overlay", 5, capture =>
        {
            var centre = capture.Pixel(capture.Width / 2, capture.Height / 2);
            var corner = capture.Pixel(4, 4);
            seen = $"centre {centre}, corner {corner}";
            if (!(centre.R > 180 && centre.G < 80 && centre.B < 80))
                return $"the overlay's red card is not over the base picture at the centre ({seen})";
            // A field of view of 20 degrees makes the 1.2-unit card at 8 units about half the picture high;
            // at the base camera's 60 it would be a sixth.
            var edge = capture.Pixel(capture.Width / 2, capture.Height / 2 - capture.Height / 5);
            if (!(edge.R > 180 && edge.G < 80))
                return $"the overlay does not use its own field of view ({edge} a fifth of the height above the centre)";
            if (!(corner.G > 150 && corner.R < 80 && corner.B < 100))
                return $"the base camera's green wall is not in the corner ({seen})";
            return null;
        });
        Assert.NotNull(seen);
    }

    private static Camera Camera(string name, int layer, float fieldOfView)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    private static void Card(string name, Color color, int layer, Vector3 position, float size)
    {
        // Unlit, so the colours read back exactly; the quad faces the camera at the origin looking down +z.
        var card = PrimitiveObjects.Create(PrimitiveType.Quad, name, new Material(Material.UnlitPrefix) { Color = color });
        card.Layer = layer;
        card.Transform.Position = position;
        card.Transform.LocalScale = new Vector3(size, size, 1);
    }
}
