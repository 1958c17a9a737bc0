/*
 * Fills the profile's info block from a full profile record and opens the profile window for a
 * player. Initialize must run before Refresh, because it fetches the services that tell the own
 * profile from another's and subscribes to avatar and name changes; Deinitialize undoes the
 * subscriptions. Refresh stores the record and the identity flags first, and the figure and the
 * edit controls then depend on them. The figure arrives later through a callback, which checks
 * that it is still wanted. OpenProfile is static and works without an instance of this block.
 */
using Utils;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.PlayerProfile;
using Tarvik.UI;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The profile's info block: avatar, name, league emblem, the rendered figure, current arena, soft currency and
/// trophies. The own profile can be edited; another player's can be opened in the profile window.
/// </summary>
public sealed class ProfileInfoView : Component
{
    /// <summary>
    /// The own figure and other players' figures render under separate keys, so deleting the
    /// container of one leaves the other's alone. RenderFigure also compares the key to recognise a
    /// late result.
    /// </summary>
    public const string PROFILE_VIEW_RENDER_KEY = "profileViewCharacter";
    public const string PROFILE_VIEW_RENDER_KEY_OWN = "profileViewCharacterOwn";
    public const string ServerPlayerId = "server";
    public const int FigureTextureSize = 1024;

    public Button? avatarButton;
    public Button? nameButton;
    public GameObject? leagueIcon;
    public GameObject? showProfileButton;
    public Image? avatarIcon;
    public GameObject? avatarEditImage;
    public Label? playerLabel;
    public GameObject? nicknameEditImage;
    public RawImage? player3DView;
    public ProfileInfoTab? currentTrophiesTab;
    public ProfileInfoTab? currentSoftTab;
    public ProfileInfoTab? totalSoftTab;
    public ProfileInfoTab? currentArenaTab;
    /// <summary>
    /// Governs the edit pictures only; on the own profile the avatar and name buttons stay
    /// clickable when this is false.
    /// </summary>
    public bool showEditImages = true;

    /// <summary>
    /// Keeps the event handlers subscribed once: a repeated Initialize returns early, and
    /// Deinitialize clears the flag so that the block can be initialized again.
    /// </summary>
    private bool isInitialized;
    private AvatarsService? avatarsService;
    private UserSaveDataService? uerSaveDataService;
    private IBackendService? backendService;

    public string PlayerId { get; private set; } = "";

    public PlayerProfileFullData? PlayerProfileFullData { get; private set; }

    public object? GuildData { get; private set; }

    public bool IsSelf { get; private set; }

    public bool IsServer { get; private set; }

