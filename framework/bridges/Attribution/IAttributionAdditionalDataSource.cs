namespace Veltrane.Attribution;

/// <summary>A source of extra key/value pairs sent with the attribution report; found among the program's types and created without arguments.</summary>
public interface IAttributionAdditionalDataSource
{
    bool Enabled { get; }

    void Initialize();

    Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync();
}

/// <summary>A source the attribution module waits for at most its time-out, then reads at once instead.</summary>
public interface IAttributionAdditionalDataSourceWithTimeout : IAttributionAdditionalDataSource
{
    IReadOnlyList<KeyValuePair<string, string>> GetAdditionalDataAfterTimeout();
}
