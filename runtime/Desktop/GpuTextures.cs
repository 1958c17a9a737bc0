using Raylib_cs;
using Runtime.Rendering;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Runtime.Desktop;

/// <summary>
/// The GPU side of textures: a texture's pixels are uploaded on first draw and again after each Apply; a render
/// texture gets its target on first use. The handles live on the textures; all are freed before the window closes.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<IDisposable> handles = new();
    private bool closed;

    /// <summary>The GPU copy of a texture, current with its pixels.</summary>
    public unsafe RTexture Get(Rendering.Texture2D texture)
    {
        if (texture.Handle is TextureHandle current && !current.Disposed && texture.HandleVersion == texture.Version)
            return current.Texture;
        texture.ReleaseHandle();
        RTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.FilterMode == FilterMode.Trilinear || texture.MipCount == -1)
            Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu, texture.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        var handle = new TextureHandle(this, gpu);
        texture.Handle = handle;
        texture.HandleVersion = texture.Version;
        handles.Add(handle);
        return gpu;
    }

    /// <summary>The GPU target of a render texture, made on first use.</summary>
    public RRenderTexture Target(Rendering.RenderTexture texture)
    {
        if (texture.Handle is TargetHandle current && !current.Disposed)
            return current.Target;
        texture.Handle?.Dispose();
        texture.Create();
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        var handle = new TargetHandle(this, target);
        texture.Handle = handle;
        handles.Add(handle);
        return target;
    }

    /// <summary>Frees every GPU texture made here; textures drawn again later get new ones.</summary>
    public void Dispose()
    {
        foreach (var handle in handles.ToArray())
            handle.Dispose();
        handles.Clear();
        closed = true;
    }

    private void Forget(IDisposable handle) => handles.Remove(handle);

    private sealed class TextureHandle(GpuTextures owner, RTexture texture) : IDisposable
    {
        public RTexture Texture { get; } = texture;

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
                return;
            Disposed = true;
            // After the window closed the GL context is gone, and with it the texture.
            if (!owner.closed)
                Raylib.UnloadTexture(Texture);
            owner.Forget(this);
        }
    }

    private sealed class TargetHandle(GpuTextures owner, RRenderTexture target) : IDisposable
    {
        public RRenderTexture Target { get; } = target;

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
                return;
            Disposed = true;
            if (!owner.closed)
                Raylib.UnloadRenderTexture(Target);
            owner.Forget(this);
        }
    }
}
