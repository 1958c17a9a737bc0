using Game.Tests.Support;
using Vendors.Consent;
using Veltrane.Consent;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The consent SDK's first layer as a player meets it, pressed headless.</summary>
[Collection("Engine")]
public sealed class ConsentSheetTests
{
    private static ConsentService Service => Core.GetService<ConsentService>()!;

    /// <summary>
    /// The usercentrics text is spliced in before that node's closing brace and metadata after it,
    /// at the top level, so each must begin with a comma or be empty.
    /// </summary>
    private static FacadeRig Rig(string usercentrics = "", string metadata = "") =>
        new(Nodes("ask") + $$""", "usercentrics": { "generalRuleSetId": "g", "ageRestrictedRuleSetId": "c"{{usercentrics}} }""" + metadata,
            [typeof(ConsentService), typeof(Veltrane.AppMetadata.ApplicationMetadataService)]);

    private static ConsentFirstLayerSheet Sheet(FacadeRig rig)
    {
        ConsentFirstLayerSheet? sheet = null;
        // The pattern rejects both a missing sheet and one that is no longer alive, so a sheet
        // left from an earlier request is not returned.
        rig.Until(() => (sheet = rig.Engine.FindObjectOfType<ConsentFirstLayerSheet>()) is { IsAlive: true }, "the first layer");
        return sheet!;
    }

