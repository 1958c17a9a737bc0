using System.Numerics;
using Raylib_cs;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Runtime.Desktop;

/// <summary>
/// Draws the scene in the frame's drawing step: every enabled base camera in depth order, each with its viewport,
/// clear flags and culling mask, then its opaque renderers and its transparent ones far to near, then the
/// overlay cameras of its stack into the same target over a cleared depth buffer. Line renderers are strips baked for each camera's eye. Skinned renderers draw
/// their baked vertices from a dynamic mesh of their own. Renderers with a lightmap draw its light; a camera that
/// clears to the sky paints the render settings' sky gradient when they have one. Multisampling follows the quality
/// level. Sprite renderers draw unlit and alpha-blended with the transparent renderers, by sorting order first.
/// The screen's cameras draw into an off-screen target of the window's size times the quality level's render scale,
/// stretched over the window afterwards (at scale 1 they draw straight into the window, keeping its multisampling);
/// the target follows a new scale at once when the level changed with its expensive changes, else at the next resize.
/// Each view draws the quality level's number of lights.
/// The axes and winding are converted by <see cref="GraphicsConventions"/>; Raylib only gets its storage order
/// (its matrices are the transpose of System.Numerics' row-vector ones).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Engine engine;
    private readonly LitShader shader;
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures;
    private readonly GpuSkins skins = new();
    private readonly SkyDrawer sky = new();
    private readonly GlSwitches gl = new();
    private readonly List<Light> lights = new();
    private readonly List<(Renderer Renderer, float Distance)> transparent = new();
    private RMaterial material;
    private readonly Raylib_cs.Texture2D white;
    private RenderTexture2D? sceneTarget;
    private (int Width, int Height, int Expensive) sizedFor = (-1, -1, -1);

    public SceneRenderer(Engine engine)
    {
        this.engine = engine;
        textures = new GpuTextures(engine.Quality);
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
    }

    /// <summary>The size the screen's cameras were last drawn at: the off-screen target's, or the window's at scale 1.</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    /// <summary>
    /// The size of what the screen's cameras draw into, read back from GL: the off-screen target's colour texture,
    /// or the window at render scale 1; null where GL cannot be asked.
    /// </summary>
    public (int Width, int Height)? ReadBackSceneSize() =>
        sceneTarget is { } target
            ? GlSwitches.ReadTexture(target.Texture.Id) is { } read ? (read.Width, read.Height) : null
            : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The anisotropic filtering the GPU copy of a texture has now, read back from GL (0 when it has none yet).</summary>
    public static float GpuAnisotropy(Rendering.Texture2D texture) => GpuTextures.ReadAnisotropy(texture);

    public void Dispose()
    {
        ReleaseTarget();
        meshes.Dispose();
        skins.Dispose();
        textures.Dispose();
        shader.Dispose();
        sky.Dispose();
        // The default material owns only the default texture, which Raylib frees with the window.
    }

    /// <summary>The frame's drawing step; the host has begun the frame's drawing.</summary>
    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var (sceneWidth, sceneHeight) = SizeScene(width, height);
        var offScreen = sceneTarget is not null;
        CopyVideoFrames();
        gl.SetMultisample(engine.Quality.AntiAliasing > 0);
        Raylib.ClearBackground(RColor.Black);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        CollectLights();
        var renderers = engine.FindObjectsOfType<Renderer>();
        var inTarget = false;
        // Cameras with target textures come first (their own texture mode cannot nest inside the scene's).
        foreach (var camera in Camera.AllCameras(engine))
        {
            if (camera.RenderType != CameraRenderType.Base)
                continue;
            if (offScreen && !inTarget && camera.TargetTexture is null)
            {
                Raylib.BeginTextureMode(sceneTarget!.Value);
                Raylib.ClearBackground(RColor.Black);
                inTarget = true;
            }
            DrawCamera(camera, renderers, camera.TargetTexture is null ? (sceneWidth / (float)width, sceneHeight / (float)height) : (1f, 1f));
        }
        if (offScreen)
        {
            if (!inTarget)
            {
                Raylib.BeginTextureMode(sceneTarget!.Value);
                Raylib.ClearBackground(RColor.Black);
            }
            Raylib.EndTextureMode();
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            // Render targets store their rows bottom first: the source is read upside down.
            Raylib.DrawTexturePro(sceneTarget!.Value.Texture, new Rectangle(0, 0, sceneWidth, -sceneHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        meshes.EndFrame();
        skins.EndFrame();
    }

    /// <summary>Each playing video's frame into its target texture, scaled to it, before anything samples the target
    /// (a texture mode cannot nest, so this goes before the cameras').</summary>
    private void CopyVideoFrames()
    {
        foreach (var player in engine.FindObjectsOfType<Video.VideoPlayer>())
        {
            if (player.TargetTexture is not { } target || player.Frame is not { } frame)
                continue;
            var source = textures.Get(frame);
            Raylib.BeginTextureMode(textures.Target(target));
            Raylib.ClearBackground(RColor.Black);
            Raylib.DrawTexturePro(source, new Rectangle(0, 0, frame.Width, frame.Height), new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0f, RColor.White);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The size the scene draws at this frame; makes, resizes or drops the off-screen target as needed.</summary>
    private (int Width, int Height) SizeScene(int width, int height)
    {
        var quality = engine.Quality;
        if (sizedFor.Width != width || sizedFor.Height != height || sizedFor.Expensive != quality.ExpensiveChanges)
        {
            // A level changed without its expensive changes moves nothing here, so its scale waits for the next resize.
            var scale = quality.RenderScale;
            sizedFor = (width, height, quality.ExpensiveChanges);
            var size = (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
            if (size == (width, height))
                ReleaseTarget();
            else if (sceneTarget is not { } current || current.Texture.Width != size.Item1 || current.Texture.Height != size.Item2)
            {
                ReleaseTarget();
                var target = Raylib.LoadRenderTexture(size.Item1, size.Item2);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                sceneTarget = target;
            }
            SceneSize = size;
        }
        return SceneSize;
    }

    private void ReleaseTarget()
    {
        if (sceneTarget is { } target)
            Raylib.UnloadRenderTexture(target);
        sceneTarget = null;
    }

    private void DrawCamera(Camera camera, List<Renderer> renderers, (float X, float Y) scale)
    {
        var pixels = camera.PixelRect;
        int x = (int)(pixels.X * scale.X), y = (int)(pixels.Y * scale.Y), w = (int)(pixels.Width * scale.X), h = (int)(pixels.Height * scale.Y);
        if (w <= 0 || h <= 0)
            return;
        if (camera.TargetTexture is { } target)
            Raylib.BeginTextureMode(textures.Target(target));
        DrawView(camera, renderers, x, y, w, h, camera.ClearFlags, camera.Aspect);
        // Overlays paint over the base picture, in its target and viewport, each seeing its own layers.
        foreach (var overlay in camera.CameraStack)
            if (overlay.IsActiveAndEnabled && overlay.RenderType == CameraRenderType.Overlay)
                DrawView(overlay, renderers, x, y, w, h, CameraClearFlags.Depth, camera.Aspect);
        if (camera.TargetTexture is not null)
            Raylib.EndTextureMode();
    }

    private void DrawView(Camera camera, List<Renderer> renderers, int x, int y, int w, int h, CameraClearFlags clearFlags, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        // Viewport and scissor both count from the bottom left, as the camera's rect does.
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera, clearFlags, aspect);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionFor(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetLights();
        var eye = camera.Transform.Position;
        transparent.Clear();
        foreach (var renderer in renderers)
        {
            if (!renderer.IsSeenBy(camera))
                continue;
            // A line faces each camera that sees it, so its strip is made for this eye.
            if (renderer is LineRenderer line)
                line.BakeMesh(eye);
            if (renderer is SpriteRenderer || renderer.MaterialFor(0) is { IsTransparent: true })
                transparent.Add((renderer, Vector3.DistanceSquared(eye, renderer.Bounds.Center)));
            else
                DrawRenderer(renderer);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => SortingOrder(a.Renderer).CompareTo(SortingOrder(b.Renderer)) is not 0 and var order ? order : b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in transparent)
                DrawRenderer(renderer);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        ParticleDrawer.Draw(engine, camera);
        Rlgl.DrawRenderBatchActive();
    }

    private void Clear(Camera camera, CameraClearFlags clearFlags, float aspect)
    {
        switch (clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var (r, g, b, a) = camera.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                if (clearFlags == CameraClearFlags.Skybox && RenderSettings.Of(engine) is { SkyGradient: true } settings)
                    sky.Draw(camera, settings, aspect);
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

    private static int SortingOrder(Renderer renderer) => renderer is SpriteRenderer sprite ? sprite.SortingOrder : 0;

    private unsafe void DrawRenderer(Renderer renderer)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return;
        if (renderer is SpriteRenderer sprite)
        {
            DrawSprite(sprite, mesh);
            return;
        }
        var parts = renderer is SkinnedMeshRenderer skinned ? skins.Get(skinned, mesh) : meshes.Get(mesh);
        var line = renderer as LineRenderer;
        var model = line is { UseWorldSpace: true } ? Matrix4x4.Identity : Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        // A strip that faces the eye may wind either way round.
        if (line is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
        }
        // Skinned meshes move, so nothing bakes them; a mesh without lightmap coordinates cannot read a lightmap.
        var lightmap = renderer is SkinnedMeshRenderer || mesh.Uv2Data.Length != mesh.VertexCount ? null : renderer.LightmapIn(engine.LightmapSettings)?.LightmapColor;
        Span<int> lightsOn = stackalloc int[LitShader.MaxLights];
        for (var i = 0; i < LightCount; i++)
            lightsOn[i] = (lights[i].CullingMask & (1 << renderer.GameObject.Layer)) != 0 && lights[i].LightsInRealTime(lightmap is not null) ? 1 : 0;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = lightmap is null ? white : textures.Get(lightmap);
        foreach (var (subMesh, part) in parts)
        {
            var surface = renderer.MaterialFor(subMesh);
            if (surface is null)
                continue;
            var look = SurfaceLook.Of(surface);
            var (r, g, b, a) = look.Tint.ToBytes();
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(r, g, b, a);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTexture(look.Texture);
            // The detail map sits in the second texture slot; without one the slot holds the white texture, unread.
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = look.Detail is null ? white : GpuTexture(look.Detail);
            shader.SetSurface(surface.IsUnlit, look.Texture is Rendering.RenderTexture, lightsOn, look.Detail is not null, look.Detail is Rendering.RenderTexture,
                lightmap is null ? null : renderer.LightmapScaleOffset);
            Raylib.DrawMesh(part, material, model);
        }
        if (line is not null)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A sprite's quad: its texture times its colour, unlit, from both sides.</summary>
    private unsafe void DrawSprite(SpriteRenderer sprite, Rendering.Mesh mesh)
    {
        var model = Matrix4x4.Transpose(sprite.Transform.LocalToWorldMatrix);
        Span<int> lightsOff = stackalloc int[LitShader.MaxLights];
        material.Maps[(int)MaterialMapIndex.Normal].Texture = white;
        var (r, g, b, a) = sprite.Color.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(r, g, b, a);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(sprite.Sprite!.Texture);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = white;
        shader.SetSurface(true, false, lightsOff, false, false, null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, part) in meshes.Get(mesh))
            Raylib.DrawMesh(part, material, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private Raylib_cs.Texture2D GpuTexture(object? texture) => texture switch
    {
        Rendering.Texture2D image => textures.Get(image),
        Rendering.RenderTexture target => textures.Target(target).Texture,
        _ => white,
    };

    private void CollectLights()
    {
        lights.Clear();
        lights.AddRange(Light.AllLights(engine));
        // A baked-only light lights nothing in real time and must not take one of the shader's places.
        lights.RemoveAll(l => l.EffectiveBakeType == LightmapBakeType.Baked);
        // Directional lights first: with more lights than the shader takes, the suns matter most.
        lights.Sort((a, b) => (a.Type == LightType.Directional ? 0 : 1).CompareTo(b.Type == LightType.Directional ? 0 : 1));
    }

    /// <summary>The lights a view draws: as many as the quality level allows, at most the shader's.</summary>
    private int LightCount => Math.Min(lights.Count, Math.Min(LitShader.MaxLights, engine.Quality.PixelLightCount));

    private void SetLights()
    {
        var count = LightCount;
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
