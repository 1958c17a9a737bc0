using Game.Debug;

namespace Game.Tests.Debug;

/// <summary>The debug options that need no server: the rendering switches, the samples and the refusals to act
/// outside their moment, on a headless engine without the framework's services.</summary>
[Collection("Engine")]
public sealed class DebugOptionsTests
{
    [Fact]
    public void Rendering_switches_keep_and_restore_their_values()
    {
        using var bound = new BoundEngine();
        var options = DebugOptions.Ensure();
        var quality = bound.Engine.Quality;

        // -1 is the lowest level; the engine clamps what it does not have.
        options.QualityLevel = -1;
        Assert.Equal((0, 0), (options.QualityLevel, quality.GetQualityLevel()));
        options.QualityLevel = 7;
        Assert.Equal(quality.Levels.Count - 1, quality.GetQualityLevel());

        // Twice: off, then back to the distance before the first press.
        quality.ShadowDistance = 37f;
        options.ShadowChange();
        Assert.Equal(0f, quality.ShadowDistance);
        options.ShadowChange();
        Assert.Equal(37f, quality.ShadowDistance);

        options.SRPBatchSwitch = false;
        options.DynamicBatchingSwitch = true;
        Assert.Equal((false, true), (quality.SrpBatcher, quality.DynamicBatching));
        options.targetFrameRate = 30;
        options.SetTargetFrameRate();
        Assert.Equal(30, bound.Engine.Application.TargetFrameRate);
    }

    [Fact]
    public void Samples_fall_back_to_fixed_ids_and_options_out_of_their_moment_only_log()
    {
        using var bound = new BoundEngine();
        var options = DebugOptions.Ensure();
        Assert.Same(options, DebugOptions.Current);
        Assert.Equal(["SC", "HC", "Item_Common_Arena_0", "Item_Epic", "Item_Rare", "Item_Legendary"], DebugOptions.AllRewards().Select(r => r.name));
        Assert.Equal([(1, 0L, 1L)], new[] { DebugOptions.RareItem() }.Select(r => (r.count, r.countBeforeAdd, r.countAfterAdd)));
        Assert.Equal(8, DebugOptions.MultiChestRewards().Count);
        // Without balls beyond the starter's, the three currencies alone.
        Assert.Equal(["HC", "SC", "SC"], DebugOptions.FakeOfferRewards().Select(r => r.name));

        options.ShowVictoryChest();
        options.WinGame();
        options.LoseGame();
        Assert.Contains("No matches reported, no victory chest selected", bound.Log.Messages);
        Assert.Empty(bound.Log.Errors);
    }
}
