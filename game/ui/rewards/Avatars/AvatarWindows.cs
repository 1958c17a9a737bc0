using Configs;
using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;
using Vendors.Profanity;

namespace UI.Windows;

/// <summary>The avatar selection window's list: one button per available avatar, made on every show.</summary>
[Serializable]
public class AvatarSelectionWindowView : BaseWindowView
{
    public Transform? avatarsParent;
    public AvatarButton? avatarTemplate;
    public ScrollRectWithThreshold? scroll;
    public List<AvatarButton> avatarButtons = new();

    private AvatarsService? avatarsService;

    public override void Initialize()
    {
        base.Initialize();
        avatarsService = Core.GetService<AvatarsService>();
    }

    public void OnWillShow()
    {
        avatarButtons.Clear();
        if (avatarTemplate is null || avatarsParent is null)
            return;
        foreach (var item in avatarsService?.Config.Avatars ?? [])
        {
            var button = avatarTemplate.Engine.Instantiate(avatarTemplate.GameObject, avatarsParent).GetComponent<AvatarButton>()!;
            button.GameObject.SetActive(true);
            scroll?.RegisterBeginScrollHandler(button);
            button.SetAvatar(item);
            avatarButtons.Add(button);
        }
    }

    public void OnHidden()
    {
        foreach (var button in avatarButtons)
            button.UnloadAvatar();
        avatarButtons.Clear();
    }
}

/// <summary>Every available avatar as a button; a tap chooses it and closes the window.</summary>
public class AvatarSelectionWindow : BaseModalWindow<AvatarSelectionWindowView>
{
    public IReadOnlyList<AvatarButton> Buttons => view?.avatarButtons ?? [];

    public void OnCloseButton() => Core.RequestBack();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void OnWillShow()
    {
        view?.OnWillShow();
        base.OnWillShow();
    }

    protected override void OnHidden()
    {
        view?.OnHidden();
        base.OnHidden();
    }
}

/// <summary>One avatar of the selection: its portrait, framed as chosen or not.</summary>
public class AvatarButton : CustomButton
{
    public Image? avatarImage;
    public GameObject? avatarFrameImage;
    public GameObject? avatarSelectedImage;

    private AvatarItem? avatar;
    private AvatarsService? avatarsService;

    public AvatarItem? Avatar => avatar;

    public bool Chosen => avatarSelectedImage?.ActiveSelf == true;

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(ChooseAvatar);
    }

    public void SetAvatar(AvatarItem avatarItem)
    {
        avatar = avatarItem;
        avatarsService = Core.GetService<AvatarsService>();
        if (avatarImage is { IsAlive: true } image)
            image.Sprite = avatarsService?.LoadAvatarSprite(avatarItem);
        var chosen = avatarItem.ID == avatarsService?.GetChosenAvatarId();
        avatarSelectedImage?.SetActive(chosen);
        avatarFrameImage?.SetActive(!chosen);
    }

    /// <summary>The same avatar again changes nothing; either way the window closes.</summary>
    public void ChooseAvatar()
    {
        if (avatar is not null)
            avatarsService?.SetChosenAvatar(avatar.ID);
        Core.RequestBack();
    }

    public void UnloadAvatar()
    {
        if (avatarImage is { IsAlive: true } image)
            image.Sprite = null;
        GameObject.Destroy(GameObject);
    }
}

/// <summary>The change-name dialog's parts: the avatar picker (creation mode only), the title, the input and the warning.</summary>
[Serializable]
public class ChangeNameWindowView : BaseWindowView
{
    public const string createProfileLocaleKey = "createProfile";
    public const string changeNameLocaleKey = "changeName";

    public GameObject? avatarFrameObject;
    public Image? avatarImage;
    public LocalizedTextLabel? titleLabel;
    public RectTransform? frame;
    public InputField? input;
    public LocalizedTextLabel? warnLabel;
    public GameObject? smallCloseButton;
    public GameObject? previousArrow;
    public GameObject? nextArrow;

    private AvatarsService? avatarsService;
    private int chosenAvatarID;
    private List<AvatarItem>? avatarList;

    public int ChosenAvatarId => chosenAvatarID;

    public override void Initialize()
    {
        base.Initialize();
        avatarsService = Core.GetService<AvatarsService>();
    }

    public void OnWillShow(bool changedName)
    {
        avatarFrameObject?.SetActive(!changedName);
        titleLabel?.Text.SetLocalizedStringKey(changedName ? changeNameLocaleKey : createProfileLocaleKey);
        smallCloseButton?.SetActive(changedName);
        if (frame is { IsAlive: true } panel)
            panel.SizeDelta = changedName ? new System.Numerics.Vector2(974, 650) : new System.Numerics.Vector2(974, 1050);
        if (!changedName)
            SetCreateProfile();
        warning = null;
        warnLabel?.GameObject.SetActive(false);
        UpdateNickInput(Core.GetService<IUserDataService>()?.UserName ?? "");
    }

