namespace Lightmapper;

/// <summary>How finely and with how many rays a level is baked; the defaults are what the committed levels use.</summary>
public sealed record BakeSettings
{
    /// <summary>The largest atlas a level may need, per side.</summary>
    public const int MaxAtlasSize = 2048;

    /// <summary>The shortest side of a renderer's rectangle: its charts' gaps (<see cref="Runtime.Rendering.LightmapUv.Padding"/>
    /// of it) are then two texels wide, room for the dilation that hides seams.</summary>
    public const int MinRendererSize = 32;

    /// <summary>Texels between two renderers' squares in the atlas.</summary>
    public const int RendererGap = 2;

    public float TexelsPerUnit { get; init; } = 32f;

    /// <summary>Cosine-weighted rays per texel gathering the sky.</summary>
    public int SkySamples { get; init; } = 128;

    /// <summary>Rays per texel gathering the first bounce; 0 bakes direct and sky light only.</summary>
    public int BounceSamples { get; init; } = 64;

    /// <summary>Shadow rays per texel toward each sun, spread over the texel.</summary>
    public int SunSamplesPerSide { get; init; } = 2;

    /// <summary>Seeds the sampler: the same seed gives the same lightmaps byte for byte.</summary>
    public int Seed { get; init; } = 29;

    /// <summary>Runs the edge-keeping filter over the sky and bounce light.</summary>
    public bool Denoise { get; init; } = true;

    /// <summary>Threads the bake may use (the result is the same with any number).</summary>
    public int MaxThreads { get; init; } = Environment.ProcessorCount;

    internal ParallelOptions Parallelism => new() { MaxDegreeOfParallelism = Math.Max(1, MaxThreads) };
}
