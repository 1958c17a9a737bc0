/*
 * Checks material properties and who owns the materials and meshes that renderers use.
 * SharedMaterial and SharedMesh hand out the common object, while reading Material or Mesh gives
 * the component a private copy, so a mere read changes what later edits affect. The tests edit one
 * side and then check that the other is untouched.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests : IDisposable
{
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Named_properties_keep_their_kind_and_unset_ones_read_as_defaults()
    {
        // A plain object will do as a texture, since the material only stores the reference and
        // returns the same one.
        var texture = new object();
        var material = new Material();
        material.SetColor("_EmissionColor", Color.Red);
        material.SetFloat("_Glossiness", 0.25f);
        material.SetTexture(Material.MainTextureProperty, texture);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Color.Red, material.GetColor("_EmissionColor"));
        Assert.Equal(0.25f, material.GetFloat("_Glossiness"));
        Assert.Same(texture, material.MainTexture);
        Assert.True(material.HasProperty("_Glossiness"));
        Assert.False(material.HasProperty("_Missing"));
        // An unset named colour reads as Clear, unlike the main colour, which is white when unset.
        Assert.Equal(Color.Clear, material.GetColor("_Missing"));
        Assert.Throws<ArgumentException>(() => material.SetFloat("", 1));
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material { Name = "Grass", Color = Color.Green };
        var a = PrimitiveObjects.Create(PrimitiveType.Cube, "a", shared).GetComponent<MeshRenderer>()!;
        var b = PrimitiveObjects.Create(PrimitiveType.Cube, "b", shared).GetComponent<MeshRenderer>()!;

        // The first read makes the copy and later reads return that same copy, so edits to it add
        // up.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal("Grass (Instance)", own.Name);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Assigning a shared material drops the private copy, so the next read makes a new one
        // without the red colour.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Copies_of_an_object_share_mesh_and_materials_until_one_takes_its_own()
    {
        var original = PrimitiveObjects.Create(PrimitiveType.Sphere, "ball", new Material { Color = Color.White });
        var copy = engine.Instantiate(original);
        var originalRenderer = original.GetComponent<MeshRenderer>()!;
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;

        Assert.Same(original.GetComponent<MeshFilter>()!.SharedMesh, copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(originalRenderer.SharedMaterial, copyRenderer.SharedMaterial);

        // Both getters detach the copy before the edit. If either still returned the shared
        // object, the original would turn blue or lose its vertices.
        copyRenderer.Material!.Color = Color.Blue;
        copy.GetComponent<MeshFilter>()!.Mesh!.Clear();

        Assert.Equal(Color.White, originalRenderer.SharedMaterial!.Color);
        Assert.NotEqual(0, original.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void Submeshes_beyond_the_materials_use_the_last_material_and_bounds_follow_the_object()
    {
        var go = PrimitiveObjects.Create(PrimitiveType.Cube, "box");
        var renderer = go.GetComponent<MeshRenderer>()!;
        var first = new Material();
        var second = new Material();
        renderer.SharedMaterials = [first, second];
        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);

        // Only two materials exist, so index 5 falls back to the last one.
        Assert.Same(second, renderer.MaterialFor(5));
        // The unit cube scaled by (2, 1, 1) has that same size, centred on the object's position.
        Assert.Equal(new Bounds(new Vector3(0, 2, 0), new Vector3(2, 1, 1)), renderer.Bounds);
    }
}
