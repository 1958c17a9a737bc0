namespace Veltrane.UI.Internal;

/// <summary>
/// One show, hide, enable or disable call carried through all its steps. It ends in its success or its fail
/// callbacks, each run at most once; a terminated call does nothing in any later step.
/// </summary>
public abstract class UICallArgs
{
    private bool wasTerminated;

    public bool IsTerminated { get; set; }

    /// <summary>Run once when the call succeeds, then cleared.</summary>
    public event Action? SuccessCallback;

    /// <summary>Run once when the call fails or is terminated, then cleared.</summary>
    public event Action? FailCallback;

    /// <summary>The window whose history move caused this call, else null.</summary>
    public IWindow? CallSourceWindow { get; set; }

    public void AddSuccessCallback(Action? callback)
    {
        if (callback is not null)
            SuccessCallback += callback;
    }

    public void AddFailCallback(Action? callback)
    {
        if (callback is not null)
            FailCallback += callback;
    }

    /// <summary>Runs the success list once; a terminated call has already ended as failed and reports nothing more.</summary>
    public void OnSuccessCallback()
    {
        if (wasTerminated)
        {
            SuccessCallback = null;
            return;
        }
        var callbacks = SuccessCallback;
        SuccessCallback = null;
        callbacks?.Invoke();
    }

    public void OnFailCallback()
    {
        var callbacks = FailCallback;
        FailCallback = null;
        callbacks?.Invoke();
    }

    /// <summary>Cancels the call: it fails now and every later step of it does nothing.</summary>
    public void Terminate()
    {
        if (wasTerminated)
            return;
        wasTerminated = true;
        IsTerminated = true;
        OnFailCallback();
    }
}
