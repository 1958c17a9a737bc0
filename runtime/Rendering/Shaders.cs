namespace Runtime.Rendering;

/// <summary>The shaders the desktop host draws, found by name as materials name them.</summary>
public static class Shaders
{
    /// <summary>The lit default: "_Color" times "_MainTex", lit by the scene's lights or its lightmap.</summary>
    public const string Standard = "Standard";

    /// <summary>
    /// The shader of that name: "Standard", <see cref="Material.CharacterShader"/>, or any name starting with
    /// <see cref="Material.UnlitPrefix"/>; null for a name nothing draws as such (it is drawn as "Standard").
    /// </summary>
    public static string? Find(string? name) =>
        name is Standard or Material.CharacterShader || name?.StartsWith(Material.UnlitPrefix, StringComparison.Ordinal) == true ? name : null;
}
