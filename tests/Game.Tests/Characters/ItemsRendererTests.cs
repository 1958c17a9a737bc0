/*
 * Checks how the items renderer shares, counts and frees preview containers, each looked up by the
 * key of the item it shows. A load adds a caller to the key's container, creating it if needed,
 * and DeleteContainer takes one caller away; the container goes with its last caller. Live
 * previews draw through overlay cameras stacked on the main camera, whose post-processing is off
 * meanwhile, while texture previews draw into a render texture. Most tests build a Stage, load
 * through its helpers, then read the container, its camera and the main camera.
 */
using System.Numerics;
using Controllers;
using Project.Services;
using Project.Startup;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.DIContainer;

namespace Game.Tests.Characters;

/// <summary>
/// The rig writes static state, such as the asset source and the vanity controller's overrides.
/// Sharing one collection keeps these tests from running in parallel with others in it.
/// </summary>
[Collection("Engine")]
public class ItemsRendererTests
{
    private const string Own = ItemsRendererController.ProfileViewCharacterOwn;

    /// <summary>
    /// A dressing rig with a main camera and a renderer made by the real start-up step. The rig is
    /// a field initialiser, so its static asset source and services are in place before the
    /// constructor body creates anything.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly DressingRig Rig = new();
        public readonly ItemsRendererController Renderer;
        public readonly Camera Main;

        public Stage()
        {
            // Each catalogue entry names its slot, as the title data's do.
            foreach (var (slot, items) in Rig.Vanities.Slots)
                items.ForEach(i => i.itemType = slot);
            // The rig's catalogue has no hair colours. This slot is added after the loop, so its
            // entry has to name its own slot.
            Rig.Vanities.Slots["hairColor"] = [new() { itemId = "hair_red", itemType = "hairColor", color = "#A83A22" }];
            var mainObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Main = mainObject.AddComponent<Camera>();
            // Starts on, so that a test can see live previews turn it off and the last one leaving
            // turn it back on.
            Main.RenderPostProcessing = true;
            var command = new InitializeItemsRendererControllerLoaderCommand();
            command.Execute(new DIContainer());
            Renderer = command.Controller!;
            // The camera and the catalogue are handed over by hand, after the command has made the
            // controller and before any load.
            Renderer.mainCam = mainObject.AddComponent<MainCameraController>();
            Renderer.vanityService = Rig.Vanities;
        }

        public T Run<T>(Task<T> task) => Rig.Result(task);

        /// <summary>
        /// Each call counts as one more caller, even for a key already loaded, so a test needs as
        /// many deletes as loads to free it.
        /// </summary>
        public IItemsRendererContainer Load(string key, CallerType caller) => Run(Renderer.LoadAsync(new ItemsRendererData { objectToLoad = key }, null, caller));

        public RenderTexture Texture(string key, int width = 1024, int height = 1024) =>
            Run(Renderer.LoadToRenderTextureAsync(new ItemsRendererData { objectToLoad = key }, null, width, height));

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Reads the concrete container's caller list, which holds one entry per request, with repeats
    /// kept.
    /// </summary>
    private static IReadOnlyCollection<CallerType> Callers(IItemsRendererContainer c) => ((ItemsRendererContainer)c).Callers;

    [Fact]
    public void The_start_up_step_registers_one_kept_controller_with_its_three_container_templates()
    {
        using var rig = new DressingRig();
        var di = new DIContainer();
        var command = new InitializeItemsRendererControllerLoaderCommand();
        command.Execute(di);
        Assert.True(command.IsReady);
        var controller = Assert.IsType<ItemsRendererController>(di.GetReference<ItemsRendererController>());
        Assert.Equal([ItemsRendererContainerType.VANITY, ItemsRendererContainerType.GENERIC, ItemsRendererContainerType.COMPONENT],
            controller.containerTemplates.Select(t => t!.containerType));
        Assert.All(controller.containerTemplates, t => Assert.False(t!.GameObject.ActiveSelf));
        // A new command on the same DI container must find the registered controller instead of
        // making another, so the scene still holds just one.
        var again = new InitializeItemsRendererControllerLoaderCommand();
        again.Execute(di);
        Assert.Same(controller, again.Controller);
        Assert.Single(rig.Engine.FindObjectsOfType<ItemsRendererController>());
        Assert.Empty(rig.Bodies.Errors);
    }

