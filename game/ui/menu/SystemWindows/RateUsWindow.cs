/*
 * Leads the player through a question, then a rating or feedback page. Initialize caches the two
 * services, OnWillShow opens on the decide page, and YesButton or NoButton swaps in the next one,
 * whose own button calls RateUsService and hides the window. The active page is the only record of
 * progress, so the back handler reads it from the view to pick the action it reports.
 */
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The rate-us window's greeting and its three pages, exactly one active at a time.</summary>
[Serializable]
public class RateUsWindowView : BaseWindowView
{
    public LocalizedTextLabel? messageFirstLineLabel;
    public GameObject? decideWindow;
    public GameObject? rateMeWindow;
    public GameObject? feedbackWindow;

    /// <summary>
    /// Compares each page with the argument by reference, so passing rateMeWindow turns the other
    /// two off. Unassigned pages are skipped, and a null argument turns off every assigned one.
    /// </summary>
    public void Activate(GameObject? page)
    {
        foreach (var each in new[] { decideWindow, rateMeWindow, feedbackWindow })
            each?.SetActive(ReferenceEquals(each, page));
    }
}

/// <summary>
/// Asks a player who won whether they like the game: yes leads to a store rating, no to a feedback mail. Every step
/// is reported as "rate_us_gate" with its action; back closes it from any page.
/// </summary>
public class RateUsWindow : BaseModalWindow<RateUsWindowView>, IRateUsWindow, Veltrane.UI.IBackRequestHandler
{
    private RateUsService? rateUsService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        rateUsService = Core.GetService<RateUsService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    /// <summary>
    /// Restarts at the decide page on each showing, even if the window was last closed on another
    /// page; the name falls back to empty text without a user service.
    /// </summary>
    protected override void OnWillShow()
    {
        base.OnWillShow();
        var name = Core.GetService<IUserDataService>()?.UserName ?? "";
        view?.messageFirstLineLabel?.SetParameterRaw(0, name);
        view?.Activate(view.decideWindow);
        Send("seen");
    }

    public void YesButton()
    {
        Send("yes_button");
        view?.Activate(view.rateMeWindow);
    }

    public void NoButton()
    {
        Send("no_button");
        view?.Activate(view.feedbackWindow);
    }

    public void RateMeButton()
    {
        Send("rate_us_button");
        (rateUsService ?? Core.GetService<RateUsService>())?.OpenRate();
        Hide();
    }

    public void SendFeedbackButton()
    {
        Send("help_support_button");
        Hide();
        (rateUsService ?? Core.GetService<RateUsService>())?.SendFeedback();
    }

    /// <summary>
    /// The rating page gives close_rate_button, the feedback page close_support_button, and
    /// anything else, a null view included, close_button.
    /// </summary>
    public void OnRequestBackButton()
    {
        var action = view?.rateMeWindow is { ActiveSelf: true } ? "close_rate_button"
            : view?.feedbackWindow is { ActiveSelf: true } ? "close_support_button"
            : "close_button";
        Send(action);
        Hide();
    }

    public void ProcessBackRequest() => OnRequestBackButton();

    private void Send(string action) => (analyticsEventsWrapper ?? Core.GetService<AnalyticsEventsWrapper>())?.RateUsGate(action);
}
