namespace Runtime.Hosting;

/// <summary>Runs an engine's frames until the run is over; returns the process exit code (<see cref="HostExitCode"/>).</summary>
public interface IHost
{
    int Run(Engine engine, HostOptions options);
}
