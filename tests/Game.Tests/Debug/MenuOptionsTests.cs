/*
 * Checks debug options that end in a window of the menu, using a SettingsRig for the user
 * interface and the backend fake. An option is invoked, the rig settles so that windows can open
 * or close, and then the windows known to Core.UI are examined. One test covers the battle-pass
 * actions, the other the dialog shown after an unlink.
 */
using Game.Debug;
using Game.Tests.Settings;

namespace Game.Tests.Debug;

using Core = Veltrane.Core;

/// <summary>Debug options over the menu's windows: the unlink's dialog says what the backend holds afterwards, not
/// what the unlink answered; the battle-pass actions with their window closed.</summary>
[Collection("Engine")]
public sealed class MenuOptionsTests
{
    /// <summary>
    /// Adds nothing to its base; it is the type handed to the rig as the battle-pass service.
    /// </summary>
    public sealed class AnsweringBattlePass : Fakes.InertBattlePass
    {
    }

    [Theory]
    [InlineData("OnResetUserDataDebug")]
    [InlineData("OnAddExperienceDebug")]
    [InlineData("OnIncreaseLevelDebug")]
    [InlineData("OnSetLevelDebug")]
    [InlineData("OnMaxLevelDebug")]
    [InlineData("OnClaimFreeRewardsDebug")]
    [InlineData("OnClaimPremiumRewardsDebug")]
    public void A_battle_pass_action_with_its_window_closed_loads_no_window_and_hides_the_waiting_window(string option)
    {
        using var rig = new SettingsRig([typeof(AnsweringBattlePass)]);
        typeof(DebugOptions).GetMethod(option)!.Invoke(DebugOptions.Ensure(), null);
        rig.Settle();
        // The pattern also fails on null, so the waiting window must exist and be hidden, not
        // merely be absent.
        Assert.True(Core.UI!.GetWindow<UI.Windows.WaitingWindow>() is { IsHidden: true });
        Assert.Null(Core.UI.GetWindow<UI.Windows.BattlePassWindow>());
        Assert.Null(Core.UI.GetWindow<UI.Windows.BattlePassPremiumInfoWindow>());
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(false, "Success", "Game services are unlinked.")]
    [InlineData(true, "Failed", "Game services could not be unlinked.")]
    public void UnlinkBackendServices_shows_whether_the_account_is_still_linked(bool keepsLink, string title, string message)
    {
        using var rig = new SettingsRig();
        (rig.Backend.Linked, rig.Backend.UnlinkKeepsLink) = (true, keepsLink);
        DebugOptions.Ensure().UnlinkBackendServices();
        rig.Settle();
        // Single fails on no dialog as well as on two. Templates and hidden dialogs are filtered
        // out first.
        var dialog = Core.UI!.GetWindows<UI.Windows.CustomMessageDialogWindow>().Single(d => d.IsInstance && !d.IsHidden);
        // The fake reports a successful unlink in both rows, so the Failed title can only come
        // from asking again whether the account is linked.
        Assert.Equal((1, keepsLink), (rig.Backend.Unlinks, rig.Backend.Linked));
        Assert.Equal((title, message), (dialog.view!.title!.Text, dialog.view.message!.Text));
    }
}
