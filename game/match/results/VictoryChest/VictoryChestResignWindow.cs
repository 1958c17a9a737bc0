using Game.Match;
using Project.Services;
using Tarvik.Backend.Chests;
using Tarvik.UI;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>The give-up confirmation's view; nothing beyond the base.</summary>
[Serializable]
public class VictoryChestResignWindowView : BaseWindowView
{
    public Runtime.UI.Button? resignButton;
    public Runtime.UI.Button? keepButton;
}

/// <summary>"Give the chest up?": give up clears the chest here and on the backend; keep goes back to the offer. Back gives it up.</summary>
public class VictoryChestResignWindow : BaseModalWindow<VictoryChestResignWindowView>, IBackRequestHandler
{
    public void OnResignPressed()
    {
        if (GameWindows.Find(PopupWindowKeys.VictoryChestWindow) is VictoryChestWindow chestWindow)
            chestWindow.ConfirmHide();
        Core.GetService<IChestsService>()?.CancelAdChest();
        Hide();
    }

    public void OnWantRewardPressed() => Hide();

    /// <summary>The back button on the confirmation gives the chest up.</summary>
    public void ProcessBackRequest() => OnResignPressed();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.resignButton?.OnClick.AddListener(OnResignPressed);
        view?.keepButton?.OnClick.AddListener(OnWantRewardPressed);
    }

    protected override void Deinitialize()
    {
        view?.resignButton?.OnClick.RemoveListener(OnResignPressed);
        view?.keepButton?.OnClick.RemoveListener(OnWantRewardPressed);
        view?.Deinitialize();
        base.Deinitialize();
    }
}
