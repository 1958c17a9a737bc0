/*
 * Checks how save requests made within a 0.1 s window are merged, and what happens when the
 * configured batcher type cannot be found. Each test builds its own DataEnvironment from Config,
 * starts the framework, creates properties, asks for saves and then steps frames by hand, so the
 * window closes only as the engine clock advances. Callbacks append to a list, which shows both
 * when the save finished and in what order the requests were answered.
 */
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>Both batchers merge the requests of one window; repeated requests for one property share one entry.</summary>
[Collection("Engine")]
public sealed class BatcherTests
{
    /// <summary>
    /// Only the batcher's type name varies; the single container "Local" always has batching on
    /// with a 0.1 s window.
    /// </summary>
    private static string Config(string batcher) =>
        "{\"saveRequestBatcherTypeName\":\"" + batcher + "\",\"dataContainers\":[{\"key\":\"Local\",\"uniqueDataIdentifier\":\"0\",\"savingMode\":2," +
        "\"enableSaveBatching\":true,\"saveBatchingDuration\":0.1,\"dataContainerDefinitionHistory\":[{\"providerTypeName\":\"Veltrane.Data.PlayerPrefsDataProvider\"," +
        "\"formatterTypeName\":\"Veltrane.Data.StringContainerToDictionaryProviderFormatter\"}]}]}";

    /// <summary>
    /// The last two cases name one batcher by its short and by its namespace-qualified name, and
    /// both forms must resolve.
    /// </summary>
    [Theory]
    [InlineData("TaskSaveRequestBatcher")]
    [InlineData("RoutineSaveRequestBatcher")]
    [InlineData("Veltrane.Data.RoutineSaveRequestBatcher")]
    public void Requests_within_the_window_are_saved_together_once_it_closes(string batcher)
    {
        using var env = new DataEnvironment(Config(batcher));
        env.StartFramework();
        env.Data.GetProperty("a", 1);
        env.Data.GetProperty("b", 2);
        var calls = new List<string>();
        // Taken after start-up and property creation, so the later difference counts only the
        // batched save.
        var saves = env.Preferences.SaveCount;

        env.Data.SaveProperty("a", (string k, IDataOperationResult _) => calls.Add("A:" + k));
        env.Data.SaveProperty("a", (string k, IDataOperationResult _) => calls.Add("B:" + k));
        env.Data.SaveProperty("b", (string k, IDataOperationResult _) => calls.Add("C:" + k));
        // Two frames are about 0.033 s, well inside the window, so no callback may have run yet.
        env.RunFrames(2);
        Assert.Empty(calls);
        env.RunUntil(() => calls.Count == 3);

        // Both callbacks for "a" are kept, in request order, although they share one entry.
        Assert.Equal(["A:a", "B:a", "C:b"], calls);
        Assert.Equal(saves + 1, env.Preferences.SaveCount);
    }

    [Fact]
    public void The_default_window_closes_in_the_frame_the_engine_clock_passes_its_end()
    {
        // 0.1 s at 1/60 s a frame: the sixth frame moves the clock past the window's end and the save starts there;
        // its text is made on a worker and reported in the next frame. No real time is needed for the window itself.
        using var env = new DataEnvironment(Config("TaskSaveRequestBatcher"));
        env.StartFramework();
        env.Data.GetProperty("a", 1);
        var calls = new List<string>();

        env.Data.SaveProperty("a", (string k, IDataOperationResult _) => calls.Add(k));
        // Five frames are about 0.083 s, still short of 0.1 s.
        env.Settle(5);
        Assert.Empty(calls);
        env.Settle(2);

        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void An_unknown_batcher_type_fails_the_start_with_its_name()
    {
        using var env = new DataEnvironment(Config("No.Such.Batcher"));
        env.StartFramework();
        Assert.Contains(env.Errors, e => e.Contains("Could not find type 'No.Such.Batcher'."));
        Assert.False(env.Service.IsInitialized);
    }

    [Fact]
    public void With_the_exception_switch_off_a_missing_batcher_is_logged_and_saves_go_straight_through()
    {
        // The switch is given as the JSON string "false", not as a boolean.
        using var env = new DataEnvironment(Config("No.Such.Batcher"), otherNodesJson: "\"diagnostics\":{\"throwExceptions\":\"false\"}");
        env.StartFramework();
        Assert.Contains(env.Errors, e => e.Contains("Could not find type 'No.Such.Batcher'."));
        env.Data.GetProperty("a", 1);
        IDataOperationResult? result = null;
        // The result is read right after this call with no frame run in between, so the callback
        // has to arrive before the call returns.
        env.Data.SaveImmediately("Local", (string _, IDataOperationResult r) => result = r);
        Assert.True(result!.IsSuccess);
    }
}
