/*
 * Checks the static Instance of an event bus singleton: it finds a bus in the scene and keeps it
 * until that same bus goes away.
 */
using Runtime;
using Runtime.Scenes;
using Tarvik.EventBus;

namespace GameFramework.Tests.Events;

[Collection("Engine")]
public sealed class EventBusSingletonTests
{
    private sealed class AppBus : EventBusSingleton<AppBus>;

    [Fact]
    public void The_instance_is_found_in_the_scene_cached_and_released_by_that_same_bus()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        Assert.Null(AppBus.Instance);

        var first = new GameObject("first").AddComponent<AppBus>();
        var second = new GameObject("second").AddComponent<AppBus>();
        first.Initialize();
        second.Initialize();
        Assert.Same(first, AppBus.Instance);

        // A bus that is not the cached one must leave the instance alone when it is deinitialized.
        second.Deinitialize();
        Assert.Same(first, AppBus.Instance);
        GameObject.Destroy(first.GameObject);
        engine.Frame(1f / 60f);

        Assert.Same(second, AppBus.Instance);
    }
}
