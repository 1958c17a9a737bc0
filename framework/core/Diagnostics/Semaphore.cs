namespace Veltrane;

/// <summary>A counting holder lock without threads: modal locks, transition counters and re-entry guards.</summary>
public sealed class Semaphore
{
    /// <summary>Number of holders; setting it raises no event.</summary>
    public int Value { get; set; }

    public bool IsLocked => Value != 0;

    public bool IsUnlocked => Value == 0;

    public event Action? Locked;

    public event Action? Unlocked;

    public void Raise()
    {
        Value++;
        if (Value == 1)
            Locked?.Invoke();
    }

    public void Release()
    {
        if (Value == 0)
        {
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }
        Value--;
        if (Value == 0)
            Unlocked?.Invoke();
    }
}
