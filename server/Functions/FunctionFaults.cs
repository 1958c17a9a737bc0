namespace Server.Functions;

/// <summary>
/// Failures set up for tests and operators on a server started with --debug: the next calls of a function fail
/// with a given message, without running it, as a server fault would.
/// </summary>
public sealed class FunctionFaults
{
    private readonly object gate = new();
    private readonly Dictionary<string, (int Count, string Message)> pending = new(StringComparer.Ordinal);

    /// <summary>The next <paramref name="count"/> calls of <paramref name="name"/> fail with <paramref name="message"/>; 0 clears.</summary>
    public void Set(string name, int count, string message)
    {
        lock (gate)
        {
            if (count <= 0)
                pending.Remove(name);
            else
                pending[name] = (count, message);
        }
    }

    /// <summary>Takes one failure of the function when one is set.</summary>
    public bool TryTake(string name, out string message)
    {
        lock (gate)
        {
            message = "";
            if (!pending.TryGetValue(name, out var fault))
                return false;
            message = fault.Message;
            if (fault.Count <= 1)
                pending.Remove(name);
            else
                pending[name] = (fault.Count - 1, fault.Message);
            return true;
        }
    }
}
