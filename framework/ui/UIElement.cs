using Runtime.Scenes;
using Veltrane.Effects;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>
/// The root component of every window: the show/hide life cycle of one element (Hidden, Showing, Visible, Hiding),
/// its enabled flag, its events, its transitions through an <see cref="EffectGroup"/>, and whether a call waits in
/// the hierarchy's task queue or runs at once. Windows override the protected steps.
/// </summary>
public abstract partial class UIElement : Component, IUIElement
{
    /// <summary>Every played transition lasts at least this long.</summary>
    public const float MinTransitionTime = 0.05f;

    /// <summary>Show without transition right after initialization.</summary>
    public bool visibleOnActivation;

    public float showTransitionTime = 0.25f;

    public float hideTransitionTime = 0.25f;

    /// <summary>The hide transition uses <see cref="showTransitionTime"/>.</summary>
    public bool equalTransitionTime = true;

    private RectTransform? rectTransform;

    public event Action? Initialized;

    public event Action? Deinitialized;

    public event Action? Shown;

    public event Action? Hidden;

    /// <summary>The element became enabled (interactive). Hides the component's own flag, which stays reachable through <see cref="Component"/>.</summary>
    public new event Action? Enabled;

    public event Action? Disabled;

    public event Action? WillShow;

    public event Action? WillHide;

    public EffectGroup? EffectGroup { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The element's rectangle transform, fetched on first use.</summary>
    public RectTransform? RectTransform => rectTransform ??= GameObject.RectTransform;

    public Hierarchy? ParentHierarchy { get; protected internal set; }

    public bool IsEnabled { get; protected set; }

    public bool IsDisabled => !IsEnabled;

    public bool IsShowing { get; protected set; }

    public bool IsHiding { get; protected set; }

    public bool IsVisible { get; protected set; }

    public bool IsHidden { get; protected set; } = true;

    public bool IsInTransition => IsShowing || IsHiding;

    public bool IsRegisteredInShowQueue { get; internal set; }

    public bool IsRegisteredInHideQueue { get; internal set; }

    public virtual int HierarchyPower => 0;

    public float ShowTransitionTime => MathF.Max(showTransitionTime, MinTransitionTime);

    public float HideTransitionTime => MathF.Max(equalTransitionTime ? showTransitionTime : hideTransitionTime, MinTransitionTime);

    public void Show() => Show(new ShowCallArgs());

    public void Show(Action? successCallback, Action? failCallback) => Show(WithCallbacks(new ShowCallArgs(), successCallback, failCallback));

    public void ShowWithoutTransition() => ShowWithoutTransition(null, null);

    public void ShowWithoutTransition(Action? successCallback, Action? failCallback)
    {
        var args = WithCallbacks(new ShowCallArgs(), successCallback, failCallback);
        args.SkipTransition = true;
        args.SkipQueue = true;
        Show(args);
    }

    public void Hide() => Hide(new HideCallArgs());

    public void Hide(Action? successCallback, Action? failCallback) => Hide(WithCallbacks(new HideCallArgs(), successCallback, failCallback));

    public void HideWithoutTransition() => HideWithoutTransition(null, null);

    public void HideWithoutTransition(Action? successCallback, Action? failCallback)
    {
        var args = WithCallbacks(new HideCallArgs(), successCallback, failCallback);
        args.SkipTransition = true;
        args.SkipQueue = true;
        Hide(args);
    }

    public void Enable()
    {
        if (!IsEnabled)
            Enable(new EnableCallArgs());
    }

    public void Disable()
    {
        if (IsEnabled)
            Disable(new DisableCallArgs());
    }

    /// <summary>Initializes once: the internal step, then the concrete hook; shows at once with <see cref="visibleOnActivation"/>.</summary>
    public void TryInitialize()
    {
        if (IsInitialized)
            return;
        InitializeInternal();
        Initialize();
        IsInitialized = true;
        Initialized?.Invoke();
        if (visibleOnActivation)
            ShowWithoutTransition();
    }

    /// <summary>Deinitializes once: the concrete hook first, then the internal step.</summary>
    public void TryDeinitialize()
    {
        if (!IsInitialized)
            return;
        Deinitialize();
        DeinitializeInternal();
        IsInitialized = false;
        Deinitialized?.Invoke();
    }

    public void BindToHierarchy(Hierarchy hierarchy, int layer, bool resetWindowPosition) =>
        BindToHierarchyInternal(hierarchy, layer, resetWindowPosition);

    /// <summary>Runs a show that has reached its turn (queued task or direct call).</summary>
    public void InvokeShow(ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.IsTerminated)
            return;
        if (IsShowing || IsVisible)
        {
            args.Terminate();
            return;
        }
        RunExecuteShow(args);
    }

    /// <summary>Runs a hide that has reached its turn (queued task or direct call).</summary>
    public void InvokeHide(HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.IsTerminated)
            return;
        if (IsHidden || IsHiding)
        {
            args.Terminate();
            return;
        }
        ExecuteHide(args);
    }

    /// <summary>Stops the running transition (it ends through its success path).</summary>
    public void OnProcessTerminated() => EffectGroup?.StopTransition();

    private static T WithCallbacks<T>(T args, Action? success, Action? fail) where T : UICallArgs
    {
        args.AddSuccessCallback(success);
        args.AddFailCallback(fail);
        return args;
    }
}
