using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>A vertex of UI geometry: position, texture coordinate (0..1, origin bottom left) and colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles a graphic fills in its local space; the draw list moves them to the screen.</summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddQuad(Rect rect, Rect uv, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var i = Vertices.Count;
        Vertices.Add(new UIVertex(new Vector2(rect.X, rect.Y), new Vector2(uv.X, uv.Y), color));
        Vertices.Add(new UIVertex(new Vector2(rect.X, rect.YMax), new Vector2(uv.X, uv.YMax), color));
        Vertices.Add(new UIVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(uv.XMax, uv.YMax), color));
        Vertices.Add(new UIVertex(new Vector2(rect.XMax, rect.Y), new Vector2(uv.XMax, uv.Y), color));
        Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    public void AddTriangle(UIVertex a, UIVertex b, UIVertex c)
    {
        var i = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Indices.AddRange([i, i + 1, i + 2]);
    }
}
