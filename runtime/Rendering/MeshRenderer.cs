namespace Runtime.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with the renderer's materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The world-space box around the drawn mesh.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override Mesh? DrawnMesh => GetComponent<MeshFilter>()?.SharedMesh;
}
