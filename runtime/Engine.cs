using Runtime.Content;
using Runtime.Device;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Scenes;
using Runtime.Storage;
using Runtime.Tasks;
using Runtime.Time;

namespace Runtime;

/// <summary>
/// Our engine player: the objects of the loaded scenes, their callbacks, the clocks and the frame. One engine
/// is current at a time, on the thread that created it; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;
    private readonly int mainThreadId;
    private long sequence;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        if (current is { disposed: false })
            throw new InvalidOperationException("An engine is already running; dispose it before creating another.");
        mainThreadId = Environment.CurrentManagedThreadId;
        Log = new EngineLog { EchoToConsole = Options.EchoLog };
        Clock = Options.Clock ?? (Options.Headless ? new ManualTimeProvider() : TimeProvider.System);
        Time = new EngineTime(Clock);
        Random = new EngineRandom(Options.Seed);
        MainThread = new MainThreadContext(Log, mainThreadId, () => Time.InFrame ? Time.FrameCount : int.MinValue);
        Hooks = new FrameHooks(Log);
        Input = new InputState();
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight, Options.ScreenDpi);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tasks = new EngineTasks(this);
        Application = new ApplicationEvents(this);
        Animators = new Animation.AnimatorSystem(this);
        Tweens = new Tweening.TweenManager(this);
        Physics = new Physics.PhysicsWorld(this);
        Types = Options.Types ?? new TypeRegistry();
        ContentManager.RegisterRuntimeTypes(Types);
        var contentSource = ContentManager.OpenSource(Options);
        // Packs mount over the content folder, so every load also finds the files of downloaded packs.
        var layered = new Content.Packs.LayeredContentSource(contentSource);
        Content = new ContentManager(this, layered, Types);
        Resources = new Resources(Content);
        Quality = Rendering.QualitySettings.Load(Resources, Log);
        Audio = new Audio.AudioSystem(this);
        UI = new UI.UISystem(this);
        Storage = new FileStorage(StorageOptions.Folders(Options, contentSource), Options.FileSystem ?? new PhysicalFileSystem(), Log);
        Packs = new Content.Packs.ContentPacks(this, layered);
        Preferences = new Preferences(Storage, Log);
        Device = new DeviceInfo(Options, Preferences, Screen, Log);
        Screenshots = new Rendering.ScreenCapture(this);
        Application.Quitting += SavePreferences;
        current = this;
        Scenes = new SceneManager(this, Options.FirstSceneName);
    }

    /// <summary>The running engine. Throws when none runs or when called off the main thread.</summary>
    public static Engine Current
    {
        get
        {
            var engine = current ?? throw new InvalidOperationException("No engine is running: create an Engine first.");
            if (Environment.CurrentManagedThreadId != engine.mainThreadId)
                throw new InvalidOperationException("The engine is used from a worker thread; post the work to Engine.MainThread instead.");
            return engine;
        }
    }

    /// <summary>The running engine, or null; never throws.</summary>
    public static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }

    public EngineLog Log { get; }

    public TimeProvider Clock { get; }

    /// <summary>The manual clock when the engine runs on one (headless and tests).</summary>
    public ManualTimeProvider? ManualClock => Clock as ManualTimeProvider;

    public EngineTime Time { get; }

    public EngineRandom Random { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public EngineTasks Tasks { get; }

    public InputState Input { get; }

    public ApplicationEvents Application { get; }

    public Screen Screen { get; }

    public Layers Layers { get; } = new();

    public FrameHooks Hooks { get; }

    /// <summary>The one allow-list of types that content, configuration and saves may name.</summary>
    public TypeRegistry Types { get; }

    /// <summary>Content loading: templates, textures, text and fonts by content path.</summary>
    public ContentManager Content { get; }

    /// <summary>Loaded content packs, and the download of packs by content key.</summary>
    public Content.Packs.ContentPacks Packs { get; }

    /// <summary>Assets by path without extension under "content/Resources/".</summary>
    public Resources Resources { get; }

    /// <summary>Sound: sources, listeners, the mixer and its outputs; clips load through <see cref="Resources"/>.</summary>
    public Audio.AudioSystem Audio { get; }

    /// <summary>The file roots and whole-file operations.</summary>
    public FileStorage Storage { get; }

    /// <summary>The persistent key-value preferences of the persistent-data root; saved on quit when changed.</summary>
    public Preferences Preferences { get; }

    public DeviceInfo Device { get; }

    /// <summary>The physics world; its step runs in every fixed step.</summary>
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>The enabled animators, advanced before tweens in the animation step.</summary>
    public Animation.AnimatorSystem Animators { get; }

    /// <summary>The running tweens, advanced in the animation step.</summary>
    public Tweening.TweenManager Tweens { get; }

    /// <summary>The canvas UI: canvases, the layout pass, the event system in use, fonts and clipboard.</summary>
    public UI.UISystem UI { get; }

    /// <summary>The lightmaps renderers point at, merged in by the levels placed.</summary>
    public Rendering.LightmapSettings LightmapSettings { get; } = new();

    /// <summary>The graphics quality level and what it switches.</summary>
    public Rendering.QualitySettings Quality { get; }

    /// <summary>Screenshots of the window, written by the desktop host.</summary>
    public Rendering.ScreenCapture Screenshots { get; }

    /// <summary>The virtual cameras and impulses the camera brains show.</summary>
    public Rendering.Rig.CameraRig CameraRig { get; } = new();

    public MainThreadContext MainThread { get; }

    public bool IsHeadless => Options.Headless;

    public bool IsDisposed => disposed;

    internal Lifecycle Lifecycle { get; }

    internal long NextSequence() => ++sequence;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: input, starts, fixed steps (fixed updates, physics,
    /// fixed waits), updates, routines, the main-thread drain, animation and late updates, layout, drawing,
    /// end-of-frame routines, then destruction.
    /// </summary>
    public void Frame(float dt)
    {
        CheckUsable();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        ManualClock?.Advance(Math.Max(0, float.IsNaN(dt) ? 0 : dt));
        Time.BeginFrame(dt);
        Time.InFrame = true;
        try
        {
            Input.Poll(Time.FrameCount);
            Lifecycle.RunStarts();
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    Lifecycle.RunFixedUpdates();
                    Hooks.RunPhysics(Time.FixedDeltaTime);
                    Routines.ResumeFixedWaits();
                    Tasks.ResumeFixedWaits();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }
            Lifecycle.RunUpdates();
            Routines.ResumeFrameWaits();
            Tasks.ResumeFrameWaits();
            MainThread.Drain(Time.FrameCount);
            Hooks.RunAnimation(Time.DeltaTime);
            Lifecycle.RunLateUpdates();
            Audio.MixFrame();
            Hooks.RunLayout();
            Hooks.RunDraw();
            Routines.ResumeEndOfFrame();
            Tasks.ResumeEndOfFrame();
            Lifecycle.FlushDestroyed();
        }
        finally
        {
            Time.InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Runs frames of a fixed delta.</summary>
    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Frame(dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame(dt);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds; false if it did not within <paramref name="timeout"/> of real time.
    /// For waits on work off the main thread (loads, servers, saves), which no frame count bounds: frames run in
    /// a few microseconds each, faster than a busy machine gives a worker its turn. While the condition does not
    /// hold, the thread rests a millisecond after each frame, so that work gets the processor and a manual clock
    /// does not race far ahead of it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout, float dt = 1f / 60f)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= timeout)
                return false;
            Frame(dt);
            if (!condition())
                Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Moves the manual clock as if the application had been away, without running frames.</summary>
    public void AdvanceRealTime(double seconds)
    {
        var clock = ManualClock ?? throw new InvalidOperationException("Real time can only be advanced on a manual clock (headless engine).");
        clock.Advance(seconds);
    }

    /// <summary>The first active object of the loaded scenes carrying a component of type T.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.RootList)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>An active object by name, or by a path from a root ("Root/Child").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var scene in Scenes.AllScenes())
                foreach (var root in scene.RootList)
                    if (root.Name == rootName && root.ActiveInHierarchy)
                    {
                        var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                        if (t is not null && t.GameObject.ActiveInHierarchy)
                            return t.GameObject;
                    }
            return null;
        }
        return FindFirst(go => go.Name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag) => FindFirst(go => go.Tag == tag);

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.GameObject.Tag == tag)
                list.Add(t.GameObject);
        return list;
    }

    /// <summary>
    /// Copies an object and its children (components and their saved fields; references inside the copy point at
    /// the copy). The copy keeps the original's name; awake and enable run once the whole copy is built.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        CheckUsable();
        var copy = ObjectCloner.Clone(this, original, parent, worldPositionStays);
        Lifecycle.ActivateBuilt(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        CheckUsable();
        var copy = ObjectCloner.Clone(this, original, parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Lifecycle.ActivateBuilt(copy);
        return copy;
    }

    /// <summary>
    /// For builders of object trees (content loading): creates an object without awake or enable; call
    /// <see cref="ActivateBuilt"/> on the root when the tree is complete.
    /// </summary>
    public GameObject CreateUnbuilt(string name, bool rect = false) => new(this, name, rect);

    /// <summary>Adds a component to an object that is being built, without running its callbacks yet.</summary>
    public Component AddUnbuiltComponent(GameObject target, Type type)
    {
        var component = target.CreateComponent(type);
        Lifecycle.Register(component);
        return component;
    }

    /// <summary>Runs awake and enable across a built tree (what <see cref="Instantiate(GameObject, Transform?, bool)"/> does at its end).</summary>
    public void ActivateBuilt(GameObject root) => Lifecycle.ActivateBuilt(root);

    /// <summary>Quits the application, destroys every object with its callbacks, and clears the current engine.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Application.Quit();
            Lifecycle.DestroyAll();
            Physics.Dispose();
            Tasks.CancelAll();
            MainThread.Drain(int.MaxValue);
            Audio.Dispose();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            disposed = true;
            if (current == this)
                current = null;
        }
    }

    private void SavePreferences()
    {
        if (!Preferences.IsDirty)
            return;
        var saved = Preferences.Save();
        if (!saved.Ok)
            Log.Error(saved.Error!);
    }

    private void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException("Engine frames run on the thread that created the engine.");
    }

    private GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, match);
                if (found is not null)
                    return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.IsAlive || !go.ActiveSelf)
            return null;
        if (match(go))
            return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindIn(child.GameObject, match);
            if (found is not null)
                return found;
        }
        return null;
    }
}
