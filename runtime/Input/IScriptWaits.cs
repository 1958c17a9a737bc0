namespace Runtime.Input;

/// <summary>
/// What answers the waits of an <see cref="InputScript"/>: the game knows its states, windows and events, the
/// runtime does not.
/// </summary>
public interface IScriptWaits
{
    /// <summary>
    /// Starts watching for a condition ("state" NAME, "window" TYPE, "event" NAME, or another kind this answerer
    /// knows) and returns the test the script polls once a frame until it holds; an event counts only when it comes
    /// after this call. Null when the kind is unknown.
    /// </summary>
    Func<bool>? Begin(string kind, string name);
}
