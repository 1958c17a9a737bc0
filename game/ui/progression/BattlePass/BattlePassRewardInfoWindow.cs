/*
 * Explains in a short popup why a tapped reward cannot be claimed now. ShowRewardInfo picks the
 * message and icon from the cell's state, the button from the reward's type, hands them to the
 * view and shows the window. Update then counts the time and closes it through CloseInfo, which
 * the fade and back request also use. The info button's action is stored while the popup is filled
 * and run on the click, so each filling has to replace it.
 */
using Chests.UI.Windows;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>
/// Holds the popup's widgets and shows what the window decided; an empty text hides its label
/// instead of leaving a blank line.
/// </summary>
[Serializable]
public class BattlePassRewardInfoWindowView : BaseWindowView
{
    public LocalizedTextLabel? label;
    public LocalizedTextLabel? additionalLabel;
    public Image? ballIcon;
    public GameObject? premiumPassButtonObject;
    public GameObject? infoButtonObject;
    public LocalizedTextLabel? infoButtonLabel;
    public GameObject? goldFrame;
    public Image? infoButtonBackground;
    /// <summary>
    /// Seconds the popup stays before Update closes it.
    /// </summary>
    public float visibilityTime = 0.75f;

    public void Show(string text, bool premiumButton, bool buttonEnabled, string buttonText, string additionalText)
    {
        label?.GameObject.SetActive(!string.IsNullOrEmpty(text));
        if (!string.IsNullOrEmpty(text))
            label?.SetText(text);
        additionalLabel?.GameObject.SetActive(!string.IsNullOrEmpty(additionalText));
        if (!string.IsNullOrEmpty(additionalText))
            additionalLabel?.SetText(additionalText);
        EnablePremiumPassButton(premiumButton);
        infoButtonObject?.SetActive(buttonEnabled);
        // The button's text is left alone while the button is hidden; the next showing with a
        // button sets it anew.
        if (buttonEnabled)
            infoButtonLabel?.SetText(buttonText);
    }

    public void EnableGoldFrame(bool enabled) => goldFrame?.SetActive(enabled);

    public void EnablePremiumPassButton(bool enabled) => premiumPassButtonObject?.SetActive(enabled);

    /// <summary>
    /// A missing sprite keeps the picture already there instead of blanking it.
    /// </summary>
    public void SetIcon(Sprite? sprite)
    {
        if (ballIcon is not null && sprite is not null)
            ballIcon.Sprite = sprite;
    }

    public void SetInfoButtonBackgroundImage(Sprite? sprite)
    {
        if (infoButtonBackground is not null && sprite is not null)
            infoButtonBackground.Sprite = sprite;
    }
}

/// <summary>
/// The short popup over a cell that cannot be collected now: why (claimed, the premium pass, more points), and a
/// button to the item's or chest's details or to the premium offer. It closes itself after a moment.
/// </summary>
public class BattlePassRewardInfoWindow : BaseModalWindow<BattlePassRewardInfoWindowView>, Veltrane.UI.IBackRequestHandler
{
    private float timer;
    private bool isTimerEnabled;
    /// <summary>
    /// What the info button opens for the current reward; null when the reward's type offers no
    /// button.
    /// </summary>
    private Action? currentInfoButtonAction;
    private IBattlePassService? battlePassService;

    public BattlePassRewardInfoWindowView? View => view;

