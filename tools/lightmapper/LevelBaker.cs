/*
 * Takes a level from its file to a finished bake held in memory, leaving the content folder
 * unwritten. Bake checks the name, starts an engine on a temporary data folder, loads the
 * environment and the level, and turns load errors into a BakeException. BakeLoaded then gathers
 * lights and surfaces into a BakeScene, runs LightmapBaker, puts the atlas placement on the live
 * renderers and lets LevelFile turn the outcome into new text. The order of surfaces matters
 * throughout, because a renderer's rectangle is looked up by its position in the list.
 */
using System.Numerics;
using Game;
using Game.Match;
using Runtime;
using Runtime.Content;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Lightmapper;

/// <summary>What baking one level made, held in memory until every level asked for has baked.</summary>
public sealed record LevelBakeResult(string Level, string LevelFile, string LevelText, string LightmapFile, byte[] LightmapPng, LightmapBake Bake, int Renderers);

/// <summary>
/// Bakes one level of the content folder: loads it headless through the content loader with the template of lights
/// it is shown under, collects its static renderers (<see cref="LevelLightmapGeometry"/>), bakes them, points them at
/// the atlas and saves that through the level's <see cref="LightmapDataSaverUtil"/>, then makes the level file's new
/// text: its <see cref="TemplateLightmapData"/> filled and a <see cref="LightmapBakeInfo"/> beside it.
/// </summary>
public static class LevelBaker
{
    public const string LevelsFolder = "Resources/Levels";
    /// <summary>Resources.Load paths (under content/Resources) of the default lights, as the level preview uses them.</summary>
    public const string DefaultEnvironment = "Environments/Daylight";
    /// <summary>
    /// Names the texture, the asset path written into the level and the PNG on disk, so the three
    /// agree as long as they take it from here.
    /// </summary>
    public const string LightmapName = "Lightmap-0";

    /// <summary>The settings a level's last bake recorded, or null when it has none.</summary>
    public static BakeSettings? RecordedSettings(string contentRoot, string level)
    {
        // A missing file counts as no record and gives null. A record that lacks one of its
        // numbers makes LevelFile throw a BakeException instead.
        var file = Path.Combine(contentRoot, LevelsFolder, level + ".json");
        return File.Exists(file) ? LevelFile.ReadSettings(File.ReadAllText(file), level) : null;
    }