    [Fact]
    public void Two_windows_sharing_the_own_profile_view_keep_the_texture_until_both_release_it()
    {
        using var stage = new Stage();
        var first = stage.Texture(Own);
        // The same key and size give back the same texture, but the request is still recorded: two
        // RENDER_TEXTURE entries, hence two deletes below.
        var second = stage.Texture(Own);
        Assert.Same(first, second);
        Assert.Equal((1024, 1024, 0), (first.Width, first.Height, first.Depth));
        var container = stage.Renderer.GetContainer(Own)!;
        Assert.Equal(ItemsRendererContainerType.VANITY, container.ContainerType);
        Assert.Equal([CallerType.RENDER_TEXTURE, CallerType.RENDER_TEXTURE], Callers(container));
        var character = container.GetSpawnedItem()!;
        Assert.NotNull(character.GetComponent<Systems.Game.GameCharacterController>());
        Assert.Same(container.GetContainerParent().Transform, character.Transform.Parent);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; a value near 1 means equal within rounding.
        Assert.True(Math.Abs(Quaternion.Dot(Runtime.Maths.Rotations.Euler(0, -180, 0), character.Transform.LocalRotation)) > 0.9999f);
        Assert.Same(first, container.GetCamera()!.TargetTexture);
        Assert.Equal(CameraRenderType.Base, container.GetCamera()!.RenderType);

        // Drops one of the two callers, so container, texture and camera target must all stay as
        // they were.
        stage.Renderer.DeleteContainer(Own);
        Assert.Same(container, stage.Renderer.GetContainer(Own));
        Assert.True(first.IsCreated);
        Assert.Same(first, container.GetCamera()!.TargetTexture);

        // Drops the last caller, which takes the container, its character and the texture's memory
        // with it.
        stage.Renderer.DeleteContainer(Own);
        stage.Rig.Bodies.Frame();
        Assert.Null(stage.Renderer.GetContainer(Own));
        Assert.False(container.GetContainerParent().IsAlive);
        Assert.False(character.IsAlive);
        Assert.False(first.IsCreated);
        // Deleting a key that has no container must pass without an exception.
        stage.Renderer.DeleteContainer(Own);

        // the next request builds it again
        var rebuilt = stage.Texture(Own);
        Assert.NotSame(first, rebuilt);
        Assert.Single(stage.Renderer.SpawnedContainers);
    }

    [Fact]
    public void Post_processing_stays_off_while_a_live_preview_remains_and_a_camera_is_stacked_once()
    {
        using var stage = new Stage();
        var cap = stage.Load("hat_cap", CallerType.RENDER_3D);
        var top = stage.Load("hat_top", CallerType.RENDER_3D);
        Assert.False(stage.Main.RenderPostProcessing);
        Assert.Equal([cap.GetCamera()!, top.GetCamera()!], stage.Main.CameraStack.ToArray());
        Assert.Equal(CameraRenderType.Overlay, cap.GetCamera()!.RenderType);
        Assert.Null(cap.GetCamera()!.TargetTexture);
        Assert.True(cap.GetCamera()!.RenderPostProcessing);

        // Returns the existing container and does not stack its camera again, but adds a second
        // caller, which is why hat_cap needs two deletes below.
        Assert.Same(cap, stage.Load("hat_cap", CallerType.RENDER_3D));
        Assert.Equal(2, stage.Main.CameraStack.Count);

        // hat_top had one caller, so it goes at once; hat_cap is still live and keeps
        // post-processing off.
        stage.Renderer.DeleteContainer("hat_top");
        stage.Rig.Bodies.Frame();
        Assert.False(stage.Main.RenderPostProcessing);
        Assert.Equal([cap.GetCamera()!], stage.Main.CameraStack.ToArray());
        stage.Renderer.DeleteContainer("hat_cap");
        Assert.False(stage.Main.RenderPostProcessing);

        // The second delete for hat_cap removes the last live preview, so the stack empties and
        // post-processing comes back.
        stage.Renderer.DeleteContainer("hat_cap");
        stage.Rig.Bodies.Frame();
        Assert.True(stage.Main.RenderPostProcessing);
        Assert.Empty(stage.Main.CameraStack);
        Assert.Empty(stage.Renderer.SpawnedContainers);
    }

    [Fact]
    public void A_live_preview_used_for_a_texture_renders_into_it_and_goes_back_to_live_drawing()
    {
        using var stage = new Stage();
        var live = stage.Load("hat_cap", CallerType.RENDER_3D);
        // The container now has a live and a texture caller, and the texture wins: its camera
        // leaves the stack as a base camera, and with no preview drawn live the main camera
        // regains post-processing.
        var texture = stage.Texture("hat_cap", 0, 0);
        var camera = live.GetCamera()!;
        Assert.Equal((CameraRenderType.Base, false), (camera.RenderType, camera.RenderPostProcessing));
        Assert.Same(texture, camera.TargetTexture);
        Assert.DoesNotContain(camera, stage.Main.CameraStack);
        Assert.True(stage.Main.RenderPostProcessing);

        // Takes away the texture caller, not the live one, so the camera returns to the stack as
        // an overlay.
        stage.Renderer.DeleteContainer("hat_cap");
        Assert.Equal((CameraRenderType.Overlay, true), (camera.RenderType, camera.RenderPostProcessing));
        Assert.Null(camera.TargetTexture);
        Assert.Contains(camera, stage.Main.CameraStack);
        Assert.False(stage.Main.RenderPostProcessing);
        // no texture caller is left: its memory goes, the texture stays with the container
        Assert.False(texture.IsCreated);
        Assert.Same(texture, live.GetRenderTexture());
    }

