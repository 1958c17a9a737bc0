/*
 * Plays an arena card's unlock twice on a hand-built view and checks the shake, the callback and
 * the sparks. The engine is stepped in frames of 0.01 s, so the times below are counted in frames.
 * The sparks object starts inactive and comes on only once the shake has ended.
 */
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using UI.Progression;

namespace Game.Tests.Progression;

/// <summary>An arena's unlock on the road: its frame shakes for a second, comes to rest where it stands, and the
/// callback runs once.</summary>
[Collection("Engine")]
public sealed class TrophyRoadArenaUnlockTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_frame_shakes_then_rests_at_zero_the_sparks_play_and_the_callback_runs_once()
    {
        var view = new GameObject("ArenaView").AddComponent<TrophyRoadArenaEntryView>();
        var frame = new GameObject("Frame").Transform;
        frame.SetParent(view.Transform, false);
        view.arenaUnlockFrame = frame;
        var sparksObject = new GameObject("Sparks");
        sparksObject.Transform.SetParent(view.Transform, false);
        var sparks = sparksObject.AddComponent<Runtime.Rendering.ParticleSystem>();
        sparks.looping = false;
        // A 0.3 s system whose particles live 0.2 s is done about 0.5 s after it starts, well
        // inside the 100 frames waited below.
        sparks.duration = 0.3f;
        sparks.startLifetime = new(0.2f, 0.2f);
        sparks.bursts.Add(new() { time = 0, count = 5 });
        sparksObject.SetActive(false);
        view.arenaUnlockParticles = sparksObject;
        view.trophyRewardData = new TrophyRoadRewardData { unlockedArenaName = "arena1", venueId = 1 };
        var calls = 0;
        var furthest = 0f;

        view.PlayUnlockAnimation(() => calls++);
        for (var i = 0; i < 50; i++)
        {
            engine.RunFrames(1, 0.01f);
            // The peak is kept because a shaking frame can be near its rest position on any single
            // frame.
            furthest = MathF.Max(furthest, frame.LocalPosition.Length());
        }
        Assert.Equal(0, calls);
        Assert.InRange(furthest, 1f, 10f);
        Assert.False(sparksObject.ActiveSelf);

        // 50 + 60 frames make 1.1 s: the one-second shake is over and the sparks are about 0.1 s
        // in, so still playing.
        engine.RunFrames(60, 0.01f);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.Zero, frame.LocalPosition);
        Assert.True(sparksObject.ActiveSelf);
        Assert.True(sparks.IsPlaying);

        // Once the burst has died out, a second unlock of the same card bursts again.
        engine.RunFrames(100, 0.01f);
        Assert.False(sparks.IsPlaying);
        view.PlayUnlockAnimation(() => calls++);
        engine.RunFrames(110, 0.01f);
        Assert.Equal(2, calls);
        Assert.True(sparks.IsPlaying);
    }
}
