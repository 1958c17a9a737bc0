namespace Veltrane.Data;

/// <summary>An immutable <see cref="IDataOperationResult"/>; what a constructor is not given stays null. Open so a
/// provider's result can carry its store's own error too.</summary>
public class DataOperationResult : IDataOperationResult
{
    public static readonly DataOperationResult Success = new(true);

    public DataOperationResult(bool isSuccess)
    {
        IsSuccess = isSuccess;
    }

    public DataOperationResult(bool isSuccess, string? errorCode)
    {
        IsSuccess = isSuccess;
        ErrorCode = errorCode;
    }

    public DataOperationResult(bool isSuccess, string? errorCode, string? errorDetails)
    {
        IsSuccess = isSuccess;
        ErrorCode = errorCode;
        ErrorDetails = errorDetails;
    }

    public bool IsSuccess { get; }

    public string? ErrorCode { get; }

    public string? ErrorDetails { get; }

    public static DataOperationResult Failure(string errorCode, string? errorDetails = null) => new(false, errorCode, errorDetails);

    public override string ToString() => IsSuccess ? "success" : $"{ErrorCode}: {ErrorDetails}";
}
