using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Runtime.Desktop;

/// <summary>
/// What the scene shader takes from a material: one tint, the main texture and an optional detail texture.
/// The "Character" shader tints "_BaseMap" by "_BaseMapColor" times "_BaseColor" and lays "_DetailMap" over it
/// by the detail's alpha; "_NormalMap" and the "_NORMALMAP" keyword are kept on the material but not drawn,
/// since meshes carry no tangents. Every other shader draws "_Color" times "_MainTex".
/// </summary>
internal readonly record struct SurfaceLook(Color Tint, object? Texture, object? Detail)
{
    public const string CharacterShader = Material.CharacterShader;
    public const string BaseMap = "_BaseMap";
    public const string BaseMapColor = "_BaseMapColor";
    public const string BaseColor = "_BaseColor";
    public const string DetailMap = "_DetailMap";

    public static SurfaceLook Of(Material material)
    {
        if (material.Shader != CharacterShader)
            return new SurfaceLook(material.Color, material.MainTexture, null);
        var tint = ColorOr(material, BaseMapColor) * ColorOr(material, BaseColor);
        return new SurfaceLook(tint, material.GetTexture(BaseMap), material.GetTexture(DetailMap));
    }

    private static Color ColorOr(Material material, string name) => material.HasProperty(name) ? material.GetColor(name) : Color.White;
}
