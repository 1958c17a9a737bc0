/*
 * Drives scene loads, unloads and creation frame by frame and checks what is alive, which events
 * were raised and in which frame. LifeProbe components write their callbacks into the journal
 * list, which ties each callback to a frame number. Operations only advance while the engine runs
 * frames, so each test requests one, runs frames until it is done, and then inspects scenes,
 * objects and journal. The failure tests expect an operation to finish with an error text instead
 * of throwing or hanging.
 */
using Runtime.Content;
using Runtime.Scenes;
using Runtime.Tests.Content;

namespace Runtime.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>Scene files are read on a worker thread: a load's wait is bounded by real time, never by frames.</summary>
    public static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(10);

    private readonly Engine engine = TestEngines.Create();
    private readonly List<string> journal = new();

    /// <summary>
    /// The journal is static, so it is pointed at this instance's list before the test body runs.
    /// </summary>
    public SceneLoadingTests() => LifeProbe.Journal = journal;

    public void Dispose()
    {
        // The engine goes first, so a callback raised during its disposal would still find this
        // test's list.
        engine.Dispose();
        LifeProbe.Journal = null;
    }

    [Fact]
    public void An_additive_load_rises_through_progress_builds_in_its_last_frame_and_starts_next_frame()
    {
        var first = engine.Scenes.ActiveScene;
        var operation = engine.Scenes.LoadSceneAsync("Extra", SceneLoadMode.Additive);
        var progress = new List<float> { operation.Progress };
        // This and the flag below start at values the later checks reject, so a handler that was
        // not called makes the test fail.
        var loadedFrame = -1;
        var doneWhenLoaded = true;
        engine.Scenes.SceneLoaded += (scene, mode) =>
        {
            loadedFrame = engine.Time.FrameCount;
            doneWhenLoaded = operation.IsDone;
            Assert.Equal(SceneLoadMode.Additive, mode);
            // The event comes after the new objects were enabled, in the same frame.
            Assert.Contains("Probe:enable@" + engine.Time.FrameCount, journal);
        };
        var frames = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!operation.IsDone && waited.Elapsed < LoadTimeout)
        {
            engine.Frame(1f / 60);
            frames++;
            progress.Add(operation.Progress);
            // Frames run far faster than a file is read; the short sleep gives the worker thread
            // time without spinning.
            if (!operation.IsDone)
                Thread.Sleep(1);
        }

        Assert.True(operation.IsDone);
        Assert.True(frames >= 2, $"the load took {frames} frame(s)");
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(progress, p => p is > 0 and < 1);
        // Equal to its own sorted copy, so progress did not fall between two frames.
        Assert.Equal(progress.Order(), progress);
        // The operation was still unfinished inside the event, yet both belong to the same frame,
        // as the next check shows.
        Assert.False(doneWhenLoaded);
        Assert.Equal(engine.Time.FrameCount, loadedFrame);
        Assert.Equal(["Probe:awake@" + loadedFrame, "Probe:enable@" + loadedFrame], journal);

        // Start is held back until the frame after the build, so it takes one more frame to appear
        // in the journal.
        engine.Frame(1f / 60);
        Assert.Equal("Probe:start@" + (loadedFrame + 1), journal[^1]);

        var scene = operation.Scene!;
        // An additive load leaves the active scene as it was.
        Assert.Same(first, engine.Scenes.ActiveScene);
        Assert.Equal(["Probe", "Scene Post"], scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Same(scene, engine.Find("Scene Post")!.Scene);
        Assert.Equal("Scenes/Extra.json", scene.Path);
    }

    [Fact]
    public void A_single_load_replaces_the_loaded_scenes_and_keeps_roots_kept_across_loads()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<LifeProbe>();
        kept.KeepAcrossLoads();
        var dropped = new GameObject("Dropped");
        dropped.AddComponent<LifeProbe>();
        var old = engine.Scenes.ActiveScene;
        // The local variable does not count as a holder: after the load, the same path has to give
        // a different instance.
        var unusedTemplate = engine.Resources.Load<Template>("Kit/Gate");
        var events = new List<string>();
        // Takes the journal's last entry at the moment of the event, which proves that the old
        // scene's objects were destroyed before it was raised.
        engine.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name + " after " + journal.LastOrDefault());
        engine.Scenes.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);

        var operation = engine.Scenes.LoadSceneAsync("Other");
        Assert.True(engine.RunUntil(() => operation.IsDone, LoadTimeout));

        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.Same(operation.Scene, engine.Scenes.ActiveScene);
        Assert.Equal([operation.Scene!], engine.Scenes.LoadedScenes);
        Assert.False(old.IsLoaded);
        Assert.NotNull(engine.Find("Kept"));
        Assert.NotNull(engine.Find("Other Root"));
        Assert.DoesNotContain(journal, j => j.StartsWith("Kept:disable"));
        // The old scene goes one frame before the new one is finished, hence the frame count minus
        // one.
        Assert.Equal([$"unloaded {old.Name} after Dropped:destroy@{engine.Time.FrameCount - 1}", "loaded Other"], events);
        // A single load releases the assets nothing alive holds any more.
        Assert.NotSame(unusedTemplate, engine.Resources.Load<Template>("Kit/Gate"));
    }

    [Fact]
    public void An_empty_scene_is_created_loaded_with_its_event_and_takes_new_objects_once_active()
    {
        Scene? announced = null;
        engine.Scenes.SceneLoaded += (s, _) => announced = s;

        var empty = engine.Scenes.CreateScene("Empty");

        // No frame has run since the call, so creating a scene raises its event before returning.
        Assert.Same(empty, announced);
        Assert.True(empty.IsLoaded);
        Assert.Empty(empty.GetRootGameObjects());
        Assert.Contains(empty, engine.Scenes.LoadedScenes);
        // The name of a loaded scene cannot be used a second time.
        Assert.Throws<InvalidOperationException>(() => engine.Scenes.CreateScene("Empty"));
        engine.Scenes.SetActiveScene(empty);
        var made = new GameObject("Made");
        Assert.Same(empty, made.Scene);
        Assert.Equal([made], empty.GetRootGameObjects());
    }

    [Fact]
    public void Operations_asked_for_together_run_in_order_so_the_last_single_load_leaves_only_its_scene()
    {
        // Both are requested before any frame runs, so they wait in line; the first is built in
        // full and then replaced by the second.
        var first = engine.Scenes.LoadSceneAsync("Extra");
        var second = engine.Scenes.LoadSceneAsync("Other");
        var order = new List<string>();
        first.Completed += _ => order.Add("first");
        second.Completed += _ => order.Add("second");

        Assert.True(engine.RunUntil(() => second.IsDone, LoadTimeout));
        engine.Frame(1f / 60);

        Assert.Equal(["first", "second"], order);
        Assert.Null(first.Error);
        // The first operation keeps its Scene even though that scene has since been unloaded.
        Assert.False(first.Scene!.IsLoaded);
        Assert.Equal([second.Scene!], engine.Scenes.LoadedScenes);
        Assert.Same(second.Scene, engine.Scenes.ActiveScene);
        Assert.Null(engine.Find("Scene Post"));
        Assert.Contains(journal, j => j.StartsWith("Probe:destroy@"));
    }

    [Fact]
    public void Unloading_the_active_scene_runs_disable_and_destroy_then_the_event_and_makes_another_active()
    {
        var load = engine.Scenes.LoadSceneAsync("Extra", SceneLoadMode.Additive);
        Assert.True(engine.RunUntil(() => load.IsDone, LoadTimeout));
        var extra = load.Scene!;
        engine.Scenes.SetActiveScene(extra);
        var unloadedAfter = "";
        // Joins the journal as it stands when the event is raised, so later callbacks cannot slip
        // into the text.
        engine.Scenes.SceneUnloaded += s => unloadedAfter = s.Name + " after " + string.Join(",", journal);

        var unload = engine.Scenes.UnloadSceneAsync(extra);
        var frames = 0;
        // The frame limit ends the loop if the unload hangs; the IsLoaded check below then reports
        // it.
        while (!unload.IsDone && frames++ < 600)
            engine.Frame(1f / 60);

        Assert.True(frames >= 2);
        Assert.False(extra.IsLoaded);
        Assert.NotSame(extra, engine.Scenes.ActiveScene);
        Assert.True(engine.Scenes.ActiveScene.IsLoaded);
        Assert.Null(engine.Find("Probe"));
        // Only the end is compared, because the probe's earlier awake and enable entries come
        // first. Disable precedes destroy, both in the frame before the operation finished.
        Assert.EndsWith("Probe:disable@" + (engine.Time.FrameCount - 1) + ",Probe:destroy@" + (engine.Time.FrameCount - 1), unloadedAfter);
    }

    [Fact]
    public void A_routine_that_yields_a_load_resumes_once_it_is_done()
    {
        var host = new GameObject("Host").AddComponent<LifeProbe>();
        SceneOperation? seen = null;
        var resumedDone = false;
        host.StartRoutine(Wait());
        // The routine sets seen last, so resumedDone already has its final value when this wait
        // ends.
        Assert.True(engine.RunUntil(() => seen is not null, LoadTimeout));
        Assert.True(resumedDone);

        System.Collections.IEnumerator Wait()
        {
            var load = engine.Scenes.LoadSceneAsync("Other", SceneLoadMode.Additive);
            yield return load;
            resumedDone = load.IsDone && load.Scene is { IsLoaded: true };
            seen = load;
        }
    }

    [Theory]
    [InlineData(SceneLoadMode.Additive)]
    [InlineData(SceneLoadMode.Single)]
    public void A_scene_with_a_component_that_cannot_be_made_finishes_with_the_reason_and_leaves_nothing_half_built(SceneLoadMode mode)
    {
        using var folder = new Fixtures.TempFolder();
        Directory.CreateDirectory(folder.File("Scenes"));
        // Whole could be built without trouble; the failure sits in a child of the second root.
        // That shows the entire scene is given up, not just the failing object.
        File.WriteAllText(folder.File("Scenes/Half.json"), """
            { "kind": "scene", "objects": [
              { "name": "Whole", "components": [ { "type": "Runtime.Tests.Scenes.LifeProbe" } ] },
              { "name": "Half", "children": [ { "name": "Part", "components": [ { "type": "Runtime.Tests.Content.Exploding" } ] } ] } ] }
            """);
        // Leaves the second engine as the only live one. The class's Dispose calls this again
        // after the test, so disposing an engine twice has to be allowed.
        engine.Dispose();
        var types = new TypeRegistry();
        types.Register(TestEngines.TestTypes);
        using var other = new Engine(new EngineOptions { Types = types, ContentRoot = folder.Path, PersistentDataRoot = folder.File("persistent") });
        var errors = TestEngines.Errors(other);

        var load = other.Scenes.LoadSceneAsync("Half", mode);
        Assert.True(other.RunUntil(() => load.IsDone, LoadTimeout), "the load never finished");
        other.Frame(1f / 60);

        Assert.Null(load.Scene);
        Assert.Contains("Exploding cannot be made", load.Error);
        Assert.Contains(errors, m => m.Contains("Half.json"));
        Assert.Null(other.Find("Whole"));
        Assert.Null(other.Find("Half"));
        Assert.Null(other.Find("Part"));
        // Not even the sound object's probe was woken, so no callback runs before the whole scene
        // has been built.
        Assert.Empty(journal);
        Assert.True(other.Scenes.ActiveScene.IsLoaded);
        Assert.All(other.Scenes.LoadedScenes, s => Assert.Empty(s.GetRootGameObjects()));
        // A failed single load has already replaced the old scenes and leaves an empty scene named
        // Half; a failed additive load leaves just the first scene.
        Assert.Equal(new[] { mode == SceneLoadMode.Single ? "Half" : other.Options.FirstSceneName }, other.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Loading_a_missing_scene_or_unloading_the_last_one_finishes_with_the_reason()
    {
        var errors = TestEngines.Errors(engine);
        var missing = engine.Scenes.LoadSceneAsync("Nowhere");
        var last = engine.Scenes.UnloadSceneAsync(engine.Scenes.ActiveScene);
        // Both operations fail without a wait in real time, so three frames are enough for them to
        // finish in turn.
        engine.RunFrames(3);

        Assert.True(missing.IsDone);
        Assert.Null(missing.Scene);
        Assert.Contains("Nowhere", missing.Error);
        Assert.True(last.IsDone);
        Assert.Contains("only loaded scene", last.Error);
        Assert.True(engine.Scenes.ActiveScene.IsLoaded);
        // One logged error for each failed operation.
        Assert.Equal(2, errors.Count);
    }
}
