using Runtime.Rendering;

namespace Veltrane.Effects.Internal;

/// <summary>
/// Per-renderer material values set by effects without touching the shared material asset. The engine has no
/// batched property blocks, so applying a block writes its values into the renderer's own material copy.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.White);

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
    }

    /// <summary>Copies every value of <paramref name="source"/> into this block.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (name, value) in source.floats)
            floats[name] = value;
        foreach (var (name, value) in source.colors)
            colors[name] = value;
    }

    internal void ApplyTo(Material material)
    {
        foreach (var (name, value) in floats)
            material.SetFloat(name, value);
        foreach (var (name, value) in colors)
            material.SetColor(name, value);
    }
}
