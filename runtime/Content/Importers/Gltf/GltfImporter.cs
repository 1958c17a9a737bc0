/*
 * Builds a Template from a glTF file in two readings: GltfFile checks the raw structure, then
 * SharpGLTF reads the same bytes into a model. Decode runs both and then Build, which names the
 * nodes, plans one object per node with its renderer, and adds the clips. Meshes, materials and
 * textures are made on first use and kept in dictionaries by glTF index, so nodes that share one
 * share the object. What is made is also put in the assets list that goes to the template. An
 * importer serves a single file.
 */
using System.Numerics;
using System.Text.Json;
using Runtime.Animation;
using Runtime.Rendering;
using Runtime.Scenes;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GMaterial = SharpGLTF.Schema2.Material;
using GMesh = SharpGLTF.Schema2.Mesh;
using GNode = SharpGLTF.Schema2.Node;
using Material = Runtime.Rendering.Material;
using Mesh = Runtime.Rendering.Mesh;

namespace Runtime.Content;

/// <summary>
/// Loads a ".gltf" or ".glb" file as a template: a root object named like the file, then one object per node
/// with its name and local pose. Meshes keep their first joint and weight set, the skin's inverse bind
/// matrices as bind poses and their morph targets as blend shapes named by the mesh's "targetNames"; a node
/// with a skin or morph targets gets a skinned mesh renderer whose bones are the template's own joint
/// objects, other mesh nodes a mesh filter and renderer. Materials become "Character" materials; animations
/// become clips (linear and step keys) on an animator at the root. Any fault refuses the whole file.
/// </summary>
internal sealed class GltfImporter
{
    private readonly GltfFile file;
    private readonly ModelRoot model;
    /// <summary>
    /// Id of each node reached from the scene, filled by NameNodes and used where one object refers
    /// to another.
    /// </summary>
    private readonly Dictionary<GNode, string> ids = new();
    /// <summary>
    /// Slash-joined names from the scene's root nodes down, the form in which clips address their
    /// targets. Unlike ids, they keep the node's own name even when it repeats.
    /// </summary>
    private readonly Dictionary<GNode, string> paths = new();
    /// <summary>
    /// The skin is part of the key because a mesh is read together with its skin; -1 stands for no
    /// skin.
    /// </summary>
    private readonly Dictionary<(int Mesh, int Skin), Mesh> meshes = new();
    private readonly Dictionary<int, Material> materials = new();
    private readonly Dictionary<int, Texture2D> textures = new();
    /// <summary>
    /// Gets each created asset once, at the moment it is made; a hit in a dictionary must not add
    /// it again.
    /// </summary>
    private readonly List<object> assets = new();
    private Material? fallbackMaterial;

    private GltfImporter(GltfFile file, ModelRoot model)
    {
        this.file = file;
        this.model = model;
    }

    /// <summary>
    /// The static entry point: it creates the importer only after both readings succeed, and
    /// returns the finished template or throws.
    /// </summary>
    public static Template Decode(Engine engine, string path, string location, byte[] bytes, Func<string, byte[]?> readContent)
    {
        var file = GltfFile.Read(path, location, bytes, readContent);
        ModelRoot model;
        try
        {
            // The name under which the model is requested below, and by which the callback
            // recognises the main file and answers from the bytes in memory.
            var name = ContentPath.FileName(path) + ContentPath.Extension(path);
            var context = ReadContext.Create(asset =>
            {
                if (asset == name)
                    return new ArraySegment<byte>(bytes);
                var index = file.Items("buffers").FirstOrDefault(b => b.Item.TryGetProperty("uri", out var uri) && uri.GetString() == asset);
                return new ArraySegment<byte>(file.Buffers.ElementAtOrDefault(index.Index) ?? readContent(asset) ?? []);
            });
            // Makes SharpGLTF throw on validation errors; the catch below turns these into content
            // errors for this file.
            context.Validation = ValidationMode.Strict;
            model = context.ReadSchema2(name);
        }
        catch (Exception e) when (e is ModelException or InvalidDataException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or FormatException or JsonException)
        {
            throw GltfFile.Error(location, "$", $"not a valid glTF model: {e.Message}");
        }
        var importer = new GltfImporter(file, model);
        var root = importer.Build();
        return new Template(engine, path, root, importer.assets, []);
    }

