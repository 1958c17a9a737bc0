/*
 * Pins when components get their callbacks and what the object queries return as objects are
 * created, switched off, moved, copied and destroyed. Most tests attach Spy components, whose
 * callbacks land in the shared Journal, then run frames by hand and compare the entries that Of
 * picks out for one object. Spies update in the order they were created, and several tests rely on
 * this to let one object act on another in the middle of an update walk. Clearing the Journal
 * marks the point from which a test starts to count, so it has to come after the setup frames.
 */
using Runtime.Logging;
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_frame_order_with_start_before_the_first_fixed_update()
    {
        new GameObject("a").AddComponent<Spy>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, Of("a"));

        // The 0.02 s frame owes one fixed step and the 0.01 s frame after it owes none, so
        // FixedUpdate appears once, between Start and the first Update.
        Engine.Frame(0.02f);
        Engine.Frame(0.01f);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "Update", "LateUpdate" }, Of("a"));
    }

    [Fact]
    public void An_object_created_during_an_update_starts_and_updates_from_the_next_frame()
    {
        NoFixedSteps();
        var spawner = new GameObject("spawner").AddComponent<Spy>();
        GameObject? child = null;
        // The ??= creates the child in the first update only; without it the second frame would
        // make another object called "late" and double the entries.
        spawner.OnUpdate = _ => child ??= new GameObject("late", typeof(Spy));

        Engine.Frame(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Of("late"));

        Engine.Frame(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Of("late"));
    }

    [Fact]
    public void Disabling_during_an_update_stops_updates_but_keeps_the_object()
    {
        NoFixedSteps();
        var first = new GameObject("first").AddComponent<Spy>();
        var second = new GameObject("second").AddComponent<Spy>();
        Engine.Frame(0.01f);
        // The first spy updates before the second, so the second is switched off before its own
        // turn in the same frame. An Update entry for it would mean the walk still used a
        // component that had been disabled.
        first.OnUpdate = _ => second.Enabled = false;
        Journal.Clear();

        Engine.Frame(0.01f);
        Engine.Frame(0.01f);

        Assert.Equal(new[] { "OnDisable" }, Of("second"));
        Assert.True(second.IsAlive);
        second.Enabled = true;
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, Of("second"));
    }

    [Fact]
    public void A_destroyed_object_leaves_every_query_at_once_and_gets_its_callbacks_at_the_end_of_the_frame()
    {
        NoFixedSteps();
        // The killer updates first, so the victim would update later in the same frame if it were still alive.
        var killer = new GameObject("killer").AddComponent<Spy>();
        var parent = new GameObject("parent");
        var victim = new GameObject("victim");
        victim.Transform.SetParent(parent.Transform);
        victim.AddComponent<Spy>();
        Engine.Frame(0.01f);
        var seenDuringFrame = new List<string>();
        killer.OnUpdate = _ =>
        {
            GameObject.Destroy(victim);
            seenDuringFrame.Add($"alive={victim.IsAlive}");
            seenDuringFrame.Add($"find={GameObject.Find("victim") is not null}");
            seenDuringFrame.Add($"children={parent.Transform.ChildCount}");
            seenDuringFrame.Add($"component={victim.GetComponent<Spy>() is not null}");
            // The one Spy still found is the killer's own.
            seenDuringFrame.Add($"byType={Engine.FindObjectsOfType<Spy>().Count}");
            seenDuringFrame.Add($"destroyCalled={Of("victim").Contains("OnDestroy")}");
        };
        // Added behind the checks, this handler runs last and clears OnUpdate, so the whole set
        // runs in one frame only. The call in progress still completes, because a delegate's
        // invocation list does not change while it runs.
        killer.OnUpdate += k => k.OnUpdate = null;
        Journal.Clear();

        Engine.Frame(0.01f);

        // The last entry shows that OnDestroy had not run straight after Destroy; the next
        // assertion shows that it had by the time Frame returned.
        Assert.Equal(new[] { "alive=False", "find=False", "children=0", "component=False", "byType=1", "destroyCalled=False" }, seenDuringFrame);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Of("victim"));

        // Every call on the destroyed object is safe and changes nothing.
        victim.SetActive(false);
        victim.Transform.SetParent(parent.Transform);
        victim.Transform.Position = System.Numerics.Vector3.One;
        GameObject.Destroy(victim);
        Assert.Null(victim.GetComponentInChildren<Spy>());
        Engine.Frame(0.01f);
        // The list is the same as before the extra calls and frame, so a second Destroy brings no
        // second round of callbacks.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Of("victim"));
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Children_get_their_destroy_callbacks_before_their_parents()
    {
        var root = new GameObject("root", typeof(Spy));
        var child = new GameObject("child", typeof(Spy));
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild", typeof(Spy));
        grandchild.Transform.SetParent(child.Transform);
        Journal.Clear();

        GameObject.Destroy(root);
        Engine.Frame(0.01f);

        // The deepest object goes first, and each one gets OnDisable and OnDestroy together before
        // the walk moves up to its parent.
        Assert.Equal(new[] { "grandchild.OnDisable", "grandchild.OnDestroy", "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, Journal);
    }

    [Fact]
    public void Awake_and_enable_wait_for_the_first_activation_of_an_inactive_object()
    {
        NoFixedSteps();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var go = new GameObject("inactive");
        go.Transform.SetParent(parent.Transform);
        var spy = go.AddComponent<Spy>();
        Engine.Frame(0.01f);
        // The object is active itself, but its inactive parent is enough to hold back Awake.
        Assert.Empty(Of("inactive"));
        Assert.False(spy.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Of("inactive"));
        Engine.Frame(0.01f);
        parent.SetActive(false);
        parent.SetActive(true);

        // Switching the parent off and on again adds only OnDisable and OnEnable; Awake and Start
        // happen once in a component's life.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable" }, Of("inactive"));
    }

    [Fact]
    public void Instantiate_builds_the_whole_copy_before_awake_and_points_references_at_the_copy()
    {
        var original = new GameObject("ball");
        var child = new GameObject("shadow");
        child.Transform.SetParent(original.Transform);
        var linker = original.AddComponent<Linker>();
        linker.Target = child;
        linker.Values = new List<int> { 1, 2 };
        // The copy of an inactive object is inactive too, so its Awake waits for SetActive below,
        // when its children and references are in place.
        original.SetActive(false);

        var copy = Engine.Instantiate(original);
        Assert.Equal("ball", copy.Name);
        copy.SetActive(true);

        var copied = copy.GetComponent<Linker>()!;
        // The reference pointed at the original's child, so it must have been remapped to the
        // matching child of the copy.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Target);
        Assert.True(copied.TargetHadChildAtAwake);
        // A different list with equal contents: changing the copy's values must not touch the
        // original's.
        Assert.NotSame(linker.Values, copied.Values);
        Assert.Equal(new[] { 1, 2 }, copied.Values);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        var logged = new List<LogEntry>();
        Engine.Log.Logged += logged.Add;
        var bad = new GameObject("bad").AddComponent<Spy>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Spy>();

        Engine.Frame(0.01f);
        Engine.Frame(0.01f);

        Assert.Equal(2, Of("good").Count(e => e == "Update"));
        // The spy that throws in Update still gets LateUpdate in both frames, so an exception
        // neither disables the component nor ends its frame.
        Assert.Equal(2, Of("bad").Count(e => e == "LateUpdate"));
        Assert.Contains(logged, e => e.Type == LogType.Exception && e.Context == bad && e.Message.Contains("boom"));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("object switched off")]
    [InlineData("parent switched off")]
    [InlineData("moved under a switched-off parent")]
    [InlineData("destroyed")]
    public void A_component_switched_off_by_an_earlier_update_is_skipped_in_that_walk_and_back_when_switched_on(string how)
    {
        // Created first, so it updates first and switches the later spy off in the middle of the walk.
        var first = new GameObject("first").AddComponent<Spy>();
        var parent = new GameObject("parent");
        var off = new GameObject("off-parent");
        off.SetActive(false);
        var later = new GameObject("later");
        later.Transform.SetParent(parent.Transform);
        var spy = later.AddComponent<Spy>();
        Engine.Frame(0.01f);
        // The handler removes itself first, so the switch happens once and cannot undo the
        // switching back on further down.
        first.OnUpdate = _ =>
        {
            first.OnUpdate = null;
            switch (how)
            {
                case "disabled": spy.Enabled = false; break;
                case "object switched off": later.SetActive(false); break;
                case "parent switched off": parent.SetActive(false); break;
                case "moved under a switched-off parent": later.Transform.SetParent(off.Transform); break;
                case "destroyed": GameObject.Destroy(later); break;
            }
        };
        Journal.Clear();
        Engine.Frame(0.01f);
        Engine.Frame(0.01f);
        // OnDestroy belongs to the "destroyed" case alone, and FixedUpdate depends on how the
        // frame times add up, so both are left out to give all five cases one expected list.
        Assert.Equal(["OnDisable"], Of("later").Where(e => e is not ("OnDestroy" or "FixedUpdate")));

        Journal.Clear();
        switch (how)
        {
            case "disabled": spy.Enabled = true; break;
            case "object switched off": later.SetActive(true); break;
            case "parent switched off": parent.SetActive(true); break;
            case "moved under a switched-off parent": later.Transform.SetParent(parent.Transform); break;
            // A destroyed object cannot be switched back on, so this case ends here.
            case "destroyed": return;
        }
        Engine.Frame(0.01f);
        // No Awake or Start appears, because the component had already started in the setup frame.
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], Of("later").Where(e => e is not "FixedUpdate"));
    }

    [Fact]
    public void Queries_find_components_in_children_parents_and_scenes_with_and_without_inactive_ones()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Host>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Host>());
        Assert.NotNull(root.GetComponentInChildren<Host>(includeInactive: true));
        Assert.Empty(Engine.FindObjectsOfType<Host>());
        Assert.Single(Engine.FindObjectsOfType<Host>(includeInactive: true));
        // The search begins at the object itself. Without the flag the inactive object is passed
        // over and the root's Transform is found; with it, the object's own Transform is the first
        // match.
        Assert.Same(root.Transform, hidden.GetComponentInParent<Transform>());
        Assert.Same(hidden.Transform, hidden.GetComponentInParent<Transform>(includeInactive: true));
        // A path finds nothing while the object it names is inactive, even though its root is
        // active.
        Assert.Null(GameObject.Find("root/hidden"));
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.Find("root/hidden"));
    }

    [Fact]
    public void Kept_roots_move_to_their_own_scene_and_children_follow_their_root()
    {
        var root = new GameObject("keeper");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        root.KeepAcrossLoads();

        // Only the root is told to stay; the child reports the same scene because it belongs to
        // that root, and Find searches the keep scene as well.
        Assert.Equal(SceneManager.KeepSceneName, root.Scene.Name);
        Assert.Same(root.Scene, child.Scene);
        Assert.DoesNotContain(root, Engine.Scenes.ActiveScene.GetRootGameObjects());
        Assert.Same(root, GameObject.Find("keeper"));
    }

    /// <summary>
    /// Sets a fixed step far longer than the few 0.01 s frames these tests run, so FixedUpdate
    /// stays out of the exact lists. It has to be called before the first frame.
    /// </summary>
    private void NoFixedSteps() => Engine.Time.FixedDeltaTime = 100f;

    /// <summary>
    /// Carries an object reference and a list for the Instantiate test, and records in Awake
    /// whether the reference already pointed at a child of its own object. On the original, Awake
    /// runs inside AddComponent, before Target is set, and stores false, so true on the copy can
    /// only come from the copy's own Awake.
    /// </summary>
    public sealed class Linker : Component
    {
        public GameObject? Target;
        public List<int> Values = new();
        [NonSerialized] public bool TargetHadChildAtAwake;

        protected internal override void Awake() => TargetHadChildAtAwake = Target is not null && Target.Transform.Parent == Transform;
    }
}
