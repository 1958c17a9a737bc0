/*
 * Reads a glTF file into JSON and buffer bytes, and refuses it with a ContentException when its
 * structure breaks a rule. Read is the way in: it splits a GLB container if there is one, parses
 * the JSON, collects the buffers, and only then builds the object and runs the four checks on it.
 * The checks walk the JSON through Items and Int, which turn absent entries into empty lists and
 * fallback values. Each fault is made by Error with the JSON path of the element at fault.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Runtime.Content;

/// <summary>
/// The raw parts of a ".gltf" or ".glb" content file: its JSON and every buffer's bytes (embedded, in the GLB
/// binary chunk, or a file beside it found through the content source). Checked before anything is built, so
/// a fault names the file and the glTF path and nothing of the file loads: buffers that are missing or short,
/// views and accessors that reach past their data, cubic-spline samplers, a second joint or weight set, and
/// primitives that are not triangle lists.
/// </summary>
internal sealed class GltfFile
{
    /// <summary>
    /// Stores its arguments unchecked; Read runs the checks before it hands the object out.
    /// </summary>
    private GltfFile(string path, string location, JsonElement json, byte[]? binaryChunk, List<byte[]> buffers)
    {
        Path = path;
        Location = location;
        Json = json;
        BinaryChunk = binaryChunk;
        Buffers = buffers;
    }

    /// <summary>
    /// Content path of the model: its extension selects the format and its folder is the base for
    /// buffer files.
    /// </summary>
    public string Path { get; }

    /// <summary>
    /// Used only to say in errors which file is at fault.
    /// </summary>
    public string Location { get; }

    public JsonElement Json { get; }

    /// <summary>
    /// Null for a plain JSON file and for a GLB file without a binary chunk.
    /// </summary>
    public byte[]? BinaryChunk { get; }

    /// <summary>The bytes of each entry of "buffers", in order.</summary>
    public List<byte[]> Buffers { get; }

    public static bool Handles(string path) => ContentPath.Extension(path) is ".gltf" or ".glb";

    /// <summary>
    /// Either returns a file that passed the checks or throws. readContent takes a normalized
    /// content path and returns null when there is no such file.
    /// </summary>
    public static GltfFile Read(string path, string location, byte[] bytes, Func<string, byte[]?> readContent)
    {
        byte[]? binary = null;
        var jsonBytes = bytes;
        // The content counts as well as the extension: a ".gltf" file that starts with the GLB
        // magic is split too, while a ".glb" file without it is refused in SplitGlb. The length
        // test keeps the four-byte read inside the array.
        if (ContentPath.Extension(path) == ".glb" || (bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == 0x46546C67))
            (jsonBytes, binary) = SplitGlb(location, bytes);
        JsonElement json;
        try
        {
            using var document = JsonDocument.Parse(jsonBytes);
            // The clone outlives the document, which is disposed at the end of this block;
            // elements of a disposed document can't be read.
            json = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Error(location, "$", $"not valid glTF JSON: {e.Message}");
        }
        // Looking up a property on anything but an object throws, so this must come before
        // ReadBuffers and the checks.
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(location, "$", "a glTF file is a JSON object.");
        var buffers = ReadBuffers(path, location, json, binary, readContent);
        var file = new GltfFile(path, location, json, binary, buffers);
        // Views come before accessors: CheckAccessors measures only against a view's stated
        // length, which means something once that view is known to fit its buffer.
        file.CheckViews();
        file.CheckAccessors();
        file.CheckMeshes();
        file.CheckSamplers();
        return file;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// ?? and conditional expressions.
    /// </summary>
    public static ContentException Error(string location, string jsonPath, string message) => new(new ContentError(location, jsonPath, message));

    /// <summary>
    /// A key that is absent or not an array yields nothing, so optional sections pass the checks.
    /// The items are read lazily, anew for each enumeration.
    /// </summary>
    public IEnumerable<(JsonElement Item, int Index)> Items(string key)
    {
        if (!Json.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array)
            yield break;
        var i = 0;
        foreach (var item in array.EnumerateArray())
            yield return (item, i++);
    }

    private static (byte[] Json, byte[]? Binary) SplitGlb(string location, byte[] bytes)
    {
        // 20 bytes are the 12-byte file header plus one 8-byte chunk header, the least that can
        // hold a chunk.
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != 0x46546C67)
            throw Error(location, "$", "not a GLB file (the header's magic is missing).");
        // The header's own length, at byte 8, bounds the walk: bytes after it are ignored, and a
        // length beyond the array is refused.
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8));
        if (length > bytes.Length)
            throw Error(location, "$", $"the GLB header says {length} bytes but the file has {bytes.Length}.");
        var offset = 12;
        byte[]? json = null;
        byte[]? binary = null;
        // Each chunk is a length, a type and then its data. A first chunk of 100 bytes has its
        // header at 12 and its data at 20, and the next header is at 120.
        while (offset + 8 <= (int)length)
        {
            var chunkLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset));
            var chunkType = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 4));
            if (chunkLength < 0 || offset + 8 + chunkLength > length)
                throw Error(location, "$", $"a GLB chunk at byte {offset} runs past the end of the file.");
            var data = bytes.AsSpan(offset + 8, chunkLength);
            // The first chunk of each of the two types counts; repeats and other types are stepped
            // over.
            if (chunkType == 0x4E4F534A && json is null)
                json = data.ToArray();
            else if (chunkType == 0x004E4942 && binary is null)
                binary = data.ToArray();
            offset += 8 + chunkLength;
        }
        if (json is null)
            throw Error(location, "$", "the GLB file has no JSON chunk.");
        return (json, binary);
    }

    /// <summary>
    /// The list keeps the order of the JSON array, because views name their buffer by index. A file
    /// without "buffers" gives an empty list.
    /// </summary>
    private static List<byte[]> ReadBuffers(string path, string location, JsonElement json, byte[]? binary, Func<string, byte[]?> readContent)
    {
        var buffers = new List<byte[]>();
        if (!json.TryGetProperty("buffers", out var array) || array.ValueKind != JsonValueKind.Array)
            return buffers;
        var i = 0;
        foreach (var buffer in array.EnumerateArray())
        {
            var at = $"$.buffers[{i}]";
            // -1 stands for a missing length or a number that is no 64-bit integer, and fails the
            // next test just as 0 does.
            var declared = buffer.TryGetProperty("byteLength", out var lengthJson) && lengthJson.TryGetInt64(out var n) ? n : -1;
            if (declared < 1)
                throw Error(location, $"{at}.byteLength", "a buffer states its length, at least 1.");
            byte[] data;
            if (!buffer.TryGetProperty("uri", out var uriJson))
            {
                data = i == 0 && binary is not null ? binary : throw Error(location, at, "a buffer without a uri must be the first one of a GLB file.");
            }
            else
            {
                var uri = uriJson.GetString() ?? "";
                data = uri.StartsWith("data:", StringComparison.Ordinal) ? DataUri(location, $"{at}.uri", uri) : External(path, location, $"{at}.uri", uri, readContent);
            }
            // Longer data is accepted, since a GLB chunk may end in padding: 12 bytes pass for a
            // stated 10. The extra bytes stay in the list.
            if (data.Length < declared)
                throw Error(location, at, $"the buffer is {data.Length} bytes but states {declared}.");
            buffers.Add(data);
            i++;
        }
        return buffers;
    }

    /// <summary>
    /// The part before the first comma must end in ";base64", as in
    /// "data:application/octet-stream;base64,"; what follows the comma is decoded.
    /// </summary>
    private static byte[] DataUri(string location, string at, string uri)
    {
        var comma = uri.IndexOf(',');
        if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal))
            throw Error(location, at, "an embedded buffer is a base64 data URI.");
        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException)
        {
            throw Error(location, at, "the embedded buffer is not valid base64.");
        }
    }

    // A file beside the model, by a path the file itself names: confined to the content folder like any path from data.
    private static byte[] External(string path, string location, string at, string uri, Func<string, byte[]?> readContent)
    {
        // Unescaped first, so that the path is judged in the form in which it is read. For a model
        // in "models", "my%20mesh.bin" becomes "models/my mesh.bin".
        var relative = Uri.UnescapeDataString(uri);
        var folder = ContentPath.Folder(path);
        var joined = folder.Length == 0 ? relative : folder + "/" + relative;
        if (relative.Contains("://", StringComparison.Ordinal))
            throw Error(location, at, $"'{uri}' is not a file beside the model: only relative paths are read.");
        if (!ContentPath.TryNormalize(joined, out var normalized, out var error))
            throw Error(location, at, $"'{uri}' is not a file beside the model: {error}");
        return readContent(normalized) ?? throw Error(location, at, $"the buffer file '{normalized}' was not found.");
    }

    private void CheckViews()
    {
        foreach (var (view, i) in Items("bufferViews"))
        {
            var at = $"$.bufferViews[{i}]";
            var buffer = (int)Int(view, "buffer", -1);
            if (buffer < 0 || buffer >= Buffers.Count)
                throw Error(Location, $"{at}.buffer", $"there is no buffer {buffer}.");
            // A missing byteLength becomes -1 and is refused, while a missing byteOffset means 0.
            // A view may end exactly at the buffer's end: offset 8 with length 4 fits 12 bytes.
            long offset = Int(view, "byteOffset", 0), length = Int(view, "byteLength", -1);
            if (length < 1 || offset < 0 || offset + length > Buffers[buffer].Length)
                throw Error(Location, at, $"bytes {offset} to {offset + length} are past the end of buffer {buffer} ({Buffers[buffer].Length} bytes).");
        }
    }

    /// <summary>
    /// Needs the views to be checked already. An accessor without a bufferView has no range to
    /// measure and is skipped.
    /// </summary>
    private void CheckAccessors()
    {
        var views = Items("bufferViews").Select(v => v.Item).ToList();
        foreach (var (accessor, i) in Items("accessors"))
        {
            var at = $"$.accessors[{i}]";
            if (!accessor.TryGetProperty("bufferView", out _))
                continue;
            var viewIndex = (int)Int(accessor, "bufferView", -1);
            if (viewIndex < 0 || viewIndex >= views.Count)
                throw Error(Location, $"{at}.bufferView", $"there is no buffer view {viewIndex}.");
            var view = views[viewIndex];
            // An unknown componentType or type counts as 0, which makes the product 0 and lets one
            // test catch both.
            long element = ComponentSize(Int(accessor, "componentType", 0)) * Components(accessor.TryGetProperty("type", out var t) ? t.GetString() : null);
            if (element <= 0)
                throw Error(Location, at, "the accessor's componentType or type is not one glTF defines.");
            var count = Int(accessor, "count", 0);
            // Without a byteStride the elements are packed tightly, so the stride is the element's
            // own size.
            var stride = Math.Max(Int(view, "byteStride", 0), element);
            // The last element needs only its own bytes, not a full stride. Ten VEC3 elements of
            // componentType 5126 take 4 * 3 = 12 bytes each; at stride 16 they end at 16 * 9 + 12
            // = 156 past the byteOffset.
            var end = Int(accessor, "byteOffset", 0) + (count > 0 ? stride * (count - 1) + element : 0);
            if (count < 1 || end > Int(view, "byteLength", 0))
                throw Error(Location, at, $"its {count} elements end at byte {end}, past the end of buffer view {viewIndex} ({Int(view, "byteLength", 0)} bytes).");
        }
    }

    private void CheckMeshes()
    {
        foreach (var (mesh, m) in Items("meshes"))
        {
            if (!mesh.TryGetProperty("primitives", out var primitives) || primitives.ValueKind != JsonValueKind.Array)
                continue;
            var p = 0;
            foreach (var primitive in primitives.EnumerateArray())
            {
                var at = $"$.meshes[{m}].primitives[{p++}]";
                // A primitive without a mode is a triangle list by the glTF rules, hence the
                // fallback 4.
                if (Int(primitive, "mode", 4) != 4)
                    throw Error(Location, $"{at}.mode", "only triangle lists (mode 4) are drawn.");
                if (primitive.TryGetProperty("attributes", out var attributes) && attributes.ValueKind == JsonValueKind.Object)
                    foreach (var attribute in attributes.EnumerateObject())
                        if (attribute.Name.StartsWith("JOINTS_", StringComparison.Ordinal) && attribute.Name != "JOINTS_0"
                            || attribute.Name.StartsWith("WEIGHTS_", StringComparison.Ordinal) && attribute.Name != "WEIGHTS_0")
                            throw Error(Location, $"{at}.attributes.{attribute.Name}", "a vertex takes four bones (JOINTS_0 and WEIGHTS_0); a second set is not read.");
            }
        }
    }

    private void CheckSamplers()
    {
        foreach (var (animation, a) in Items("animations"))
        {
            if (!animation.TryGetProperty("samplers", out var samplers) || samplers.ValueKind != JsonValueKind.Array)
                continue;
            var s = 0;
            foreach (var sampler in samplers.EnumerateArray())
            {
                var at = $"$.animations[{a}].samplers[{s++}]";
                // A missing interpolation means LINEAR. GltfClipReader tells only STEP from the
                // rest, so another mode let through here would be handled there as linear.
                var interpolation = sampler.TryGetProperty("interpolation", out var i) ? i.GetString() : "LINEAR";
                if (interpolation is not ("LINEAR" or "STEP"))
                    throw Error(Location, $"{at}.interpolation", $"{interpolation} samplers are not read; export the clip with LINEAR or STEP keys.");
            }
        }
    }

    /// <summary>
    /// The fallback stands in for a missing key, a value that is not a number, and a number that is
    /// not a 64-bit integer. Callers pass -1 where the value is required, so that their range test
    /// refuses it.
    /// </summary>
    private static long Int(JsonElement json, string key, long fallback) =>
        json.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) ? n : fallback;

    /// <summary>
    /// Bytes per component; 0 marks a type glTF does not define.
    /// </summary>
    private static int ComponentSize(long componentType) => componentType switch
    {
        5120 or 5121 => 1,
        5122 or 5123 => 2,
        5125 or 5126 => 4,
        _ => 0,
    };

    /// <summary>
    /// Components per element; an unknown or missing type gives 0, which CheckAccessors refuses.
    /// </summary>
    private static int Components(string? type) => type switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" => 4,
        "MAT2" => 4,
        "MAT3" => 9,
        "MAT4" => 16,
        _ => 0,
    };
}