    /// <summary>Fills and shows the popup; false when there is nothing to say (no text and no button).</summary>
    public bool ShowRewardInfo(RewardData rewardData, bool isPremiumReward, bool unlocked, bool collected)
    {
        // Fetched here as well as in Initialize, so the premium check below does not depend on
        // which of the two runs first.
        battlePassService ??= Core.GetService<IBattlePassService>();
        timer = 0f;
        isTimerEnabled = true;
        var premiumActive = battlePassService?.BattlePassUserData is { isPremiumActive: true };
        var icon = SpritesProvider.Instance?.GetCommonSpritesSprite(isPremiumReward ? "ball_red_crown" : "ball_blue");
        // Claimed gives "rewardAlreadyClaimed". Unlocked but unclaimed gives no text, as when an
        // earlier level must be claimed first. A locked premium cell without the pass asks for the
        // pass; with the pass, or on the free track, it asks for more points.
        var text = unlocked ? collected ? "rewardAlreadyClaimed" : ""
            : isPremiumReward && !premiumActive ? "getProPassToUnlock" : "getMorePointsToUnlock";
        view?.EnableGoldFrame(false);
        view?.SetInfoButtonBackgroundImage(SpritesProvider.Instance?.GetCommonSpritesSprite("button_bg_blue"));
        var button = false;
        var buttonText = "";
        var additional = "";
        // Cleared so that a reward without a button does not keep the action of the one shown
        // before.
        currentInfoButtonAction = null;
        switch (rewardData.rewardType)
        {
            case DefinedStrings.RewardTypeItem:
                button = true;
                buttonText = "seePart";
                var itemId = rewardData.name ?? "";
                currentInfoButtonAction = () => Core.UI?.GetOrLoadWindow<ComponentInfoWindow>()?.Show(itemId, new OwnedItemData { itemId = itemId }, false, false);
                break;
            // The guarded case has to stand before the plain chest case. Such a chest gets an
            // extra line of text and no contents button.
            case DefinedStrings.RewardTypeChest when ChestsUtils.GetChestData(rewardData.name) is ChestDataWithVanityDraws:
                additional = "containsOneFashionItem";
                break;
            case DefinedStrings.RewardTypeChest:
                button = true;
                buttonText = "seeChestContents";
                // The chest is looked up while the popup is filled, so the click opens exactly the
                // data found now.
                var chest = ChestsUtils.GetChestData(rewardData.name);
                currentInfoButtonAction = () => Core.UI?.GetOrLoadWindow<UnlockChestWindow>()?.Show(chest, buyPanelActive: false);
                break;
            case DefinedStrings.RewardTypeVanity:
                // The text key is built from the rarity: one that prints as "rare" gives
                // "rareFashionItem". Unknown vanity leaves the extra line empty.
                if (Core.GetService<IVanityService>()?.GetVanityData(rewardData.name ?? "") is { } vanity)
                    additional = vanity.rarity + "FashionItem";
                break;
        }
        // The additional text does not count here: an unlocked, unclaimed vanity reward has
        // neither message nor button, so nothing is shown.
        if (!button && string.IsNullOrEmpty(text))
        {
            // The timer was switched on at the top, before it was known whether anything would be
            // shown.
            isTimerEnabled = false;
            return false;
        }
        view?.SetIcon(icon);
        // The view is filled before the window itself is shown, so it appears with the new
        // content.
        Show(text, premiumActive, isPremiumReward, button, buttonText, additional);
        Show();
        return true;
    }

    /// <summary>
    /// The premium button needs both a premium reward and an inactive pass; a free reward does not
    /// offer it.
    /// </summary>
    public void Show(string text, bool isPremiumActive, bool isPremiumReward, bool buttonEnabled, string buttonText, string additionalText) =>
        view?.Show(text, isPremiumReward && !isPremiumActive, buttonEnabled, buttonText, additionalText);

    /// <summary>
    /// The popup goes without a transition before the action runs, so the details window does not
    /// open beneath it.
    /// </summary>
    public void OnInfoButtonClicked()
    {
        isTimerEnabled = false;
        HideWithoutTransition();
        currentInfoButtonAction?.Invoke();
    }

    public void OnPremiumPassButtonClicked()
    {
        Core.UI?.GetOrLoadWindow<BattlePassPremiumInfoWindow>()?.Show();
        CloseInfo();
    }

    public void OnFadeClicked() => CloseInfo();

    public void ProcessBackRequest() => CloseInfo();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        battlePassService = Core.GetService<IBattlePassService>();
    }

    /// <summary>
    /// Covers hides that do not pass through CloseInfo, so the timer does not run on in a hidden
    /// window.
    /// </summary>
    protected override void OnWillHide()
    {
        base.OnWillHide();
        isTimerEnabled = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!isTimerEnabled || view is null)
            return;
        // Reaching the limit exactly is enough: at 0.25 seconds a frame and a limit of 0.75, the
        // third frame closes the popup.
        timer += Engine.Time.DeltaTime;
        if (timer < view.visibilityTime)
            return;
        CloseInfo();
    }

    /// <summary>
    /// IsShowing is tested too, so a popup still on its way in can be closed; if it is neither
    /// visible nor showing, only the timer stops.
    /// </summary>
    private void CloseInfo()
    {
        isTimerEnabled = false;
        if (IsVisible || IsShowing)
            Hide();
    }
}
