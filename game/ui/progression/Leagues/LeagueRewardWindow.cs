using Project.Services;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.League;
using Tarvik.UI;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.UI;

namespace UI.Progression;

/// <summary>The league chest the week earned.</summary>
[Serializable]
public class LeagueRewardWindowView : BaseWindowView
{
    public Image? chestImage;

    [NonSerialized] public string chest = "";
    [NonSerialized] public string messageTimestamp = "";
    [NonSerialized] public bool fromMailbox;

    public void Set(string chestName)
    {
        chest = chestName;
        // The icon holder names pictures by the catalogue's icon ("chest_gold"), not by the chest's id.
        if (chestImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetChestIconSprite(ChestsUtils.GetChestData(chestName)?.icon ?? chestName);
    }
}

/// <summary>The chest popup after the week's end: collecting it reports the end seen and plays the chest.</summary>
public class LeagueRewardWindow : BaseModalWindow<LeagueRewardWindowView>, IBackRequestHandler
{
    public const string WindowKey = "LeagueRewardWindow";

    [NonSerialized] private Action<IWindow>? onHidden;
    [NonSerialized] public string chestName = "";

    public void Show(string chestName, Action<IWindow>? onHidden)
    {
        this.chestName = chestName;
        this.onHidden = onHidden;
        view?.Set(chestName);
        if (view is { } v)
            v.fromMailbox = false;
        Show();
    }

    public void ShowFromMailbox(string chestName, string timestamp, int score, int tier)
    {
        this.chestName = chestName;
        view?.Set(chestName);
        if (view is { } v)
        {
            v.messageTimestamp = timestamp;
            v.fromMailbox = true;
        }
    }

    public void ProcessBackRequest() => CollectReward();

    public void CollectReward()
    {
        if (Core.GetService<ILeagueService>() is not { } league)
            return;
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        league.ReportLeagueEndShown((success, reply) =>
        {
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
            if (!success)
                return;
            Hide();
            var rewards = (reply as ReportLeagueEndShownResponse)?.Rewards;
            if (rewards is { Count: > 0 })
            {
                var chest = new RewardData("Chest", ChestsUtils.GetChestData(chestName)?.chestId ?? chestName, 1);
                MoreUtils.ShowRewardsAnimation(rewards, chest, default, _ => ContinueAfterChest(onHidden));
                return;
            }
            Core.GetService<PopupQueueService>()?.SetWaitForWindow(Key);
            onHidden?.Invoke(this);
        });
    }

    /// <summary>The queue goes on once the chest window the rewards opened is done.</summary>
    public static void ContinueAfterChest(Action<IWindow>? onHidden)
    {
        if (GameWindows.GetOrLoad<IWindow>(PopupWindowKeys.OpenChestWindow) is not { } chestWindow)
            return;
        Core.GetService<PopupQueueService>()?.SetWaitForWindow(PopupWindowKeys.OpenChestWindow);
        onHidden?.Invoke(chestWindow);
    }
}

/// <summary>The warning Play shows when the league week ends within three minutes; the player may play anyway.</summary>
[Serializable]
public class LeagueEndNearWindowView : BaseWindowView;

/// <summary>The league-end-near warning of the home page's Play.</summary>
public class LeagueEndNearWindow : BaseModalWindow<LeagueEndNearWindowView>, UI.Windows.ILeagueEndNearWindow
{
    public void PlayClicked()
    {
        Hide();
        Core.UI?.GetWindow<UI.Windows.MenuTopHud>()?.AvatarNotificationUpdate(false);
        Project.ProjectEventBus.Instance?.Fire(new Project.StartStandardMatchmakingRequestEvent());
    }

    public void OnCloseButton() => Core.RequestBack();
}
