using Project.Services;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>The ball-collision prompt's two choices, one on at a time, and the controls service they set.</summary>
[Serializable]
public class EnableBallCollisionWindowView : BaseWindowView
{
    public CustomToggle? enabledCollisionToggle;
    public CustomToggle? disabledCollisionToggle;

    [NonSerialized]
    private GameControlsService? controlsService;

    /// <summary>The controls service, taken on first use.</summary>
    public GameControlsService? ControlsService => controlsService ??= Core.GetService<GameControlsService>();

    /// <summary>Whether the choice shown is "collisions on".</summary>
    public bool IsEnabledChosen => enabledCollisionToggle?.IsOn ?? false;

    public void Choose(bool enabled)
    {
        enabledCollisionToggle?.SetState(enabled);
        disabledCollisionToggle?.SetState(!enabled);
    }
}

/// <summary>
/// The ball-collision prompt the home page's mode button opens: the toggles show the setting in force when the
/// window comes up; Confirm stores the chosen one and asks for a save (forced when collisions go on), Close leaves
/// the setting as it was.
/// </summary>
public class EnableBallCollisionWindow : BaseModalWindow<EnableBallCollisionWindowView>, IEnableBallCollisionWindow
{
    public void OnEnabledCollisionToggle() => view?.Choose(true);

    public void OnDisabledCollisionToggle() => view?.Choose(false);

    public void OnConfirmButton()
    {
        if (view?.ControlsService is { } controls)
        {
            var enabled = view.IsEnabledChosen;
            controls.SetBallsCollisionsEnabled(enabled);
            Core.GetService<SaveDataService>()?.TrySaveData(enabled);
        }
        Hide();
    }

    public void OnCloseButton() => Hide();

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
        view?.Choose(view.ControlsService?.IsBallsCollisionsEnabled() ?? false);
    }
}
