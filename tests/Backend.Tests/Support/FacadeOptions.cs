using System.Text.Json.Nodes;
using Runtime;

namespace Backend.Tests;

/// <summary>How a <see cref="FacadeFixture"/> is set up.</summary>
internal sealed class FacadeOptions
{
    /// <summary>The backend's address; null answers every request with the fixture's stub.</summary>
    public Uri? Server { get; init; }

    public JsonObject? BackendConfig { get; init; }

    public JsonObject? OtherNodes { get; init; }

    /// <summary>Further services to start after the facade.</summary>
    public Type[] Services { get; init; } = [];

    /// <summary>The game-services service; by default one that is never signed in.</summary>
    public Type GameServices { get; init; } = typeof(FakeGameServices);

    /// <summary>The PlayFab client host; by default the stub's host, or the real one for a server.</summary>
    public Type? ClientHost { get; init; }

    /// <summary>Further types the framework may create by name (login controllers of a test).</summary>
    public Type[] Types { get; init; } = [];

    /// <summary>The engine's options from the fixture's folder.</summary>
    public Func<string, EngineOptions>? EngineOptions { get; init; }

    /// <summary>Runs once the engine exists, before the framework starts.</summary>
    public Action<BoundEngine>? BeforeStart { get; init; }
}
