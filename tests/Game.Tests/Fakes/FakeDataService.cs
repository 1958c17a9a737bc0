/*
 * Answers IDataService calls from memory through a runtime proxy. Create builds the proxy, and
 * each call on the interface lands in Invoke, which picks the answer by method name. The test and
 * the tested code hold the same object under two types: the test arranges and reads it as
 * FakeDataService, the tested code uses Service. Initialized keys, properties and the save count
 * are therefore shared at once between both sides.
 */
using System.Reflection;
using Veltrane;
using Veltrane.Data;

namespace Game.Tests.Fakes;

/// <summary>
/// A data service for services tested without the facade: containers "Local" and "Cloud" that a test marks
/// initialized (raising <see cref="IDataServiceOperations.ContainerInitializationSucceeded"/>), properties kept
/// in memory by key, and a count of <c>SaveAll()</c>. Any other member throws.
/// </summary>
public class FakeDataService : DispatchProxy
{
    private readonly HashSet<string> initialized = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);
    private Action<string>? containerInitialized;

    public int SaveAllCalls { get; private set; }

    /// <summary>
    /// The delegate is null while nobody listens, which gives 0; a handler added twice counts
    /// twice.
    /// </summary>
    public int Subscribers => containerInitialized?.GetInvocationList().Length ?? 0;

    public IDataService Service { get; private set; } = null!;

    public static FakeDataService Create(params string[] initializedContainers)
    {
        var service = Create<IDataService, FakeDataService>();
        // DispatchProxy generates a class derived from FakeDataService that implements
        // IDataService, so the cast back reaches the same object.
        var fake = (FakeDataService)(object)service;
        fake.Service = service;
        // These keys raise no event, as nobody can have subscribed yet; use InitializeContainer
        // when a handler must hear of it.
        foreach (var key in initializedContainers)
            fake.initialized.Add(key);
        return fake;
    }

    /// <summary>Marks the container initialized and raises the event for it.</summary>
    public void InitializeContainer(string key)
    {
        // The key is recorded before the event, so a handler that asks IsContainerInitialized
        // already gets true. A repeated key raises the event again.
        initialized.Add(key);
        containerInitialized?.Invoke(key);
    }

    /// <summary>
    /// Null both when the key was never requested through the service and when it was stored under
    /// another value type.
    /// </summary>
    public SmartProperty<T>? Property<T>(string key) => properties.GetValueOrDefault(key) as SmartProperty<T>;

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        switch (method!.Name)
        {
            case "get_IsInitialized":
                return true;
            case "get_DefaultCloudContainerKey":
                return "Cloud";
            case "get_DefaultLocalContainerKey" or "get_DefaultContainerKey":
                return "Local";
            case "IsContainerInitialized":
                return initialized.Contains((string)args![0]!);
            case "add_ContainerInitializationSucceeded":
                containerInitialized += (Action<string>)args![0]!;
                return null;
            case "remove_ContainerInitializationSucceeded":
                containerInitialized -= (Action<string>)args![0]!;
                return null;
            // An overload with arguments fails this guard and ends in the default branch, which
            // throws.
            case "SaveAll" when args!.Length == 0:
                SaveAllCalls++;
                return null;
            // The first request fixes the instance and its starting value: after a request for "a"
            // with default 5, one with default 7 returns the same property and ignores the 7.
            case "GetProperty" when method.IsGenericMethod && args!.Length >= 2:
                var key = (string)args[0]!;
                if (!properties.TryGetValue(key, out var property))
                    properties[key] = property = Activator.CreateInstance(typeof(SmartProperty<>).MakeGenericType(method.GetGenericArguments()[0]), args[1])!;
                return property;
            default:
                throw new NotSupportedException($"The fake data service has no {method.Name}.");
        }
    }
}
