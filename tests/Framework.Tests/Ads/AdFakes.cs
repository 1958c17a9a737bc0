using Veltrane.Advertisements;

namespace Framework.Tests.Ads;

/// <summary>
/// A provider the test drives: it prepares at once to the outcome set in <see cref="PrepareAnswer"/> (or waits for
/// <see cref="Answer"/> when that is null), and its show goes on only when the test says (<see cref="Appear"/>,
/// <see cref="Finish"/>, <see cref="FailShow"/>). Every call is recorded with the clock's time.
/// </summary>
public class FakeProvider<T> : StateEventBase, IAdUnitProvider<T> where T : class, IAdResult
{
    private readonly Func<string, T> makeResult;
    private bool ready;

    public FakeProvider(Func<string, T> makeResult) => this.makeResult = makeResult;

    /// <summary>What a preparation ends in at once: ready, failed, or nothing until the test answers (null).</summary>
    public bool? PrepareAnswer { get; set; } = true;

    /// <summary>A show makes no result, as a broken provider might.</summary>
    public bool WithoutResult { get; set; }

    /// <summary>The result of the last show; what <see cref="CurrentResult"/> answers.</summary>
    public T? Result { get; set; }

    public List<double> PrepareTimes { get; } = [];

    public List<string> Shows { get; } = [];

    public T CurrentResult => Result!;

    public bool IsReady => ready;

    public double ExpectedRevenue => 0;

    public void Initialize()
    {
    }

    public bool Deinitialized { get; private set; }

    public void Deinitialize() => Deinitialized = true;

    public void Prepare(string placement)
    {
        PrepareTimes.Add(Now());
        if (ready)
            return;
        SetState(AdState.Preparing);
        if (PrepareAnswer is { } answer)
            Answer(answer);
    }

    public void Answer(bool filled)
    {
        ready = filled;
        SetState(filled ? AdState.Ready : AdState.PrepareFailed);
    }

    /// <summary>Reports Ready again without a preparation, as a provider that loaded another ad during a show does.</summary>
    public void ReportReady()
    {
        ready = true;
        SetState(AdState.Ready);
    }

    public void Show(string placement)
    {
        Shows.Add(placement);
        // The loaded ad is used up by its show.
        ready = false;
        Result = WithoutResult ? null : makeResult(placement);
        SetState(AdState.WillShow);
    }

    public void Appear() => SetState(AdState.Showing);

    public void Click() => SetState(AdState.Clicked);

    /// <summary>Ends the show as a success; the provider stays ready unless <paramref name="stayReady"/> is false.</summary>
    public void Finish(bool stayReady = false)
    {
        ready = stayReady;
        if (Result is not null)
            Result.WasSuccess = true;
        SetState(AdState.Finished);
    }

    /// <summary>Reports Finished without touching the result (a late Finished after a failed show).</summary>
    public void ReportFinished() => SetState(AdState.Finished);

    public void FailShow(string? description = null)
    {
        if (Result is not null)
            Result.ErrorDescription = description;
        SetState(AdState.ShowFailed);
    }

    private static double Now() => Runtime.Engine.Current.Clock.GetTimestamp() / (double)Runtime.Engine.Current.Clock.TimestampFrequency;
}

public sealed class FakeInterstitialProvider() : FakeProvider<IInterstitialAdResult>(p => new InterstitialAdResult(p));

public sealed class OtherInterstitialProvider() : FakeProvider<IInterstitialAdResult>(p => new InterstitialAdResult(p));

public sealed class FakeCrossPromoInterstitialProvider() : FakeProvider<IInterstitialAdResult>(p => new InterstitialAdResult(p)), ICrossPromoProvider
{
    public void AddTrackingParameter(string key, string value)
    {
    }

    public bool IsOfflineFill => false;
}

/// <summary>A selector that answers the first candidate (or none), recording what it was asked; it can also throw.</summary>
public sealed class FakeSelector<T> : ISelector<T> where T : IAdResult
{
    public bool AnswerNone { get; set; }

    public bool Throw { get; set; }

    public List<(int Candidates, bool Immediate)> Calls { get; } = [];

    public List<T> Finished { get; } = [];

    public Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        Calls.Add((providers.Count, immediate));
        if (Throw)
            throw new InvalidOperationException("the selector broke");
        return Task.FromResult(AnswerNone ? null : providers.FirstOrDefault());
    }

    public void OnFinished(T result) => Finished.Add(result);
}

/// <summary>Counts a controller's events.</summary>
public sealed class ControllerEvents<T> where T : IAdResult
{
    public ControllerEvents(IAdUnitController<T> controller)
    {
        controller.Ready += () => Log.Add("Ready");
        controller.PrepareFailed += () => Log.Add("PrepareFailed");
        controller.WillShow += () => Log.Add("WillShow");
        controller.Showing += () => Log.Add("Showing");
        controller.ShowFailed += () => Log.Add("ShowFailed");
        controller.Clicked += () => Log.Add("Clicked");
        controller.Finished += r => { Log.Add("Finished"); Results.Add(r); };
    }

    public List<string> Log { get; } = [];

    public List<T> Results { get; } = [];

    public int Count(string name) => Log.Count(e => e == name);
}

/// <summary>A banner provider the test drives; hiding and destroying are counted.</summary>
public sealed class FakeBannerProvider() : FakeProvider<IBannerAdResult>(p => new BannerAdResult(p)), IHideableAdProvider, IDestroyableAdProvider
{
    public int Hides { get; private set; }

    public int Destroys { get; private set; }

    public void Hide()
    {
        Hides++;
        SetState(AdState.Hidden);
    }

    public void Destroy()
    {
        Destroys++;
        SetState(AdState.Hidden);
    }
}
