using System.Text;
using Configs;
using Runtime.Content;
using Tarvik.Backend.PlayerProfile;
using Veltrane;
using Veltrane.Data;
using Veltrane.Review;
using Veltrane.ServerTime;

namespace Project.Services;

/// <summary>
/// Whether the rating prompt may show after a won match: enough wins, not rated yet, and the waiting time since the
/// last prompt passed (a growing list of minutes, or the longer wait once the player wrote to support). Its two
/// actions start the platform's review flow or a feedback mail.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
[InitializeAfterServices(typeof(ServerDateTimeService))]
public class RateUsService : DataRequiredService
{
    /// <summary>The minutes between prompts when the configuration lists none.</summary>
    public const int FallbackIntervalMinutes = 1440;

    public const string FeedbackSubject = "Halvessa Feedback";

    private RateUsConfig config = new();
    private ServerDateTimeService? serverTime;

    public SmartProperty<bool>? alreadyRated { get; private set; }

    public SmartProperty<bool>? wasFeedbackSend { get; private set; }

    /// <summary>Prompts shown so far: the index into the configured minutes.</summary>
    public SmartProperty<int>? interval { get; private set; }

    /// <summary>When the last prompt showed, in ticks of trusted time (0: never).</summary>
    public SmartProperty<long>? lastShowTicks { get; private set; }

    public RateUsConfig Config => config;

    protected override void InitializeWithData()
    {
        config = Core.Config?.GetDeserializedPropertyTree<RateUsConfig>(RateUsConfig.ConfigKey) ?? new RateUsConfig();
        if (config.minutesIntervals is not { Length: > 0 })
            Log.Error($"rateUsConfig: minutesIntervals is empty; prompts are spaced by {FallbackIntervalMinutes} minutes.");
        var cloud = DataService!.DefaultCloudContainerKey;
        alreadyRated = DataService.GetProperty("Game-NewRateMeAlreadyRated", false, cloud);
        wasFeedbackSend = DataService.GetProperty("Game-NewWasFeedbackSend", false, cloud);
        interval = DataService.GetProperty("Game-NewInterval", 0, cloud);
        lastShowTicks = DataService.GetProperty("Game-NewRateMeLastShowTicks", 0L, cloud);
        serverTime = Core.GetService<ServerDateTimeService>();
    }

    public bool CanShowRateUs() => IsDataLoaded && alreadyRated is { Value: false };

    /// <summary>Whether the minutes the next prompt must wait have passed since the last one.</summary>
    public bool CheckRateUsTimers()
    {
        if (lastShowTicks is null)
            return false;
        var elapsed = (Now() - new DateTime(Math.Clamp(lastShowTicks.Value, 0L, DateTime.MaxValue.Ticks))).TotalMinutes;
        return elapsed >= RequiredMinutes();
    }

    /// <summary>After a match: true when the prompt shows now, which also records it.</summary>
    public bool CanShowRateUsAfterMatch(bool isWon)
    {
        if (!isWon || !CanShowRateUs())
            return false;
        var won = Core.GetService<IPlayerProfileService>()?.GetLocalPlayerProfileFullData()?.ProfileUserData?.matchesWon ?? 0;
        if (config.minMatchesWon <= 0 || won < config.minMatchesWon || !CheckRateUsTimers())
            return false;
        interval!.Value++;
        lastShowTicks!.Value = Now().Ticks;
        RequestSave();
        return true;
    }

    /// <summary>The player goes to rate: never asked again (until <see cref="Reset"/>); the review flow starts.</summary>
    public void OpenRate()
    {
        if (alreadyRated is not null)
            alreadyRated.Value = true;
        RequestSave();
        Core.GetService<IRateMeService>()?.LaunchReviewFlow();
    }

    /// <summary>The player writes to support instead: later prompts wait the longer time; a feedback mail opens.</summary>
    public void SendFeedback()
    {
        if (wasFeedbackSend is not null)
            wasFeedbackSend.Value = true;
        RequestSave();
        Runtime.Engine.Current.Application.OpenURL(FeedbackMailLink(SupportSettings.Load().supportEmail));
    }

    public void Reset()
    {
        if (alreadyRated is not null)
            alreadyRated.Value = false;
        if (wasFeedbackSend is not null)
            wasFeedbackSend.Value = false;
        if (lastShowTicks is not null)
            lastShowTicks.Value = 0;
        if (interval is not null)
            interval.Value = 0;
        RequestSave();
    }

    /// <summary>"mailto:" + the address + the escaped subject (spaces as "%20") + an empty body.</summary>
    public static string FeedbackMailLink(string address) =>
        "mailto:" + address + "?subject=" + EscapeURL(FeedbackSubject).Replace("+", "%20", StringComparison.Ordinal) + "&body=";

    /// <summary>Form escaping of a text: letters, digits and "_.-~" kept, a space as "+", every other UTF-8 byte as %XX.</summary>
    public static string EscapeURL(string text)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-' or '~')
                escaped.Append(c);
            else if (c == ' ')
                escaped.Append('+');
            else
                escaped.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    private int RequiredMinutes()
    {
        if (wasFeedbackSend is { Value: true })
            return config.intervalInMinutesAfterSupportRequest;
        if (config.minutesIntervals is not { Length: > 0 } minutes)
            return FallbackIntervalMinutes;
        var index = interval?.Value ?? 0;
        return minutes[Math.Clamp(index, 0, minutes.Length - 1)];
    }

    private DateTime Now() => (serverTime ??= Core.GetService<ServerDateTimeService>())?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;

    private static void RequestSave() => ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = false });
}