    /// <summary>
    /// Each side is judged by itself: -5 by 300 becomes 512 by 300, because only the width falls
    /// back to the default.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 512, 512)]
    [InlineData(-5, 300, 512, 300)]
    [InlineData(1024, 0, 1024, 512)]
    [InlineData(1024, 1024, 1024, 1024)]
    public void Texture_sides_of_zero_or_less_take_the_configured_default(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var stage = new Stage();
        var texture = stage.Texture("profileViewCharacter", width, height);
        Assert.Equal((expectedWidth, expectedHeight, 0, RenderTextureFormat.ARGB32), (texture.Width, texture.Height, texture.Depth, texture.Format));
    }

    /// <summary>
    /// hat_top replaces the cap in its own slot and leaves the brow and beard colours unset.
    /// hair_red fills its slot and both of those colours. The own profile view is no item, so the
    /// look keeps its cap.
    /// </summary>
    [Theory]
    [InlineData("hat_top", "hat", null)]
    [InlineData("hair_red", "hairColor", "hair_red")]
    [InlineData(Own, null, null)]
    public void The_previewed_item_joins_the_requested_look(string key, string? slot, string? browsAndBeard)
    {
        using var stage = new Stage();
        // Kept in a variable because the load writes the previewed item into this very dictionary,
        // and the asserts read it back.
        var look = DressingRig.Set(("body", "body_male"), ("hat", "hat_cap"));
        var container = stage.Run(stage.Renderer.LoadAsync(new ItemsRendererData { objectToLoad = key, vanities = look }, null, CallerType.RENDER_TEXTURE));
        Assert.NotNull(container.GetSpawnedItem());
        if (slot is not null)
            Assert.Equal(key, look[slot]);
        else
            Assert.Equal("hat_cap", look["hat"]);
        Assert.Equal(browsAndBeard, (look.TryGetValue("eyeBrowsColor", out var brows) ? brows : null));
        Assert.Equal(browsAndBeard, (look.TryGetValue("FacialHairColor", out var beard) ? beard : null));
    }

    [Fact]
    public void An_empty_request_look_is_filled_from_the_current_set()
    {
        using var stage = new Stage();
        var look = new Tarvik.Backend.SerializedDictionary<string, string>();
        // The player's set is given only here; the look passed in is empty, so both values checked
        // below must have been copied into it from this set.
        stage.Rig.Vanities.Current = DressingRig.Set(("body", "body_female"), ("hat", "hat_top"));
        stage.Run(stage.Renderer.LoadAsync(new ItemsRendererData { objectToLoad = "", vanities = look }, null, CallerType.RENDER_TEXTURE));
        Assert.Equal(["body_female", "hat_top"], new[] { look["body"], look["hat"] });
    }

    [Theory]
    [InlineData("some_trophy_model")]
    [InlineData("ball_red")]
    public void A_preview_that_cannot_be_made_fails_and_leaves_nothing_registered(string key)
    {
        using var stage = new Stage();
        var load = stage.Renderer.LoadAsync(new ItemsRendererData { objectToLoad = key }, null, CallerType.RENDER_3D);
        // Settle only waits, whereas Run would rethrow the failure here. The task's exception is
        // an aggregate, so the real one is its inner exception.
        stage.Rig.Settle(load);
        Assert.IsType<NotImplementedException>(load.Exception?.InnerException);
        stage.Rig.Bodies.Frame();
        Assert.Empty(stage.Renderer.SpawnedContainers);
        Assert.Null(stage.Renderer.GetContainer(key));
        Assert.Empty(stage.Main.CameraStack);
        Assert.True(stage.Main.RenderPostProcessing);
        // Only active containers count as left behind; the controller's own templates are inactive
        // and may remain.
        Assert.DoesNotContain(stage.Rig.Engine.FindObjectsOfType<ItemsRendererContainer>(), c => c.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Stages_stand_ten_units_apart_and_new_indexes_skip_the_ones_in_use()
    {
        using var stage = new Stage();
        var a = stage.Load("hat_cap", CallerType.RENDER_TEXTURE);
        var b = stage.Load("hat_top", CallerType.RENDER_TEXTURE);
        // Indexes start at 1 and each is worth ten units upwards from the renderer, so these two
        // stand at 10 and 20.
        Assert.Equal((1, 2), (a.PositionIndex, b.PositionIndex));
        var origin = stage.Renderer.Transform.Position;
        Assert.True(Vector3.Distance(origin + new Vector3(0, 10, 0), a.GetContainerParent().Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(origin + new Vector3(0, 20, 0), b.GetContainerParent().Transform.Position) < 1e-4f);
        stage.Renderer.DeleteContainer("hat_cap");
        // Index 1 is free again and 2 is in use, yet the new stage gets 3, so it cannot overlap
        // the one still standing.
        var c = stage.Load("hat_beanie", CallerType.RENDER_TEXTURE);
        Assert.Equal(3, c.PositionIndex);
        stage.Renderer.DeleteAllContainers();
        stage.Rig.Bodies.Frame();
        Assert.Empty(stage.Renderer.SpawnedContainers);
        // With every container gone, numbering starts again at 1.
        Assert.Equal(1, stage.Load("hat_cap", CallerType.RENDER_TEXTURE).PositionIndex);
    }
}
