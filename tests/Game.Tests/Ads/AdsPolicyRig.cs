using Ads.Services;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project.Services;
using Runtime.Time;
using UI.Windows;
using Veltrane.Audio;

namespace Game.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>
/// The game's ad policy and video-ads wrapper over a fake ad service whose controllers the test ends, with the real
/// window, audio and analytics services, the real waiting window and message dialog, on a manual clock.
/// </summary>
public sealed class AdsPolicyRig : IDisposable
{
    public const string UnavailableText = "No video is available right now. Please try again later.";

    private const string Localization = $$"""
        "localization": { "defaultLanguage": "English", "languages": [ { "name": "English", "isSupported": true, "cultureInfoName": "en-US" } ],
          "languageTranslationsCollection": { "english": { "videoAdIsCurrentlyUnavailable": "{{UnavailableText}}", "error": "Error", "okText": "OK" } } }
        """;

    public AdsPolicyRig(string nodes = "", bool withoutRewarded = false, string outcome = "finished")
    {
        FakeFirebaseRemoteConfig.Reset();
        FakeAdsService.WithoutRewarded = withoutRewarded;
        Clock = new ManualTimeProvider();
        Match = new MatchRig([.. MatchRig.Presentation, typeof(IAudioService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(AdMissions), typeof(FakeAdsService), typeof(DebugPanelObserverService),
                typeof(VideoAdsWrapperService), typeof(VideoAdsProxyService), typeof(InterstitialsProxyService), typeof(RewardedVideosProxyService)],
            nodes: string.Join(", ", new[] { nodes, $$""" "AdsStandInConfig": { "outcome": "{{outcome}}" } """ }.Where(n => n.Trim().Length > 0)),
            clock: Clock, content: EmulatedAds.CopyTemplates, localization: Localization);
        Analytics = new FakeAnalytics();
        EmulatedAds.Bind();
    }

    public MatchRig Match { get; }

    public ManualTimeProvider Clock { get; }

    public FakeAnalytics Analytics { get; }

    public FakeAdsService Ads => Core.GetService<FakeAdsService>()!;

    public VideoAdsWrapperService Wrapper => Core.GetService<VideoAdsWrapperService>()!;

    public InterstitialsProxyService Interstitials => Core.GetService<InterstitialsProxyService>()!;

    public RewardedVideosProxyService Videos => Core.GetService<RewardedVideosProxyService>()!;

    public AdMissions Missions => Core.GetService<AdMissions>()!;

    public IAudioService Audio => Core.Audio!;

    public bool WaitingShown => GameWindows.Get<WaitingWindow>(PopupWindowKeys.WaitingWindow) is { IsVisible: true };

    /// <summary>The message texts of the dialogs up now.</summary>
    public List<string> Dialogs => Core.UI!.GetWindows<UI.Windows.CustomMessageDialogWindow>().Where(d => d.IsInstance && !d.IsHidden).Select(d => d.view!.message!.Text).ToList();

    /// <summary>The analytics actions sent for an ad event, in order.</summary>
    public List<string> Actions(string eventName) => Analytics.Events.Where(e => e.Name == eventName).Select(e => (string)e.Parameters["action"]).ToList();

    public void Frames(int count = 30) => Match.Frames(count);

    /// <summary>Frames until the game clock reads <paramref name="seconds"/> (a third of a second each).</summary>
    public void UntilGameTime(float seconds)
    {
        while (Match.Engine.Time.Time < seconds)
            Match.Engine.RunFrames(1, 1f / 3f);
    }

    public void Matches(int count)
    {
        for (var i = 0; i < count; i++)
            Core.GetService<UserSaveDataService>()!.AddMatchOnArena(0);
    }

    public void Dispose()
    {
        Analytics.Dispose();
        Match.Dispose();
        FakeAdsService.WithoutRewarded = false;
        FakeFirebaseRemoteConfig.Reset();
    }
}
