/*
 * Checks that unloading a scene removes and destroys the window that came from it, while a window
 * made under another active scene stays registered and alive. The order matters: each window is
 * created while its own scene is the active one.
 */
using Runtime.Scenes;
using Veltrane.UI;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class SceneUnloadTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Unloading_a_scene_unregisters_and_destroys_exactly_the_windows_that_came_from_it()
    {
        var scenes = ui.Engine.Scenes;
        var first = scenes.ActiveScene;
        var menu = scenes.CreateScene("Menu");
        scenes.SetActiveScene(menu);
        var holder = new GameObject("Menu windows");
        var fromMenu = ui.Window<StandardWindow>("FromMenu", w => w.Transform.SetParent(holder.Transform, false));
        scenes.SetActiveScene(first);
        var kept = ui.Window<StandardWindow>("Kept");
        Assert.Equal("Menu", fromMenu.SourceScene);
        // Showing the window puts it into the history, so the later check for an empty history
        // proves that unloading clears that too.
        fromMenu.ShowWithoutTransition();

        var unload = scenes.UnloadSceneAsync(menu);
        ui.Engine.RunUntil(() => unload.IsDone, 30, UIFixture.Dt);
        ui.Frame();

        Assert.Null(ui.Hierarchy.GetWindow("FromMenu"));
        Assert.False(fromMenu.IsAlive);
        Assert.Empty(ui.Hierarchy.WindowsHistory);
        Assert.Same(kept, ui.Hierarchy.GetWindow("Kept"));
        Assert.True(kept.IsAlive);
    }
}
