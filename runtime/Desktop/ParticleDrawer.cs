/*
 * Draw builds one quad per visible particle from the camera's right and up axes and sends its
 * corners through Vertex in world space. It sets no matrices or blend mode, so the caller must
 * have those of the camera's pass in force. Particles go out in list order, unsorted.
 */
using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;

namespace Runtime.Desktop;

/// <summary>Draws the live particles a camera sees as flat quads facing it, in their colours, blended over the
/// scene without writing depth.</summary>
internal static class ParticleDrawer
{
    public static void Draw(Engine engine, Camera camera)
    {
        var systems = ParticleSystem.AllSystems(engine);
        if (systems.Count == 0)
            return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Flushes geometry already queued, so it is drawn before culling and depth writes are
        // switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var system in systems)
        {
            if (!camera.Sees(system.GameObject.Layer))
                continue;
            foreach (var particle in system.Particles)
            {
                // Corners lie half a size from the centre along each axis: size 2 gives offsets of
                // 1. Zero or negative sizes are skipped.
                var half = system.SizeOf(particle) / 2f;
                if (half <= 0f)
                    continue;
                var (r, g, b, a) = system.ColorOf(particle).ToBytes();
                var p = particle.Position;
                Vertex(p - right * half - up * half, r, g, b, a);
                Vertex(p + right * half - up * half, r, g, b, a);
                Vertex(p + right * half + up * half, r, g, b, a);
                Vertex(p - right * half + up * half, r, g, b, a);
            }
        }
        Rlgl.End();
        // The quads must be flushed before the state is restored, or they would be drawn with
        // depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