    /// <summary>
    /// NameNodes must run first: NodePlan, Reference and Clip look nodes up in the ids and paths it
    /// fills.
    /// </summary>
    private ObjectPlan Build()
    {
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        // Without a default scene the first one is used; without any scene, the nodes that have no
        // parent become the roots.
        var rootNodes = scene is not null ? scene.VisualChildren.ToList() : model.LogicalNodes.Where(n => n.VisualParent is null).ToList();
        NameNodes(rootNodes);
        var root = new ObjectPlan { Name = ContentPath.FileName(file.Path), JsonPath = "$" };
        foreach (var node in rootNodes)
            root.Children.Add(NodePlan(node));
        var clips = model.LogicalAnimations.Select(Clip).ToList();
        // A model without animations gets no Animator.
        if (clips.Count > 0)
        {
            var fields = ValueBinder.SavedFields(typeof(Animator), typeof(Component));
            root.Components.Add(new ComponentPlan
            {
                Type = typeof(Animator),
                JsonPath = "$.animations",
                Fields = [new FieldPlan(fields["clips"], new CollectionPlan(typeof(List<AnimationClip>), clips.Select(c => (ValuePlan)new ConstantPlan(c)).ToArray()), "")],
            });
            assets.AddRange(clips);
        }
        return root;
    }

    // Ids let templates that nest this one reach a node ("Hips"); names that repeat or hold "/" fall back to the index.
    private void NameNodes(List<GNode> rootNodes)
    {
        var all = new List<GNode>();
        // Stores a node's path before visiting its children, which build theirs on it. The
        // template's own root is left out, so a path reads "Armature/Hips".
        void Walk(GNode node, string parentPath)
        {
            all.Add(node);
            var name = NodeName(node);
            paths[node] = parentPath.Length == 0 ? name : parentPath + "/" + name;
            foreach (var child in node.VisualChildren)
                Walk(child, paths[node]);
        }
        foreach (var node in rootNodes)
            Walk(node, "");
        // Uniqueness is known only once the whole tree is collected, hence the second pass. Two
        // nodes "Arm" with indices 3 and 7 get the ids "node3" and "node7"; a single "Hips" keeps
        // its name.
        var counts = all.GroupBy(NodeName).ToDictionary(g => g.Key, g => g.Count());
        foreach (var node in all)
        {
            var name = NodeName(node);
            ids[node] = counts[name] == 1 && !name.Contains('/') ? name : $"node{node.LogicalIndex}";
        }
    }

    private static string NodeName(GNode node) => string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name;

    /// <summary>
    /// Plans a node and, by recursion, its children in their glTF order. Position and rotation are
    /// converted to the game's axes; scale is the same in both.
    /// </summary>
    private ObjectPlan NodePlan(GNode node)
    {
        var local = node.LocalTransform;
        var plan = new ObjectPlan
        {
            Name = NodeName(node),
            Ids = [ids[node]],
            JsonPath = $"$.nodes[{node.LogicalIndex}]",
            Transform = new TransformPlan
            {
                Position = GltfConventions.Point(local.Translation),
                Rotation = Quaternion.Normalize(GltfConventions.Rotation(local.Rotation)),
                Scale = local.Scale,
            },
        };
        if (node.Mesh is { } mesh)
            AddRenderer(plan, node, mesh);
        foreach (var child in node.VisualChildren)
            plan.Children.Add(NodePlan(child));
        return plan;
    }

