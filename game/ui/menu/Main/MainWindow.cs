using Project;
using Project.Services;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The menu's home page, first form: the player's name and trophies and the Play button, which asks the project
/// systems for a matchmade standard match.
/// </summary>
public class MainWindow : BaseHudWindow<MainWindowView>
{
    private bool afterLoaderShow;

    /// <summary>True from <see cref="Show(bool)"/> with true until the page has started to show.</summary>
    public bool AfterLoaderShow => afterLoaderShow;

    /// <summary>Shows the page; true when it comes right after a loading.</summary>
    public void Show(bool afterLoader)
    {
        afterLoaderShow = afterLoader;
        Show();
    }

    /// <summary>Starts a matchmade match.</summary>
    public void StartGame() => ProjectEventBus.Instance?.Fire(new StartStandardMatchmakingRequestEvent());

    public void OnPlayPressed() => StartGame();

    /// <summary>Writes the player's name and trophies into the page.</summary>
    public void RefreshPlayerInfo()
    {
        view?.SetPlayerName(Core.GetService<IUserDataService>()?.UserName ?? Tarvik.Backend.UserData.PlayFab.PlayFabUserDataService.DefaultUserName);
        view?.SetTrophies(Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()?.TotalTrophies ?? 0);
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.GetPlayButton()?.OnClick.AddListener(OnPlayPressed);
    }

    protected override void Deinitialize()
    {
        view?.GetPlayButton()?.OnClick.RemoveListener(OnPlayPressed);
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        RefreshPlayerInfo();
        PlaceCamera();
        afterLoaderShow = false;
    }

    /// <summary>The menu's framing of the loaded arena: at once after a loading, else a short move there.</summary>
    private void PlaceCamera()
    {
        if (MainCameraController.Instance is not { IsAlive: true } camera)
            return;
        var arena = ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>()?.ArenaData;
        var config = Core.GetService<GameplayConfigsProviderService>()?.cameraConfig;
        if (arena is null || config?.GetTransitionCameraConfigurationData(Key, arena.CharacterMenuElementsPosition, arena.CharacterMenuElementsRotation) is not { } framing)
            return;
        if (afterLoaderShow)
        {
            camera.KillCameraSequence();
            camera.SetPosition(framing.Position);
            camera.SetRotation(framing.Rotation);
            camera.SetFOV(framing.FoV);
        }
        else
        {
            camera.SetCameraWithAnim(framing.Position, framing.Rotation, framing.FoV, null, MainCameraController.DEFAULT_TRANSITION_DURATION);
        }
    }
}
