/*
 * Draws the settings window from values the window passes in and from a few it fetches from
 * services itself: the ranking flag, the avatar and the player's country. ShowProfileView and
 * ShowSettingsView are its two exclusive states; each switches its own toggle on and the other
 * off, and hides the other's content. Widgets are optional throughout: one that is unset is
 * skipped along with its part of the drawing.
 */
using System.Globalization;
using Configs;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using UI.Widgets;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The settings window's view: the tab switches, the embedded profile, the settings tab and the version line.</summary>
[Serializable]
public class SettingsWindowView : BaseWindowView
{
    public CustomToggle? profileToggle;
    public CustomToggle? settingsToggle;
    public ProfileView? profileView;
    public SettingsView? settingsView;
    public LocalizedTextLabel? gameVersionLabel;
    public LocalizedTextLabel? profileViewLabel;
    public LocalizedTextLabel? graphicsQualityLabel;
    public GameObject? loadingPanel;
    public UniversalShowingComponent? userIdCopiedBubble;
    /// <summary>
    /// Filled by Initialize, not by the layout; until then UpdateRankingChangeStatus draws its
    /// default, true.
    /// </summary>
    [NonSerialized] public UserSaveDataService? userSaveDataService;

    public override void Initialize()
    {
        base.Initialize();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        profileView?.Initialize();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        profileView?.Deinitialize();
    }

    public void OnWillShow()
    {
        Activate(loadingPanel, false);
        // Clears a "copied" bubble left active by an earlier opening.
        if (userIdCopiedBubble is { IsAlive: true } bubble)
            bubble.GameObject.SetActive(false);
    }

    public void OnHidden() => profileView?.DeletePlayerProfileContainers();

    public void ShowProfileView(string id, PlayerProfileFullData? data)
    {
        Activate(loadingPanel, false);
        settingsToggle?.SetState(false);
        settingsView?.Hide();
        profileToggle?.SetState(true);
        if (profileView is { IsAlive: true } profile)
        {
            profile.GameObject.SetActive(true);
            var avatars = Core.GetService<AvatarsService>();
            // Missing profile data or an avatar with no sprite leads to the default picture;
            // without an avatar service the profile receives null.
            var avatar = avatars?.GetAvatarSprite(data?.userAvatar) ?? avatars?.GetDefaultAvatarSprite();
            profile.RefreshProfile(id, data, null, avatar, false);
        }
        UpdateGameVersion();
    }

    public void ShowSettingsView(int quality)
    {
        Activate(loadingPanel, false);
        profileToggle?.SetState(false);
        settingsToggle?.SetState(true);
        ShowSettingsTabsVsProfileLabel(true);
        // Only deactivated, so ShowProfileView can switch the same object on again.
        if (profileView is { IsAlive: true } profile)
            profile.GameObject.SetActive(false);
        settingsView?.Show();
        UpdateGameVersion();
        UpdateRankingChangeStatus();
        graphicsQualityLabel?.Text.SetLocalizedStringKey(GetQualityLabel(quality));
    }

    /// <summary>
    /// True shows the two tab toggles and hides the plain profile label; false does the reverse.
    /// </summary>
    public void ShowSettingsTabsVsProfileLabel(bool profileOwner)
    {
        Activate(profileViewLabel?.GameObject, !profileOwner);
        Activate(profileToggle?.GameObject, profileOwner);
        Activate(settingsToggle?.GameObject, profileOwner);
    }

    /// <summary>"GP ", the player's country, two spaces and the application's version.</summary>
    public void UpdateGameVersion() =>
        gameVersionLabel?.Text.SetRawString(VersionLine(Core.GetService<IUserDataService>()?.UserCountry ?? "", Runtime.Engine.Current.Device.ApplicationVersion));

    /// <summary>
    /// Country "DE" and version "1.4.0" give "GP DE  1.4.0"; an empty country leaves three spaces
    /// in a row.
    /// </summary>
    public static string VersionLine(string country, string version) => "GP " + country + "  " + version;

    public void UpdateRankingChangeStatus() =>
        settingsView?.UpdateRankingChangeButton(userSaveDataService?.AlwaysShowRankingChange?.Value ?? true);

    public void UpdateQualityToggle(int forcedQuality) => graphicsQualityLabel?.Text.SetLocalizedStringKey(GetQualityLabel(forcedQuality));

    public void UpdateGameServicesButton(bool isLinked) => settingsView?.UpdateGameServicesButton(isLinked);

    /// <summary>
    /// Returns a localization key, not display text. MEDIUM and unknown numbers share the default,
    /// in line with the window's own fallback to MEDIUM.
    /// </summary>
    public string GetQualityLabel(int forcedQuality) => forcedQuality switch
    {
        (int)QualityLevelTypes.LOW => "LabelLow",
        (int)QualityLevelTypes.HIGH => "LabelHigh",
        _ => "LabelMedium",
    };

    public void OnCopyUserIdPressed()
    {
        if (userIdCopiedBubble is not { IsAlive: true } bubble)
            return;
        // Activated before Show because OnWillShow switched the object off.
        bubble.GameObject.SetActive(true);
        bubble.Show();
    }

    public Runtime.Scenes.RectTransform? GetDiscordButton() => settingsView?.GetDiscordButton();

    /// <summary>
    /// Accepts null, so callers can pass an unset widget's object directly, and skips objects that
    /// are already destroyed.
    /// </summary>
    private static void Activate(GameObject? target, bool active)
    {
        if (target is { IsAlive: true })
            target.SetActive(active);
    }
}
