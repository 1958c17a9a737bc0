/*
 * Drives components through their callbacks, using flags on the component to record how far it has
 * come. Activation runs awake, then enable, and queues the component for RunStarts; the fixed,
 * normal and late update walks then call it while its Updatable flag holds. Destruction has two
 * steps: Destroy marks objects and components dead at once, and FlushDestroyed later runs their
 * disable and destroy callbacks and sweeps the lists. State flags change before the callback they
 * belong to, so a callback that re-enters this class finds them up to date.
 */
namespace Runtime.Scenes;

/// <summary>
/// The component life cycle of one engine: awake, enable, start, the update lists, disable and destroy.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly Dictionary<Type, Callbacks> callbacksByType = new();
    /// <summary>
    /// Holds enabled components until RunStarts. StartQueued on the component mirrors membership,
    /// so one toggled off and on before then is not queued twice.
    /// </summary>
    private readonly List<Component> pendingStarts = new();
    private readonly UpdateList fixedUpdates = new();
    private readonly UpdateList updates = new();
    private readonly UpdateList lateUpdates = new();
    private readonly List<Component> applicationListeners = new();
    /// <summary>
    /// Destroy queues only the top object of a tree; FinishTree reaches what is below it.
    /// </summary>
    private readonly List<GameObject> destroyedObjects = new();
    private readonly List<Component> destroyedComponents = new();

    public Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>
    /// Bits, so that one type can need several lists: overriding Update and OnApplicationQuit gives
    /// 2 | 8 = 10.
    /// </summary>
    [Flags]
    private enum Callbacks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
        Application = 8,
    }

    /// <summary>
    /// Registration comes before activation, so the component has joined its lists when awake runs.
    /// Under an inactive object only the registration happens, and awake waits until the object is
    /// activated.
    /// </summary>
    public void ComponentAdded(Component component)
    {
        Register(component);
        if (component.GameObject.ActiveInHierarchy)
            Activate(component);
    }

    /// <summary>Puts a component on the update lists its type needs, without calling anything.</summary>
    public void Register(Component component)
    {
        if (component is Transform)
            return;
        var flags = CallbacksOf(component.GetType());
        if (flags.HasFlag(Callbacks.FixedUpdate))
            fixedUpdates.Add(component);
        if (flags.HasFlag(Callbacks.Update))
            updates.Add(component);
        if (flags.HasFlag(Callbacks.LateUpdate))
            lateUpdates.Add(component);
        if (flags.HasFlag(Callbacks.Application))
            applicationListeners.Add(component);
    }

    /// <summary>Runs awake and enable on every component of a freshly built tree that is active.</summary>
    public void ActivateBuilt(GameObject root)
    {
        if (!root.ActiveInHierarchy)
            return;
        // Copies of the lists are walked because awake or enable may add components or children. A
        // parent's components are done before its children, and a child switched off itself is
        // skipped with all below it until it is switched on.
        foreach (var component in root.ComponentList.ToArray())
            if (component is not Transform)
                Activate(component);
        foreach (var child in root.Transform.ChildList.ToArray())
            if (child.GameObject.ActiveSelf)
                ActivateBuilt(child.GameObject);
    }

    public void HierarchyActivationChanged(GameObject root, bool nowActive)
    {
        if (IsUI(root))
            engine.UI.ActivationChanged(root);
        if (nowActive)
        {
            ActivateBuilt(root);
            return;
        }
        Deactivate(root);
    }

    private void Deactivate(GameObject go)
    {
        foreach (var component in go.ComponentList.ToArray())
        {
            engine.Routines.StopAll(component);
            if (component.EnableCalled)
                Disable(component);
        }
        // Children that are off themselves were already inactive, so they are not disabled again.
        foreach (var child in go.Transform.ChildList.ToArray())
            if (child.GameObject.ActiveSelf)
                Deactivate(child.GameObject);
    }

    public void EnabledChanged(Component component)
    {
        if (component.Enabled)
        {
            // Before awake nothing happens here, because Activate tests Enabled itself once awake
            // has run. Under an inactive object the enable likewise waits for ActivateBuilt.
            if (component.Awakened && !component.EnableCalled && component.GameObject.ActiveInHierarchy)
                Enable(component);
        }
        else if (component.EnableCalled)
        {
            Disable(component);
        }
    }

    private void Activate(Component component)
    {
        if (!component.IsAlive)
            return;
        // Awakened is set before the call, so awake is not repeated even if it throws or leads
        // back here.
        if (!component.Awakened)
        {
            component.Awakened = true;
            Invoke(component, static c => c.Awake());
        }
        // The state is read again because awake may have destroyed, disabled or deactivated the
        // component. It may also have switched Enabled off and on, in which case EnabledChanged
        // has already called Enable and EnableCalled stops a second one.
        if (component.IsAlive && component.Enabled && !component.EnableCalled && component.GameObject.ActiveInHierarchy)
            Enable(component);
    }

    // What the UI keeps between frames (layout, raycast hits, draw order) hears of every change to a UI object.
    private static bool IsUI(GameObject go) => go.Transform is RectTransform || go.Transform.Parent is RectTransform;

    private void UIComponentChanged(Component component)
    {
        if (component.GameObjectOrNull is { } go && IsUI(go))
            engine.UI.ComponentChanged(component);
    }

    private void Enable(Component component)
    {
        // Set first, so that an enable callback which disables its own component gets a matching
        // OnDisable through EnabledChanged.
        component.EnableCalled = true;
        UIComponentChanged(component);
        Invoke(component, static c => c.OnEnable());
        // Start runs once in a component's life, so later enables queue nothing. One that switched
        // itself off in OnEnable is still queued here, and RunStarts passes over it.
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            pendingStarts.Add(component);
        }
    }

    private void Disable(Component component)
    {
        component.EnableCalled = false;
        UIComponentChanged(component);
        Invoke(component, static c => c.OnDisable());
    }

    /// <summary>Starts every component enabled since the last frame, including ones enabled by those starts.</summary>
    public void RunStarts()
    {
        // Walked by index with Count read anew, since a start may append to the list. With two
        // waiting, if the first start enables a third component, Count becomes 3 and the third is
        // reached in this same call.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var component = pendingStarts[i];
            // Cleared even when the start is skipped, so that a component disabled by now is
            // queued again by its next Enable.
            component.StartQueued = false;
            if (component.Started || !component.IsActiveAndEnabled)
                continue;
            component.Started = true;
            Invoke(component, static c => c.Start());
        }
        pendingStarts.Clear();
    }

    public void RunFixedUpdates() => Run<FixedUpdatePhase>(fixedUpdates);

    public void RunUpdates() => Run<UpdatePhase>(updates);

    public void RunLateUpdates() => Run<LateUpdatePhase>(lateUpdates);

    // One walk per phase, compiled for each: the callback is called without a test of the phase per component.
    private interface IPhase
    {
        static abstract void Call(Component component);
    }

    private struct FixedUpdatePhase : IPhase
    {
        public static void Call(Component component) => component.FixedUpdate();
    }

    private struct UpdatePhase : IPhase
    {
        public static void Call(Component component) => component.Update();
    }

    private struct LateUpdatePhase : IPhase
    {
        public static void Call(Component component) => component.LateUpdate();
    }

    // The per-frame walks call the callback straight, not through a delegate: they run for every component, every
    // frame. The handler stands outside the loop, which an exception leaves and re-enters after the component that threw.
    private void Run<TPhase>(UpdateList list) where TPhase : struct, IPhase
    {
        // From here additions go to the list's pending part. That keeps the span below valid, as a
        // List must not grow or shrink while a span over its array is in use.
        list.BeginIteration();
        // The list does not change while it is walked (additions wait, removals too), so the walk reads its array.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Items);
        var i = 0;
        while (i < items.Length)
        {
            try
            {
                for (; i < items.Length; i++)
                {
                    var component = items[i];
                    // A flag instead of a climb to the root: see Component.Updatable.
                    if (component.Updatable)
                        TPhase.Call(component);
                }
            }
            catch (Exception ex)
            {
                // The index still points at the component that threw, because the for loop had not
                // stepped on. If index 2 of 5 throws, it is logged, i becomes 3 and the walk goes
                // on with 3 and 4.
                engine.Log.Exception(ex, items[i]);
                i++;
            }
        }
        list.EndIteration();
    }

    /// <summary>
    /// The listeners are copied first since a callback may add or destroy components.
    /// IsActiveAndEnabled is tested just before the call, so one disabled by an earlier listener is
    /// left out.
    /// </summary>
    public void NotifyApplication(Action<Component> callback)
    {
        foreach (var component in applicationListeners.ToArray())
            if (component.IsActiveAndEnabled)
                Invoke(component, callback);
    }

    public void Destroy(GameObject go)
    {
        // Must come before the detach below, because IsUI looks at the parent as well as the
        // object's own transform.
        if (IsUI(go))
            engine.UI.Destroying(go);
        // The whole tree counts as dead from here on, while its disable and destroy callbacks wait
        // for FlushDestroyed.
        MarkDestroyed(go);
        if (go.Transform.Parent is null)
            engine.Scenes.RemoveRoot(go);
        else
            go.Transform.DetachForDestroy();
        destroyedObjects.Add(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsAlive = false;
        foreach (var component in go.ComponentList)
        {
            engine.Routines.StopAll(component);
            component.Destroyed = true;
        }
        foreach (var child in go.Transform.ChildList)
            if (child.GameObject.IsAlive)
                MarkDestroyed(child.GameObject);
    }

    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            engine.Log.Error($"A transform cannot be destroyed on its own; destroy '{component.Name}' instead.", component);
            return;
        }
        engine.Routines.StopAll(component);
        component.Destroyed = true;
        UIComponentChanged(component);
        destroyedComponents.Add(component);
    }

    /// <summary>Runs disable and destroy for everything destroyed since the last call, children before parents.</summary>
    public void FlushDestroyed()
    {
        if (destroyedObjects.Count == 0 && destroyedComponents.Count == 0)
            return;
        // Callbacks may destroy more; keep going until nothing is left.
        for (var guard = 0; guard < 64 && (destroyedObjects.Count > 0 || destroyedComponents.Count > 0); guard++)
        {
            // A round takes what is queued and empties the lists, so that whatever these callbacks
            // destroy forms the next round. After 64 rounds the loop ends, and what remains stays
            // queued for the next call.
            var objects = destroyedObjects.ToArray();
            destroyedObjects.Clear();
            var components = destroyedComponents.ToArray();
            destroyedComponents.Clear();
            foreach (var component in components)
            {
                Finish(component);
                component.GameObject.RemoveComponent(component);
            }
            foreach (var go in objects)
                FinishTree(go);
        }
        fixedUpdates.RemoveDestroyed();
        updates.RemoveDestroyed();
        lateUpdates.RemoveDestroyed();
        applicationListeners.RemoveAll(static c => c.Destroyed || !c.GameObject.IsAlive);
    }

    /// <summary>Destroys every object of every scene now, as the engine shuts down.</summary>
    public void DestroyAll()
    {
        foreach (var scene in engine.Scenes.AllScenes().ToArray())
            foreach (var root in scene.RootList.ToArray())
                if (root.IsAlive)
                    Destroy(root);
        FlushDestroyed();
    }

    private void FinishTree(GameObject go)
    {
        // Children first, so a parent's OnDestroy runs after those of its descendants.
        foreach (var child in go.Transform.ChildList.ToArray())
            FinishTree(child.GameObject);
        foreach (var component in go.ComponentList)
            Finish(component);
    }

    private void Finish(Component component)
    {
        if (component is Transform)
            return;
        // Clearing the flag before its callback makes a second Finish on the same component do
        // nothing. A component that was not awakened gets neither callback, and one that is awake
        // but disabled gets only OnDestroy.
        if (component.EnableCalled)
        {
            component.EnableCalled = false;
            Invoke(component, static c => c.OnDisable());
        }
        if (component.Awakened)
        {
            component.Awakened = false;
            Invoke(component, static c => c.OnDestroy());
        }
    }

    /// <summary>
    /// Logs the exception against its component and returns normally, so the caller's walk goes on.
    /// </summary>
    private void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, component);
        }
    }

    private Callbacks CallbacksOf(Type type)
    {
        if (callbacksByType.TryGetValue(type, out var flags))
            return flags;
        flags = Callbacks.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
            flags |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update)))
            flags |= Callbacks.Update;
        if (Overrides(type, nameof(Component.LateUpdate)))
            flags |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)) || Overrides(type, nameof(Component.OnApplicationQuit)))
            flags |= Callbacks.Application;
        callbacksByType[type] = flags;
        return flags;
    }

    /// <summary>
    /// Tells whether a type replaces one of Component's virtual methods. GetMethod finds the most
    /// derived version and GetBaseDefinition follows it back to where it was first declared as
    /// virtual. A method that merely hides the name with new is its own base definition and does
    /// not count.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }

    /// <summary>Components in update order; additions during an iteration wait for the next one.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component> pending = new();
        private bool iterating;

        public List<Component> Items { get; } = new();

        public void Add(Component component)
        {
            // Inserting now would shift or reallocate the array the walk is reading.
            if (iterating)
                pending.Add(component);
            else
                Insert(component);
        }

        public void BeginIteration() => iterating = true;

        public void EndIteration()
        {
            iterating = false;
            foreach (var component in pending)
                Insert(component);
            pending.Clear();
        }

        // Not during a walk (everything destroyed from inside an update, as the engine shuts down): destroyed
        // components are skipped by the walk and leave at the next flush.
        public void RemoveDestroyed()
        {
            if (!iterating)
                Items.RemoveAll(static c => c.Destroyed || !c.GameObject.IsAlive);
        }

        private void Insert(Component component)
        {
            // Steps back past items that sort later and stops at the first that does not, which
            // keeps Items sorted. With orders 0, 0, 5 and a new 0 of higher Sequence, index goes
            // from 3 to 2 and the item lands before the 5.
            var index = Items.Count;
            while (index > 0 && Compare(Items[index - 1], component) > 0)
                index--;
            Items.Insert(index, component);
        }

        private static int Compare(Component a, Component b)
        {
            // Sequence breaks ties, so components of equal UpdateOrder run in rising Sequence.
            var order = a.UpdateOrder.CompareTo(b.UpdateOrder);
            return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
