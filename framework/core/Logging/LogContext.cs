namespace Veltrane;

/// <summary>The object a formatted log entry refers to. A wrapper, so a context is never mistaken for a format argument.</summary>
public readonly struct LogContext(object? target)
{
    public object? Target { get; } = target;

    public static LogContext Of(object? target) => new(target);
}
