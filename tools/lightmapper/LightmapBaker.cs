using System.Diagnostics;
using System.Numerics;

namespace Lightmapper;

/// <summary>
/// Bakes a scene's lightmap atlas. Per texel: the suns' direct light with shadows (a shadow ray from each of the
/// texel's points), the sky's light with its occlusion (cosine-weighted rays; a ray that escapes brings the sky's
/// light), and one bounce (cosine-weighted rays; a ray that meets a surface brings that surface's colour times the
/// direct and sky light there). Sky and bounce are filtered with an edge-keeping filter (only texels of the same
/// surface, facing the same way and lying in the same plane are mixed; the sharp sun shadows are never blurred),
/// then every texel is dilated past its chart's edge into the gap around it, so bilinear sampling shows no seams.
/// </summary>
public static class LightmapBaker
{
    /// <summary>How far off its surface a ray starts, so it does not meet the surface it leaves.</summary>
    private const float RayOffset = 1e-3f;

    private const int DilationPasses = 4;
    private const int FilterRadius = 3;
    private const float FilterSigma = 1.6f;

    public static LightmapBake Bake(BakeScene scene, BakeSettings settings, string level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        var watch = Stopwatch.StartNew();
        if (scene.Suns.Count == 0)
            throw new BakeException($"{level}: there is no sun to bake: give the environment a directional light whose bake type is Mixed or Baked.");
        for (var s = 0; s < scene.Surfaces.Count; s++)
        {
            var surface = scene.Surfaces[s];
            if (surface.Lightmapped && surface.Uv2.Length != surface.Positions.Length)
                throw new BakeException($"{level}: the renderer '{surface.Name}' has no lightmap coordinates (Mesh.Uv2); give its mesh some (Runtime.Rendering.LightmapUv.Generate) or take it out of the bake.");
        }
        var layout = AtlasLayout.Plan(scene.Surfaces, settings.TexelsPerUnit, level);
        var texels = TexelSet.Rasterize(scene.Surfaces, layout, Math.Max(1, settings.SunSamplesPerSide));
        var bvh = new Bvh(scene.Surfaces);
        long rays = 0;

        var direct = new Vector3[texels.Count];
        var sky = new Vector3[texels.Count];
        Parallel.For(0, texels.Count, settings.Parallelism, () => 0L, (i, _, count) =>
        {
            direct[i] = Direct(scene, bvh, texels, i, ref count);
            sky[i] = Sky(scene, bvh, texels, i, settings, ref count);
            return count;
        }, count => Interlocked.Add(ref rays, count));

        // What each texel sends on to the next surface, spread past the chart edges so a hit near one finds it.
        var firstLight = Image(texels, i => direct[i] + sky[i]);
        Dilate(firstLight, texels.AtlasWidth, texels.AtlasHeight, DilationPasses, settings.Parallelism);
        var bounce = new Vector3[texels.Count];
        if (settings.BounceSamples > 0)
            Parallel.For(0, texels.Count, settings.Parallelism, () => 0L, (i, _, count) =>
            {
                bounce[i] = Bounce(scene, bvh, texels, layout, firstLight, i, settings, ref count);
                return count;
            }, count => Interlocked.Add(ref rays, count));

        var indirect = new Vector3[texels.Count];
        for (var i = 0; i < texels.Count; i++)
            indirect[i] = sky[i] + bounce[i];
        if (settings.Denoise)
            indirect = Filter(texels, layout, indirect, settings.Parallelism);
        var light = Image(texels, i => direct[i] + indirect[i]);
        Dilate(light, texels.AtlasWidth, texels.AtlasHeight, DilationPasses, settings.Parallelism);
        watch.Stop();
        return new LightmapBake(scene, layout, texels, light, rays, watch.Elapsed);
    }

    private static Vector3 Direct(BakeScene scene, Bvh bvh, TexelSet texels, int i, ref long rays)
    {
        var sum = Vector3.Zero;
        var start = texels.SampleStart[i];
        var n = texels.SampleCount[i];
        for (var k = start; k < start + n; k++)
        {
            var normal = texels.Normals[k];
            var origin = texels.Positions[k] + normal * RayOffset;
            foreach (var sun in scene.Suns)
            {
                var toSun = -Vector3.Normalize(sun.Direction);
                var cos = Vector3.Dot(normal, toSun);
                if (cos <= 0f)
                    continue;
                rays++;
                if (!bvh.Occluded(origin, toSun, float.PositiveInfinity))
                    sum += sun.Color * cos;
            }
        }
        return sum / n;
    }

    private static Vector3 Sky(BakeScene scene, Bvh bvh, TexelSet texels, int i, BakeSettings settings, ref long rays)
    {
        var samples = settings.SkySamples;
        if (samples <= 0)
            return Vector3.Zero;
        var id = texels.AtlasIndex[i];
        var shift = new Vector2(Sampling.Hash01(settings.Seed, id, 0), Sampling.Hash01(settings.Seed, id, 1));
        var open = 0;
        for (var r = 0; r < samples; r++)
        {
            var k = texels.SampleStart[i] + r % texels.SampleCount[i];
            var normal = texels.Normals[k];
            var direction = Sampling.CosineHemisphere(normal, Sampling.Point(r, samples, shift));
            if (!bvh.Occluded(texels.Positions[k] + normal * RayOffset, direction, float.PositiveInfinity))
                open++;
        }
        rays += samples;
        return scene.Sky * (open / (float)samples);
    }

