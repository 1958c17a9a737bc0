using System.Numerics;
using Raylib_cs;
using Runtime.Physics;
using Runtime.Rendering;

namespace Runtime.Desktop;

/// <summary>
/// The physics overlay (--physics-debug): collider outlines (green), trigger outlines (yellow) and contact normals
/// (red), drawn through the main camera over the scene and under the canvases, without depth test so nothing hides
/// them. Registered in the frame's drawing step right after the scene.
/// </summary>
internal sealed class PhysicsDebugDrawer : IDisposable
{
    private readonly Engine engine;
    private readonly Action<Vector3, Vector3, PhysicsDebugLine> line;

    private PhysicsDebugDrawer(Engine engine)
    {
        this.engine = engine;
        line = Line;
        engine.Hooks.AddDraw(Draw);
    }

    /// <summary>Adds the overlay to the frame's drawing when <paramref name="enabled"/>; dispose to remove it.</summary>
    public static PhysicsDebugDrawer? Attach(Engine engine, bool enabled) => enabled ? new PhysicsDebugDrawer(engine) : null;

    public void Dispose() => engine.Hooks.Remove(Draw);

    private void Draw()
    {
        if (Camera.Main is not { } camera || camera.TargetTexture is not null)
            return;
        var pixels = camera.PixelRect;
        if (pixels.Width <= 0 || pixels.Height <= 0)
            return;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        // Raylib takes the transpose of System.Numerics' row-vector matrices, as the scene renderer gives them.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Lines);
        engine.Physics.DrawDebug(line);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static void Line(Vector3 from, Vector3 to, PhysicsDebugLine kind)
    {
        var (r, g, b) = kind switch
        {
            PhysicsDebugLine.Trigger => ((byte)255, (byte)220, (byte)40),
            PhysicsDebugLine.Contact => ((byte)255, (byte)40, (byte)40),
            _ => ((byte)60, (byte)255, (byte)90),
        };
        Rlgl.Color4ub(r, g, b, 255);
        Rlgl.Vertex3f(from.X, from.Y, from.Z);
        Rlgl.Color4ub(r, g, b, 255);
        Rlgl.Vertex3f(to.X, to.Y, to.Z);
    }
}
