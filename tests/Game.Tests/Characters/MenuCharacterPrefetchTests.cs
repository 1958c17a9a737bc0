using Controllers;
using Project.Startup;

namespace Game.Tests.Characters;

/// <summary>The menu character's head start while the login runs: its bodies' models decoded into the cache.</summary>
[Collection("Engine")]
public sealed class MenuCharacterPrefetchTests
{
    [Fact]
    public void Both_bodies_models_are_cached_once_and_a_body_then_loads_without_an_error()
    {
        using var rig = new BodyRig();
        AddressableAssets.Source = null!;
        try
        {
            var before = rig.Engine.Content.CachedAssetCount;
            Settle(rig, MenuCharacterLoading.Prefetch());
            // The two bodies' glTF models; the body templates themselves bind on their load.
            Assert.Equal(before + MenuCharacterLoading.PrefetchedBodies.Length, rig.Engine.Content.CachedAssetCount);
            // Again (a later start of the framework): nothing is decoded a second time.
            Settle(rig, MenuCharacterLoading.Prefetch());
            Assert.Equal(before + MenuCharacterLoading.PrefetchedBodies.Length, rig.Engine.Content.CachedAssetCount);

            var body = AddressableAssets.LoadAssetAsync<Runtime.Content.Template>("body_male");
            var deadline = Environment.TickCount64 + 15_000;
            while (!body.IsDone && Environment.TickCount64 < deadline)
                rig.Frame();
            Assert.NotNull(body.Result);
            Assert.Empty(rig.Errors);
        }
        finally
        {
            AddressableAssets.Source = null!;
        }
    }

    // Frames until the decoding (on workers) ends, bounded by real time.
    private static void Settle(BodyRig rig, Task task)
    {
        var deadline = Environment.TickCount64 + 15_000;
        while (!task.IsCompleted && Environment.TickCount64 < deadline)
        {
            rig.Frame();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "the prefetch did not end");
    }
}
