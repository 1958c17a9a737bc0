namespace Veltrane.Data;

/// <summary>The outcome of one asynchronous data operation.</summary>
public interface IDataOperationResult
{
    bool IsSuccess { get; }

    /// <summary>One of <see cref="DataErrorCodes"/>; null on success.</summary>
    string? ErrorCode { get; }

    string? ErrorDetails { get; }
}