    private void AddRenderer(ObjectPlan plan, GNode node, GMesh gltfMesh)
    {
        var at = $"$.meshes[{gltfMesh.LogicalIndex}]";
        var skin = node.Skin;
        var mesh = MeshFor(gltfMesh, skin, at);
        // One entry per primitive, in primitive order; primitives with the same glTF material
        // repeat the same Material object.
        var materialPlans = gltfMesh.Primitives.Select(p => (ValuePlan)new ConstantPlan(MaterialFor(p.Material))).ToArray();
        var materialsPlan = new ArrayPlan(typeof(Material), materialPlans);
        // Only a mesh with neither skin nor morph targets takes the plain filter and renderer.
        if (skin is null && mesh.BlendShapeCount == 0)
        {
            plan.Components.Add(Component(typeof(MeshFilter), at, ("sharedMesh", new ConstantPlan(mesh))));
            plan.Components.Add(Component(typeof(MeshRenderer), at, ("sharedMaterials", materialsPlan)));
            return;
        }
        // Keeps the order of the skin's joints, because in glTF a vertex names its bones by their
        // position in that list.
        var bones = skin is null ? [] : skin.Joints.Select(j => (ValuePlan)Reference(j, at)).ToArray();
        // The skin's stated skeleton wins; otherwise it is the first joint whose parent is not a
        // joint of the same skin. For joints "Hips" and "Spine" under a plain node "Armature",
        // that is "Hips".
        var rootBone = skin is null ? null : skin.Skeleton ?? skin.Joints.FirstOrDefault(j => j.VisualParent is null || !skin.Joints.Contains(j.VisualParent));
        // Starting weights are scaled to the renderer's range and clamped to it: 0.5 becomes half
        // of BlendShape.FullWeight, and 1.5 becomes FullWeight.
        var weights = gltfMesh.MorphWeights?.Select(w => Math.Clamp(w * BlendShape.FullWeight, 0f, BlendShape.FullWeight)).ToArray() ?? [];
        // The renderer gets one weight per shape: missing ones are filled with 0 and surplus ones
        // are cut.
        if (weights.Length != mesh.BlendShapeCount)
            Array.Resize(ref weights, mesh.BlendShapeCount);
        plan.Components.Add(Component(typeof(SkinnedMeshRenderer), at,
            ("sharedMesh", new ConstantPlan(mesh)),
            ("sharedMaterials", materialsPlan),
            ("bones", new ArrayPlan(typeof(Transform), bones)),
            ("rootBone", rootBone is null ? ConstantPlan.Null : Reference(rootBone, at)),
            ("blendShapeWeights", new ArrayPlan(typeof(float), weights.Select(w => (ValuePlan)new ConstantPlan(w)).ToArray()))));
    }

    /// <summary>
    /// Refers to a node by id, not by its plan, so a renderer can name joints whose NodePlan has
    /// not run yet.
    /// </summary>
    private ReferencePlan Reference(GNode node, string at) => new(ids[node], typeof(Transform), null, file.Location, at);

    /// <summary>
    /// Pairs each value with the saved field of that name. The names are plain strings, so renaming
    /// a field in a component means changing it in the calls too.
    /// </summary>
    private static ComponentPlan Component(Type type, string at, params (string Field, ValuePlan Value)[] values)
    {
        var fields = ValueBinder.SavedFields(type, typeof(Component));
        return new ComponentPlan
        {
            Type = type,
            JsonPath = at,
            Fields = values.Select(v => new FieldPlan(fields[v.Field], v.Value, "")).ToList(),
        };
    }

    /// <summary>
    /// Returns the mesh already made for this pair of mesh and skin, or reads it. It is stored only
    /// after a successful read, and a failed read becomes an error at the mesh's JSON path.
    /// </summary>
    private Mesh MeshFor(GMesh gltfMesh, Skin? skin, string at)
    {
        var key = (gltfMesh.LogicalIndex, skin?.LogicalIndex ?? -1);
        if (meshes.TryGetValue(key, out var cached))
            return cached;
        try
        {
            var mesh = GltfMeshReader.Read(gltfMesh, skin, at);
            meshes[key] = mesh;
            assets.Add(mesh);
            return mesh;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw GltfFile.Error(file.Location, at, e.Message);
        }
    }

