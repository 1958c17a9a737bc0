namespace Veltrane.Native;

/// <summary>
/// The platform's Java classes as the framework reaches them: static calls and fields by class and member name,
/// <c>new</c> of a class, calls on the objects these return, and listener proxies by Java interface name. Objects come
/// back as <see cref="JavaObject"/> handles, to be released after use; strings, numbers and booleans as themselves.
/// A missing class or member raises <see cref="JavaException"/>.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class object of <paramref name="className"/> ("java.lang.String"), for calls that take one.</summary>
    JavaObject FindClass(string className);

    object? CallStatic(string className, string methodName, params object?[] args);

    object? GetStatic(string className, string fieldName);

    JavaObject New(string className, params object?[] args);

    object? Call(JavaObject target, string methodName, params object?[] args);

    /// <summary>An object implementing the Java interface whose calls reach <paramref name="handler"/> (method name, arguments).</summary>
    JavaObject Proxy(string interfaceName, Func<string, object?[], object?> handler);

    void Release(JavaObject handle);
}

/// <summary>A Java object held for the framework; releasing it lets the Java side collect it.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly IJavaBridge bridge;
    private bool released;

    public JavaObject(IJavaBridge bridge, string className, long id)
    {
        this.bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        ClassName = className;
        Id = id;
    }

    public string ClassName { get; }

    public long Id { get; }

    public bool IsReleased => released;

    public object? Call(string methodName, params object?[] args) => bridge.Call(this, methodName, args);

    public void Dispose()
    {
        if (released)
            return;
        released = true;
        bridge.Release(this);
    }

    public override string ToString() => $"{ClassName}#{Id}";
}

/// <summary>A Java class or member the platform does not have, or an exception thrown on the Java side.</summary>
public class JavaException(string message) : Exception(message);

/// <summary>The bridge of the running platform, set by the host at start; without one every call raises <see cref="JavaException"/>.</summary>
public static class JavaBridge
{
    /// <summary>The engine's Java player class; its static field "currentActivity" is the application's activity.</summary>
    public const string PlayerActivityClass = "runtime.player.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    private static IJavaBridge? current;

    public static IJavaBridge Current
    {
        get => current ?? Absent.Instance;
        set => current = value;
    }

    /// <summary>A bridge has been set.</summary>
    public static bool IsAvailable => current is not null;

    /// <summary>Takes the bridge away again (a host that stops, a test).</summary>
    public static void Clear() => current = null;

    /// <summary>The application's current activity.</summary>
    public static JavaObject? CurrentActivity() => Current.GetStatic(PlayerActivityClass, CurrentActivityField) as JavaObject;

    private sealed class Absent : IJavaBridge
    {
        public static readonly Absent Instance = new();

        public JavaObject FindClass(string className) => throw Missing(className);

        public object? CallStatic(string className, string methodName, params object?[] args) => throw Missing(className);

        public object? GetStatic(string className, string fieldName) => throw Missing(className);

        public JavaObject New(string className, params object?[] args) => throw Missing(className);

        public object? Call(JavaObject target, string methodName, params object?[] args) => throw Missing(target.ClassName);

        public JavaObject Proxy(string interfaceName, Func<string, object?[], object?> handler) => throw Missing(interfaceName);

        public void Release(JavaObject handle)
        {
        }

        private static JavaException Missing(string className) => new($"No Java bridge: {className} cannot be reached on this platform.");
    }
}
