using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.UI;
using UI.Chests;
using Veltrane;
using Veltrane.UI;

namespace Chests.UI.Windows;

/// <summary>
/// The one window through which rewards are handed out: a chest that drops, opens on a tap and releases its cards,
/// or a list of cards, then the grid of all of them; several chests in a row; the bonus card a video turns over.
/// It forwards to its view, which owns the flow.
/// </summary>
public class OpenChestWindow : BaseModalWindow<OpenChestWindowView>, IOpenChestWindow, IBackRequestHandler
{
    public const string MenuMusic = "menu_music_loop";

    public event Action? HideStarted;

    public void Show(List<RewardData> rewards, List<RewardData>? bonusRewards)
    {
        view?.Show(rewards ?? [], bonusRewards);
        Show();
    }

    public void Show(ChestData? chestData, List<RewardData> rewards)
    {
        view?.Show(chestData);
        Show();
        view?.SetRewards(rewards, null);
    }

    public void SetMultipleChests(List<BoughtChestData> rewards)
    {
        view?.SetCurrentRewards(rewards ?? []);
        view?.ShowMultipleChests();
        Show();
    }

    /// <summary>A chest that waits with the loading panel until <see cref="SetRewards"/> brings its rewards.</summary>
    public void ShowLoading(ChestData? chest)
    {
        view?.Show(chest);
        Show();
    }

    public void SetRewards(List<RewardData>? rewards, List<RewardData>? bonusRewards) => view?.SetRewards(rewards, bonusRewards);

    public void ShowVideoRewards(List<RewardData> rewards) => view?.ShowVideoRewards(rewards);

    /// <summary>The full-screen tap area.</summary>
    public void OnClick() => view?.ShowNextReward();

    public void SkipRewards() => view?.SkipRewards();

    /// <summary>Back is a tap: it never closes the window early.</summary>
    public void ProcessBackRequest() => view?.ShowNextReward();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        if (view is not null)
        {
            view.OnPresentationFinished += OnPresentationFinished;
            view.colliderButton?.GetComponent<Runtime.UI.Button>()?.OnClick.AddListener(OnClick);
            view.skipRewardsButton?.OnClick.AddListener(SkipRewards);
        }
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        if (view is not null)
        {
            view.Deinitialize();
            view.OnPresentationFinished -= OnPresentationFinished;
            view.colliderButton?.GetComponent<Runtime.UI.Button>()?.OnClick.RemoveListener(OnClick);
            view.skipRewardsButton?.OnClick.RemoveListener(SkipRewards);
        }
        StopAllRoutines();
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
        Core.GetService<BackgroundMusicService>()?.FadeOut(MenuMusic, 0.5f);
        view?.ShowNextReward();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        HideStarted?.Invoke();
        view?.OnWillHide();
        Core.GetService<BackgroundMusicService>()?.FadeIn(MenuMusic, 0.5f);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.OnHidden();
    }

    private void OnPresentationFinished() => Hide();
}
