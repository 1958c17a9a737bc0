using Controllers;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.Vanity;
using Tarvik.EventBus;
using Vanities;

namespace Game.Tests.Characters;

/// <summary>A catalogue of the shipped items, an asset source that can hold, fail or refuse keys, and characters to dress.</summary>
public sealed class DressingRig : IDisposable
{
    public readonly BodyRig Bodies = new();
    public readonly FakeVanities Vanities = new();
    public readonly HeldSource Source = new();
    public readonly List<(string Reason, string Place, string Item, string Slot)> Reports = new();
    public readonly List<AssetLoadHandle> HandedOver = new();
    public readonly VanityExtensionService Extension = new();
    private readonly SynchronizationContext? previousContext;

    public DressingRig()
    {
        AddressableAssets.Source = Source;
        // Dressings start outside frames here, as from a test: their continuations come back through the frame loop.
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        VanityController.ReportSink = (r, p, i, s) => Reports.Add((r, p, i, s));
        Extension.Initialize();
        // Frames here are not paced by real time, so the podium's time-out would fire on a loaded machine before a
        // worker's read ends; the tests of the time-out turn it back on.
        Extension.Config!.enableVanityLoadingTimeout = false;
        Bus = new GameObject("Bus").AddComponent<EventBus>();
        Bus.Initialize();
        Bus.Register<AddClearableOperationHandleEvent>(e => HandedOver.Add(e.op!));
        VanityController.ServicesOverride = c => c.UseServices(Vanities, null, Extension, Bus);
    }

    public EventBus Bus { get; }

    public Runtime.Engine Engine => Bodies.Engine;

    public void Dispose()
    {
        AddressableAssets.Source = null!;
        SynchronizationContext.SetSynchronizationContext(previousContext);
        VanityController.ReportSink = null;
        VanityController.ServicesOverride = null;
        Bodies.Dispose();
    }

    public VanityController Character(bool podium = false, bool menu = false)
    {
        var go = new GameObject("Character");
        var controller = go.AddComponent<VanityController>();
        controller.PodiumController = podium;
        controller.MenuController = menu;
        return controller;
    }

    public static SerializedDictionary<string, string> Set(params (string Slot, string Id)[] entries)
    {
        var set = new SerializedDictionary<string, string>();
        foreach (var (slot, id) in entries)
            set[slot] = id;
        return set;
    }

    /// <summary>Frames until the task ends: at least <paramref name="minSeconds"/> of frames at 60 per second, then as long as 15 s of real time allow (loads run on workers).</summary>
    public void Run(Task task, float minSeconds = 10f)
    {
        var deadline = Environment.TickCount64 + 15_000;
        for (var i = 0; !task.IsCompleted && (i < minSeconds * 60 || Environment.TickCount64 < deadline); i++)
            Bodies.Frame();
        Assert.True(task.IsCompleted, "the dressing did not end");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Frames until the task ends, well or not (at most 15 s of real time: loads run on workers).</summary>
    public void Settle(Task task)
    {
        var deadline = Environment.TickCount64 + 15_000;
        while (!task.IsCompleted && Environment.TickCount64 < deadline)
            Bodies.Frame();
    }

    /// <summary>Runs the task to its end and gives its result.</summary>
    public T Result<T>(Task<T> task)
    {
        Run(task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Loads by the shipped key map; keys put on hold wait until released, failed ones end without an asset, refused ones throw.</summary>
    public sealed class HeldSource : IAddressableAssetSource
    {
        private readonly ContentAddressableSource content = new();
        public readonly HashSet<string> Held = new(), Failed = new(), Refused = new();
        public readonly List<string> Keys = new();
        private readonly List<(AssetLoadHandle Handle, AssetLoadHandle Inner)> waiting = new();

        public AssetLoadHandle Load(string key, Type type)
        {
            Keys.Add(key);
            if (Refused.Contains(key))
                throw new InvalidOperationException($"no such key {key}");
            if (Failed.Contains(key))
            {
                var failed = new AssetLoadHandle(key);
                failed.Complete(null, "failed on purpose");
                return failed;
            }
            var inner = content.Load(key, type);
            if (!Held.Contains(key))
                return inner;
            var held = new AssetLoadHandle(key);
            waiting.Add((held, inner));
            return held;
        }

        public void Release(string key)
        {
            Held.Remove(key);
            foreach (var (handle, inner) in waiting.Where(w => w.Handle.Key == key).ToArray())
                inner.Task.ContinueWith(_ => handle.Complete(inner.Result, inner.Error), TaskScheduler.FromCurrentSynchronizationContext());
        }
    }

    /// <summary>The shipped items by slot, with one starter per slot unless taken away.</summary>
    public sealed class FakeVanities : IVanityService
    {
        public readonly Dictionary<string, List<VanityData>> Slots = new()
        {
            ["body"] = [new() { itemId = "body_female", starter = true }, new() { itemId = "body_male" }],
            ["hat"] = [new() { itemId = "hat_cap", starter = true }, new() { itemId = "hat_top" }, new() { itemId = "hat_beanie", forceSkinned = true }],
            ["hairs"] = [new() { itemId = "hair_short", starter = true }, new() { itemId = "hair_bun" }],
            ["head"] = [new() { itemId = "head_round", starter = true }, new() { itemId = "head_long" }],
            ["chest"] = [new() { itemId = "shirt_tee", genderVersion = true, starter = true }, new() { itemId = "shirt_jacket" }],
            ["legs"] = [new() { itemId = "pants_jeans", starter = true }, new() { itemId = "pants_wide" }],
            ["neck_accessory"] = [new() { itemId = "scarf", forceSkinned = true }],
            ["skinColor"] = [new() { itemId = "skin_tan", color = "#D9A57A", starter = true }, new() { itemId = "skin_bad", color = "tan-ish" }],
            ["eyes"] = [new() { itemId = "eyes_blue", starter = true }],
        };

        public bool IsInitialized => true;

        public void Initialize() { }

        public void Deinitialize() { }

        public VanityData? GetVanityData(string itemId) =>
            string.IsNullOrEmpty(itemId) ? new VanityData() : Slots.Values.SelectMany(v => v).FirstOrDefault(v => v.itemId == itemId);

        public List<VanityData>? GetVanities(string slot) => Slots.GetValueOrDefault(slot);

        /// <summary>The player's set; empty unless a test dresses the player.</summary>
        public SerializedDictionary<string, string> Current = new();

        public SerializedDictionary<string, string> GetCurrentSet()
        {
            var copy = new SerializedDictionary<string, string>();
            foreach (var (slot, id) in Current)
                copy[slot] = id;
            return copy;
        }
    }
}
