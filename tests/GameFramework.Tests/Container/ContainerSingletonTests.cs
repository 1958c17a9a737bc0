/*
 * Checks the static Instance of a container singleton: it is looked up in the scene, then kept
 * until the container it holds goes away.
 */
using Runtime;
using Runtime.Scenes;
using Tarvik.DIContainer;

namespace GameFramework.Tests.Container;

[Collection("Engine")]
public sealed class ContainerSingletonTests
{
    private sealed class AppContainer : DIContainerSingleton<AppContainer>;

    [Fact]
    public void The_instance_is_found_in_the_scene_cached_and_released_by_that_same_container()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        Assert.Null(AppContainer.Instance);

        var first = new GameObject("first").AddComponent<AppContainer>();
        Assert.Same(first, AppContainer.Instance);

        var second = new GameObject("second").AddComponent<AppContainer>();
        // Bringing another container up and down must not disturb the cached one.
        second.Initialize();
        second.Deinitialize();
        Assert.Same(first, AppContainer.Instance);

        GameObject.Destroy(first.GameObject);
        // The destruction needs a frame; after it a new lookup finds the second.
        engine.Frame(1f / 60f);
        Assert.Same(second, AppContainer.Instance);
    }
}
