using Veltrane.Diagnostics;

namespace Veltrane;

/// <summary>
/// The framework's exception switch: misuse is raised while the "diagnostics" node's "throwExceptions" leaf reads
/// "true" (or there is no such node); otherwise it is logged and the caller answers with a neutral result.
/// </summary>
public static class Exceptions
{
    private const string throwExceptionsPropertyPath = "throwExceptions";
    private static SmartProperty<string?> throwExceptionsProperty = new("true");
    private static volatile bool throwExceptions = true;

    /// <summary>Raised with the error when the switch is off and the error is only logged.</summary>
    public static event Action<Exception>? WouldThrow;

    public static bool ThrowsExceptions => throwExceptions;

    /// <summary>Reads the switch from the "diagnostics" subtree and follows later changes of its leaf.</summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        Deinitialize();
        var leaf = diagnosticsConfig?.Properties.GetValueOrDefault(throwExceptionsPropertyPath);
        if (leaf is null)
        {
            // A diagnostics node without the leaf keeps the safe default: misuse is raised.
            throwExceptionsProperty = new SmartProperty<string?>("true");
        }
        else
        {
            throwExceptionsProperty = leaf;
            leaf.ValueChanged += OnValueChanged;
        }
        OnValueChanged(throwExceptionsProperty.Value);
    }

    /// <summary>Stops following the leaf; the switch keeps its last state.</summary>
    public static void Deinitialize() => throwExceptionsProperty.ValueChanged -= OnValueChanged;

    /// <summary>Raises <paramref name="exception"/> while the switch is on; otherwise logs it and returns.</summary>
    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (throwExceptions)
            throw exception;
        WouldThrow?.Invoke(exception);
        EngineConsole.Error("Exception has not been thrown! " + exception.Message);
    }

    private static void OnValueChanged(string? value) =>
        throwExceptions = string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);
}
