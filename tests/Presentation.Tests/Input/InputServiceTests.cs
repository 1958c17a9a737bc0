/*
 * Checks that InputService creates an event system in the scene on Initialize, destroys it on
 * Deinitialize, and creates none when the configuration turns it off. Each test drives the service
 * through ICoreServiceBase against its own BoundEngine. The configuration comes from the static
 * Core.Config, so the test that needs one sets it before building the service.
 */
using Runtime;
using Runtime.UI;
using Veltrane;
using Veltrane.Input;
using Veltrane.Serialization.Json;

namespace Presentation.Tests.Input;

[Collection("Engine")]
public sealed class InputServiceTests : IDisposable
{
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;

    public void Dispose()
    {
        // Core.Config is static, so a value left here would carry over into whichever test runs
        // next.
        Core.Config = null;
        bound.Dispose();
    }

    [Fact]
    public void Start_creates_the_event_system_that_stop_destroys()
    {
        var service = new InputService();

        ((ICoreServiceBase)service).Initialize();

        var eventSystem = Assert.IsType<EventSystem>(service.EventSystem);
        Assert.Equal("Event System", eventSystem.GameObject.Name);
        Assert.Same(eventSystem.GameObject, engine.Find("Event System"));
        engine.RunFrames(2);
        Assert.Same(eventSystem, engine.UI.EventSystem);

        ((ICoreServiceBase)service).Deinitialize();
        Assert.False(eventSystem.GameObject.IsAlive);
        Assert.Null(service.EventSystem);
    }

    [Fact]
    public void With_createEventSystem_off_no_event_system_exists()
    {
        Core.Config = new Config(JsonParser.ParseJsonToPropertyTree("{\"inputConfig\":{\"createEventSystem\":false}}", 0, out _));
        var service = new InputService();

        ((ICoreServiceBase)service).Initialize();

        Assert.Null(service.EventSystem);
        Assert.Null(engine.FindObjectOfType<EventSystem>());
    }
}
