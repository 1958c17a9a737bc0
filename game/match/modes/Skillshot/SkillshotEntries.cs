using System.Globalization;
using Veltrane.Localization;
using Project.Analytics;
using Ads.Services;
using Project.Services;
using UI.Sprites;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Skillshot;
using UI.Chests;
using Veltrane;

namespace UI.Skillshot;

/// <summary>Which entry controls of a tab show and answer (the page and the try-again window share them).</summary>
public readonly record struct SkillshotButtonStates(
    bool IapPlayShown, bool IapPlayInteractable, bool BuyShown, bool PlayShown, bool PlayInteractable, bool VideoShown);

/// <summary>
/// What the skillshot page and the try-again window have in common: the entry labels, the price texts, the button
/// table, and the start of an entry, the ad entry and the purchases, each behind the waiting window.
/// </summary>
public static class SkillshotEntries
{
    public const string OneEntryLeftKey = "oneEntryLeft";
    public const string MultipleEntriesLeftKey = "multipleEntriesLeftFormat";
    public const string BuyKey = "buy";
    public const string ErrorTitleKey = "error";
    public const string OkKey = "okText";

    /// <summary>The entry label of a count: "oneEntryLeft" for exactly one, else the format with the count (never below 0).</summary>
    public static (string Key, string? Parameter) EntriesLabel(int count) =>
        count == 1 ? (OneEntryLeftKey, null) : (MultipleEntriesLeftKey, Math.Max(0, count).ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes a count's entry label (<see cref="EntriesLabel"/>) into a label, where there is one.</summary>
    public static void SetEntriesLabel(LocalizedTextLabel? label, int count)
    {
        if (label is null)
            return;
        var (key, parameter) = EntriesLabel(count);
        label.Text.BeginBatchEdit();
        label.Text.SetLocalizedStringKey(key);
        if (parameter is not null)
            label.Text.SetRawStringParameter(0, parameter);
        label.Text.EndBatchEdit();
    }

    /// <summary>Free entries the play button offers: the ads still to watch, and one more while an ad charge is held.</summary>
    public static int FreeEntries(SkillshotUserData data) => data.adsLeftToWatch + (data.adChargesLeft > 0 ? 1 : 0);

    /// <summary>A price label: "buy" for no price or an uninitialised product, else the price with a whole-yen ".00" dropped.</summary>
    public static (bool IsKey, string Text) PriceLabel(bool initialized, string? price) =>
        !initialized || string.IsNullOrEmpty(price) || price == "0" ? (true, BuyKey) : (false, price.Replace(".00 JPY", " JPY", StringComparison.Ordinal));

    /// <summary>Whether the mode has a reward this cycle still to win.</summary>
    public static bool RewardLeft(SkillshotModeData? mode, SkillshotUserData data) =>
        mode?.rewards is { } rewards && rewards.Count > data.GetClaimedRewards(mode.modeName, mode.premium).Count;

    /// <summary>The button table of the entry controls.</summary>
    public static SkillshotButtonStates Buttons(bool rewardLeft, SkillshotUserData data, bool showVideoIcon)
    {
        if (!rewardLeft)
            return new(IapPlayShown: true, IapPlayInteractable: false, BuyShown: false, PlayShown: false, PlayInteractable: false, VideoShown: false);
        var premium = data.premiumChargesLeft >= 1;
        var freePlay = data.adChargesLeft >= 1 || (!showVideoIcon && data.adsLeftToWatch >= 1);
        return new(IapPlayShown: premium, IapPlayInteractable: premium, BuyShown: !premium,
            PlayShown: freePlay || data.adsLeftToWatch < 1, PlayInteractable: freePlay, VideoShown: !freePlay && data.adsLeftToWatch > 0);
    }

    /// <summary>
    /// Spends an entry on the server; <paramref name="onStarted"/> gets the started mode's configuration. A refusal
    /// shows the error dialog and sends "skillshot_start_failed".
    /// </summary>
    public static void TryStart(string modeName, bool premium, Action<SkillshotModeData> onStarted)
    {
        if (Core.GetService<ISkillshotService>() is not { } service)
        {
            Log.Error("[SkillshotEntries] No skillshot service runs: no entry can start.");
            return;
        }
        var waiting = ShowWaiting();
        service.SkillshotTryStart(modeName, premium, (success, reply) =>
        {
            HideWaiting(waiting);
            if (success)
            {
                if (reply is SkillshotStartResponse started && service.GetMode(started.modeName, started.premium) is { } mode)
                    onStarted(mode);
                else
                    Log.Error($"[SkillshotEntries] The start of \"{modeName}\" answered {reply?.GetType().Name ?? "nothing"}, not a configured mode's start: nothing starts.");
                return;
            }
            ShowError(reply);
            var reason = reply is SkillshotStartResponse failed ? $"Failed: {failed.modeName} {(failed.premium ? "True" : "False")}" : "Failed: No error data";
            Core.GetService<AnalyticsEventsWrapper>()?.SkillshotStartFailed(reason);
            Log.Error($"[SkillshotEntries] The start of \"{modeName}\" was refused: {reply}.");
        });
    }

    /// <summary>
    /// The ad entry: a watched video earns a free entry on the server, then <paramref name="afterAd"/> runs with
    /// whether it was granted. A failed, cancelled or unfilled video does nothing; with rewarded videos off for the
    /// player, the entry goes on as if watched (the server still refuses an ad beyond its count).
    /// </summary>
    public static void WatchVideo(Action<bool> afterAd)
    {
        void Watched()
        {
            if (Core.GetService<ISkillshotService>() is not { } service)
                return;
            var waiting = ShowWaiting();
            service.SkillshotOnAdWatched(Utils.DefinedStrings.skillshotPlacement, (success, reply) =>
            {
                HideWaiting(waiting);
                if (!success)
                    ShowError(reply);
                afterAd(success);
            });
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
        }
        var videos = Core.GetService<RewardedVideosProxyService>();
        if (videos is null || !videos.TryShowRewardedVideo(Utils.DefinedStrings.skillshotPlacement, result =>
            {
                if (result == AdvertisementResult.Finished)
                    Watched();
            }))
            Watched();
    }

    /// <summary>Buys a store product behind the waiting window; <paramref name="done"/> runs whatever the outcome.</summary>
    public static void Buy(string productId, Action done, Action? loginSuccess)
    {
        if (Core.GetService<StoreUtilsService>() is not { } store)
        {
            Log.Error($"[SkillshotEntries] No store utilities run: \"{productId}\" cannot be bought.");
            done();
            return;
        }
        var waiting = ShowWaiting();
        store.PurchaseItemForRealMoney(productId, (_, _) =>
        {
            HideWaiting(waiting);
            done();
        }, loginSuccess);
    }

    /// <summary>The error dialog of a refused call: title "error", the reply's error key, "okText".</summary>
    public static void ShowError(object? reply, Action<int>? onPress = null, params string[] buttons)
    {
        var text = reply is string { Length: > 0 } key ? key : ErrorTitleKey;
        if (GameWindows.GetOrLoad<Veltrane.UI.IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass) is { } dialog)
            dialog.Show(new Veltrane.UI.MessageDialogContent(new Veltrane.Localization.LocalizedText(ErrorTitleKey), new Veltrane.Localization.LocalizedText(text),
                (buttons.Length == 0 ? [OkKey] : buttons).Select(b => new Veltrane.Localization.LocalizedText(b)).ToArray()), onPress);
        else
            Log.Error($"[SkillshotEntries] No message dialog to show \"{text}\".");
    }

    private static IWaitingWindow? ShowWaiting()
    {
        var window = GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow);
        window?.Show(0f);
        return window;
    }

    private static void HideWaiting(IWaitingWindow? window)
    {
        // The window may have gone with its scene while the call ran.
        if (window is not null and not Runtime.Scenes.Component { IsAlive: false })
            window.Hide();
    }
}
