using System.Text;

namespace Veltrane.Data;

/// <summary>
/// Folds the results of the parts of one combined save into one result and reports it exactly once, when every
/// part has reported. Parts are counted up front, so a part that reports at once cannot end the tally early.
/// </summary>
internal sealed class CombinedResult
{
    private readonly string detailsHeader;
    private readonly Action<IDataOperationResult>? callback;
    private int expected = -1;
    private int reported;
    private bool success = true;
    private StringBuilder? details;
    private bool done;

    public CombinedResult(string detailsHeader, Action<IDataOperationResult>? callback)
    {
        this.detailsHeader = detailsHeader;
        this.callback = callback;
    }

    /// <summary>Fixes the number of parts; zero reports success at once.</summary>
    public void Expect(int parts)
    {
        expected = parts;
        TryFinish();
    }

    /// <summary>Parts that will never report (not started): they no longer count.</summary>
    public void Drop(int parts)
    {
        expected -= parts;
        TryFinish();
    }

    public void Add(IDataOperationResult result, string? failureLine)
    {
        reported++;
        if (!result.IsSuccess)
        {
            success = false;
            details ??= new StringBuilder(detailsHeader);
            details.Append(failureLine);
        }
        TryFinish();
    }

    private void TryFinish()
    {
        if (done || expected < 0 || reported < expected)
            return;
        done = true;
        callback?.Invoke(success
            ? DataOperationResult.Success
            : new DataOperationResult(false, DataErrorCodes.CombinedOperationFailed, details?.ToString()));
    }
}
