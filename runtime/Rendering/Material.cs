using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// How a surface is drawn: a shader name and named properties ("_Color", "_MainTex", ...). Materials are
/// shared assets; a renderer's <see cref="MeshRenderer.Material"/> hands out its own copy to change one object.
/// Textures are held as plain objects here, whatever the texture module provides.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The skin, hair and clothes shader of characters: "_BaseMap" × "_BaseMapColor" × "_BaseColor" under "_DetailMap".</summary>
    public const string CharacterShader = "Character";

    /// <summary>Shader names starting with this are drawn without lighting.</summary>
    public const string UnlitPrefix = "Unlit";

    private const string ScaleOffsetSuffix = "_ST";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> textures = new(StringComparer.Ordinal);
    private readonly SortedSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string shader = "Standard")
    {
        Shader = shader;
        Name = shader;
        colors[ColorProperty] = Color.White;
        textures[MainTextureProperty] = null;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = new Dictionary<string, object?>(source.textures, StringComparer.Ordinal);
        keywords = new SortedSet<string>(source.keywords, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    /// <summary>Draw order: up to 2500 opaque, above it transparent (drawn after, far to near).</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool IsUnlit => Shader.StartsWith(UnlitPrefix, StringComparison.Ordinal);

    /// <summary>Transparent when its queue says so or its colour is not fully opaque.</summary>
    public bool IsTransparent => RenderQueue > 2500 || Color.A < 1f;

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" property: a texture object of the texture module, or null.</summary>
    public object? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[Checked(name)] = value;

    /// <summary>The colour property, or transparent black when it was never set.</summary>
    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.Clear);

    public void SetFloat(string name, float value) => floats[Checked(name)] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => vectors[Checked(name)] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetTexture(string name, object? texture) => textures[Checked(name)] = texture;

    public object? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Switches a shader variant on ("_NORMALMAP"); kept by copies of the material.</summary>
    /// <summary>Moves a texture's coordinates by <paramref name="offset"/> (kept in "NAME_ST" as scale x, y then offset x, y).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureScaleOffset(name);
        vectors[Checked(name) + ScaleOffsetSuffix] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = TextureScaleOffset(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureScaleOffset(name);
        vectors[Checked(name) + ScaleOffsetSuffix] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = TextureScaleOffset(name);
        return new Vector2(st.X, st.Y);
    }

    /// <summary>The offset of "_MainTex".</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    private Vector4 TextureScaleOffset(string name) =>
        vectors.TryGetValue(Checked(name) + ScaleOffsetSuffix, out var st) ? st : new Vector4(1f, 1f, 0f, 0f);

    public void EnableKeyword(string keyword) => keywords.Add(CheckedKeyword(keyword));

    public void DisableKeyword(string keyword) => keywords.Remove(CheckedKeyword(keyword));

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords in ordinal order; setting replaces them all.</summary>
    public string[] ShaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var checkedKeywords = value.Select(CheckedKeyword).ToArray();
            keywords.Clear();
            keywords.UnionWith(checkedKeywords);
        }
    }

    /// <summary>The names of every property set, of any kind.</summary>
    public IEnumerable<string> PropertyNames => colors.Keys.Concat(floats.Keys).Concat(vectors.Keys).Concat(textures.Keys).Distinct();

    public override string ToString() => $"Material '{Name}' ({Shader})";

    private static string CheckedKeyword(string keyword) =>
        string.IsNullOrWhiteSpace(keyword) ? throw new ArgumentException("A shader keyword is a name such as \"_NORMALMAP\".", nameof(keyword)) : keyword;

    private static string Checked(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A material property needs a name such as \"_Color\".", nameof(name)) : name;
}
