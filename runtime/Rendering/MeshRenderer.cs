using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh: submesh i with material i (the last material covers any
/// further submeshes). Seen by cameras whose culling mask holds the object's layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    [SerializeField]
    private Material?[] sharedMaterials = [];

    [NonSerialized]
    private bool[] instanced = [];

    /// <summary>The material assets, possibly shared by other renderers.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = (Material?[])value.Clone();
            instanced = new bool[sharedMaterials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
                SharedMaterials = [value];
            else
            {
                sharedMaterials[0] = value;
                instanced[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
                Instance(i);
            return (Material?[])sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Left out of every camera while false; updates are unaffected.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The material that draws a submesh, or null.</summary>
    internal Material? MaterialFor(int subMesh) =>
        sharedMaterials.Length == 0 ? null : sharedMaterials[Math.Min(subMesh, sharedMaterials.Length - 1)];

    private Material? Instance(int index)
    {
        if (instanced.Length != sharedMaterials.Length)
            Array.Resize(ref instanced, sharedMaterials.Length);
        var shared = sharedMaterials[index];
        if (shared is not null && !instanced[index])
        {
            sharedMaterials[index] = new Material(shared) { Name = $"{shared.Name} (Instance)" };
            instanced[index] = true;
        }
        return sharedMaterials[index];
    }
}
