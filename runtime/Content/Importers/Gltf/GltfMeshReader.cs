/*
 * Flattens the primitives of a glTF mesh into shared vertex lists and builds a runtime mesh with a
 * submesh for each primitive. Read walks the primitives once, and each one adds the same number of
 * entries to every vertex list, with filler where it lacks an attribute, so one index means the
 * same vertex in all of them. GltfConventions converts positions, normals, UVs, morph deltas and
 * bind matrices on the way in. The lists reach the mesh only after the loop, when it is known
 * which optional attributes occurred at all. Weight and TargetNames supply the bone weights and
 * the blend shape names.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Runtime.Rendering;
using SharpGLTF.Schema2;
using GMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Runtime.Rendering.Mesh;

namespace Runtime.Content;

/// <summary>One glTF mesh as one runtime mesh: its primitives' vertices one after another, a submesh each.</summary>
internal static class GltfMeshReader
{
    /// <summary>
    /// The text in "at" only prefixes error messages. Without a skin the mesh gets neither bind
    /// poses nor bone weights, even if its primitives carry joints.
    /// </summary>
    public static Mesh Read(GMesh source, Skin? skin, string at)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var submeshes = new List<int[]>();
        // Primitives may differ in their number of morph targets, so the largest number decides
        // and the others are padded below. Max throws on an empty sequence, hence the separate
        // case for a mesh without primitives.
        var targetCount = source.Primitives.Count == 0 ? 0 : source.Primitives.Max(p => p.MorphTargetsCount);
        var shapeVertices = Enumerable.Range(0, targetCount).Select(_ => new List<Vector3>()).ToArray();
        var shapeNormals = Enumerable.Range(0, targetCount).Select(_ => new List<Vector3>()).ToArray();
        bool anyNormals = false, anyUv = false, anyWeights = false;

        foreach (var primitive in source.Primitives)
        {
            var primitiveAt = $"{at}.primitives[{primitive.LogicalIndex}]";
            var position = primitive.GetVertexAccessor("POSITION") ?? throw new ArgumentException($"{primitiveAt} has no POSITION attribute.");
            var first = positions.Count;
            var count = position.Count;
            positions.AddRange(position.AsVector3Array().Select(GltfConventions.Point));
            var normal = primitive.GetVertexAccessor("NORMAL");
            anyNormals |= normal is not null;
            normals.AddRange(normal is null ? Enumerable.Repeat(Vector3.Zero, count) : normal.AsVector3Array().Select(GltfConventions.Point));
            var uv = primitive.GetVertexAccessor("TEXCOORD_0");
            anyUv |= uv is not null;
            uvs.AddRange(uv is null ? Enumerable.Repeat(Vector2.Zero, count) : uv.AsVector2Array().Select(GltfConventions.Uv));
            var joints = primitive.GetVertexAccessor("JOINTS_0");
            var jointWeights = primitive.GetVertexAccessor("WEIGHTS_0");
            // Joints and weights count only as a pair. A primitive lacking either gets filler on
            // bone index 0, which keeps the weight list in step with the positions.
            if (joints is not null && jointWeights is not null)
            {
                anyWeights = true;
                var j = joints.AsVector4Array();
                var w = jointWeights.AsVector4Array();
                for (var i = 0; i < count; i++)
                    weights.Add(Weight(j[i], w[i], $"{primitiveAt}, vertex {i}"));
            }
            else
                weights.AddRange(Enumerable.Repeat(BoneWeight.Single(0), count));

            for (var t = 0; t < targetCount; t++)
            {
                // A target past this primitive's own count, or one without a POSITION or NORMAL
                // entry, adds zero deltas, so the shape leaves those vertices where they are.
                var target = t < primitive.MorphTargetsCount ? primitive.GetMorphTargetAccessors(t) : null;
                shapeVertices[t].AddRange(target is not null && target.TryGetValue("POSITION", out var dp) ? dp.AsVector3Array().Select(GltfConventions.Point) : Enumerable.Repeat(Vector3.Zero, count));
                shapeNormals[t].AddRange(target is not null && target.TryGetValue("NORMAL", out var dn) ? dn.AsVector3Array().Select(GltfConventions.Point) : Enumerable.Repeat(Vector3.Zero, count));
            }

            // A primitive without indices uses its vertices in stored order, each three forming a
            // triangle.
            var indices = primitive.GetIndices() is { } list ? list.Select(i => (int)i).ToArray() : Enumerable.Range(0, count).ToArray();
            var triangles = new int[indices.Length];
            // Reversed winding: the mirrored triangle faces the same way again.
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                // Indices count from 0 within each primitive, so the offset of its first vertex is
                // added. With 24 vertices already merged, the triangle 0, 1, 2 becomes 24, 26, 25.
                triangles[i] = first + indices[i];
                triangles[i + 1] = first + indices[i + 2];
                triangles[i + 2] = first + indices[i + 1];
            }
            submeshes.Add(triangles);
        }

        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name)
        {
            Vertices = positions.ToArray(),
            SubMeshCount = Math.Max(1, submeshes.Count),
        };
        for (var s = 0; s < submeshes.Count; s++)
            mesh.SetTriangles(submeshes[s], s);
        // Normals are computed only if no primitive supplied them, and after the triangles are
        // set, since they depend on the faces.
        if (anyNormals)
            mesh.Normals = normals.ToArray();
        else
            mesh.RecalculateNormals();
        if (anyUv)
            mesh.Uv = uvs.ToArray();
        if (skin is not null)
        {
            mesh.BindPoses = skin.InverseBindMatrices.Select(GltfConventions.Matrix).ToArray();
            if (anyWeights)
                mesh.BoneWeights = weights.ToArray();
        }
        var names = TargetNames(source);
        // Targets beyond the list of names are named by position: two targets with the single name
        // "smile" become "smile" and "shape1".
        for (var t = 0; t < targetCount; t++)
            mesh.AddBlendShapeFrame(t < names.Count ? names[t] : $"shape{t}", BlendShape.FullWeight, shapeVertices[t].ToArray(), shapeNormals[t].ToArray());
        return mesh;
    }

    /// <summary>The morph target names glTF exporters keep in the mesh's extras.</summary>
    private static List<string> TargetNames(GMesh mesh) =>
        mesh.Extras is JsonObject extras && extras["targetNames"] is JsonArray names
            ? names.Select(n => n?.GetValue<string>() ?? "").ToList()
            : [];

    // Weights written by exporters sum to 1 only within rounding; the mesh wants them exact.
    private static BoneWeight Weight(Vector4 joints, Vector4 weights, string where)
    {
        var sum = weights.X + weights.Y + weights.Z + weights.W;
        // The negated comparison also catches NaN, which a plain "sum <= 0" would let through.
        // Negative weights are tested one by one because they can hide in a good sum, as 1.5 and
        // -0.5 do.
        if (!(sum > 0f) || weights.X < 0 || weights.Y < 0 || weights.Z < 0 || weights.W < 0)
            throw new ArgumentException($"{where}: the joint weights {weights} do not add up to a pose.");
        // Dividing by the sum keeps the proportions: weights 1, 1, 0, 0 become 0.5, 0.5, 0, 0.
        var w = weights / sum;
        return new BoneWeight((int)joints.X, w.X, (int)joints.Y, w.Y, (int)joints.Z, w.Z, (int)joints.W, w.W);
    }
}
