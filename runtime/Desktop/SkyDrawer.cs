/*
 * Fills the current viewport with a three-colour gradient by drawing one quad through its own
 * shader. The constructor compiles the shader and looks up its uniforms once; each draw then
 * uploads the camera's axes, view spread and colours, and queues the quad. SceneRenderer calls it
 * right after clearing, before it sets the view's matrices, which works because the vertex shader
 * uses none. The constructor and disposal both need a live GL context.
 */
using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;
using RShader = Raylib_cs.Shader;

namespace Runtime.Desktop;

/// <summary>
/// Paints the render settings' sky gradient over a camera's viewport: each pixel the colour of the direction it
/// looks in (top colour straight up, horizon colour level, bottom colour straight down), as
/// <see cref="RenderSettings.SkyColorAt"/> gives it. Drawn after the clear, without depth, before the scene.
/// </summary>
internal sealed class SkyDrawer : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 viewPoint;
        void main()
        {
            // The quad is given in normalized device coordinates already.
            viewPoint = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The square root makes the colour leave the horizon quickly: at d.y = 0.25 the mix is already
    /// 0.5, halfway to the top colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 viewPoint;
        uniform vec3 forward;
        uniform vec3 right;
        uniform vec3 up;
        uniform vec2 spread;    // the tangent of half the view's width and height; zero for orthographic views
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(forward + right * (viewPoint.x * spread.x) + up * (viewPoint.y * spread.y));
            float h = clamp(d.y, -1.0, 1.0);
            vec3 c = h >= 0.0 ? mix(horizonColor, topColor, sqrt(h)) : mix(horizonColor, bottomColor, sqrt(-h));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up by the names declared in the fragment source; renaming one
    /// there means renaming it in the constructor too.
    /// </summary>
    private readonly int forward, right, up, spread, top, horizon, bottom;

    public SkyDrawer()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The sky shader did not compile; the GL driver needs OpenGL 3.3 (under Xvfb install libgl1-mesa-dri).");
        forward = Raylib.GetShaderLocation(Shader, "forward");
        right = Raylib.GetShaderLocation(Shader, "right");
        up = Raylib.GetShaderLocation(Shader, "up");
        spread = Raylib.GetShaderLocation(Shader, "spread");
        top = Raylib.GetShaderLocation(Shader, "topColor");
        horizon = Raylib.GetShaderLocation(Shader, "horizonColor");
        bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
    }

    public RShader Shader { get; }

    /// <summary>Paints the sky of <paramref name="settings"/> as <paramref name="camera"/> sees it at this aspect.</summary>
    public void Draw(Camera camera, RenderSettings settings, float aspect)
    {
        var t = camera.Transform;
        // Dividing by 360 halves the angle while converting to radians: a 60 degree field of view
        // gives tan 30° ≈ 0.577. Zero for an orthographic camera makes every pixel look along
        // forward, so the sky is one flat colour.
        var tan = camera.Orthographic ? 0f : MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Raylib.SetShaderValue(Shader, forward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, right, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, up, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, spread, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, top, Rgb(settings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, horizon, Rgb(settings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, bottom, Rgb(settings.SkyBottomColor), ShaderUniformDataType.Vec3);
        // Batched geometry is drawn with the GL state in force at the flush, so earlier work must
        // go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // The sky must leave no depth behind, or it could hide the scene drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        // Flushes the quad while depth writes are still off. Only the depth mask is restored here;
        // the caller must turn depth testing and backface culling back on, as DrawView does.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);
}
