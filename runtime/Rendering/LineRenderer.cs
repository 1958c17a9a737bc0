using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>How a <see cref="LineRenderer"/> lays its texture along the line.</summary>
public enum LineTextureMode
{
    /// <summary>The texture once over the whole line.</summary>
    Stretch = 0,

    /// <summary>The texture repeated once per world unit of length (times the material's texture scale).</summary>
    Tile = 1,
}

/// <summary>
/// A polyline drawn as a strip that faces the camera, its width going from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/> along the length. The texture coordinates run along the line (u) and across it (v), with
/// the material's "_MainTex" scale and offset applied, so moving the offset scrolls the pattern. Points are in world
/// space unless <see cref="UseWorldSpace"/> is off, then in the object's local space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = [];
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private float startWidth = 1f;
    [SerializeField] private float endWidth = 1f;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private LineTextureMode textureMode = LineTextureMode.Stretch;

    [NonSerialized] private Mesh? strip;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != positions.Length)
                Array.Resize(ref positions, value);
        }
    }

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    public float StartWidth { get => startWidth; set => startWidth = value; }

    public float EndWidth { get => endWidth; set => endWidth = value; }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }

    public LineTextureMode TextureMode { get => textureMode; set => textureMode = value; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{GameObject.Name}' has {positions.Length} points; raise PositionCount before setting point {index}.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)positions.Length ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Line '{GameObject.Name}' has {positions.Length} points.");

    /// <summary>Replaces every point; the count becomes the array's length.</summary>
    public void SetPositions(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        positions = (Vector3[])points.Clone();
    }

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    /// <summary>The world-space box around the points, grown by half the widest width.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
                return new Bounds(Transform.Position, default);
            var first = World(positions[0]);
            var bounds = new Bounds(first, default);
            foreach (var p in positions)
                bounds.Encapsulate(World(p));
            bounds.Expand(MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier));
            return bounds;
        }
    }

    /// <summary>
    /// Builds the strip as seen from <paramref name="viewer"/> (a world position) into this line's own mesh, in the
    /// space of the points, and returns it: two vertices per point, v = 0 on one edge and 1 on the other.
    /// </summary>
    public Mesh BakeMesh(Vector3 viewer)
    {
        strip ??= new Mesh($"{GameObject.Name} strip");
        var count = positions.Length;
        if (count < 2)
        {
            if (strip.VertexCount != 0)
                strip.Clear();
            return strip;
        }
        var eye = useWorldSpace ? viewer : Transform.InverseTransformPoint(viewer);
        var st = MaterialFor(0) is { } material ? ScaleOffsetOf(material) : new Vector4(1f, 1f, 0f, 0f);
        var lengths = new float[count];
        for (var i = 1; i < count; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(positions[i - 1], positions[i]);
        var total = lengths[^1];
        var vertices = new Vector3[count * 2];
        var normals = new Vector3[count * 2];
        var uv = new Vector2[count * 2];
        for (var i = 0; i < count; i++)
        {
            var along = total > 0f ? lengths[i] / total : (float)i / (count - 1);
            var width = (startWidth + (endWidth - startWidth) * along) * widthMultiplier;
            var tangent = Tangent(i);
            var toEye = eye - positions[i];
            var side = Vector3.Cross(tangent, toEye);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            side = Vector3.Normalize(side) * (width * 0.5f);
            var facing = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            var u = (textureMode == LineTextureMode.Tile ? lengths[i] : along) * st.X + st.Z;
            vertices[i * 2] = positions[i] - side;
            vertices[i * 2 + 1] = positions[i] + side;
            normals[i * 2] = normals[i * 2 + 1] = facing;
            uv[i * 2] = new Vector2(u, st.W);
            uv[i * 2 + 1] = new Vector2(u, st.Y + st.W);
        }
        var triangles = new int[(count - 1) * 6];
        for (var i = 0; i < count - 1; i++)
        {
            var a = i * 2;
            triangles[i * 6] = a;
            triangles[i * 6 + 1] = a + 1;
            triangles[i * 6 + 2] = a + 2;
            triangles[i * 6 + 3] = a + 2;
            triangles[i * 6 + 4] = a + 1;
            triangles[i * 6 + 5] = a + 3;
        }
        strip.Clear();
        strip.Vertices = vertices;
        strip.Normals = normals;
        strip.Uv = uv;
        strip.Triangles = triangles;
        return strip;
    }

    /// <summary>The strip last baked; the desktop host bakes it for each camera before drawing.</summary>
    internal override Mesh? DrawnMesh => strip;

    private Vector3 World(Vector3 p) => useWorldSpace ? p : Transform.TransformPoint(p);

    private Vector3 Tangent(int i)
    {
        var before = i > 0 ? positions[i] - positions[i - 1] : Vector3.Zero;
        var after = i < positions.Length - 1 ? positions[i + 1] - positions[i] : Vector3.Zero;
        var sum = Normalized(before) + Normalized(after);
        return sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Normalized(after.LengthSquared() > 0f ? after : before);
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private static Vector4 ScaleOffsetOf(Material material)
    {
        var scale = material.GetTextureScale(Material.MainTextureProperty);
        var offset = material.GetTextureOffset(Material.MainTextureProperty);
        return new Vector4(scale.X, scale.Y, offset.X, offset.Y);
    }
}