    /// <summary>
    /// Primitives without a material share one default, created when the first of them asks for it.
    /// </summary>
    private Material MaterialFor(GMaterial? source)
    {
        if (source is null)
            return fallbackMaterial ??= Made(new Material(Material.CharacterShader) { Name = "Default" });
        if (materials.TryGetValue(source.LogicalIndex, out var made))
            return made;
        var material = new Material(Material.CharacterShader) { Name = string.IsNullOrEmpty(source.Name) ? $"material{source.LogicalIndex}" : source.Name };
        var baseColor = source.FindChannel("BaseColor");
        // A material without a base colour counts as opaque white.
        var factor = baseColor?.Color ?? Vector4.One;
        material.SetColor("_BaseColor", new Color(factor.X, factor.Y, factor.Z, factor.W));
        material.SetColor("_BaseMapColor", Color.White);
        if (baseColor?.Texture is { } texture && Texture(texture, $"$.materials[{source.LogicalIndex}].pbrMetallicRoughness.baseColorTexture") is { } map)
            material.SetTexture("_BaseMap", map);
        if (source.FindChannel("Normal")?.Texture is { } normal && Texture(normal, $"$.materials[{source.LogicalIndex}].normalTexture") is { } normalMap)
        {
            material.SetTexture("_NormalMap", normalMap);
            // The keyword is switched on only together with a map, so materials without one keep
            // it off.
            material.EnableKeyword("_NORMALMAP");
        }
        // Only BLEND changes the queue; other alpha modes keep the one the new material came with.
        if (source.Alpha == AlphaMode.BLEND)
            material.RenderQueue = 3000;
        materials[source.LogicalIndex] = material;
        return Made(material);
    }

    private Material Made(Material material)
    {
        assets.Add(material);
        return material;
    }

    /// <summary>
    /// Decodes a texture once and reuses it for later materials. It does not return null: an image
    /// that is missing, of another format or undecodable throws with the JSON path of the material
    /// slot that asked for it.
    /// </summary>
    private Texture2D? Texture(SharpGLTF.Schema2.Texture texture, string at)
    {
        if (textures.TryGetValue(texture.LogicalIndex, out var made))
            return made;
        // A texture without an image gives empty content and is refused by the next test, which is
        // why PrimaryImage can be taken as present further down.
        var image = texture.PrimaryImage?.Content ?? default;
        if (image.IsEmpty || !(image.IsPng || image.IsJpg))
            throw GltfFile.Error(file.Location, at, "only PNG and JPEG images are read.");
        try
        {
            made = Texture2D.Decode(image.Content.ToArray(), texture.PrimaryImage!.Name ?? $"image{texture.PrimaryImage.LogicalIndex}");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            throw GltfFile.Error(file.Location, at, $"the image cannot be decoded: {e.Message}");
        }
        textures[texture.LogicalIndex] = made;
        assets.Add(made);
        return made;
    }

    /// <summary>
    /// Gathers the channels of one animation into one clip, each under the path of its target node.
    /// </summary>
    private AnimationClip Clip(SharpGLTF.Schema2.Animation animation)
    {
        var at = $"$.animations[{animation.LogicalIndex}]";
        var clip = new AnimationClip(string.IsNullOrEmpty(animation.Name) ? $"animation{animation.LogicalIndex}" : animation.Name);
        foreach (var channel in animation.Channels)
        {
            var node = channel.TargetNode;
            // Channels without a target, or aimed at a node outside the imported scene, are
            // skipped and do not fail the file: the template has no object for them.
            if (node is null || !paths.TryGetValue(node, out var path))
                continue;
            try
            {
                GltfClipReader.AddChannel(clip, path, node, channel);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // GltfClipReader does not know the file or the channel's number, so its exceptions
                // get both here.
                throw GltfFile.Error(file.Location, $"{at}.channels[{channel.LogicalIndex}]", e.Message);
            }
        }
        return clip;
    }
}

