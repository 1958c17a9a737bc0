namespace Veltrane;

/// <summary>
/// The activity service of the facade (<c>Core.Activity</c>): a counted blocking mode shown by the activity state and
/// window while some long operation runs. Callbacks get true when the activity was established (enter) or ended (exit).
/// </summary>
[ServiceTypeKey("activityModuleType", "Veltrane.ActivityService")]
public interface IActivityService : ICoreServiceBase
{
    bool IsEntered { get; }

    void Enter(bool withTransition, Action<bool>? callback);

    void Enter(bool withTransition);

    void Enter(Action<bool>? callback);

    void Enter();

    void Exit(bool withTransition, Action<bool>? callback);

    void Exit(Action<bool>? callback);

    void Exit(bool withTransition);

    void Exit();
}

[Obsolete("Use IActivityService.")]
public interface IActivityModule : IActivityService
{
}
