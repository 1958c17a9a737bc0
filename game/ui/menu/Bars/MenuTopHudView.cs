using System.Numerics;
using Project.Services;
using Runtime.Tweening;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>The top bar's controls: the player block, the two currency counters and the change-avatar hint.</summary>
[Serializable]
public class MenuTopHudView : BaseWindowView
{
    public PlayerTopBarView? playerTopBarView;
    public CurrencyTopBarView? softCurrencyTopBarView;
    public CurrencyTopBarView? hardCurrencyTopBarView;
    public ShowableObject? changeAvatarInfoView;

    [NonSerialized] private UserSaveDataService? userSaveDataService;
    [NonSerialized] private AvatarsService? avatars;

    public override void Initialize()
    {
        base.Initialize();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        var currencies = Core.GetService<ICurrencyService>();
        softCurrencyTopBarView?.SetCurrencyValue(currencies?.SoftCurrency ?? 0);
        hardCurrencyTopBarView?.SetCurrencyValue(currencies?.HardCurrency ?? 0);
        changeAvatarInfoView?.SetState(false, immediately: true);
        UpdateAvatar();
    }

    public void OnWillShow()
    {
        var clickable = userSaveDataService?.CanShowShop() ?? false;
        softCurrencyTopBarView?.UpdateOnWillShow(clickable);
        hardCurrencyTopBarView?.UpdateOnWillShow(clickable);
        UpdateTrophiesScore();
        UpdateUserName(Core.GetService<IUserDataService>()?.UserName ?? "");
    }

    public void OnShown()
    {
        softCurrencyTopBarView?.Register();
        hardCurrencyTopBarView?.Register();
        avatars = Core.GetService<AvatarsService>();
        if (avatars is not null)
        {
            avatars.OnAvatarChange -= UpdateAvatar;
            avatars.OnAvatarChange += UpdateAvatar;
        }
    }

    public void OnWillHide()
    {
        softCurrencyTopBarView?.Unregister();
        hardCurrencyTopBarView?.Unregister();
        if (avatars is not null)
            avatars.OnAvatarChange -= UpdateAvatar;
        avatars = null;
    }

    public override void Deinitialize()
    {
        OnWillHide();
        base.Deinitialize();
    }

    public void UpdateCountersForce()
    {
        var clickable = userSaveDataService?.CanShowShop() ?? false;
        softCurrencyTopBarView?.UpdateOnWillShow(clickable);
        hardCurrencyTopBarView?.UpdateOnWillShow(clickable);
    }

    /// <summary>The counter of "SC" or "HC"; null for any other key.</summary>
    public CurrencyTopBarView? Counter(string currencyKey) => currencyKey switch
    {
        CurrencyDefinedStrings.SoftCurrency => softCurrencyTopBarView,
        CurrencyDefinedStrings.HardCurrency => hardCurrencyTopBarView,
        _ => null,
    };

    public void UpdateCounter(string currencyKey, bool blockSound) => Counter(currencyKey)?.UpdateCounter(blockSound, 0f, -1);

    public void BlockCounterUpdate(string currencyKey) => Counter(currencyKey)?.BlockUpdate();

    public void ChangeCounterSound(string currencyKey, bool blockSound) => Counter(currencyKey)?.SetBlockSoundValue(blockSound);

    /// <summary>
    /// The icons fly from <paramref name="startPosition"/> into the counter, which then counts to the balance. Not
    /// started yet: it starts with the next animation step unless the caller nests or pauses it first (the reward
    /// helpers leave it to run).
    /// </summary>
    public Sequence GetCurrencyParticlesAndUpdateCounterSequence(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay)
    {
        var canvas = ParticlesCanvas.Instance;
        var (controller, counter) = currencyKey switch
        {
            CurrencyDefinedStrings.SoftCurrency => (canvas?.SoftCurrency, softCurrencyTopBarView),
            CurrencyDefinedStrings.HardCurrency => (canvas?.HardCurrency, hardCurrencyTopBarView),
            _ => (null, null),
        };
        if (counter is null)
            return Tweens.Sequence();
        counter.ClearBlocks();
        counter.ResetEffect();
        var sequence = Tweens.Sequence();
        // The bar starts the flight at once: the caller's delay is for its own steps.
        // No source (a zero point, the screen's corner) sets off from the screen's centre.
        if (startPosition == Vector3.Zero)
            startPosition = new Vector3(Runtime.Engine.Current.Screen.Width / 2f, Runtime.Engine.Current.Screen.Height / 2f, 0f);
        if (controller is { IsAlive: true } && counter.GetTransform() is { IsAlive: true } target)
            sequence.Append(controller.GetSequence(startPosition, currencyAmount, 0f, target.Transform));
        sequence.Append(counter.GetValueChangeAnimation(0f, -1));
        return sequence;
    }

    /// <summary>Plays the fly-in, makes it the counter's running animation and returns its whole length in seconds.</summary>
    public float PlayCurrencyParticlesAndUpdateCounter(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay)
    {
        var sequence = GetCurrencyParticlesAndUpdateCounterSequence(startPosition, currencyKey, currencyAmount, timeDelay);
        sequence.Play();
        Counter(currencyKey)?.SetOngoingSequence(sequence);
        return sequence.FullDuration;
    }

    public void UpdateTrophiesScore() => playerTopBarView?.SetTrophiesLabel(Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0);

    public void UpdateUserName(string userName) => playerTopBarView?.UpdateUserName(userName);

    /// <summary>Shows the change-avatar hint when allowed (the name never changed, enough matches), else hides it.</summary>
    public void UpdateChangeAvatarInfo(bool canBeActive)
    {
        if (changeAvatarInfoView is not { } hint)
            return;
        var show = canBeActive && (userSaveDataService?.CanShowNicknameInfo() ?? false);
        hint.SetState(show, immediately: hint.IsActive() == show);
    }

    public bool IsAvatarNotificationDisplayed() => changeAvatarInfoView?.IsActive() ?? false;

    public void UpdateAvatar()
    {
        playerTopBarView?.SetPlayerAvatarImage((avatars ?? Core.GetService<AvatarsService>())?.GetChosenAvatarSprite());
        playerTopBarView?.SetPlayerAvatarFrame(userSaveDataService?.IsPremiumPlayer() ?? false);
    }
}
