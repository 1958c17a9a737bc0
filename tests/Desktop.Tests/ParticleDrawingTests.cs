using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Desktop.Tests;

/// <summary>Particles drawn by the desktop host as quads facing the camera, in their colours, seen only by
/// cameras whose culling mask has their layer.</summary>
[Collection("Window")]
public sealed class ParticleDrawingTests
{
    [DisplayFact]
    public void Live_particles_draw_as_camera_facing_quads_in_their_colour()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240 });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 1);
        // Seen from the side: the camera looks along +x at particles that hang still in front of it.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.Transform.Position = new Vector3(4f, 0f, 0f);
        system.startSpeed = Vector2.Zero;
        system.startLifetime = new Vector2(100f, 100f);
        system.startSize = new Vector2(1f, 1f);
        system.startColor = new Color(1f, 0.2f, 0.1f);
        system.shapeRadius = 0f;
        system.bursts = [new ParticleBurst { count = 1 }];
        system.Play();
        var hidden = new GameObject("Hidden") { Layer = 20 }.AddComponent<ParticleSystem>();
        hidden.Transform.Position = new Vector3(3f, 0f, 0f);
        hidden.startSpeed = Vector2.Zero;
        hidden.startLifetime = new Vector2(100f, 100f);
        hidden.startSize = new Vector2(0.5f, 0.5f);
        hidden.startColor = new Color(1f, 1f, 0f);
        hidden.shapeRadius = 0f;
        hidden.bursts = [new ParticleBurst { count = 1 }];
        hidden.Play();
        camera.CullingMask = ~(1 << 20);

        string? seen = null;
        WindowCapture.Run(engine, "Particles", 5, capture =>
        {
            var centre = capture.Pixel(capture.Width / 2, capture.Height / 2);
            var corner = capture.Pixel(4, 4);
            seen = $"centre {centre}, corner {corner}";
            // The yellow quad nearer the camera is on a layer it does not see: drawn, it would cover the red one.
            if (!(centre.R > 200 && centre.G < 90 && centre.B < 90))
                return $"the particle's red quad is not at the centre, or a hidden one covers it ({seen})";
            if (!(corner.B > 200 && corner.R < 40))
                return $"the background is not clear ({seen})";
            return null;
        });
        Assert.NotNull(seen);
    }
}
