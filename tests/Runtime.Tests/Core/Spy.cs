using Runtime.Scenes;

namespace Runtime.Tests.Core;

/// <summary>
/// A component that writes every callback it gets, as "Object.Callback", into the test's journal. The journal
/// is static because awake runs inside AddComponent, before a test could hand the spy anything.
/// </summary>
public class Spy : Component
{
    public static List<string> Journal { get; } = new();

    public Action<Spy>? OnUpdate;
    public Action<Spy>? OnFixed;
    public Action<Spy>? OnStart;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }
    protected internal override void FixedUpdate()
    {
        Note("FixedUpdate");
        OnFixed?.Invoke(this);
    }
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component that only hosts routines.</summary>
public sealed class Host : Component;

/// <summary>A fresh headless engine and an empty journal per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Spy.Journal.Clear();
        Engine = new Engine();
    }

    protected Engine Engine { get; }

    protected static List<string> Journal => Spy.Journal;

    /// <summary>Journal entries of one object, in order.</summary>
    protected static List<string> Of(string name) => Journal.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToList();

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
