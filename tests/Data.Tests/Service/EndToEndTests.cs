/*
 * Runs the framework through several starts over one environment and checks which values each run
 * or profile sees. Tests set values through env.Data, then restart, switch profile or clear, and
 * read the values again with a different default or key check. A restart or an effective profile
 * switch replaces the data service, so env.Data has to be read afresh afterwards, and properties
 * fetched earlier belong to the former service.
 */
using Veltrane;
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>Whole runs of the framework over the engine's preferences file: values survive, profiles and clears restart it.</summary>
[Collection("Engine")]
public sealed class EndToEndTests : IDisposable
{
    /// <summary>
    /// "First" stores under plain keys because its identifier is empty; "Second" stores under keys
    /// that start with "p2#".
    /// </summary>
    private const string TwoProfiles = "{\"profiles\":[{\"key\":\"First\",\"uniqueIdentifier\":\"\"},{\"key\":\"Second\",\"uniqueIdentifier\":\"p2\"}]}";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no environment is shared
    /// between cases.
    /// </summary>
    private readonly DataEnvironment env = new(TwoProfiles);

    public void Dispose() => env.Dispose();

    /// <summary>
    /// With true the application is paused before it quits; with false quitting alone has to save
    /// the values. No test step asks for a save.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_set_before_pause_and_quit_are_read_by_the_next_run(bool pause)
    {
        env.StartFramework();
        var saved = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Utc);
        env.Data.GetProperty("coins", 0)!.Value = 42;
        env.Data.GetProperty("name", "")!.Value = "Ana";
        env.Data.GetProperty("seen", DateTime.MinValue)!.Value = saved;
        // The fourth argument names a group, which is stored in a chunk of its own:
        // "chunk_0_0__stats" beside "chunk_0_0".
        env.Data.GetProperty("ratio", 0.0, "Local", "stats")!.Value = 0.1;

        env.Restart(pauseFirst: pause);
        env.StartFramework();

        Assert.True(env.Data.IsContainerInitialized("Local"));
        Assert.Equal(42, env.Data.GetProperty("coins", 0)!.Value);
        Assert.Equal("Ana", env.Data.GetProperty("name", "")!.Value);
        // Equality of DateTime compares ticks and ignores Kind, so both are compared explicitly to
        // catch a lost UTC mark.
        Assert.Equal((saved.Ticks, DateTimeKind.Utc), (env.Data.GetProperty("seen", DateTime.MinValue)!.Value.Ticks, env.Data.GetProperty("seen", DateTime.MinValue)!.Value.Kind));
        Assert.Equal(0.1, env.Data.GetProperty("ratio", 0.0, "Local", "stats")!.Value);
        Assert.True(env.Preferences.HasKey("chunk_0_0__stats"));
    }

    /// <summary>
    /// Neither profile is saved explicitly: the switch itself must store 10 before leaving "First"
    /// and 20 before leaving "Second".
    /// </summary>
    [Fact]
    public void A_profile_switch_restarts_the_framework_and_the_new_service_sees_the_other_profile()
    {
        env.StartFramework();
        var first = env.Data;
        env.Data.GetProperty("coins", 0)!.Value = 10;

        env.Data.SwitchProfile("Second");

        Assert.NotSame(first, env.Data);
        Assert.True(Core.IsInitialized);
        Assert.Equal("Second", env.Data.CurrentProfileKey);
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
        env.Data.GetProperty("coins", 0)!.Value = 20;
        env.Data.SwitchProfile("First");
        Assert.Equal(10, env.Data.GetProperty("coins", 0)!.Value);

        env.Restart();
        env.StartFramework();
        // The chosen profile is itself stored, so the next run starts in "First" without being
        // told.
        Assert.Equal(("First", 10), (env.Data.CurrentProfileKey, env.Data.GetProperty("coins", 0)!.Value));
        Assert.True(env.Preferences.HasKey("p2#chunk_0_0"));
        env.Data.SwitchProfile("Second");
        Assert.Equal(20, env.Data.GetProperty("coins", 0)!.Value);
    }

    /// <summary>
    /// The current key and an unknown key are both ignored, which shows in the service instance
    /// staying the same.
    /// </summary>
    [Fact]
    public void Switching_to_the_current_profile_changes_nothing()
    {
        env.StartFramework();
        var service = env.Data;
        env.Data.SwitchProfile("First");
        env.Data.SwitchProfile("Unknown");
        Assert.Same(service, env.Data);
    }

    [Fact]
    public void ClearAllAndReinitialize_restarts_with_nothing_left()
    {
        env.StartFramework();
        env.Data.GetProperty("coins", 0)!.Value = 7;
        env.Data.SaveAllImmediately();
        Assert.True(env.Preferences.HasKey("chunk_0_0"));
        // Null means that the callback has not run, which Assert.True tells apart from a reported
        // success.
        bool? cleared = null;

        env.Data.ClearAllAndReinitialize(ok => cleared = ok);

        Assert.True(cleared);
        Assert.True(Core.IsInitialized);
        // Contains also catches keys with a profile prefix, such as "p2#chunk_0_0", which an exact
        // match would miss.
        Assert.DoesNotContain(env.Engine.Preferences.Keys, k => k.Contains("chunk_") || k.Contains("dict_formatter_meta_0"));
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
        env.Restart();
        env.StartFramework();
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
    }

    /// <summary>
    /// Clearing must drop the values in memory as well as the stored ones. Otherwise saving "other"
    /// would write the whole container and bring the 5 back.
    /// </summary>
    [Fact]
    public void Clearing_the_current_profile_and_saving_once_brings_nothing_back()
    {
        env.StartFramework();
        var coins = env.Data.GetProperty("coins", 0)!;
        coins.Value = 5;
        env.Data.SaveImmediately("Local");
        IDataOperationResult? result = null;

        env.Data.ClearProfileData("First", r => result = r);
        Assert.True(result?.IsSuccess, result?.ToString());
        env.Data.GetProperty("other", 0)!.Value = 1;
        env.Data.SaveImmediately("Local");

        env.Restart();
        env.StartFramework();
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
        Assert.Equal(1, env.Data.GetProperty("other", 0)!.Value);
        // The internal container holds no profile's data: the current profile survives.
        Assert.Equal("First", env.Data.CurrentProfileKey);
    }

    [Fact]
    public void Clearing_another_profile_leaves_the_current_one_alone()
    {
        env.StartFramework();
        env.Data.SwitchProfile("Second");
        env.Data.GetProperty("coins", 0)!.Value = 9;
        env.Data.SwitchProfile("First");
        env.Data.GetProperty("coins", 0)!.Value = 4;
        IDataOperationResult? result = null;
        bool? empty = null;

        env.Data.ClearProfileData("Second", r => result = r);
        // Asked without running a frame in between, so the clear must already show in the state.
        env.Data.GetProfileState("Second", (_, state) => empty = state.IsEmpty);

        Assert.True(result?.IsSuccess);
        Assert.True(empty);
        Assert.Equal(4, env.Data.GetProperty("coins", 0)!.Value);
        env.Data.SwitchProfile("Second");
        // A fresh switch makes a new service load "Second" from storage, so 0 confirms that the
        // stored 9 is gone.
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
    }
}
