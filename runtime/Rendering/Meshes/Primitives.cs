using System.Numerics;

namespace Runtime.Rendering;

/// <summary>The built-in shapes, as the reference engine sizes them (levels are laid out in those units).</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

/// <summary>
/// Builders of primitive meshes, centred on the origin, with outward normals, texture coordinates and the
/// clockwise front-face winding of <see cref="Mesh"/>, and lightmap coordinates: a chart per flat face (boxes,
/// quads, planes, cylinder caps) or per unrolled wall, the rounded shapes unwrapped by <see cref="LightmapUv.Generate"/>.
/// </summary>
public static class Primitives
{
    /// <summary>The mesh of a built-in shape at its standard size.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive; use Sphere, Capsule, Cylinder, Cube, Plane or Quad."),
    };

    /// <summary>A flat grid facing up (+y), <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width = 10f, float length = 10f, int segments = 10)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(length, nameof(length));
        segments = Math.Max(1, segments);
        var b = new MeshBuilder();
        // Seen from above with +z up the screen, +x is to the right.
        var grid = new int[segments + 1, segments + 1];
        b.BeginChart();
        for (var row = 0; row <= segments; row++)
            for (var col = 0; col <= segments; col++)
            {
                var u = col / (float)segments;
                var v = row / (float)segments;
                grid[row, col] = b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v), new Vector2(u * width, v * length));
            }
        b.Grid(grid);
        return b.Build("Plane");
    }

    /// <summary>A 1 x 1 square facing -z (towards a camera that looks down +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width, height);
        return b.Build("Quad");
    }

    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, "size.X");
        RequirePositive(size.Y, "size.Y");
        RequirePositive(size.Z, "size.Z");
        var h = size / 2;
        var b = new MeshBuilder();
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, size.X, size.Z);
        return b.Build("Cube");
    }

    public static Mesh Box(float width = 1f, float height = 1f, float depth = 1f) => Box(new Vector3(width, height, depth));

    public static Mesh Sphere(float radius = 0.5f, int longitudes = 24, int latitudes = 16)
    {
        RequirePositive(radius, nameof(radius));
        var mesh = Rounded(radius, 0f, Math.Max(3, longitudes), Math.Max(2, latitudes / 2));
        mesh.Name = "Sphere";
        return mesh;
    }

    /// <summary>A capsule standing along y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int sides = 24, int capRings = 8)
    {
        RequirePositive(radius, nameof(radius));
        var mesh = Rounded(radius, Math.Max(0f, height - 2 * radius), Math.Max(3, sides), Math.Max(1, capRings));
        mesh.Name = "Capsule";
        return mesh;
    }

    /// <summary>A closed cylinder standing along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int sides = 24)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var half = height / 2;
        var wall = new int[2, sides + 1];
        // The wall unrolled is one chart, as long as the circumference; each cap is a chart of its own.
        var circumference = 2f * MathF.PI * radius;
        b.BeginChart();
        for (var row = 0; row < 2; row++)
            for (var j = 0; j <= sides; j++)
            {
                var dir = Around(j, sides);
                wall[row, j] = b.Add(new Vector3(dir.X * radius, row == 0 ? -half : half, dir.Z * radius), dir, new Vector2(j / (float)sides, row), new Vector2(j / (float)sides * circumference, row * height));
            }
        b.Grid(wall);
        Cap(b, radius, half, sides, Vector3.UnitY);
        Cap(b, radius, -half, sides, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A sphere whose two halves are pushed apart by <paramref name="body"/> along y (a capsule).</summary>
    private static Mesh Rounded(float radius, float body, int sides, int ringsPerHalf)
    {
        var b = new MeshBuilder();
        // Rings from the bottom pole to the top one; a capsule repeats the equator, once per half, so its
        // straight body lies between the two copies.
        var rings = new List<(float Latitude, float Offset)>();
        for (var ring = 0; ring <= 2 * ringsPerHalf; ring++)
        {
            var latitude = (ring / (float)ringsPerHalf - 1f) * MathF.PI / 2;
            if (ring < ringsPerHalf || body == 0)
                rings.Add((latitude, ring < ringsPerHalf ? -body / 2 : 0));
            else if (ring == ringsPerHalf)
            {
                rings.Add((0, -body / 2));
                rings.Add((0, body / 2));
            }
            else
                rings.Add((latitude, body / 2));
        }
        var grid = new int[rings.Count, sides + 1];
        var height = body + 2 * radius;
        for (var row = 0; row < rings.Count; row++)
        {
            var (latitude, offset) = rings[row];
            var (sin, cos) = MathF.SinCos(latitude);
            var pole = row == 0 || row == rings.Count - 1;
            for (var j = 0; j <= sides; j++)
            {
                var around = Around(j, sides);
                var normal = pole ? new Vector3(0, MathF.Sign(sin), 0) : Vector3.Normalize(new Vector3(around.X * cos, sin, around.Z * cos));
                var position = normal * radius + new Vector3(0, offset, 0);
                grid[row, j] = b.Add(position, normal, new Vector2(j / (float)sides, (position.Y + height / 2) / height));
            }
        }
        b.Grid(grid, bottomIsPoint: true, topIsPoint: true);
        return b.Build("Rounded");
    }

    /// <summary>
    /// The outward direction of column <paramref name="j"/> of <paramref name="sides"/>. Columns go right as
    /// seen from outside: starting at +z, then towards -x.
    /// </summary>
    private static Vector3 Around(int j, int sides)
    {
        var angle = j % sides * 2 * MathF.PI / sides;
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(-sin, 0, cos);
    }

    private static void Cap(MeshBuilder b, float radius, float y, int sides, Vector3 normal)
    {
        b.BeginChart();
        var center = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var ring = new int[sides];
        for (var j = 0; j < sides; j++)
        {
            var dir = Around(j, sides);
            ring[j] = b.Add(new Vector3(dir.X * radius, y, dir.Z * radius), normal, new Vector2(0.5f + dir.X / 2, 0.5f + dir.Z / 2), new Vector2(dir.X * radius, dir.Z * radius));
        }
        for (var j = 0; j < sides; j++)
        {
            int a = ring[j], c = ring[(j + 1) % sides];
            // The columns turn from +z towards -x: clockwise seen from below, anticlockwise from above.
            if (normal.Y > 0)
                b.Triangle(center, c, a);
            else
                b.Triangle(center, a, c);
        }
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Primitive sizes must be positive, finite numbers.");
    }
}
