/*
 * Carries the outcome of a cloud-save operation to its callback and adds the PlayFab error behind
 * it, when there is one, to the general result type. The providers take the usual outcomes from
 * the static factories, which fill in the constructor arguments.
 */
using Veltrane.Data;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>A data-operation result of a cloud provider: the PlayFab error of the failed request, when one failed.</summary>
public class PlayFabDataOperationResult : DataOperationResult
{
    public PlayFabDataOperationResult(bool isSuccess)
        : base(isSuccess)
    {
    }

    public PlayFabDataOperationResult(bool isSuccess, string? errorCode)
        : base(isSuccess, errorCode)
    {
    }

    public PlayFabDataOperationResult(bool isSuccess, string? errorCode, string? errorDetails)
        : base(isSuccess, errorCode, errorDetails)
    {
    }

    public PlayFabDataOperationResult(bool isSuccess, string? errorCode, string? errorDetails, PlayFabError? playFabError)
        : base(isSuccess, errorCode, errorDetails)
    {
        PlayFabError = playFabError;
    }

    public PlayFabError? PlayFabError { get; }

    internal static PlayFabDataOperationResult Succeeded { get; } = new(true);

    internal static PlayFabDataOperationResult Failed(string errorCode, string? details) => new(false, errorCode, details);

    /// <summary>
    /// The details get the error's message alone; the whole error travels along for callers that
    /// need its code.
    /// </summary>
    internal static PlayFabDataOperationResult RequestFailed(PlayFabError error) =>
        new(false, PlayFabDataOperationErrorCode.PlayFabRequestError, error.ErrorMessage, error);
}
