/*
 * Checks when data is written, in which order, and how often callbacks are told. The constructor
 * starts the framework and logs the service's "will save" events in one list, so tests compare
 * that list with the expected order. Where the number of real writes matters, they compare
 * SaveCount of the preferences before and after. Batching depends on the clock, which moves only
 * with the frames a test runs, so frame counts stand for time.
 */
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>When each saving mode saves, batching of save requests, and the order of moved-property saves.</summary>
[Collection("Engine")]
public sealed class SavingTests : IDisposable
{
    /// <summary>
    /// The tests show the modes at work: 0 saves on pause and quit, 1 also saves at a value change,
    /// and 2 saves only on request. "Batch" also gathers requests for 0.1 s before it writes.
    /// </summary>
    private const string Containers = """
        {"defaultDataContainerKey":"Min","dataContainers":[
          {"key":"Min","uniqueDataIdentifier":"m","savingMode":0,"dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]},
          {"key":"Agg","uniqueDataIdentifier":"a","savingMode":1,"dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]},
          {"key":"Man","uniqueDataIdentifier":"n","savingMode":2,"dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]},
          {"key":"Batch","uniqueDataIdentifier":"b","savingMode":2,"enableSaveBatching":true,"saveBatchingDuration":0.1,"dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}
        ]}
        """;

    private readonly DataEnvironment env = new(Containers);
    private readonly List<string> saved = [];

