using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>Objects that show a primitive mesh (colliders belong to physics and are added by the caller).</summary>
public static class PrimitiveObjects
{
    /// <summary>A new object in the active scene with a mesh filter and a renderer drawing the shape in <paramref name="material"/> (or a white one).</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null) =>
        Create(Primitives.Create(type), name ?? type.ToString(), material);

    /// <summary>A new object drawing <paramref name="mesh"/> in <paramref name="material"/> (or a white one).</summary>
    public static GameObject Create(Mesh mesh, string name, Material? material = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material();
        return go;
    }
}
