using Raylib_cs;
using Runtime.Rendering;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Runtime.Desktop;

/// <summary>
/// The GPU side of textures: a texture's pixels are uploaded on first draw and again after each Apply; a render
/// texture gets its target on first use. The handles live on the textures; all are freed before the window closes.
/// With the quality settings, mip chains are made only where the level allows them (a texture uploaded before a
/// level change keeps its chain until the next upload, or until a change made with the expensive changes), and a
/// texture's anisotropic filtering is its <see cref="Rendering.Texture2D.AnisoLevel"/> capped by the level, on
/// textures uploaded with a mip chain (without one it stays off).
/// </summary>
internal sealed class GpuTextures(QualitySettings? quality = null) : IDisposable
{
    private readonly List<IDisposable> handles = new();
    private bool closed;

    /// <summary>The GPU copy of a texture, current with its pixels and filtered as the quality level says.</summary>
    public RTexture Get(Rendering.Texture2D texture)
    {
        var wantsMips = WantsMips(texture);
        if (texture.Handle is TextureHandle current && !current.Disposed && texture.HandleVersion == texture.Version
            && (current.HasMips == wantsMips || current.ExpensiveStamp == (quality?.ExpensiveChanges ?? 0)))
        {
            ApplyFilter(texture, current);
            return current.Texture;
        }
        // New pixels of the same size (a video's frames): written into the GPU copy rather than a new one.
        if (texture.Handle is TextureHandle same && !same.Disposed && !same.HasMips && !wantsMips && same.Texture.Width == texture.Width && same.Texture.Height == texture.Height)
        {
            Update(texture, same);
            ApplyFilter(texture, same);
            return same.Texture;
        }
        texture.ReleaseHandle();
        var handle = Upload(texture, wantsMips);
        ApplyFilter(texture, handle);
        return handle.Texture;
    }

    /// <summary>The anisotropic filtering, 1 (none), 4, 8 or 16, a texture of this level gets on the GPU.</summary>
    public static int Anisotropy(Rendering.Texture2D texture, QualitySettings? quality)
    {
        if (quality is null || texture.FilterMode == FilterMode.Point)
            return 1;
        var level = Math.Min(texture.AnisoLevel, quality.AnisotropyCap);
        return level >= 16 ? 16 : level >= 8 ? 8 : level >= 4 ? 4 : 1;
    }

    /// <summary>The anisotropy GL holds for the texture's GPU copy, 0 when it has none or GL cannot be asked.</summary>
    public static float ReadAnisotropy(Rendering.Texture2D texture) =>
        texture.Handle is TextureHandle { Disposed: false } handle && GlSwitches.ReadTexture(handle.Texture.Id) is { } read ? read.Anisotropy : 0f;

    private bool WantsMips(Rendering.Texture2D texture) =>
        (texture.FilterMode == FilterMode.Trilinear || texture.MipCount == -1) && quality?.Mipmaps != false;

    private static unsafe void Update(Rendering.Texture2D texture, TextureHandle handle)
    {
        fixed (byte* pixels = texture.Pixels)
            Raylib.UpdateTexture(handle.Texture, pixels);
        texture.HandleVersion = texture.Version;
    }

    private unsafe TextureHandle Upload(Rendering.Texture2D texture, bool mips)
    {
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
        if (mips)
            Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureWrap(gpu, texture.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        var handle = new TextureHandle(this, gpu, mips, quality?.ExpensiveChanges ?? 0);
        texture.Handle = handle;
        texture.HandleVersion = texture.Version;
        handles.Add(handle);
        return handle;
    }

    private void ApplyFilter(Rendering.Texture2D texture, TextureHandle handle)
    {
        var filter = texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            _ when handle.HasMips => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        // Anisotropy chooses among mip levels: a texture without a chain gains nothing from it, and the software
        // rasterizer (Mesa's llvmpipe) then takes an unbounded run of samples where such a texture is seen edge-on.
        var anisotropy = handle.HasMips ? Anisotropy(texture, quality) : 1;
        if (handle.Filter == filter && handle.Anisotropy == anisotropy)
            return;
        Raylib.SetTextureFilter(handle.Texture, filter);
        // Raylib's anisotropic presets only set the anisotropy, so the plain filter goes first and 1 undoes it.
        Rlgl.TextureParameters(handle.Texture.Id, (int)TextureFilters.Anisotropic, anisotropy);
        handle.Filter = filter;
        handle.Anisotropy = anisotropy;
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

    private sealed class TextureHandle(GpuTextures owner, RTexture texture, bool hasMips, int expensiveStamp) : IDisposable
    {
        public RTexture Texture { get; } = texture;

        public bool HasMips { get; } = hasMips;

        /// <summary>The quality's <see cref="QualitySettings.ExpensiveChanges"/> when it was uploaded.</summary>
        public int ExpensiveStamp { get; } = expensiveStamp;

        public TextureFilter? Filter { get; set; }

        public int Anisotropy { get; set; }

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
