/*
 * Exercises the settings that scene code makes on materials, renderers, cameras and render
 * textures, reading them back without drawing a frame. Several tests also check what a copy keeps,
 * since materials are copied by constructor or on access through a renderer, and renderers by
 * instantiating their object. Refusals come in two forms here: the camera stack returns false,
 * with a logged warning for a base camera, while a render texture throws.
 */
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Rendering;

/// <summary>Material keywords, renderer switches, camera stacks and render texture formats.</summary>
[Collection("Engine")]
public sealed class RendererSetupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own engine,
    /// started before the test body creates objects and disposed after it.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions());

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Keywords_are_enabled_disabled_queried_and_copied_with_the_material()
    {
        var skin = new Material("Character");
        skin.EnableKeyword("_NORMALMAP");
        skin.EnableKeyword("_NORMALMAP");
        // The copy is taken between enabling and disabling, so it must keep the keyword that the
        // source then loses. The keyword was enabled twice but is listed once.
        var copy = new Material(skin);
        skin.DisableKeyword("_NORMALMAP");

        Assert.False(skin.IsKeywordEnabled("_NORMALMAP"));
        Assert.True(copy.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal(["_NORMALMAP"], copy.ShaderKeywords);

        var renderer = new GameObject("Head").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = copy;
        // Reading Material gives the renderer an instance of its own, with the keywords carried
        // over, while SharedMaterial was set to the copy itself.
        Assert.True(renderer.Material!.IsKeywordEnabled("_NORMALMAP"));
        Assert.NotSame(copy, renderer.Material);
    }

    [Fact]
    public void Shadow_probe_and_motion_switches_are_stored_on_both_kinds_of_renderer()
    {
        Renderer[] renderers = [new GameObject("a").AddComponent<MeshRenderer>(), new GameObject("b").AddComponent<SkinnedMeshRenderer>()];
        foreach (var renderer in renderers)
        {
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
            renderer.LightProbeUsage = LightProbeUsage.Off;
            renderer.ReflectionProbeUsage = ReflectionProbeUsage.Off;
            renderer.AllowOcclusionWhenDynamic = false;
            renderer.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
            // Reading the values from an instantiated copy covers storing them and cloning them in
            // one comparison.
            var copy = engine.Instantiate(renderer.GameObject).GetComponent<Renderer>()!;
            Assert.Equal(
                (ShadowCastingMode.Off, false, LightProbeUsage.Off, ReflectionProbeUsage.Off, false, MotionVectorGenerationMode.ForceNoMotion),
                (copy.ShadowCastingMode, copy.ReceiveShadows, copy.LightProbeUsage, copy.ReflectionProbeUsage, copy.AllowOcclusionWhenDynamic, copy.MotionVectorGenerationMode));
        }
    }

    [Fact]
    public void An_overlay_added_twice_stays_once_and_a_base_camera_is_refused_with_a_message()
    {
        var warnings = new List<string>();
        engine.Log.Logged += e => warnings.Add(e.Message);
        var main = new GameObject("Main").AddComponent<Camera>();
        var preview = new GameObject("Preview").AddComponent<Camera>();
        var other = new GameObject("Other").AddComponent<Camera>();
        // Only preview becomes an overlay; other keeps the default type and is therefore refused
        // below.
        preview.RenderType = CameraRenderType.Overlay;

        Assert.True(main.CameraStack.Add(preview));
        Assert.False(main.CameraStack.Add(preview));
        Assert.False(main.CameraStack.Add(other));

        Assert.Equal([preview], main.CameraStack);
        // A single warning after two refusals: the duplicate is turned down silently, and the base
        // camera is reported with the names of both cameras.
        var warning = Assert.Single(warnings);
        Assert.Contains("'Other", warning);
        Assert.Contains("'Main", warning);
        GameObject.Destroy(preview.GameObject);
        // The destroyed camera has left the stack at once, with no frame run in between.
        Assert.Empty(main.CameraStack);
    }

    [Fact]
    public void A_render_texture_is_32_bit_colour_and_other_formats_are_refused()
    {
        Assert.Equal(RenderTextureFormat.ARGB32, new RenderTexture(1024, 1024, 0, RenderTextureFormat.ARGB32).Format);
        // The message has to name the format that is accepted, not just the one refused.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(16, 16, 0, RenderTextureFormat.ARGBHalf));
        Assert.Contains("ARGB32", error.Message);
    }
}
