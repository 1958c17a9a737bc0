using Project.Services;
using Tarvik.Backend.SpecialOffers;
using Veltrane;
using Veltrane.UI;

namespace Game.Tests.Fakes;

/// <summary>
/// One window that stands for every popup of the queue: its template sets its key; each Show is recorded in
/// <see cref="Log"/> with its arguments, and the callbacks it was given wait for the test to finish it.
/// </summary>
public sealed class FakePopupWindow : ModalWindow, INewArenaUnlockedWindow, ITierWeekEndsHudWindow, ISeasonResultWindow,
    ITierPositionChangeHudWindow, IVictoryChestWindow, IRemoveAdsWindow, IUpsellingOfferWindow, IIncentivesRewardWindow,
    ISpecialOfferWindow, IBattlePassWindow, ILuckyWheelWindow, IShopWindow, IRateUsWindow, ICrossPromoWindow
{
    public static readonly string[] Keys =
    [
        PopupWindowKeys.NewArenaUnlockedWindow, PopupWindowKeys.TierWeekEndsHudWindow, PopupWindowKeys.SeasonResultWindow,
        PopupWindowKeys.TierPositionChangeHudWindow, PopupWindowKeys.VictoryChestWindow, PopupWindowKeys.OpenChestWindow,
        PopupWindowKeys.RemoveAdsWindow, PopupWindowKeys.UpsellingOfferWindow, PopupWindowKeys.IncentivesRewardWindow,
        PopupWindowKeys.SpecialOfferWindow, PopupWindowKeys.BattlePassWindow, PopupWindowKeys.LuckyWheelWindow,
        PopupWindowKeys.ShopWindow, PopupWindowKeys.MainWindow, PopupWindowKeys.SkillshotWindow, PopupWindowKeys.EventsWindow,
        PopupWindowKeys.InventoryWindow, PopupWindowKeys.CrossPromoWindow,
    ];

    /// <summary>"Key: arguments" of every Show, in order, across every fake window.</summary>
    public static List<string> Log { get; } = new();

    private Action<IWindow>? onHidden;
    private Action? callback;
    private Action? onRejected;
    private Action? onRewardClaimed;

    public bool Spinning;

    /// <summary>Whether the promotion window's placement has its picture and an app to show; it shows once, as the window does.</summary>
    public static bool CrossPromoReady;

    public bool IsSpinning => Spinning;

    public string Source { get; set; } = "";

    /// <summary>The template of a fake window under its key (for "Windows/" + key + ".json").</summary>
    public static string Template(string key) => $$"""
        { "kind": "template", "root": { "name": "{{key}}", "layer": 5, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#20202080" } },
                          { "type": "{{typeof(FakePopupWindow).FullName}}", "fields": { "key": "{{key}}" } } ] } }
        """;

    public static void WriteTemplates(string content, IEnumerable<string>? keys = null)
    {
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Windows"));
        foreach (var key in keys ?? Keys)
            File.WriteAllText(Path.Combine(content, "Resources", "Windows", key + ".json"), Template(key));
    }

    public void Show(string arenaName, int venueId) => Record($"{arenaName} {venueId}");

    public void Show(Action<IWindow> onHidden)
    {
        this.onHidden = onHidden;
        Record("");
    }

    void ITierPositionChangeHudWindow.Show() => Record("");

    void IRateUsWindow.Show() => Record("");

    /// <summary>Whether the promotion's picture is still on its way (the chain waits while it is).</summary>
    public static bool CrossPromoPending;

    public bool IsPicturePending => CrossPromoPending;

    public bool TryShow()
    {
        if (!CrossPromoReady)
            return false;
        CrossPromoReady = false;
        Record("");
        return true;
    }

    public void Show(string chestName, string videoPlacement, Action onRejected, Action onRewardClaimed)
    {
        this.onRejected = onRejected;
        this.onRewardClaimed = onRewardClaimed;
        Record($"{chestName} {videoPlacement}");
    }

    public void Show(Action callback)
    {
        this.callback = callback;
        Record("");
    }

    public void Show(IncentivesRewardWindowState state, bool loginGift) => Record($"{state} {loginGift}");

    public void Show(List<SpecialOffersUserOfferData> offersToShow, bool progression, bool cyclic) =>
        Record($"{string.Join(",", offersToShow.Select(o => o.OfferId))} {progression} {cyclic}");

    public void Show(bool openInfoWindow) => Record($"info {openInfoWindow}");

    public void FocusOn(BattlePassScrollFocusTypes whatToFocusOn, bool animate, float animSpeed) =>
        Log.Add($"{Key}: focus {whatToFocusOn} {animate} {animSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void TryRefreshAfterTokensAdd() => Log.Add($"{Key}: refresh after tokens");

    public void FocusOnElement(ShopWindowSection section) => Log.Add($"{Key}: focus {section}");

    /// <summary>The player is done with it: a league or season popup reports itself to the queue as such a popup does.</summary>
    public void Finish()
    {
        if (onHidden is { } hidden)
        {
            onHidden = null;
            Core.GetService<PopupQueueService>()!.SetWaitForWindow(Key);
            Hide();
            hidden(this);
            return;
        }
        Hide();
        if (callback is { } done)
        {
            callback = null;
            done();
        }
    }

    public void Reject()
    {
        onRejected?.Invoke();
        Hide();
    }

    public void Claim()
    {
        onRewardClaimed?.Invoke();
        Hide();
    }

    private void Record(string arguments)
    {
        Log.Add($"{Key}: {arguments}".TrimEnd());
        Show();
    }
}
