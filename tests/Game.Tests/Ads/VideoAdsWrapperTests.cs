/*
 * Starts ad requests through the wrapper on an AdsPolicyRig, raises the controllers' endings by
 * hand, and checks what the caller, the AdRequestEnded listeners, the sound and the screen are
 * left with. The rewarded theory takes its steps from a Case: the request runs, frames pass, Act
 * ends it, frames pass again, and only then are the outcomes compared. The interstitial test
 * follows the same order with its steps written out.
 */
using Ads.Services;
using Veltrane.Advertisements;

namespace Game.Tests.Ads;

/// <summary>The video-ads wrapper over controllers the test ends: one outcome per request, mute, waiting window, the unavailable-video dialog.</summary>
[Collection("Engine")]
public sealed class VideoAdsWrapperTests
{
    /// <summary>One request's story: what the test does once the request runs, then what the caller and the player got.</summary>
    public sealed record Case(string Name, Action<AdsPolicyRig, List<(AdvertisementResult, string)>> Act, (AdvertisementResult, string)[] Calls, int Dialogs,
        bool OtherMute = false, bool WithoutRewarded = false, bool Started = true)
    {
        /// <summary>
        /// xUnit shows this text for the theory row; the record's generated text would print the
        /// delegate and arrays as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Taken from the type because a nested class's full name joins its parts with a plus sign, so
    /// moving or renaming the class keeps the expectation right.
    /// </summary>
    private static readonly string Source = typeof(FakeRewardedSource).FullName!;

    /// <summary>
    /// The two flags are separate: (true, true) is expected as Finished, while (true, false) ends
    /// as Failed with an empty source, although the provider type is set in both.
    /// </summary>
    private static RewardedAdResult Rewarded(bool success, bool rewarded) => new("p") { WasSuccess = success, WasRewarded = rewarded, ProviderType = typeof(FakeRewardedSource) };

    public static TheoryData<Case> Cases => new()
    {
        new("a rewarded video watched", (rig, _) => rig.Ads.Rewarded.RaiseFinished(Rewarded(true, true)), [(AdvertisementResult.Finished, Source)], 0),
        new("a rewarded video ended without its reward", (rig, _) => rig.Ads.Rewarded.RaiseFinished(Rewarded(true, false)), [(AdvertisementResult.Failed, "")], 1),
        new("a failed show, then the late finish", (rig, _) =>
        {
            // The failed show already ends the request, so the finish that follows must add
            // neither a second callback nor a second dialog.
            rig.Ads.Rewarded.RaiseShowFailed();
            rig.Ads.Rewarded.RaiseFinished(Rewarded(false, false));
        }, [(AdvertisementResult.Failed, "")], 1),
        new("a second request while one runs", (rig, calls) =>
        {
            // Both requests write to the same list, so any answer to the second one, even a
            // failure, would show up as an extra entry.
            rig.Wrapper.ShowVideo("second", (r, s) => calls.Add((r, s)));
            Assert.Single(rig.Ads.Rewarded.Shows);
            rig.Ads.Rewarded.RaiseFinished(Rewarded(true, true));
        }, [(AdvertisementResult.Finished, Source)], 0),
        new("another module's mute through an ad", (rig, _) => rig.Ads.Rewarded.RaiseFinished(Rewarded(true, true)), [(AdvertisementResult.Finished, Source)], 0, OtherMute: true),
        new("no rewarded controller", (_, _) => { }, [(AdvertisementResult.Failed, "")], 0, WithoutRewarded: true, Started: false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rewarded_request_ends_once(Case story)
    {
        using var rig = new AdsPolicyRig(withoutRewarded: story.WithoutRewarded);
        // Taken before the request so that the two mutes overlap; the end of the ad must then
        // leave this one standing.
        if (story.OtherMute)
            rig.Audio.SetMuteTemporary(true);
        var calls = new List<(AdvertisementResult, string)>();
        var ended = new List<AdvertisementResult>();
        rig.Wrapper.AdRequestEnded += ended.Add;
        rig.Wrapper.ShowVideo("victory_chest", (r, s) => calls.Add((r, s)));
        rig.Frames();
        Assert.Equal(story.Started, rig.WaitingShown);
        Assert.Equal(story.Started || story.OtherMute, rig.Audio.IsMuted());
        story.Act(rig, calls);
        rig.Frames();
        Assert.Equal(story.Calls, calls);
        // Without a controller the caller is still told Failed, but the event stays silent because
        // no request began.
        Assert.Equal(story.Started ? [story.Calls[0].Item1] : [], ended);
        Assert.Equal(story.Dialogs, rig.Dialogs.Count);
        Assert.All(rig.Dialogs, d => Assert.Equal(AdsPolicyRig.UnavailableText, d));
        // Hidden at every ending, and the wrapper releases only the hold it took.
        Assert.False(rig.WaitingShown);
        Assert.Equal(story.OtherMute, rig.Audio.IsMuted());
        if (story.OtherMute)
            rig.Audio.SetMuteTemporary(false);
        Assert.False(rig.Audio.IsMuted());
        Assert.False(rig.Wrapper.IsVideoRequestActive);
    }

    [Fact]
    public void A_finished_interstitial_unmutes_hides_the_waiting_window_and_names_its_source()
    {
        using var rig = new AdsPolicyRig();
        var calls = new List<(AdvertisementResult, string)>();
        rig.Wrapper.ShowInterstitial("intst_after_game", (r, s) => calls.Add((r, s)));
        rig.Wrapper.ShowInterstitial("intst_after_game", (r, s) => calls.Add((r, s)));
        rig.Frames();
        Assert.True(rig.WaitingShown);
        Assert.Equal(["intst_after_game"], rig.Ads.Interstitial.Shows);
        rig.Ads.Interstitial.RaiseFinished(new InterstitialAdResult("intst_after_game") { WasSuccess = true, ProviderType = typeof(FakeRewardedSource) });
        // This repeat has no provider type and comes after the request is over; handling it would
        // add a second entry to calls.
        rig.Ads.Interstitial.RaiseFinished(new InterstitialAdResult("intst_after_game") { WasSuccess = true });
        rig.Frames();
        Assert.Equal([(AdvertisementResult.Finished, Source)], calls);
        Assert.False(rig.WaitingShown);
        Assert.False(rig.Audio.IsMuted());
        Assert.Empty(rig.Dialogs);
        Assert.Equal("", VideoAdsProxyService.GetAdvertisementResultActionString((AdvertisementResult)3));
        Assert.Equal("canceled", VideoAdsProxyService.GetAdvertisementResultActionString(AdvertisementResult.Canceled));
    }

    /// <summary>Stands for the provider type a result names.</summary>
    private sealed class FakeRewardedSource;
}
