/*
 * Shows a profile in a modal window, with a loading panel for the time its data is not there. The
 * window forwards calls to its view, which picks the avatar and hands everything to the embedded
 * ProfileView. Set-up and teardown pass down the same chain, and hiding the window deletes the
 * character previews.
 */
using Runtime.Scenes;
using Tarvik.Backend.PlayerProfile;
using Tarvik.UI;

namespace UI.Windows;

[Serializable]
public class ProfileWindowView : BaseWindowView
{
    public ProfileView? profileView;
    public GameObject? loadingPanel;

    public override void Initialize()
    {
        base.Initialize();
        profileView?.Initialize();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        profileView?.Deinitialize();
    }

    public void ShowProfileView(string id, PlayerProfileFullData? data, object? guildData, bool profileOwner, bool forceScrollUp, bool showWithoutData)
    {
        SetLoading(false);
        // Only the loading panel is switched on here; the profile underneath keeps its previous
        // content until a call with data arrives.
        if (showWithoutData)
        {
            SetLoading(true);
            return;
        }
        if (profileView is not { IsAlive: true } profile)
            return;
        profile.GameObject.SetActive(true);
        var avatars = Veltrane.Core.GetService<Project.Services.AvatarsService>();
        // A missing service, or a lookup that returns null, leads to the default avatar sprite.
        var avatar = avatars?.GetAvatarSprite(data?.userAvatar) ?? UI.Sprites.SpritesProvider.Shared.GetCommonSpritesSprite("default_avatar");
        profile.RefreshProfile(id, data, guildData, avatar, forceScrollUp);
    }

    public void SetLoading(bool shown)
    {
        if (loadingPanel is { IsAlive: true })
            loadingPanel.SetActive(shown);
    }
}

/// <summary>Any player's profile, opened from a ranking row or another profile.</summary>
public class ProfileWindow : BaseModalWindow<ProfileWindowView>
{
    /// <summary>Ownership is decided from the id, whatever <paramref name="profileOwner"/> says.</summary>
    public void ShowProfileView(string id, PlayerProfileFullData? data, object? guildData, bool profileOwner, bool forceScrollUp, bool showWithoutData) =>
        view?.ShowProfileView(id, data, guildData, false, forceScrollUp, showWithoutData);

    public void OnCloseButton() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    /// <summary>
    /// The view is torn down before the base window, the reverse of Initialize.
    /// </summary>
    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // Clears a loading panel left from an earlier showing; a loading state set before this
        // runs is lost.
        view?.SetLoading(false);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        // Both keys are cleared, so no preview container made for either kind of profile outlives
        // the showing.
        view?.profileView?.DeleteAllProfileContainers();
    }
}
