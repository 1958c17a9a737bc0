using Veltrane.Advertisements.Configuration;
using Veltrane.Advertisements.Events;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Veltrane.Advertisements;

/// <summary>
/// The ad service: one controller per ad unit found by discovery (a result interface with a concrete controller
/// class), each with a selector made from the unit's configuration; module events fanned out to the controllers
/// that handle them; impressions relayed through <see cref="AdImpression"/>. The controllers stop on the
/// application's quit and when the framework stops the service.
/// </summary>
[InitializeAfterServices(typeof(ICallbackHostService))]
public class AdvertisementsService : CoreService, IAdvertisementsService
{
    public const string DefaultPlacement = "default";

    private readonly Dictionary<Type, Action> adEventDelegates = new();
    private Dictionary<Type, IAdUnitControllerBase>? controllerDict;
    private AdvertisementsConfigNode? configNode;
    private ICallbackHostService? host;
    private bool initialized;

    public override bool IsInitialized => initialized;

    public Action<IAdImpressionInfo>? AdImpression { get; set; }

    public Action<bool>? FullscreenAdShown { get; set; }

    /// <summary>The controllers by result interface, in discovery order; empty before the start.</summary>
    public IReadOnlyDictionary<Type, IAdUnitControllerBase> Controllers => controllerDict ?? new Dictionary<Type, IAdUnitControllerBase>();

    /// <summary>The ad result interfaces that have a controller class, in registry order.</summary>
    public static List<Type> GetAdResultTypes() =>
        ReflectionUtility.GetInheritingTypes(typeof(IAdResult), includeAbstract: true, includeInterfaces: true)
            .Where(t => t.IsInterface && ControllerClassFor(t) is not null)
            .ToList();

    /// <summary>The label the debug tools show for a type: "PatternSelector&lt;IBannerAdResult&gt;".</summary>
    public static string GetTypeLabel(Type? type)
    {
        if (type is null)
            return "null";
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        return type.IsGenericType ? name + "<" + string.Join(", ", type.GetGenericArguments().Select(GetTypeLabel)) + ">" : name;
    }

    public IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult
    {
        if (controllerDict is null)
            Initialize();
        return controllerDict!.TryGetValue(typeof(T), out var controller) ? controller as IAdUnitController<T> : null;
    }

    public IAdUnitController<T>? GetController<T>() where T : IAdResult => GetAdUnitController<T>();

    /// <summary>A new selector for unit <typeparamref name="T"/>, made from the type its configuration names.</summary>
    public ISelector<T>? GetSelector<T>() where T : IAdResult
    {
        var node = configNode ?? AdvertisementsExtensions.ConfigNode;
        var selectorType = node.GetSelectorTypeForAdUnit<T>();
        if (selectorType is null)
            Log.ErrorFormat("[Advertisements:{0}] NO SELECTOR TYPE FOUND for {1}.", "GetSelector", typeof(T).Name);
        else
        {
            var closed = selectorType.IsGenericTypeDefinition ? selectorType.MakeGenericType(typeof(T)) : selectorType;
            if (ReflectionUtility.CreateInstance(closed) is ISelector<T> selector)
                return selector;
        }
        throw new InvalidOperationException(string.Format("[{0}:{1}] Failed creating selector instance of '{2}'. Please ensure selector type is set to {3}",
            nameof(AdvertisementsService), "GetSelector", selectorType?.FullName ?? "", AdvertisementsConfigNode.PatternSelectorTypeName));
    }

    protected override void Initialize()
    {
        if (initialized)
            return;
        configNode = AdvertisementsExtensions.ConfigNode;
        if (configNode.adUnitConfigs.Count == 0)
            configNode.InitializeTypes();
        controllerDict = new Dictionary<Type, IAdUnitControllerBase>();
        foreach (var resultType in GetAdResultTypes())
        {
            if (ControllerClassFor(resultType) is not { } controllerClass)
                continue;
            var controller = (IAdUnitControllerBase)ReflectionUtility.CreateInstance(controllerClass)!;
            controllerDict[resultType] = controller;
            controller.Initialize();
        }
        initialized = true;
        host = Core.GetService<ICallbackHostService>();
        try
        {
            if (host is not null)
                host.ApplicationQuit += OnApplicationQuit;
        }
        catch (InvalidOperationException)
        {
            // The host has no object yet: the framework's stop still reaches the controllers.
            host = null;
        }
    }

    protected override void Deinitialize()
    {
        if (host is not null)
        {
            try
            {
                host.ApplicationQuit -= OnApplicationQuit;
            }
            catch (InvalidOperationException)
            {
            }
            host = null;
        }
        DeinitializeControllers();
    }

    /// <summary>Raises a module event: every controller handling it, then the fullscreen relay for the two fullscreen events.</summary>
    internal void RaiseEvent<TEvent>() where TEvent : IAdEvent, new()
    {
        if (!adEventDelegates.TryGetValue(typeof(TEvent), out var raise))
        {
            var adEvent = new TEvent();
            raise = () => { };
            foreach (var controller in Controllers.Values)
                if (controller is IAdEventHandler<TEvent> handler)
                    raise += () => handler.OnAdEvent(adEvent);
            adEventDelegates[typeof(TEvent)] = raise;
        }
        raise();
        bool? shown = typeof(TEvent) == typeof(FullscreenAdShownEvent) ? true : typeof(TEvent) == typeof(FullscreenAdHiddenEvent) ? false : null;
        if (shown is not { } value)
            return;
        try
        {
            FullscreenAdShown?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}] Exception while invoking event {2}.", nameof(AdvertisementsService), nameof(FullscreenAdShown), e.Message);
        }
    }

    private void OnApplicationQuit() => DeinitializeControllers();

    private void DeinitializeControllers()
    {
        foreach (var controller in Controllers.Values)
            controller.Deinitialize();
    }

    private static Type? ControllerClassFor(Type resultType)
    {
        if (!resultType.IsInterface || !typeof(IAdResult).IsAssignableFrom(resultType) || resultType == typeof(IAdResult))
            return null;
        var controllerBase = typeof(AdUnitController<>).MakeGenericType(resultType);
        return ReflectionUtility.GetInheritingTypes(controllerBase).FirstOrDefault(t => !t.IsAbstract && controllerBase.IsAssignableFrom(t));
    }
}
