namespace Server.Hosting;

/// <summary>A start-up check that failed: the message is one line that names the cause and what to do, printed as it
/// is (the standalone server exits with 2, the game with 1). Every check that can stop the start throws this.</summary>
public sealed class ServerStartupException : Exception
{
    public ServerStartupException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
