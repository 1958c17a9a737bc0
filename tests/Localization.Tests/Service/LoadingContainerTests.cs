/*
 * Starts the framework against a fake data service whose container finishes loading on demand, and
 * checks that localization holds its start back until then. The fake is a dispatch proxy: calls on
 * the interface arrive in Invoke, while the test drives the same object through Load. Load stores
 * the language and then raises the success event that the waiting service subscribed to.
 */
using System.Reflection;
using Veltrane;
using Veltrane.Data;

namespace Localization.Tests.Service;

/// <summary>The stored choice is read only once the container that keeps it has loaded.</summary>
[Collection("Engine")]
public sealed class LoadingContainerTests
{
    [Fact]
    public void The_start_waits_for_the_container_and_then_uses_the_stored_language()
    {
        // The start is held back because the fake has to be in place before Initialize runs.
        using var setup = new LocalizationSetup(start: false);
        var data = DispatchProxy.Create<ILoadingData, LoadingData>();
        // The generated proxy derives from LoadingData and implements the interface, so one object
        // can be cast to both; the class must therefore stay unsealed.
        var fake = (LoadingData)(object)data;
        Veltrane.Core.Data = data;
        var started = false;
        Veltrane.Core.Initialize(success => started = success);
        setup.Engine.Frame(1f / 60f);
        Assert.False(started);
        Assert.Null(setup.Service.ActiveLanguage);

        fake.Load("Local", "Hebrew");
        setup.Engine.Frame(1f / 60f);
        Assert.True(started);
        Assert.Equal("Hebrew", setup.Service.ActiveLanguage?.Name);
        // Zero shows that the service removed its handler once the container had loaded.
        Assert.Equal(0, fake.Listeners);
    }

    public interface ILoadingData : IDataService, IDataServiceOperations;

    /// <summary>A data service whose "Local" container is still loading until <see cref="Load"/>.</summary>
    public class LoadingData : DispatchProxy
    {
        private readonly List<Action<string>> succeeded = new();
        private readonly Dictionary<string, SmartProperty<string?>> properties = new();
        private bool loaded;

        public int Listeners => succeeded.Count;

        public void Load(string container, string storedLanguage)
        {
            // The flag and the property are set before the listeners run, because a listener may
            // query the service at once. The loop walks a copy, since a listener may unsubscribe
            // while it is called.
            loaded = true;
            properties["localeLang"] = new SmartProperty<string?>(storedLanguage);
            foreach (var listener in succeeded.ToArray())
                listener(container);
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Property and event accessors reach the proxy under their method names, with get_,
            // add_ and remove_ in front.
            switch (targetMethod?.Name)
            {
                case "get_DefaultLocalContainerKey":
                    return "Local";
                case "get_IsInitialized":
                    return true;
                case "IsContainerInitialized":
                    return loaded;
                case "IsContainerInitializing":
                    return !loaded;
                case "add_ContainerInitializationSucceeded":
                    succeeded.Add((Action<string>)args![0]!);
                    return null;
                case "remove_ContainerInitializationSucceeded":
                    succeeded.Remove((Action<string>)args![0]!);
                    return null;
                case "GetProperty" when args is [string key, string fallback, _]:
                    // A missing key is stored with its fallback, so later calls get the same
                    // property object until Load replaces the one for the language.
                    return properties.TryGetValue(key, out var stored) ? stored : properties[key] = new SmartProperty<string?>(fallback);
                default:
                    // Members not handled above return the default of their type; a value type
                    // needs a boxed instance because null cannot be unboxed to it.
                    return targetMethod?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
            }
        }
    }
}
