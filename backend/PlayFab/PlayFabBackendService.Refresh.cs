using System.Collections;
using System.Globalization;
using Veltrane;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.PlayFab;

// The timed refresh: every few seconds of game time, the data the features flag is asked for again, and what comes
// back (from a refresh or the application start) is handed out.
public partial class PlayFabBackendService
{
    public const string IntervalDataRefreshFunction = "ApplicationIntervalDataRefresh";

    private readonly List<string> intervalDataRefreshFlags = new();
    private List<string> currentFlags = new();
    private List<string>? addedFlags;

    // Kept in double: a float sum of 1/60 s frames drifts past the interval by a frame every few minutes.
    private double intervalRefreshTimer;
    private bool intervalDataRequestInProgress;
    private int repeatedIntervalUserDataRequests;

    private float IntervalSeconds => BackendClientConfig?.intervalDataRefresh ?? 10f;

    /// <summary>A timed refresh is in flight (tests read it to count frames exactly).</summary>
    internal bool IsRefreshRequestInFlight => intervalDataRequestInProgress;

    private int UserDataRequestsHistoryLength => BackendClientConfig?.intervalRefreshUserDataRequestsHistoryLength ?? 5;

    public void UpdateLocalUserData(string data)
    {
        var tree = Json.GetPropertyTreeFromJson(data);
        FillProfileCreationTimeProperty(tree);
        Raise(UserDataEntryReceived, tree, nameof(UserDataEntryReceived));
    }

    private IEnumerator IntervalDataRefresh()
    {
        while (true)
        {
            RefreshFrame(EngineBinding.Engine.Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of the refresh: counts scaled time while ready and idle, and sends when the interval ran out or
    /// a send is forced and some flag is gathered.</summary>
    private void RefreshFrame(float deltaTime)
    {
        if (!IsReady || intervalDataRequestInProgress)
            return;
        intervalRefreshTimer += deltaTime;
        if (intervalRefreshTimer < IntervalSeconds && !IntervalDataForceRequest)
            return;
        // While a match holds the refresh back the timer counts on; a due or forced send goes out once it clears.
        if (IntervalDataBlock)
            return;
        currentFlags = GetIntervalDataFlagsToRefresh();
        if (currentFlags.Count == 0)
        {
            repeatedIntervalUserDataRequests = 0;
            return;
        }
        intervalDataRequestInProgress = true;
        intervalRefreshTimer = 0;
        IntervalDataForceRequest = false;
        if (currentFlags.Contains(IntervalDataRefreshFlags.intervalDataFlagUserData))
            repeatedIntervalUserDataRequests++;
        else
            repeatedIntervalUserDataRequests = 0;
        if (repeatedIntervalUserDataRequests >= UserDataRequestsHistoryLength)
            Log.Error("[IntervalData] UserDataEntry was requested " + repeatedIntervalUserDataRequests + " in a row. Check if conditions of requesting it are correct!");
        Raise(IntervalDataRequested, currentFlags, nameof(IntervalDataRequested));
        ExecuteFunction(IntervalDataRefreshFunction, new IntervalDataRefreshArguments(currentFlags),
            data =>
            {
                intervalDataRequestInProgress = false;
                ProcessReceivedData(data);
            },
            _ => intervalDataRequestInProgress = false);
    }

    /// <summary>The forced flags as they are, then each provider's flags not yet gathered; the same list object each time.</summary>
    private List<string> GetIntervalDataFlagsToRefresh()
    {
        intervalDataRefreshFlags.Clear();
        intervalDataRefreshFlags.AddRange(IntervalDataForcedFlags);
        IntervalDataForcedFlags.Clear();
        foreach (var provider in GetIntervalDataRefreshFlags.ToList())
        {
            try
            {
                addedFlags = provider();
            }
            catch (Exception e)
            {
                Log.Error($"[PlayFabBackendService] A refresh flag provider threw: {e}");
                addedFlags = null;
            }
            if (addedFlags is null)
                continue;
            foreach (var flag in addedFlags)
            {
                if (!intervalDataRefreshFlags.Contains(flag))
                    intervalDataRefreshFlags.Add(flag);
            }
        }
        addedFlags = null;
        return intervalDataRefreshFlags;
    }

    /// <summary>Hands out the data of a refresh or application-start reply: application data, user data, title-publisher
    /// data, then the whole reply.</summary>
    private void ProcessReceivedData(string data)
    {
        var tree = Json.GetPropertyTreeFromJson(TypeTags.RenameMembers(data));
        if (tree.GetPropertyTree(ApplicationDataPropertyKey) is { } applicationData)
            Raise(ApplicationDataReceived, applicationData, nameof(ApplicationDataReceived));
        if (tree.GetPropertyTree(UserDataPropertyKey) is { } userData)
        {
            FillProfileCreationTimeProperty(userData);
            Raise(UserDataEntryReceived, userData, nameof(UserDataEntryReceived));
            if (waitForDataRefreshAfterFailedFunction)
            {
                waitForDataRefreshAfterFailedFunction = false;
                TryTriggerFunctionAwaitingEnded();
            }
        }
        if (tree.GetPropertyTree(TitlePublisherDataKey) is { } publisher)
            titlePublisherData = Json.DeserializeFromPropertyTree<TitlePublisherData>(publisher) ?? new TitlePublisherData();
        Raise(IntervalDataReceived, tree, nameof(IntervalDataReceived));
    }

    /// <summary>Takes the account's creation time from the first user data that carries it; it never changes after.</summary>
    private void FillProfileCreationTimeProperty(PropertyTree tree)
    {
        if (ProfileCreationTime != default)
            return;
        var text = tree.GetProperty(CreationTimestampKey)?.Value;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) && TimeStampToUtcDateTime(seconds) is { } created)
            ProfileCreationTime = created;
    }

    /// <summary>1970-01-01 00:00:00 UTC plus <paramref name="seconds"/>; null when that is no date.</summary>
    internal static DateTime? TimeStampToUtcDateTime(long seconds)
    {
        var epoch = DateTime.UnixEpoch;
        if (seconds < (DateTime.MinValue - epoch).TotalSeconds || seconds > (DateTime.MaxValue - epoch).TotalSeconds)
            return null;
        return epoch.AddSeconds(seconds);
    }

    /// <summary>The arguments of "ApplicationIntervalDataRefresh".</summary>
    private sealed record IntervalDataRefreshArguments(List<string> flags);
}