    /// <summary>
    /// The picker: a random position from 1 to count − 2 with three or more avatars (neither the default avatar 0 nor
    /// the last one preselected, the arrows cycling 1 to count − 1); position 1 without arrows with two; with one, no
    /// picker and avatar 0.
    /// </summary>
    public void SetCreateProfile()
    {
        avatarList = avatarsService?.Avatars ?? [];
        var count = avatarList.Count;
        var arrows = count >= 3;
        previousArrow?.SetActive(arrows);
        nextArrow?.SetActive(arrows);
        if (count <= 1)
        {
            chosenAvatarID = 0;
            avatarFrameObject?.SetActive(false);
            return;
        }
        chosenAvatarID = count == 2 ? 1 : Runtime.Engine.Current.Random.Range(1, count - 1);
        LoadAvatarSprite();
    }

    public void NextAvatarButton()
    {
        if (avatarList is not { Count: >= 3 } list)
            return;
        chosenAvatarID = chosenAvatarID >= list.Count - 1 ? 1 : chosenAvatarID + 1;
        LoadAvatarSprite();
    }

    public void PreviousAvatarButton()
    {
        if (avatarList is not { Count: >= 3 } list)
            return;
        chosenAvatarID = chosenAvatarID <= 1 ? list.Count - 1 : chosenAvatarID - 1;
        LoadAvatarSprite();
    }

    public void LoadAvatarSprite()
    {
        if (avatarList is { } list && chosenAvatarID >= 0 && chosenAvatarID < list.Count && avatarImage is { IsAlive: true } image)
            image.Sprite = avatarsService?.LoadAvatarSprite(list[chosenAvatarID]);
    }

    /// <summary>The picked avatar's id (its position in the list of available avatars).</summary>
    public int GetChosenAvatarId() => avatarList is { } list && chosenAvatarID < list.Count ? list[chosenAvatarID].ID : chosenAvatarID;

    public string GetNickInput() => input?.Text ?? "";

    public void UpdateNickInput(string text) => input?.SetTextWithoutNotify(text);

    public void DisplayWarn(string localeKey)
    {
        warning = localeKey;
        if (warnLabel is not { IsAlive: true } warn)
            return;
        warn.Text.SetLocalizedStringKey(localeKey);
        warn.GameObject.SetActive(true);
    }

    private string? warning;

    /// <summary>The key of the warning shown; null while none is.</summary>
    public string? Warning => warnLabel is { IsAlive: true } warn && !warn.GameObject.ActiveSelf ? null : warning;

    public void OnHidden()
    {
        avatarList = null;
        if (avatarImage is { IsAlive: true } image)
            image.Sprite = null;
    }
}

/// <summary>
/// The profile-creation dialog for a new player (avatar picker, no way out without a valid name) and the plain
/// rename dialog afterwards. A name is cleaned by the server's rule and checked by the profanity filter, then sent;
/// only the server's yes confirms it (the saved flag, the picked avatar in creation mode, the top bar) and closes the
/// window. A refusal keeps it open with the warning "invalidName"; another failure shows the server-error dialog.
/// </summary>
public class ChangeNameWindow : BaseModalWindow<ChangeNameWindowView>, IBackRequestHandler
{
    private AvatarsService? avatarsService;
    private UserSaveDataService? userSaveDataService;
    private IProfanityFilter? profanityFilter;
    private bool inFlight;

    /// <summary>The filter names are checked with; the embedded word list unless a test sets another.</summary>
    public IProfanityFilter ProfanityFilter
    {
        get => profanityFilter ??= new ProfanityFilter();
        set => profanityFilter = value;
    }

    public ChangeNameWindowView? View => view;

    public bool InFlight => inFlight;

    private bool NameChanged => userSaveDataService?.NameChanged?.Value == true;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        avatarsService = Core.GetService<AvatarsService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow(NameChanged);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.OnHidden();
    }

    public void NextAvatarButton() => view?.NextAvatarButton();

    public void PreviousAvatarButton() => view?.PreviousAvatarButton();

    /// <summary>Closes only once a name was confirmed: the creation dialog has no way out.</summary>
    public void CloseButton()
    {
        if (NameChanged)
            Hide();
    }

    public void ProcessBackRequest() => CloseButton();

    public void Validate()
    {
        if (view is null || inFlight)
            return;
        var name = UserNameRule.Clean(view.GetNickInput());
        view.UpdateNickInput(name);
        if (name.Length < UserNameRule.MinLength)
        {
            view.DisplayWarn("nameIsToShort");
            return;
        }
        if (!UserNameRule.Fits(name) || ProfanityFilter.ContainsBadWord(name))
        {
            view.DisplayWarn("invalidName");
            return;
        }
        if (Core.GetService<IUserDataService>() is not { } userData)
        {
            MoreUtils.ShowServerErrorWindow();
            return;
        }
        var creating = !NameChanged;
        var avatar = view.GetChosenAvatarId();
        inFlight = true;
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        userData.SetUserName(name, (ok, reply) =>
        {
            inFlight = false;
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
            if (!ok)
            {
                if (reply == "nameInvalid")
                    view?.DisplayWarn("invalidName");
                else
                    MoreUtils.ShowServerErrorWindow();
                return;
            }
            if (creating)
            {
                avatarsService?.SetChosenAvatar(avatar);
                ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = true });
            }
            userSaveDataService?.TriggerUserNameChanged(reply);
            Hide();
            if (Core.UI?.GetWindow<MenuTopHud>() is { } top)
            {
                top.UpdateUserName(reply);
                top.AvatarNotificationUpdate(false);
            }
        });
    }
}
