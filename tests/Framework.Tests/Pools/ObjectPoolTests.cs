/*
 * Checks the object pools and the managed queue: which object comes out next, what the callbacks
 * see and how the counts move. The plain pool tests build their pool through a spy that records
 * creations, resets and destructions, so a test compares the pool's numbers with what really
 * happened to the objects. The queue tests need no set-up beyond filling a queue. The template and
 * component pools work on live game objects, so their tests bind an engine for the length of a
 * test and share the "Engine" collection, which keeps them from running alongside its other tests.
 */
using Runtime;
using Runtime.Scenes;
using Veltrane;

namespace Framework.Tests.Pools;

[ParallelSafe]
public sealed class ObjectPoolTests
{
    private sealed class Item;

    /// <summary>
    /// The callbacks write into the spy that built the pool, so a test that wants clean counts
    /// takes a new spy. Calls keeps the order of resets and destructions, which a pair of counters
    /// would lose.
    /// </summary>
    private sealed class Spy
    {
        public readonly List<string> Calls = new();
        public int Created;

        /// <summary>
        /// A cap of 0 does not mean "keep nothing": the tests that use the default get their
        /// released objects back.
        /// </summary>
        public ObjectPool<Item> Pool(uint cap = 0)
        {
            var pool = new ObjectPool<Item>(
                () => { Created++; return new Item(); },
                item => Calls.Add("destroy"),
                item => Calls.Add("reset"));
            pool.MaximumInactiveElements = cap;
            return pool;
        }
    }

    [Fact]
    public void Released_objects_are_reused_last_in_first_out()
    {
        var spy = new Spy();
        var pool = spy.Pool();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // b was released last, so it comes out first. Created staying at 2 shows that neither Get
        // made a new object.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, spy.Created);
        Assert.Equal((2, 2, 0), (pool.Count, pool.Active, pool.Inactive));
    }

    [Fact]
    public void Double_and_foreign_releases_are_ignored()
    {
        var spy = new Spy();
        var pool = spy.Pool();
        var a = pool.Get();
        pool.Release(a);
        // Neither this nor the foreign release below reaches the reset callback, so Calls holds a
        // single "reset".
        pool.Release(a);
        pool.Release(new Item());
        Assert.Equal(1, pool.Inactive);
        Assert.Equal(["reset"], spy.Calls);
        Assert.Same(a, pool.Get());
        // Had the double release stored a twice, this second Get would hand the same object to two
        // users.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Over_the_cap_a_released_object_is_reset_then_destroyed_and_still_counted()
    {
        var spy = new Spy();
        var pool = spy.Pool(cap: 2);
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };
        foreach (var item in items)
            pool.Release(item);
        // The first two releases fill the cap of 2. The third object is still reset before it is
        // destroyed, so the destroy callback sees it in its reset state.
        Assert.Equal(["reset", "reset", "reset", "destroy"], spy.Calls);
        Assert.Equal(2, pool.Inactive);
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void Populate_counts_inactive_objects_only_and_the_initial_size_populates()
    {
        var spy = new Spy();
        var pool = spy.Pool();
        // Both lines move the same object out and back in, which is why one inactive object is
        // left and not two.
        pool.Release(pool.Get());
        pool.Release(pool.Get());
        Assert.Equal(1, pool.Inactive);
        // One Get reuses the inactive object and the other creates, leaving 2 active and 0
        // inactive. Populate(5) then adds five; if active objects counted, it would add three.
        pool.Get();
        pool.Get();
        pool.Populate(5);
        Assert.Equal(5, pool.Inactive);
        // Asking for fewer than are held removes nothing.
        pool.Populate(1);
        Assert.Equal(5, pool.Inactive);

        // The third argument is the initial size: four objects exist, all inactive, before any
        // Get.
        var sized = new ObjectPool<Item>(() => new Item(), null, 4);
        Assert.Equal((4, 4), (sized.Count, sized.Inactive));
    }

    [Fact]
    public void Clear_destroys_inactive_objects_and_objects_in_use_can_still_come_back()
    {
        var spy = new Spy();
        var pool = spy.Pool();
        var inUse = pool.Get();
        // inUse is still out, so this Get has to create a second object, the one that Clear
        // destroys.
        pool.Release(pool.Get());
        pool.Clear();
        Assert.Equal(["reset", "destroy"], spy.Calls);
        // Clear also drops the object in use from the count. Its later release is nevertheless
        // accepted, unlike that of an object the pool never made.
        Assert.Equal(0, pool.Count);
        pool.Release(inUse);
        Assert.Equal(1, pool.Inactive);
        Assert.Same(inUse, pool.Get());
    }

    [Fact]
    public void Failures_of_the_creator_reach_the_caller()
    {
        var pool = new ObjectPool<Item>(() => throw new InvalidOperationException("no"), null);
        Assert.Throws<InvalidOperationException>(() => pool.Get());
        // A creator that throws must leave no trace in the count.
        Assert.Equal(0, pool.Count);
    }
}

[ParallelSafe]
public sealed class ManagedQueueTests
{
    [Fact]
    public void Is_first_in_first_out_and_removes_from_the_middle()
    {
        var queue = new ManagedQueue<int>();
        foreach (var i in new[] { 1, 2, 3, 2, 4 })
            queue.Enqueue(i);
        // Remove takes out the first match only: 1, 2, 3, 2, 4 becomes 1, 3, 2, 4. Peek leaves the
        // head in place, so the Dequeue after it returns the same 1 and leaves three.
        Assert.True(queue.Remove(2));
        Assert.False(queue.Remove(9));
        Assert.Equal([1, 3, 2, 4], queue);
        Assert.Equal(1, queue.Peek());
        Assert.Equal(1, queue.Dequeue());
        Assert.Equal(3, queue.Count);
    }

