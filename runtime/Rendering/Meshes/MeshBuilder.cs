using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Collects vertices and triangles with the game's winding: a face is listed clockwise as seen from its front,
/// going "up, then right" from its lower-left corner.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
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
        var v00 = Add(center - r - u, normal, new Vector2(0, 0));
        var v10 = Add(center + r - u, normal, new Vector2(1, 0));
        var v11 = Add(center + r + u, normal, new Vector2(1, 1));
        var v01 = Add(center - r + u, normal, new Vector2(0, 1));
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
        return mesh;
    }
}