    /// <summary>The render key of the figure last asked for; null before the first refresh.</summary>
    public string? RenderKey { get; private set; }

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        avatarsService = Core.GetService<AvatarsService>();
        uerSaveDataService = Core.GetService<UserSaveDataService>();
        backendService = Core.GetService<IBackendService>();
        if (avatarsService is not null)
            avatarsService.OnAvatarChange += OnAvatarChange;
        if (uerSaveDataService is not null)
            uerSaveDataService.UserNameChanged += OnUserNameChanged;
    }

    public void Deinitialize()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        // The service fields still hold the instances subscribed to in Initialize, so the handlers
        // are removed from those same objects.
        if (avatarsService is not null)
            avatarsService.OnAvatarChange -= OnAvatarChange;
        if (uerSaveDataService is not null)
            uerSaveDataService.UserNameChanged -= OnUserNameChanged;
    }

    /// <summary>
    /// Redraws the whole block for one player. The record must not be null; a null id becomes an
    /// empty one, which counts as neither the own player nor the server.
    /// </summary>
    public void Refresh(string id, PlayerProfileFullData data, object? guildData, Sprite? avatar, ProfileView owner)
    {
        PlayerId = id ?? "";
        PlayerProfileFullData = data;
        GuildData = guildData;
        // The length test keeps an empty id from matching a backend that has an empty player id.
        // Without a backend service the result is false.
        IsSelf = PlayerId.Length > 0 && PlayerId == backendService?.PlayerId;
        IsServer = PlayerId == ServerPlayerId;
        var name = IsServer ? new LocalizedText("systemSender").Value : data.userDisplayName ?? "";
        // The caller's sprite wins, then the sprite for the record's avatar, then the common
        // default picture.
        avatar ??= avatarsService?.GetAvatarSprite(data.userAvatar) ?? SpritesProvider.Shared.GetCommonSpritesSprite("default_avatar");

        Activate(showProfileButton, !IsSelf && !IsServer);
        Activate(avatarEditImage, IsSelf && showEditImages);
        Activate(nicknameEditImage, IsSelf && showEditImages);
        if (avatarButton is { IsAlive: true })
            avatarButton.Interactable = IsSelf;
        if (nameButton is { IsAlive: true })
            nameButton.Interactable = IsSelf;
        if (avatarIcon is { IsAlive: true })
            avatarIcon.Sprite = avatar;
        if (playerLabel is { IsAlive: true })
            playerLabel.Text = name;
        Activate(leagueIcon, !IsServer);
        // The shown player's tier as their card says (the own card: as the server last pushed it).
        if (!IsServer && leagueIcon is { IsAlive: true } emblem && emblem.GetComponent<Image>() is { } emblemImage
            && SpritesProvider.Shared.GetTierImages(data.leagueTierId) is { } tierSprite)
            emblemImage.Sprite = tierSprite;

        // These amounts may be negative, which SetCount shows as a placeholder text instead of a
        // number.
        SetCount(currentSoftTab, data.currentSoft);
        SetCount(totalSoftTab, data.totalSoft);
        SetCount(currentTrophiesTab, data.currentTrophies);
        // Must follow the assignments above, since it reads the stored record and IsSelf rather
        // than taking them as arguments.
        RenderFigure(owner);
        ShowArena(data.currentTrophies);
    }

    public void OnChangeNameButton() => GameWindows.Get<Veltrane.UI.IWindow>(SettingsWindow.ChangeNameWindowKey)?.Show();

    public void OnChangeAvatarButton() => GameWindows.Get<Veltrane.UI.IWindow>("AvatarSelectionWindow")?.Show();

    /// <summary>A pending week or season end first, as the home page's button does; else the league's ranking.</summary>
    public void OnCheckLeagueButton()
    {
        var popups = Core.GetService<PopupQueueService>();
        // The season is checked only when the week check returns false, so at most one of them is
        // acted on per click. If either returns true, the ranking stays closed.
        if (popups is not null && (popups.CheckLeagueEnded(MainWindow.WeekEndedWindowOnHidden) || popups.CheckSeasonEnded(MainWindow.WeekEndedWindowOnHidden)))
            return;
        GameWindows.Get<ILeaderboardsWindow>(MainWindowKeys.LeaderboardsWindow)?.Show(RankingType.League, tierInfo: false);
    }

    /// <summary>Opens the profile window for the shown player.</summary>
    public void ShowProfileButton() => OpenProfile(PlayerId, PlayerProfileFullData);

    /// <summary>
    /// Opens the profile window for a player, asking the server for the record under the waiting window when none is
    /// at hand; a failed or empty reply hides the waiting window and calls <paramref name="onFailed"/>.
    /// </summary>
    public static void OpenProfile(string playerId, PlayerProfileFullData? held, Action? onFailed = null)
    {
        if (held is not null)
        {
            // A record at hand is shown at once, without the server call or the waiting window.
            Open(playerId, held, waited: false);
            return;
        }
        var waiting = MoreUtils.RewardWindows.WaitingWindow;
        waiting?.Show(0);
        if (Core.GetService<IPlayerProfileService>() is not { } profiles)
        {
            // Without the profile service no reply would ever come, so the waiting window is
            // closed here and the caller is told of the failure.
            waiting?.Hide();
            onFailed?.Invoke();
            return;
        }
        profiles.GetPlayerProfileFullData(playerId, (success, reply) =>
        {
            // A successful reply of another type, or a null one, counts as a failure as well.
            if (!success || reply is not PlayerProfileFullData data)
            {
                waiting?.Hide();
                onFailed?.Invoke();
                return;
            }
            Open(playerId, data, waited: true);
        });
    }

    private static void Open(string playerId, PlayerProfileFullData data, bool waited)
    {
        if (waited)
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
        // Guild records are not fetched here: no section of the profile draws them.
        if (Core.UI.GetOrLoadWindow<ProfileWindow>() is not { } window)
            return;
        window.Show();
        window.ShowProfileView(playerId, data, null, false, true, false);
    }

    private void RenderFigure(ProfileView owner)
    {
        // Refresh has stored the record just before calling this, which is what the null-forgiving
        // mark relies on.
        var data = PlayerProfileFullData!;
        var own = IsSelf;
        // The own outfit and parameters come from the owner's cache; another player's are
        // deserialized from the custom data in their record.
        var vanities = own ? owner.CachedVanities : ServerCustomDataUtils.DeserializeVanitiesUserData(data.customData);
        var parameters = own ? owner.CachedParameters : ServerCustomDataUtils.DeserializeParametersUserData(data.customData);
        var key = own ? PROFILE_VIEW_RENDER_KEY_OWN : PROFILE_VIEW_RENDER_KEY;
        // Set before the early return, so it names the requested figure even when there is no
        // renderer or image to draw it.
        RenderKey = key;
        if (owner.ItemsRenderer is not { IsAlive: true } renderer || player3DView is not { IsAlive: true } view)
            return;
        // The container left under this key is removed before the new figure is loaded into it.
        renderer.DeleteContainer(key);
        // The image is off until the new texture arrives, so the figure shown before is not seen
        // beside the new player's name.
        view.Enabled = false;
        var request = new Controllers.ItemsRendererData { objectToLoad = key, vanities = vanities, customizedParameters = parameters };
        _ = renderer.LoadToRenderTextureAsync(request, texture =>
        {
            // The load finishes later. Its texture is dropped if the image is gone by then, or if
            // a later refresh has moved between the own figure and another player's.
            if (!view.IsAlive || RenderKey != key)
                return;
            view.RenderTexture = texture;
            view.Enabled = true;
        }, FigureTextureSize, FigureTextureSize);
    }

    /// <summary>
    /// Goes from trophies to venue, from venue to the standard mode's stake, and from the stake to
    /// an arena id. If any step yields nothing, the tab keeps its earlier content.
    /// </summary>
    private void ShowArena(long trophies)
    {
        if (currentArenaTab is not { IsAlive: true } tab)
            return;
        // Clamping makes the cast to int valid: an unknown count of -1 looks up the venue for 0
        // trophies, and a count beyond the int range uses the largest int.
        var venue = Core.GetService<Tarvik.Backend.Progression.IProgressionService>()?.GetVenueDataForTrophies((int)Math.Clamp(trophies, 0, int.MaxValue));
        var stake = venue is null ? null : Core.GetService<GameModesService>()?.GetGameMode(GameModesService.StandardMode)?.GetGameModeStake(venue.venueId);
        var arenaId = stake is null ? null : stake.RandomArena ? stake.RandomArenaName : stake.GetDefaultArena();
        if (string.IsNullOrEmpty(arenaId) || Core.GetService<ArenasManagementService>()?.GetArenaData(arenaId) is not { } arena)
            return;
        // The arena id serves both as the localization key of the name and as the name of the
        // common sprite.
        tab.SetInfoTab(new LocalizedText(arena.ArenaId).Value);
        tab.SetSprite(SpritesProvider.Shared.GetCommonSpritesSprite(arena.ArenaId), true);
    }

    private void OnAvatarChange()
    {
        // The event concerns the local player's avatar, so a block showing someone else must
        // ignore it.
        if (IsSelf && avatarIcon is { IsAlive: true } icon)
            icon.Sprite = avatarsService?.GetChosenAvatarSprite();
    }

    private void OnUserNameChanged(string name)
    {
        // Updates the label only; the stored record keeps its earlier name until the next Refresh.
        if (IsSelf && playerLabel is { IsAlive: true } label)
            label.Text = name;
    }

    /// <summary>The short form that rounds from 10,000 up; a negative value is one not known yet.</summary>
    private static void SetCount(ProfileInfoTab? tab, long value)
    {
        if (tab is null)
            return;
        // Zero is a known amount and is shown as a number; only values below it get the
        // placeholder.
        if (value < 0)
            tab.SetInfoTab(new LocalizedText("temporaryValueDisplay").Value);
        else
            tab.SetInfoTab(value);
    }

    private static void Activate(GameObject? target, bool active)
    {
        if (target is { IsAlive: true })
            target.SetActive(active);
    }
}
