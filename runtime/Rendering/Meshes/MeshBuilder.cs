using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Collects vertices and triangles with the game's winding: a face is listed clockwise as seen from its front,
/// going "up, then right" from its lower-left corner. Vertices added after <see cref="BeginChart"/> carry a point of
/// that lightmap chart (its surface laid flat, in world units); <see cref="Build"/> packs the charts into the
/// lightmap coordinates.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly List<(int Chart, Vector2 Point)> charted = new();
    private int chart = -1;

    /// <summary>Starts a lightmap chart: the vertices that follow lie on it.</summary>
    public void BeginChart() => chart++;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv) => Add(position, normal, uv, Vector2.Zero);

    /// <summary>A vertex with its point on the current lightmap chart.</summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Vector2 chartPoint)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        charted.Add((chart, chartPoint));
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>; <paramref name="up"/> is its up as seen from the front.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float width, float height)
    {
        // Seen from the front (looking along -normal) with this up, right is normal x up in the left-handed axes.
        var right = Vector3.Cross(normal, up);
        var r = right * (width / 2);
        var u = up * (height / 2);
        BeginChart();
        var v00 = Add(center - r - u, normal, new Vector2(0, 0), new Vector2(0, 0));
        var v10 = Add(center + r - u, normal, new Vector2(1, 0), new Vector2(width, 0));
        var v11 = Add(center + r + u, normal, new Vector2(1, 1), new Vector2(width, height));
        var v01 = Add(center - r + u, normal, new Vector2(0, 1), new Vector2(0, height));
        Quad(v00, v10, v11, v01);
    }

    /// <summary>Two triangles: lower left, lower right, upper right, upper left as seen from the front.</summary>
    public void Quad(int lowerLeft, int lowerRight, int upperRight, int upperLeft)
    {
        Triangle(lowerLeft, upperLeft, upperRight);
        Triangle(lowerLeft, upperRight, lowerRight);
    }

    /// <summary>
    /// Quads over a grid of vertex numbers whose column grows to the right and row grows upwards as seen from
    /// the front. Rows collapsed to one point (poles) get only the triangle that has an area.
    /// </summary>
    public void Grid(int[,] grid, bool bottomIsPoint = false, bool topIsPoint = false)
    {
        var rows = grid.GetLength(0);
        var cols = grid.GetLength(1);
        for (var i = 0; i + 1 < rows; i++)
            for (var j = 0; j + 1 < cols; j++)
            {
                int ll = grid[i, j], lr = grid[i, j + 1], ur = grid[i + 1, j + 1], ul = grid[i + 1, j];
                if (!(topIsPoint && i + 2 == rows))
                    Triangle(ll, ul, ur);
                if (!(bottomIsPoint && i == 0))
                    Triangle(ll, ur, lr);
            }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.Triangles = indices.ToArray();
        if (chart < 0)
            LightmapUv.Generate(mesh);
        else
            mesh.Uv2 = PackCharts();
        return mesh;
    }

    private Vector2[] PackCharts()
    {
        if (charted.Any(c => c.Chart < 0))
            throw new InvalidOperationException("A vertex was added before the first lightmap chart; call BeginChart first.");
        var points = new List<Vector2>[chart + 1];
        for (var i = 0; i < points.Length; i++)
            points[i] = new List<Vector2>();
        foreach (var (c, point) in charted)
            points[c].Add(point);
        var packed = LightmapUv.Pack(points);
        // Pack lists the charts' points chart by chart; give each vertex its own back.
        var uv2 = new Vector2[charted.Count];
        var next = new int[points.Length];
        var start = new int[points.Length];
        for (var c = 1; c < points.Length; c++)
            start[c] = start[c - 1] + points[c - 1].Count;
        for (var v = 0; v < charted.Count; v++)
        {
            var c = charted[v].Chart;
            uv2[v] = packed[start[c] + next[c]++];
        }
        return uv2;
    }
}