    [Theory]
    [InlineData(true, ConsentStatus.Granted)]
    [InlineData(false, ConsentStatus.Denied)]
    public void Accept_all_and_deny_all_answer_every_undecided_service_and_keep_the_decided_ones(bool accept, ConsentStatus expected)
    {
        using var rig = Rig(""", "forcePopupDisplay": true""");
        // One service decided before.
        var path = Path.Combine(rig.PersistentPath, ConsentSettings.DecisionsFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The ads service is stored with the opposite of the button about to be pressed, so that
        // overwriting it would show. For accept the expected list is Granted, Denied, Granted; for
        // deny it is Denied, Granted, Denied.
        new ConsentDecisionsFile(path).Save([new ConsentDecision(AdsId, !accept, DateTimeOffset.UnixEpoch)]);

        var request = Service.AskForConsentAsync(ConsentType.Legal);
        var sheet = Sheet(rig);
        // The request must wait for the player, so it is still open after several frames with the
        // sheet up.
        rig.Frames(5);
        Assert.False(request.IsCompleted);
        (accept ? sheet.AcceptAllButton : sheet.DenyAllButton)!.OnClick.Invoke();
        var opposite = accept ? ConsentStatus.Denied : ConsentStatus.Granted;
        Assert.Equal([expected, opposite, expected], Done(request).Consents!.Select(c => c.Status));
        rig.Frames(2);
        Assert.Null(rig.Engine.FindObjectOfType<ConsentFirstLayerSheet>());
    }

    /// <summary>
    /// The first request is answered with accept all, which leaves nothing undecided; the second
    /// then shows whether forcePopupDisplay alone brings the sheet back.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_player_who_decided_sees_the_sheet_only_when_it_is_forced(bool force, bool shown)
    {
        using var rig = Rig($$""", "forcePopupDisplay": {{(force ? "true" : "false")}}""");
        var first = Service.AskForConsentAsync(ConsentType.Legal);
        Sheet(rig).AcceptAllButton!.OnClick.Invoke();
        Done(first);
        rig.Frames(2);
        var second = Service.AskForConsentAsync(ConsentType.Legal);
        if (!shown)
        {
            // Done can finish without any press because the stored decisions answer the request.
            Assert.All(Done(second).Consents!, c => Assert.Equal(ConsentStatus.Granted, c.Status));
            Assert.Null(rig.Engine.FindObjectOfType<ConsentFirstLayerSheet>());
            return;
        }
        // Deny all answers only the undecided services: there are none, the decisions stand.
        var sheet = Sheet(rig);
        rig.Frames(5);
        Assert.False(second.IsCompleted);
        sheet.DenyAllButton!.OnClick.Invoke();
        Assert.All(Done(second).Consents!, c => Assert.Equal(ConsentStatus.Granted, c.Status));
    }

    [Fact]
    public void Settings_opens_the_dialog_above_the_sheet_close_comes_back_to_it_and_save_answers_it()
    {
        using var rig = Rig();
        var request = Service.AskForConsentAsync(ConsentType.Legal);
        var sheet = Sheet(rig);
        sheet.SettingsButton!.OnClick.Invoke();
        var dialog = rig.Engine.FindObjectOfType<ConsentManagementDialog>()!;
        // The dialog opens while the sheet is still up, so it needs the higher sorting order to be
        // drawn above it.
        Assert.True(ConsentManagementDialog.SortingOrder > ConsentFirstLayerSheet.SortingOrder);
        dialog.CrossButton!.OnClick.Invoke();
        rig.Frames(5);
        // The cross closes only the dialog: the request stays open and the sheet can still be
        // answered.
        Assert.False(request.IsCompleted);
        Assert.True(sheet.IsAlive);
        Assert.False(sheet.IsAnswered);

        sheet.SettingsButton!.OnClick.Invoke();
        dialog = rig.Engine.FindObjectOfType<ConsentManagementDialog>()!;
        // Saving in the dialog also completes the request that the sheet was holding. With one
        // switch on, the result is Granted, Denied, Denied.
        dialog.Switches[0].Switch.IsOn = true;
        dialog.SaveButton!.OnClick.Invoke();
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Denied], Done(request).Consents!.Select(c => c.Status));
        Assert.False(sheet.IsAlive);
        // Decided now: the next start answers from the file without a sheet.
        rig.Restart();
        Assert.Equal(ConsentStatus.Granted, Done(Service.AskForConsentAsync(ConsentType.Legal)).Consents![0].Status);
        Assert.Null(rig.Engine.FindObjectOfType<ConsentFirstLayerSheet>());
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void A_pausing_sheet_stops_scaled_time_and_gives_back_the_scale_it_found(bool pause, float during)
    {
        using var rig = Rig($$""", "shouldPauseEngine": {{(pause ? "true" : "false")}}""");
        // The scale starts at 0.5 rather than the usual 1, so that a sheet which reset it to 1
        // instead of restoring the value it found would fail the last check.
        rig.Engine.Time.TimeScale = 0.5f;
        var request = Service.AskForConsentAsync(ConsentType.Legal);
        var sheet = Sheet(rig);
        Assert.Equal(during, rig.Engine.Time.TimeScale);
        sheet.DenyAllButton!.OnClick.Invoke();
        Done(request);
        Assert.Equal(0.5f, rig.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Layouts 0 and 3 put the panel's AnchorMin at 0.5 on both axes, while 1, 2 and 4 put it at
    /// zero. The sheet is never answered here, so the request's task is discarded.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(3, 0.5f, 0.5f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(4, 0f, 0f)]
    public void The_layout_places_the_panel(int layout, float anchorX, float anchorY)
    {
        using var rig = Rig($$""", "popupLayout": {{layout}}""");
        _ = Service.AskForConsentAsync(ConsentType.Legal);
        var sheet = Sheet(rig);
        Assert.Equal(layout, sheet.Layout);
        Assert.Equal(new System.Numerics.Vector2(anchorX, anchorY), sheet.Panel!.AnchorMin);
    }

    [Fact]
    public void The_links_open_the_policy_pages_of_the_devices_language_in_their_mobile_layout()
    {
        using var rig = Rig(metadata: """, "core_applicationMetadata": { "privacyPolicyUrl": "https://example.org/p", "termsOfServiceUrl": "https://example.org/t?x=1" }""");
        _ = Service.AskForConsentAsync(ConsentType.Legal);
        var sheet = Sheet(rig);
        sheet.PrivacyPolicyLink!.OnClick.Invoke();
        sheet.TermsLink!.OnClick.Invoke();
        // The layout parameter must respect a query that is already there: the privacy address has
        // none and gets "?", the terms address has "x=1" and gets "&". The requests are listed in
        // the order of the presses.
        Assert.Equal(["https://example.org/p?layout=mobile", "https://example.org/t?x=1&layout=mobile"], rig.Engine.Application.UrlRequests.Select(r => r.Url));
    }
}
