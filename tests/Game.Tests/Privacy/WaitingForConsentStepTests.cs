/*
 * Checks when the start-up's consent step lets the game go on: with an answer, at its time limit,
 * or at once when there is no consent service. Each case builds its own engine on one shared
 * manual clock, performs the step and then polls IsReady. The engine must exist before the step
 * runs.
 */
using Game.Tests.Support;
using Project.Startup;
using Runtime.Time;
using Tarvik.EventBus;
using Veltrane.Consent;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The start-up's consent step: one request, waited for at most its limit of the engine's clock.</summary>
[Collection("Engine")]
public sealed class WaitingForConsentStepTests
{
    /// <summary>
    /// Shared by the test and the engines it builds, so advancing it moves the time the step
    /// measures without real waiting.
    /// </summary>
    private readonly ManualTimeProvider clock = new();

    [Fact]
    public void An_answer_ends_the_step_and_an_open_question_holds_it_only_up_to_its_limit()
    {
        using (var rig = new FacadeRig(Nodes("denied"), [typeof(ConsentService)], clock))
        {
            var step = new WaitingForConsentStep(new QuietBus());
            step.PerformStep();
            rig.Until(step.IsReady, "the step's end");
            Assert.True(Core.GetService<IConsentService>()!.DidAskForConsent(ConsentType.Legal));
        }
        using (var rig = new FacadeRig(Nodes("unasked"), [typeof(ConsentService)], clock))
        {
            var step = new WaitingForConsentStep(new QuietBus());
            step.PerformStep();
            // Stops half a second short of the limit, at 9.5 of 10 seconds; the next advance
            // crosses it.
            clock.Advance(WaitingForConsentStep.WaitLimit - TimeSpan.FromSeconds(0.5));
            rig.Frames(2);
            Assert.False(step.IsReady());
            clock.Advance(1);
            Assert.True(step.IsReady());
            // The limit ends only the waiting; the request itself stays open.
            Assert.False(step.Request!.IsCompleted);
            Assert.Contains(rig.Log.Warnings, w => w.Contains("No consent answer within 10 s"));
        }
        using (var rig = new FacadeRig("", [typeof(Veltrane.Engine.ICallbackHostService)], clock))
        {
            var step = new WaitingForConsentStep(new QuietBus());
            step.PerformStep();
            Assert.True(step.IsReady());
            // Without a consent service no request is made, and the step is ready at once.
            Assert.Null(step.Request);
        }
    }

    /// <summary>
    /// Drops whatever the step fires and calls no one back, so the step has to finish without help
    /// from the bus.
    /// </summary>
    private sealed class QuietBus : IEventBus
    {
        public void Initialize()
        {
        }

        public void Register<T>(Action<T> callback) where T : EventData, new()
        {
        }

        public void Unregister<T>(Action<T> callback) where T : EventData, new()
        {
        }

        public void Fire<T>(T? eventObj) where T : EventData, new()
        {
        }

        public void Fire<T>() where T : EventData, new()
        {
        }
    }
}
