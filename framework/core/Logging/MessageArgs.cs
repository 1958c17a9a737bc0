/*
 * Carries a format with up to three arguments in fields, or any number in an array, and formats
 * only when GetMessage is called. The constructor used sets argsCount, which selects the branch
 * there.
 */
using System.Globalization;

namespace Veltrane.FilteredLogger;

/// <summary>A format and its arguments, kept unformatted until an output accepts the message.</summary>
public readonly struct MessageArgs
{
    /// <summary>
    /// Marks the array form in argsCount; it is not a real count.
    /// </summary>
    internal const short ParametersCount = 0x7FFF;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = 0;
        parameters = null;
    }

    public MessageArgs(string format, object?[]? parameters)
        : this(format)
    {
        this.parameters = parameters;
        argsCount = ParametersCount;
    }

    /// <summary>
    /// Each longer constructor chains to the shorter one and then overwrites argsCount, so the last
    /// assignment wins.
    /// </summary>
    public MessageArgs(string format, object? arg1)
        : this(format)
    {
        this.arg1 = arg1;
        argsCount = 1;
    }

    public MessageArgs(string format, object? arg1, object? arg2)
        : this(format, arg1)
    {
        this.arg2 = arg2;
        argsCount = 2;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
        : this(format, arg1, arg2)
    {
        this.arg3 = arg3;
        argsCount = 3;
    }

    /// <summary>
    /// Without arguments the format is returned verbatim, so braces in it need no escaping. A null
    /// array formats as an empty one.
    /// </summary>
    public string GetMessage() => argsCount switch
    {
        1 => string.Format(CultureInfo.InvariantCulture, format, arg1),
        2 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3),
        ParametersCount => string.Format(CultureInfo.InvariantCulture, format, parameters ?? []),
        _ => format,
    };
}
