namespace Veltrane.WebConfigurator.Testing;

/// <summary>The body of a modification-time report: when the downloaded diff was last changed on the server.</summary>
[Serializable]
public class TimeDiffPayload
{
    public DateTime modificationTimeStamp;
}