    /// <summary>
    /// Handlers are attached after the start, so saves made while starting are not in the log. They
    /// belong to this service instance; a test that restarts has to attach its own.
    /// </summary>
    public SavingTests()
    {
        env.StartFramework();
        env.Data.WillSaveContainer += key => saved.Add("container " + key);
        env.Data.WillSaveProperty += key => saved.Add("property " + key);
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void Each_saving_mode_saves_as_its_table_says()
    {
        var min = env.Data.GetProperty("min", 0, "Min")!;
        var agg = env.Data.GetProperty("agg", 0, "Agg")!;
        var man = env.Data.GetProperty("man", 0, "Man")!;
        // Drops whatever creating the properties has logged, so the next check sees only the value
        // changes.
        saved.Clear();

        min.Value = 1;
        man.Value = 1;
        agg.Value = 1;
        // Three values changed, but only the one in the mode 1 container is saved at once, as a
        // single property and not as a container.
        Assert.Equal(["property agg"], saved);
        Assert.Equal("1", StoredValueOf("a", "agg"));

        saved.Clear();
        env.Engine.Application.SetPaused(true);
        // "Agg" is saved again although its value is already stored; the two mode 2 containers are
        // absent.
        Assert.Equal(["container Min", "container Agg"], saved);
        saved.Clear();
        env.Engine.Application.SetPaused(false);
        Assert.Empty(saved);
        env.Engine.Application.Quit();
        Assert.Equal(["container Min", "container Agg"], saved);
        // After changes, a pause and a quit, the value in "Man" has still not been written; only
        // the request below stores it.
        Assert.False(env.Preferences.HasKey("chunk_n_0"));

        IDataOperationResult? explicitResult = null;
        env.Data.Save("Man", (string _, IDataOperationResult r) => explicitResult = r);
        env.RunUntil(() => explicitResult is not null);
        Assert.True(explicitResult!.IsSuccess);
        Assert.True(env.Preferences.HasKey("chunk_n_0"));
    }

    /// <summary>
    /// Requests for three keys share one window, yet each callback gets its own key, in the order
    /// of the requests.
    /// </summary>
    [Fact]
    public void Three_property_saves_within_the_window_become_one_save_with_each_callback_told()
    {
        var keys = new[] { "b1", "b2", "b3" };
        foreach (var key in keys)
            env.Data.GetProperty(key, 0, "Batch")!.Value = 5;
        var reported = new List<(string, bool)>();
        var savesBefore = env.Preferences.SaveCount;

        foreach (var key in keys)
            env.Data.SaveProperty(key, (string k, IDataOperationResult r) => reported.Add((k, r.IsSuccess)));
        Assert.Empty(reported);
        env.RunUntil(() => reported.Count > 0);

        Assert.Equal([("b1", true), ("b2", true), ("b3", true)], reported);
        // One more than before means that one write of the preferences served all three requests.
        Assert.Equal(savesBefore + 1, env.Preferences.SaveCount);
        // Ten frames are about 0.17 s, longer than the window, so a second write would have shown
        // up.
        env.RunFrames(10);
        Assert.Equal(savesBefore + 1, env.Preferences.SaveCount);
    }

    /// <summary>
    /// The first request waits in the window; the immediate one must not leave it waiting or let it
    /// write again later.
    /// </summary>
    [Fact]
    public void An_immediate_save_cancels_the_batch_and_takes_the_pending_request_with_it()
    {
        env.Data.GetProperty("b1", 0, "Batch")!.Value = 1;
        var reported = new List<string>();
        var savesBefore = env.Preferences.SaveCount;

        env.Data.Save("Batch", (string k, IDataOperationResult r) => reported.Add("container " + k + " " + r.IsSuccess));
        env.Data.SavePropertyImmediately("b1", (string k, IDataOperationResult r) => reported.Add("property " + k + " " + r.IsSuccess));

        // The immediate request is answered first, then the batched one it carried along, both
        // before the call returns.
        Assert.Equal(["property b1 True", "container Batch True"], reported);
        Assert.Equal(savesBefore + 1, env.Preferences.SaveCount);
        env.RunFrames(20);
        Assert.Equal(2, reported.Count);
        Assert.Equal(savesBefore + 1, env.Preferences.SaveCount);
    }

    [Fact]
    public void After_an_immediate_save_the_next_request_waits_a_whole_window_of_its_own()
    {
        // The headless clock moves 1/60 s a frame; the window is 0.1 s and closes in the frame that moves past it.
        env.Data.GetProperty("b1", 0, "Batch")!.Value = 1;
        env.Data.Save("Batch");
        // Three frames are 0.05 s, so half of the first window has passed when the immediate save
        // cancels it.
        env.RunFrames(3);
        env.Data.SavePropertyImmediately("b1");
        Assert.Single(saved, "container Batch");
        IDataOperationResult? later = null;

        env.Data.Save("Batch", (string _, IDataOperationResult r) => later = r);
        // Seven frames since the first request are about 0.117 s, past its window, but only four,
        // about 0.067 s, since the new one.
        env.RunFrames(4);
        // With a step of zero the clock stands still, so pending work can finish without bringing
        // the new window closer to its end.
        env.Settle(25, dt: 0f);

        // The cancelled window would have closed by now and taken this request early.
        Assert.Single(saved, "container Batch");
        // Eight frames since the second request are about 0.133 s, so its own window has now
        // closed.
        env.RunFrames(4);
        env.RunUntil(() => later is not null);
        Assert.True(later!.IsSuccess);
        Assert.Equal(2, saved.Count(s => s == "container Batch"));
    }

    [Fact]
    public void A_property_asked_for_from_another_container_is_written_there_first_and_leaves_the_old_one()
    {
        env.Data.GetProperty("moving", 0, "Man")!.Value = 11;
        env.Data.SaveImmediately("Man");
        env.Restart();
        env.StartFramework();
        saved.Clear();
        // The restart created a new service, so the handlers from the constructor no longer hear
        // anything. Only container saves are logged here.
        env.Data.WillSaveContainer += key => saved.Add("container " + key);

        Assert.Equal(11, env.Data.GetProperty("moving", 0, "Min")!.Value);
        IDataOperationResult? result = null;
        env.Data.Save("Man", (string _, IDataOperationResult r) => result = r);
        env.RunUntil(() => result is not null);

        Assert.True(result!.IsSuccess);
        // Only "Man" was asked for, but "Min" is saved first. In the other order, a failure
        // between the two would leave the property stored in neither.
        Assert.Equal(["container Min", "container Man"], saved);
        Assert.Empty(env.Service.Properties.MovedProperties);
        Assert.Contains("moving", StoredGroup("m"));
        Assert.DoesNotContain("moving", StoredGroup("n"));
    }

    /// <summary>
    /// Both refusals arrive during the call, so no frame is run before the results are read.
    /// </summary>
    [Fact]
    public void Saving_a_temporary_or_unknown_property_reports_why()
    {
        env.Data.GetTemporaryProperty("temp", 1);
        IDataOperationResult? temp = null;
        IDataOperationResult? unknown = null;
        env.Data.SaveProperty("temp", (string _, IDataOperationResult r) => temp = r);
        env.Data.SaveProperty("nothing", (string _, IDataOperationResult r) => unknown = r);
        Assert.Equal((DataErrorCodes.CannotSaveData, "Property 'temp' is a temporary property and as such cannot be saved."), (temp!.ErrorCode, temp.ErrorDetails));
        Assert.Equal(DataErrorCodes.PropertyNotFound, unknown!.ErrorCode);
    }

    [Fact]
    public void Save_all_skips_the_internal_container_and_reports_once()
    {
        var calls = 0;
        env.Data.SaveAll((IDataOperationResult r) =>
        {
            calls++;
            Assert.True(r.IsSuccess);
        });
        env.RunUntil(() => calls > 0);
        // Ten frames outlast the 0.1 s window of "Batch", so a late second report would be
        // counted.
        env.RunFrames(10);
        Assert.Equal(1, calls);
        Assert.DoesNotContain("container Internal", saved);
        Assert.Contains("container Batch", saved);
    }

    /// <summary>
    /// Lists the keys in the container's default group as stored, or gives empty text when there is
    /// no chunk. Callers search the joined text, so a key that is part of another key would match
    /// too.
    /// </summary>
    private string StoredGroup(string identifier)
    {
        var text = env.Preferences.GetString("chunk_" + identifier + "_0");
        if (text.Length == 0)
            return "";
        var records = new Veltrane.Data.Serialization.BinaryDataSerializer().Deserialize<Dictionary<string, PropertyData>>(text)!;
        return string.Join(",", records.Keys);
    }

    /// <summary>
    /// Gives the stored value as text, so an int 1 compares as "1". Null means that the chunk, the
    /// key or the value is missing.
    /// </summary>
    private string? StoredValueOf(string identifier, string key)
    {
        var text = env.Preferences.GetString("chunk_" + identifier + "_0");
        if (text.Length == 0)
            return null;
        var records = new Veltrane.Data.Serialization.BinaryDataSerializer().Deserialize<Dictionary<string, PropertyData>>(text)!;
        return records.TryGetValue(key, out var r) ? r.Property?.Value?.ToString() : null;
    }
}