    [Fact]
    public void RemoveAllMatching_keeps_the_order_of_the_rest()
    {
        var queue = new ManagedQueue<string>();
        foreach (var s in new[] { "x1", "a", "b", "x2" })
            queue.Enqueue(s);
        queue.RemoveAllMatching(s => s.StartsWith('x'));
        Assert.Equal(["a", "b"], queue);
    }

    [Fact]
    public void Dequeue_of_an_empty_queue_says_to_check_Count()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new ManagedQueue<int>().Dequeue());
        Assert.Contains("Count", error.Message);
    }
}

[Collection("Engine")]
public sealed class EngineObjectPoolTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so no game object is carried from one test
    /// to the next.
    /// </summary>
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;

    public void Dispose() => bound.Dispose();

    private sealed class Marker : Component;

    [Fact]
    public void An_inactive_object_destroyed_from_outside_is_skipped_by_Get()
    {
        var taken = new List<GameObject>();
        var template = new GameObject("Coin");
        var pool = new TemplateObjectPool(template, objectTaken: taken.Add);
        var first = pool.Get();
        var second = pool.Get();
        // first is released last and would be next out. Destroying it behind the pool's back makes
        // Get drop it, hand out second and lower the count to 1; objectTaken is not called for the
        // dead object.
        pool.Release(second);
        pool.Release(first);
        GameObject.Destroy(first);
        Assert.Same(second, pool.Get());
        Assert.Equal(1, pool.Count);
        Assert.Equal([first, second, second], taken);
    }

    [Fact]
    public void Template_copies_keep_the_name_go_under_the_parent_and_can_take_the_template_scale()
    {
        var template = new GameObject("Coin");
        template.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        // The position is set away from zero to show that a copy does not take it, while the scale
        // is taken because applyTemplateScale is on.
        template.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var parent = new GameObject("Parent");
        var pool = new TemplateObjectPool(template, parent, applyTemplateScale: true);
        var copy = pool.Get();
        Assert.Equal("Coin", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.Position);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
    }

    [Fact]
    public void Typed_template_pool_hands_out_the_component_and_refuses_a_template_without_it()
    {
        var template = new GameObject("Coin");
        template.AddComponent<Marker>();
        var created = new List<Marker>();
        var pool = new TemplateObjectPool<Marker>(template, objectCreated: created.Add);
        var marker = pool.Get();
        Assert.Equal([marker], created);
        pool.Release(marker);
        Assert.Equal(1, pool.Inactive);

        var bare = new GameObject("Bare");
        var error = Assert.Throws<ArgumentException>(() => new TemplateObjectPool<Marker>(bare));
        Assert.Contains(typeof(Marker).FullName!, error.Message);
        // The cast picks the constructor that takes a game object. The next line uses the one that
        // takes a path and a loader, where a loader returning null counts as a missing resource.
        Assert.Throws<ArgumentException>(() => new TemplateObjectPool((GameObject?)null));
        var missing = Assert.Throws<ArgumentException>(() => new TemplateObjectPool("Pools/Missing", _ => null));
        Assert.StartsWith("Resource Load Exception. The resource under Pools/Missing can't be found!", missing.Message);
    }

    [Fact]
    public void A_component_pool_puts_every_component_on_one_container()
    {
        var pool = new ComponentObjectPool<Marker>();
        var a = pool.Get();
        var b = pool.Get();
        Assert.Same(a.GameObject, b.GameObject);
        Assert.Same(pool.ContainerObject, a.GameObject);
        Assert.Equal(typeof(ComponentObjectPool<Marker>).FullName + "Root", pool.ContainerObject.Name);
        // Clear may destroy only the released component. The container they share has to survive,
        // or b, still in use, would die with it.
        pool.Release(a);
        pool.Clear();
        Assert.False(a.IsAlive);
        Assert.True(b.IsAlive);
    }
}