    private static Vector3 Bounce(BakeScene scene, Bvh bvh, TexelSet texels, AtlasLayout layout, Vector3[] firstLight, int i, BakeSettings settings, ref long rays)
    {
        var samples = settings.BounceSamples;
        var id = texels.AtlasIndex[i];
        var shift = new Vector2(Sampling.Hash01(settings.Seed, id, 2), Sampling.Hash01(settings.Seed, id, 3));
        var sum = Vector3.Zero;
        for (var r = 0; r < samples; r++)
        {
            var k = texels.SampleStart[i] + r % texels.SampleCount[i];
            var normal = texels.Normals[k];
            var direction = Sampling.CosineHemisphere(normal, Sampling.Point(r, samples, shift));
            if (!bvh.Intersect(texels.Positions[k] + normal * RayOffset, direction, float.PositiveInfinity, out var hit) || !hit.Front)
                continue;
            var surface = scene.Surfaces[hit.Surface];
            if (surface.Emissive)
                sum += surface.Albedo;
            else if (surface.Lightmapped)
                sum += surface.Albedo * Sample(firstLight, layout, surface, hit);
        }
        rays += samples;
        return sum / samples;
    }

    /// <summary>The first pass's light where a ray met a lightmapped surface, read bilinearly from the atlas.</summary>
    private static Vector3 Sample(Vector3[] image, AtlasLayout layout, BakeSurface surface, RayHit hit)
    {
        var t = hit.Triangle * 3;
        var uv = surface.Uv2[surface.Triangles[t]] * (1f - hit.U - hit.V) + surface.Uv2[surface.Triangles[t + 1]] * hit.U + surface.Uv2[surface.Triangles[t + 2]] * hit.V;
        return Bilinear(image, layout.Width, layout.Height, layout.ToAtlas(hit.Surface, uv));
    }

    internal static Vector3 Bilinear(Vector3[] image, int width, int height, Vector2 texel)
    {
        var p = texel - new Vector2(0.5f);
        var x = (int)MathF.Floor(p.X);
        var y = (int)MathF.Floor(p.Y);
        var fx = p.X - x;
        var fy = p.Y - y;
        Vector3 At(int ix, int iy) => image[Math.Clamp(iy, 0, height - 1) * width + Math.Clamp(ix, 0, width - 1)];
        return Vector3.Lerp(Vector3.Lerp(At(x, y), At(x + 1, y), fx), Vector3.Lerp(At(x, y + 1), At(x + 1, y + 1), fx), fy);
    }

    private static Vector3[] Image(TexelSet texels, Func<int, Vector3> value)
    {
        var image = new Vector3[texels.AtlasWidth * texels.AtlasHeight];
        for (var i = 0; i < texels.Count; i++)
            image[texels.AtlasIndex[i]] = value(i);
        // Texels no chart covers are marked so dilation knows to fill them.
        for (var a = 0; a < image.Length; a++)
            if (texels.TexelAt[a] < 0)
                image[a] = new Vector3(float.NaN);
        return image;
    }

    /// <summary>
    /// Fills empty texels (NaN) next to filled ones with the mean of those neighbours, pass after pass, so each chart's
    /// light reaches a few texels past its edge; what is still empty after that becomes black.
    /// </summary>
    internal static void Dilate(Vector3[] image, int width, int height, int passes, ParallelOptions parallelism)
    {
        var next = (Vector3[])image.Clone();
        for (var pass = 0; pass < passes; pass++)
        {
            var changed = false;
            Parallel.For(0, height, parallelism, y =>
            {
                for (var x = 0; x < width; x++)
                {
                    var index = y * width + x;
                    next[index] = image[index];
                    if (!float.IsNaN(image[index].X))
                        continue;
                    var sum = Vector3.Zero;
                    var count = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                                continue;
                            var v = image[ny * width + nx];
                            if (float.IsNaN(v.X))
                                continue;
                            sum += v;
                            count++;
                        }
                    if (count > 0)
                    {
                        next[index] = sum / count;
                        changed = true;
                    }
                }
            });
            Array.Copy(next, image, image.Length);
            if (!changed)
                break;
        }
        for (var i = 0; i < image.Length; i++)
            if (float.IsNaN(image[i].X))
                image[i] = Vector3.Zero;
    }

    /// <summary>
    /// A Gaussian over nearby texels that mixes only texels of the same surface, facing within about 25 degrees of
    /// each other and lying within a texel of the same plane: creases, chart borders and the gaps between charts stay sharp.
    /// </summary>
    private static Vector3[] Filter(TexelSet texels, AtlasLayout layout, Vector3[] values, ParallelOptions parallelism)
    {
        var width = texels.AtlasWidth;
        var height = texels.AtlasHeight;
        var result = new Vector3[values.Length];
        Parallel.For(0, texels.Count, parallelism, i =>
        {
            var index = texels.AtlasIndex[i];
            int x = index % width, y = index / width;
            var surface = texels.SurfaceOf[i];
            var normal = texels.CenterNormals[i];
            var center = texels.Centers[i];
            var reach = layout.TexelWorldSize[surface];
            var sum = Vector3.Zero;
            var weights = 0f;
            for (var dy = -FilterRadius; dy <= FilterRadius; dy++)
                for (var dx = -FilterRadius; dx <= FilterRadius; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                        continue;
                    var j = texels.TexelAt[ny * width + nx];
                    if (j < 0 || texels.SurfaceOf[j] != surface || Vector3.Dot(texels.CenterNormals[j], normal) < 0.9f)
                        continue;
                    var offset = texels.Centers[j] - center;
                    // Neighbours in the atlas that are far apart in the world belong to another chart.
                    if (MathF.Abs(Vector3.Dot(offset, normal)) > reach || offset.Length() > reach * (FilterRadius + 1.5f))
                        continue;
                    var w = MathF.Exp(-(dx * dx + dy * dy) / (2f * FilterSigma * FilterSigma));
                    sum += values[j] * w;
                    weights += w;
                }
            result[i] = weights > 0f ? sum / weights : values[i];
        });
        return result;
    }
}
