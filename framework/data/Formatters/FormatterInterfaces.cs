namespace Veltrane.Data;

/// <summary>Marker of every formatter.</summary>
public interface IFormatter
{
}

/// <summary>The provider's side of a formatter: a key to text map, and the keys to delete on the next full save.</summary>
public interface IDictionaryProviderFormatter : IFormatter
{
    List<string> KeysToRemove { get; }

    void SetAllData(Dictionary<string, string> data);

    void SetSelectedData(Dictionary<string, string> data);

    void SetData(string key, string value);

    Dictionary<string, string> GetAllData();

    string? GetData(string key);
}

/// <summary>The dictionary container's side: one text per property key.</summary>
public interface IDictionaryContainerFormatter : IFormatter
{
    void PushAllData(Dictionary<string, string> data);

    void PushSelectedData(Dictionary<string, string> data);

    void PushData(string key, string value);

    Dictionary<string, string> PullAllData();

    string? PullData(string key);

    void DeleteKey(string key);
}

/// <summary>The string container's side: one serialized text per tag group.</summary>
public interface IStringContainerFormatter : IFormatter
{
    void PushData(Dictionary<string, string> dataGroups, string? dataIdentifier);

    Dictionary<string, string> PullData();
}

/// <summary>A string container formatter that stores texts in chunks and takes them already cut.</summary>
public interface IChunkedStringContainerFormatter : IStringContainerFormatter
{
    /// <summary>The longest chunk it stores.</summary>
    int MaxChunkLength { get; }

    /// <summary>Each tag's text as its chunks in order, each <see cref="MaxChunkLength"/> long but the last.</summary>
    void PushChunks(Dictionary<string, IReadOnlyList<string>> chunkGroups, string? dataIdentifier);
}
