/*
 * Builds a mesh from a JSON description of a primitive shape. Decode reads the "primitive" key,
 * and the matching case checks the keys allowed for that shape, fills in defaults and calls the
 * Primitives factory. Wrong keys, wrong types and sizes the factory refuses with an
 * ArgumentException all reach the caller as InvalidDataException naming the file.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Content;

/// <summary>
/// Reads ".mesh" files describing a primitive: {"primitive": "Box", "size": [w, h, d]}, "Plane" (width, length,
/// segments), "Quad" (width, height), "Sphere" (radius, longitudes, latitudes), "Capsule" (radius, height, sides,
/// capRings), "Cylinder" (radius, height, sides). Omitted sizes take the primitive's defaults.
/// </summary>
internal static class PrimitiveMeshImporter
{
    public static Mesh Decode(string path, byte[] bytes)
    {
        var json = JsonReading.Root(path, bytes);
        var kind = JsonReading.Text(path, json, "primitive") ?? throw new InvalidDataException($"{path} at $.primitive: name the primitive (Box, Plane, Quad, Sphere, Capsule, Cylinder).");
        // These two local functions carry the path and root element along, so the cases below
        // state only a key and its default.
        float N(string key, float fallback) => JsonReading.Number(path, json, key, fallback);
        int I(string key, int fallback) => JsonReading.Integer(path, json, key, fallback);
        Mesh mesh;
        // Only ArgumentException is translated below. The InvalidDataException thrown by the JSON
        // readers is not derived from it, so it passes through with its more exact location.
        try
        {
        // The match is case-sensitive: "box" ends in the default case.
        switch (kind)
        {
            case "Box":
            case "Cube":
                // Each shape has its own key list, so a "radius" on a box is reported rather than
                // silently ignored.
                JsonReading.CheckKeys(path, json, "primitive", "size");
                // The size is given whole or not at all: two numbers are an error, and no size
                // means a unit cube.
                var size = json.TryGetProperty("size", out var s) ? JsonReading.Numbers(path, s, "$.size", 3, 3) : [1f, 1f, 1f];
                mesh = Primitives.Box(new Vector3(size[0], size[1], size[2]));
                break;
            case "Plane":
                JsonReading.CheckKeys(path, json, "primitive", "width", "length", "segments");
                mesh = Primitives.Plane(N("width", 10f), N("length", 10f), I("segments", 10));
                break;
            case "Quad":
                JsonReading.CheckKeys(path, json, "primitive", "width", "height");
                mesh = Primitives.Quad(N("width", 1f), N("height", 1f));
                break;
            case "Sphere":
                JsonReading.CheckKeys(path, json, "primitive", "radius", "longitudes", "latitudes");
                mesh = Primitives.Sphere(N("radius", 0.5f), I("longitudes", 24), I("latitudes", 16));
                break;
            case "Capsule":
                JsonReading.CheckKeys(path, json, "primitive", "radius", "height", "sides", "capRings");
                mesh = Primitives.Capsule(N("radius", 0.5f), N("height", 2f), I("sides", 24), I("capRings", 8));
                break;
            case "Cylinder":
                JsonReading.CheckKeys(path, json, "primitive", "radius", "height", "sides");
                mesh = Primitives.Cylinder(N("radius", 0.5f), N("height", 2f), I("sides", 24));
                break;
            default:
                throw new InvalidDataException($"{path} at $.primitive: '{kind}' is not a primitive (Box, Plane, Quad, Sphere, Capsule, Cylinder).");
        }
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        // The name comes from the file alone, since no shape accepts a "name" key.
        mesh.Name = ContentPath.FileName(path);
        return mesh;
    }
}