    /// <summary>Bakes <paramref name="level"/>; <paramref name="environment"/> null takes the one of its last bake, or the default.</summary>
    public static LevelBakeResult Bake(string contentRoot, string level, BakeSettings settings, string? environment = null)
    {
        // The name becomes part of file paths, so separators and \"..\" are refused: they could
        // lead outside the levels folder.
        if (string.IsNullOrWhiteSpace(level) || level.Contains('/') || level.Contains('\\') || level.Contains("..", StringComparison.Ordinal))
            throw new BakeException($"'{level}' is not a level name: give the file name under content/{LevelsFolder}, without folders.");
        var levelFile = Path.Combine(contentRoot, LevelsFolder, level + ".json");
        if (!File.Exists(levelFile))
            throw new BakeException($"{level}: there is no level file {levelFile}.");
        var text = File.ReadAllText(levelFile);
        // An explicit argument wins, then the environment recorded in the file, then the default.
        // The choice is recorded again, so the next bake without an argument repeats it.
        environment ??= LevelFile.ReadEnvironment(text, level) ?? DefaultEnvironment;

        // A new GUID each time gives simultaneous bakes separate data folders.
        var data = Path.Combine(Path.GetTempPath(), "halvessa-lightmapper", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that it is disposed when that block ends, before the
            // finally deletes the folder it was given.
            using var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, PersistentDataRoot = data });
            // Loading errors are picked up from the log, so that a template that comes back
            // non-null but with errors logged can still be refused. The handler is attached before
            // the first load for that reason.
            var problems = new List<string>();
            engine.Log.Logged += e =>
            {
                if (e.Type is LogType.Error or LogType.Exception)
                    problems.Add(e.Message);
            };
            GameTypes.Register(engine);
            var lighting = engine.Resources.Load<Template>(environment)
                ?? throw new BakeException($"{level}: the environment '{environment}' did not load: {string.Join(" ", problems)}");
            var template = engine.Resources.Load<Template>($"Levels/{level}");
            // The level's old lightmaps may be missing or broken: the bake replaces them anyway.
            problems.RemoveAll(p => p.Contains($"{LevelsFolder}/{level}/", StringComparison.Ordinal));
            // The list still holds errors logged while the environment loaded, so those stop the
            // bake here as well.
            if (template is null || problems.Count > 0)
                throw new BakeException($"{level}: the level file does not load cleanly: {string.Join(" ", problems)}");
            // Instantiated apart from the level's root, so its lights shine on the bake while the
            // IsChildOf test keeps them out of the level file.
            lighting.Instantiate();
            var root = template.Instantiate();
            return BakeLoaded(engine, template, root, level, levelFile, text, settings, environment);
        }
        finally
        {
            try
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind costs nothing.
            }
        }
    }

    private static LevelBakeResult BakeLoaded(Engine engine, Template template, GameObject root, string level, string levelFile, string text, BakeSettings settings, string environment)
    {
        var scene = new BakeScene { Sky = Rgb(RenderSettings.AmbientOf(engine)) };
        var levelLights = new List<(Light Light, string Id)>();
        foreach (var light in Light.AllLights(engine))
        {
            // Realtime lights of any type are left out. The type check comes after this, so a
            // point light is accepted as long as it is Realtime.
            if (light.LightmapBakeType == LightmapBakeType.Realtime)
                continue;
            if (light.Type != LightType.Directional)
                throw new BakeException($"{level}: the light '{HierarchyPath(light.GameObject)}' is a {light.Type} light set to {light.LightmapBakeType}; only directional lights bake: make it Realtime.");
            var c = light.Color * light.Intensity;
            scene.Suns.Add(new BakeSun(light.Direction, new Vector3(c.R, c.G, c.B)));
            // A light of the level itself must be written back by id, so a missing id stops the
            // bake here, before the costly ray tracing.
            if (light.Transform.IsChildOf(root.Transform))
                levelLights.Add((light, template.FindId(root, light.GameObject)
                    ?? throw new BakeException($"{level}: the light '{HierarchyPath(light.GameObject)}' has no id the level file can name: give its object an id (and every template instance above it).")));
        }

        var renderers = LevelLightmapGeometry.StaticRenderers(root);
        // Keyed by instance, because the entries are later matched to the very renderer objects
        // collected here.
        var ids = new Dictionary<Renderer, string>(ReferenceEqualityComparer.Instance);
        var checkedMeshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var (renderer, lightmapped) in renderers)
        {
            // Relies on StaticRenderers returning only renderers with a mesh filter and a mesh;
            // the first material is taken for granted below in the same way.
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            var name = HierarchyPath(renderer.GameObject);
            if (lightmapped)
            {
                if (mesh.Uv2.Length == 0)
                    throw new BakeException($"{level}: the renderer '{name}' has no lightmap coordinates (mesh '{mesh.Name}'): give its mesh some (Runtime.Rendering.LightmapUv.Generate) or make the object move with a rigid body.");
                // Add returns false for a mesh already seen, so one shared by many renderers is
                // searched for overlaps once. The error names the first renderer that uses it.
                if (checkedMeshes.Add(mesh) && LightmapUv.FindOverlap(mesh) is { } overlap)
                    throw new BakeException($"{level}: the renderer '{name}': {overlap}.");
                ids[renderer] = template.FindId(root, renderer.GameObject)
                    ?? throw new BakeException($"{level}: the renderer '{name}' has no id the level file can name: give its object an id (and every template instance above it).");
            }
            // Only the first material gives the surface its colour. Surfaces that are not
            // lightmapped go in as emissive, so they radiate that colour.
            var material = renderer.SharedMaterials[0]!;
            // Added for each renderer, lightmapped or not, so surface i stays renderer i. Skipping
            // one would shift the rectangles read by ScaleOffset(i) below.
            scene.Surfaces.Add(BakeSurface.FromMesh(name, mesh, renderer.Transform.LocalToWorldMatrix, Albedo(material), lightmapped, emissive: !lightmapped));
        }

        var bake = LightmapBaker.Bake(scene, settings, level);
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].Lightmapped)
            {
                // Index 0 is the single atlas, the first and only entry of the lightmap list
                // handed to LevelFile.Write.
                renderers[i].Renderer.LightmapIndex = 0;
                renderers[i].Renderer.LightmapScaleOffset = bake.ScaleOffset(i);
            }
        // Must follow the loop above: the saver collects the index and offset just set on the
        // renderers. The component is added to the loaded instance, not to the level file.
        var saver = root.AddComponent<LightmapDataSaverUtil>();
        saver.SaveLightmapData();
        // Infos without a renderer, or for one that got no id above, are left out because the file
        // could not name them.
        var entries = saver.LightmapInfos
            .Where(info => info.Renderer is not null && ids.ContainsKey(info.Renderer))
            .Select(info => new LevelFile.RendererEntry(ids[info.Renderer!], info.Renderer!.GetType().FullName!, info.LightmapIndex, info.LightmapScaleOffset))
            .ToList();
        var lights = levelLights.Select(l => new LevelFile.LightEntry(l.Id, (int)l.Light.LightmapBakeType, (int)MixedLightingMode.Subtractive)).ToList();
        var lightmapAsset = $"{LevelsFolder}/{level}/{LightmapName}.png";
        var info = new LevelFile.BakeInfo(environment, LevelLightmapGeometry.Hash(root), settings);
        var newText = LevelFile.Write(text, level, entries, [lightmapAsset], lights, info);
        var png = bake.Encode(LightmapName).EncodeToPNG();
        // The same file as lightmapAsset, but as a path on disk: the asset path is relative to the
        // content folder and uses forward slashes on any system.
        var lightmapFile = Path.Combine(Path.GetDirectoryName(levelFile)!, level, LightmapName + ".png");
        return new LevelBakeResult(level, levelFile, newText, lightmapFile, png, bake, entries.Count);
    }

    /// <summary>The material's colour times the mean colour of its main texture, as the surface reflects light.</summary>
    private static Vector3 Albedo(Material material)
    {
        var c = new Vector3(material.Color.R, material.Color.G, material.Color.B);
        // Without a Texture2D the plain material colour stands for the surface.
        if (material.MainTexture is not Texture2D texture)
            return c;
        var sum = Vector3.Zero;
        var p = texture.Pixels;
        // Pixels are four bytes each; the fourth is skipped, so transparent pixels count as much
        // as opaque ones.
        for (var i = 0; i + 3 < p.Length; i += 4)
            sum += new Vector3(p[i], p[i + 1], p[i + 2]);
        // Dividing by pixel count times 255 gives a mean from 0 to 1. Two pixels with red 255 and
        // 51 sum to 306, and 306 / 510 is 0.6.
        return c * (sum / (p.Length / 4 * 255f));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Walks up the parents recursively, giving a path such as Level/Walls/North for error messages
    /// and surface names.
    /// </summary>
    private static string HierarchyPath(GameObject go) => go.Transform.Parent is null ? go.Name : $"{HierarchyPath(go.Transform.Parent.GameObject)}/{go.Name}";
}
