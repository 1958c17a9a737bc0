using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Project.Startup;

/// <summary>
/// Start-up step "waitingForConsent": asks the consent service once, for every type it has a view for, before the
/// logins, so the trackers and the diff download know what the player agreed to. The step waits for the answer at
/// most <see cref="WaitLimit"/> after the first layer is gone (a player reading it keeps the start waiting): an answer
/// that never comes does not keep the game from starting, and it is applied whenever it comes. A failed request is logged and the start-up goes on with what arrived.
/// </summary>
public sealed class WaitingForConsentStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "waitingForConsent";

    /// <summary>The longest the start waits for the answer.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private DateTimeOffset startedAt;
    private bool waiting;
    private bool reportedLate;

    /// <summary>The request this step made; null when there was nothing to ask.</summary>
    public Task<ConsentViewResult>? Request { get; private set; }

    public override void PerformStep()
    {
        if (Core.GetService<IConsentService>() is not { } consent)
            return;
        var types = consent is ConsentService service ? service.SupportedConsentTypes : ConsentType.Legal;
        if (types == ConsentType.None)
            return;
        startedAt = EngineBinding.Clock.GetUtcNow();
        waiting = true;
        Request = consent.AskForConsentAsync(types);
        if (Request.IsCompleted)
            Answered(Request);
        else
            Request.ContinueWith(t => EngineBinding.Engine.MainThread.Post(_ => Answered(t), null), TaskScheduler.Default);
    }

    public override bool IsReady()
    {
        if (!waiting || Core.IsDeinitializing)
            return true;
        // The player is reading the first layer: the limit is for an answer that never comes, not for them.
        if (EngineBinding.Engine.FindObjectOfType<Vendors.Consent.ConsentFirstLayerSheet>() is { IsAlive: true })
        {
            startedAt = EngineBinding.Clock.GetUtcNow();
            return false;
        }
        if (EngineBinding.Clock.GetUtcNow() - startedAt < WaitLimit)
            return false;
        if (!reportedLate)
        {
            reportedLate = true;
            Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority,
                "[Consent] No consent answer within {0} s; the start-up goes on and the answer is applied when it comes.", WaitLimit.TotalSeconds);
        }
        return true;
    }

    public override float GetProgress() => IsReady() ? 1f : (float)Math.Clamp((EngineBinding.Clock.GetUtcNow() - startedAt) / WaitLimit, 0, 1);

    public override string GetDescription() => DescriptionKey;

    private void Answered(Task<ConsentViewResult> task)
    {
        waiting = false;
        if (task.IsFaulted)
            Log.ErrorFormat("[Consent] Asking for consent failed: {0}", task.Exception!.InnerException!);
        else if (task.IsCompletedSuccessfully && !task.Result.IsSuccess)
            Log.ErrorFormat("[Consent] Asking for consent failed: {0}", task.Result.Error!);
        else if (task.IsCompletedSuccessfully)
            Log.Info($"[Consent] Consent answered: {string.Join(", ", task.Result.Consents!.Select(c => $"{(string.IsNullOrEmpty(c.ServiceIdentifier) ? c.Type.ToString() : c.ServiceIdentifier)} {c.Status}"))}.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        // The analytics vendor tracks only with its own consent; later changes reach it through the consent service.
        if (Core.GetService<IConsentService>() is { } consent)
            Core.GetService<Project.Analytics.DevToDevAnalyticsService>()?.UpdateTrackingAvailability(
                consent.GetConsentStatus(Project.Analytics.DevToDevAnalyticsService.ConsentTemplateId) == ConsentStatus.Granted);
    }
}
