namespace Runtime.Hosting;

/// <summary>The process exit codes of a host run.</summary>
public static class HostExitCode
{
    public const int Ok = 0;

    /// <summary>The run failed: an exception escaped or was logged in a bounded run, the window or the capture failed.</summary>
    public const int Failed = 1;

    /// <summary>The command line or a file it names is wrong.</summary>
    public const int Usage = 2;
}
