using System.Numerics;
using Project.Services;
using Runtime.Tweening;
using Tarvik.UI;
using UI.Chests;

namespace UI.Windows;

/// <summary>
/// The menu's top bar: avatar, name and trophies, the change-avatar hint, the coin and gem counters and the
/// settings button. The counters follow the balance only while the bar is on screen.
/// </summary>
public class MenuTopHud : BaseHudWindow<MenuTopHudView>, IMenuTopHud
{
    /// <summary>The settings window's key; the bar opens it on its profile or its settings tab.</summary>
    public const string SettingsWindowKey = "SettingsWindow";
    public const string ChangeNameWindowKey = "ChangeNameWindow";

    public MenuTopHudView? View => view;

    public void UpdateCountersForce() => view?.UpdateCountersForce();

    /// <summary>Counts "SC" or "HC" to the balance now; other keys are ignored.</summary>
    public void UpdateCounter(string currencyKey, bool blockSound) => view?.UpdateCounter(currencyKey, blockSound);

    public void BlockCounterUpdate(string currencyKey) => view?.BlockCounterUpdate(currencyKey);

    public void ChangeCounterSound(string currencyKey, bool blockSound) => view?.ChangeCounterSound(currencyKey, blockSound);

    public float PlayCurrencyParticlesAndUpdateCounter(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay) =>
        view?.PlayCurrencyParticlesAndUpdateCounter(startPosition, currencyKey, currencyAmount, timeDelay) ?? 0f;

    public Sequence GetCurrencyParticlesAndUpdateCounterSequence(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay) =>
        view?.GetCurrencyParticlesAndUpdateCounterSequence(startPosition, currencyKey, currencyAmount, timeDelay) ?? Tweens.Sequence();

    public void UpdateTrophiesScore() => view?.UpdateTrophiesScore();

    public void UpdateUserName(string userName) => view?.UpdateUserName(userName);

    public void AvatarNotificationUpdate(bool canBeActive) => view?.UpdateChangeAvatarInfo(canBeActive);

    public bool IsAvatarNotificationDisplayed() => view?.IsAvatarNotificationDisplayed() ?? false;

    public void RefreshAvatar() => view?.UpdateAvatar();

    /// <summary>The avatar: the profile tab, with the name-change check.</summary>
    public void OnProfileClick() => ShowSettings(withNameChangeCheck: true, showSettingsTab: false);

    public void OnSettingsButtonClick() => ShowSettings(withNameChangeCheck: false, showSettingsTab: true);

    public void OnChangeAvatarPressed() => GameWindows.Get<Veltrane.UI.IWindow>(ChangeNameWindowKey)?.Show();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
    }

    protected override void OnShown()
    {
        base.OnShown();
        view?.OnShown();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        view?.OnWillHide();
    }

    private static void ShowSettings(bool withNameChangeCheck, bool showSettingsTab) =>
        GameWindows.Get<ISettingsWindow>(SettingsWindowKey)?.Show(withNameChangeCheck, showSettingsTab);
}

/// <summary>The settings window ("SettingsWindow"), opened on its profile or its settings tab.</summary>
public interface ISettingsWindow
{
    void Show(bool withNameChangeCheck, bool showSettingsTab);
}
