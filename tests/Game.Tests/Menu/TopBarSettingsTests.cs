using Game.Tests.Settings;
using Project.Services;
using UI.Windows;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>The top bar's avatar and gear clicked on the menu: each opens the settings window on its own tab.</summary>
[Collection("Engine")]
public sealed class TopBarSettingsTests
{
    [Fact]
    public void The_avatar_of_a_never_renamed_player_opens_the_profile_tab_with_the_name_window_and_the_gear_the_settings_tab()
    {
        using var rig = new MenuRig(content: c =>
        {
            foreach (var window in new[] { "SettingsWindow", "ProfileWindow", "PlayerLineupWindow", "WaitingWindow" })
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(c, "Resources", "Windows", window + ".json"), overwrite: true);
            // The settings templates are the repository's own, so this artwork folder is copied
            // along with them.
            SystemWindows.SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI", "Results"), Path.Combine(c, "Resources", "UI", "Results"));
            KeyedWindow.WriteTemplates(c, "ChangeNameWindow");
        }, windowTypes: [typeof(KeyedWindow)]);
        // Set before the menu is shown and clicked; this false value is what makes the avatar also
        // bring up the name window.
        MenuRig.Service<UserSaveDataService>().NameChanged!.Value = false;
        rig.ShowMenu();
        var top = MenuRig.Window<MenuTopHud>();

        rig.Click(SettingsRig.Find(top.GameObject, "Avatar").RectTransform!);
        rig.Seconds(0.5f);
        var settings = Core.UI!.GetWindow<SettingsWindow>()!;
        Assert.True(settings is { IsVisible: true }, "the avatar opened no settings");
        var view = settings.view!;
        Assert.Equal((true, false), (SettingsRig.Shown(view.profileView!.GameObject), SettingsRig.Shown(view.settingsView!.GameObject)));
        Assert.True(Core.UI.GetWindow("ChangeNameWindow") is { IsVisible: true }, "a never-changed name asks for one");
        // Hidden by hand so that the last visibility check shows whether the gear brought it up
        // again.
        Core.UI.GetWindow("ChangeNameWindow")!.Hide();
        settings.Hide();
        rig.Seconds(0.5f);
        Assert.True(settings.IsHidden);

        rig.Click(SettingsRig.Find(top.GameObject, "Settings").RectTransform!);
        rig.Seconds(0.5f);
        Assert.True(settings.IsVisible, "the gear opened no settings");
        // The view captured at the first opening is still used here, so both clicks must lead to
        // the same window instance.
        Assert.Equal((false, true), (SettingsRig.Shown(view.profileView.GameObject), SettingsRig.Shown(view.settingsView.GameObject)));
        Assert.False(Core.UI.GetWindow("ChangeNameWindow")!.IsVisible);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }
}
