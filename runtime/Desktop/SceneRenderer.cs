using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Runtime.Desktop;

/// <summary>
/// Draws the scene in the frame's drawing step: every enabled camera in depth order, each with its viewport,
/// clear flags and culling mask, then its opaque renderers and its transparent ones far to near.
/// The axes and winding are converted by <see cref="GraphicsConventions"/>; Raylib only gets its storage order
/// (its matrices are the transpose of System.Numerics' row-vector ones).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Engine engine;
    private readonly LitShader shader;
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly List<Light> lights = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    private RMaterial material;
    private readonly Raylib_cs.Texture2D white;

    public SceneRenderer(Engine engine)
    {
        this.engine = engine;
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
        // The default material owns only the default texture, which Raylib frees with the window.
    }

    /// <summary>The frame's drawing step; the host has begun the frame's drawing.</summary>
    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(RColor.Black);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        CollectLights();
        var renderers = engine.FindObjectsOfType<MeshRenderer>();
        foreach (var camera in Camera.AllCameras(engine))
            DrawCamera(camera, renderers);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        meshes.EndFrame();
    }

    private void DrawCamera(Camera camera, List<MeshRenderer> renderers)
    {
        var pixels = camera.PixelRect;
        int x = (int)pixels.X, y = (int)pixels.Y, w = (int)pixels.Width, h = (int)pixels.Height;
        if (w <= 0 || h <= 0)
            return;
        if (camera.TargetTexture is { } target)
        {
            Raylib.BeginTextureMode(textures.Target(target));
            DrawView(camera, renderers, x, y, w, h);
            Raylib.EndTextureMode();
        }
        else
            DrawView(camera, renderers, x, y, w, h);
    }

    private void DrawView(Camera camera, List<MeshRenderer> renderers, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        // Viewport and scissor both count from the bottom left, as the camera's rect does.
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetLights();
        var eye = camera.Transform.Position;
        transparent.Clear();
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled || !renderer.Visible || !camera.Sees(renderer.GameObject.Layer))
                continue;
            if (renderer.MaterialFor(0) is { IsTransparent: true })
                transparent.Add((renderer, Vector3.DistanceSquared(eye, renderer.Bounds.Center)));
            else
                DrawRenderer(renderer);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in transparent)
                DrawRenderer(renderer);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var (r, g, b, a) = camera.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                break;
        }
    }

    private unsafe void DrawRenderer(MeshRenderer renderer)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return;
        var model = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        Span<int> lightsOn = stackalloc int[LitShader.MaxLights];
        for (var i = 0; i < Math.Min(lights.Count, LitShader.MaxLights); i++)
            lightsOn[i] = (lights[i].CullingMask & (1 << renderer.GameObject.Layer)) != 0 ? 1 : 0;
        foreach (var (subMesh, part) in meshes.Get(mesh))
        {
            var surface = renderer.MaterialFor(subMesh);
            if (surface is null)
                continue;
            var (r, g, b, a) = surface.Color.ToBytes();
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(r, g, b, a);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = surface.MainTexture switch
            {
                Rendering.Texture2D texture => textures.Get(texture),
                Rendering.RenderTexture target => textures.Target(target).Texture,
                _ => white,
            };
            shader.SetSurface(surface.IsUnlit, surface.MainTexture is Rendering.RenderTexture, lightsOn);
            Raylib.DrawMesh(part, material, model);
        }
    }

    private void CollectLights()
    {
        lights.Clear();
        lights.AddRange(Light.AllLights(engine));
        // Directional lights first: with more lights than the shader takes, the suns matter most.
        lights.Sort((a, b) => (a.Type == LightType.Directional ? 0 : 1).CompareTo(b.Type == LightType.Directional ? 0 : 1));
    }

    private void SetLights()
    {
        var count = Math.Min(lights.Count, LitShader.MaxLights);
        Span<ShaderLight> data = new ShaderLight[count];
        for (var i = 0; i < count; i++)
        {
            var light = lights[i];
            var c = light.Color * light.Intensity;
            data[i] = new ShaderLight((int)light.Type, light.Transform.Position, light.Direction, new Vector3(c.R, c.G, c.B), light.Range, MathF.Cos(light.SpotAngle * MathF.PI / 360f));
        }
        var ambient = RenderSettings.AmbientOf(engine);
        shader.SetLights(new Vector3(ambient.R, ambient.G, ambient.B), data);
    }
}
