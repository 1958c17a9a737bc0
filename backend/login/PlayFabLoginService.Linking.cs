/*
 * Runs account links, unlinks and merges for the login service. A link or unlink request narrows
 * step by step: without a key it falls back to the default controller's key, the key is looked up
 * in loginControllers, and the controller found sends the request. Links share the service-wide
 * IsLinking flag, so one link runs at a time across the service, while unlinks rely on each
 * controller to share its running unlink. MergeAccount works apart from the controllers: it calls
 * a cloud function through the PlayFab client and has the two reply-reading helpers decide whether
 * the reply means success.
 */
using System.Globalization;
using Veltrane.GameBackend;
using Veltrane.Serialization.Json;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

// Links, unlinks and the merge of two accounts.
public partial class PlayFabLoginService
{
    public const string MergeFunction = "MasterAccountsMergeTitle";
    public const string LinkInProgressMessage = "PlayFab Login Service AccountLink already in progress. Cannot start two account link processes at once.";
    private const string NoDefaultLinkMessage = "Link failed. Default login controller is undefined. Check 'PlayFabLoginConfigNode' to define it.";
    private const string NoDefaultUnlinkMessage = "Unlink failed. Default login controller is undefined. Check 'PlayFabLoginConfigNode' to define it.";

    public Task<IAccountLinkResult> LinkAsync(Action<IAccountLinkConflict>? accountLinkConflict, Action<IAccountLinkConflictResolutionStatus>? accountLinkConflictResolved)
    {
        // A missing default key ends as a failed result plus a log entry, not as an exception, so
        // callers check the result rather than catch.
        if (string.IsNullOrEmpty(DefaultLoginControllerKey))
        {
            Log.Error(NoDefaultLinkMessage);
            return Task.FromResult<IAccountLinkResult>(new AccountLinkResult { ErrorMessage = NoDefaultLinkMessage });
        }
        return LinkAsync(DefaultLoginControllerKey, accountLinkConflict, accountLinkConflictResolved);
    }

    public Task<IAccountLinkResult> LinkAsync(string? loginControllerKey, Action<IAccountLinkConflict>? accountLinkConflict, Action<IAccountLinkConflictResolutionStatus>? accountLinkConflictResolved)
    {
        // The null test has to come first, because Dictionary.TryGetValue throws on a null key. A
        // null or unknown key gives a failed result that names the key, and IsLinking is not
        // touched.
        if (loginControllerKey is null || !loginControllers.TryGetValue(loginControllerKey, out var controller))
            return Task.FromResult<IAccountLinkResult>(new AccountLinkResult { ErrorMessage = NotFound(loginControllerKey) });
        return LinkAccount(controller, accountLinkConflict, accountLinkConflictResolved);
    }

    /// <summary>Links that controller's identity; <see cref="IsLinking"/> holds until the link, conflict included, ends.</summary>
    public async Task<IAccountLinkResult> LinkAccount(PlayFabLoginController playFabLoginController, Action<IAccountLinkConflict>? accountLinkConflict,
        Action<IAccountLinkConflictResolutionStatus>? accountLinkConflictResolved)
    {
        // The controller has a guard of its own, but that one only covers a second link on the
        // same controller. This flag also refuses a link on a different controller while the first
        // still waits, for example for the player to settle a conflict.
        if (IsLinking)
        {
            Log.Error(LinkInProgressMessage);
            return new AccountLinkResult { ErrorMessage = LinkInProgressMessage };
        }
        // Set before the first await, so a second call made while this one is suspended already
        // sees it.
        IsLinking = true;
        try
        {
            return await playFabLoginController.LinkAccount(accountLinkConflict, accountLinkConflictResolved);
        }
        finally
        {
            // Placed in finally so that an exception from the controller cannot leave the flag
            // set, which would make the service refuse later links.
            IsLinking = false;
        }
    }

    public Task<IAccountLinkResult> UnlinkAsync()
    {
        if (string.IsNullOrEmpty(DefaultLoginControllerKey))
        {
            Log.Error(NoDefaultUnlinkMessage);
            return Task.FromResult<IAccountLinkResult>(new AccountLinkResult { ErrorMessage = NoDefaultUnlinkMessage });
        }
        return UnlinkAsync(DefaultLoginControllerKey);
    }

    public Task<IAccountLinkResult> UnlinkAsync(string? loginControllerKey)
    {
        // Same lookup rule as for links: null is tested first, and an unknown key becomes a failed
        // result.
        if (loginControllerKey is null || !loginControllers.TryGetValue(loginControllerKey, out var controller))
            return Task.FromResult<IAccountLinkResult>(new AccountLinkResult { ErrorMessage = NotFound(loginControllerKey) });
        return UnlinkAccount(controller);
    }

    /// <summary>
    /// The await is what converts the result type: Task&lt;AccountLinkResult&gt; is not a
    /// Task&lt;IAccountLinkResult&gt;, so the controller's task cannot be returned directly. No
    /// service flag is set here; a repeated call on the same controller gets the result of the
    /// unlink already running.
    /// </summary>
    public async Task<IAccountLinkResult> UnlinkAccount(PlayFabLoginController playFabLoginController) => await playFabLoginController.UnlinkAccount();

    /// <summary>Asks the backend to move <paramref name="fromAccount"/>'s player data into <paramref name="toAccount"/>; true
    /// only when its reply says "success".</summary>
    public Task<bool> MergeAccount(string fromAccount, string toAccount, string controllerName, BackendLoginType loginType)
    {
        // Completed by the callbacks below. No link state changes here: a conflict pending on a
        // controller stays pending until one of that controller's resolution methods runs.
        var done = new TaskCompletionSource<bool>();
        if (Core.GetService<PlayFabClientHost>()?.Client is not { } client)
        {
            done.SetResult(false);
            return done.Task;
        }
        var parameters = new MergeParameters
        {
            AccountFrom = fromAccount,
            AccountTo = toAccount,
            GameTitleId = client.Settings.TitleId,
            Reason = "Merge by " + loginType + " by controller " + controllerName,
        };
        client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = MergeFunction, FunctionParameter = Json.SerializeToString(parameters) },
            result =>
            {
                bool failed;
                try
                {
                    // Returns true for a failed reply, which is why the result is negated before
                    // it completes the task. The parsed map is discarded; only the verdict and the
                    // logged error code are used.
                    failed = ProcessAzureFailResponseCoreDeserialize(result.FunctionResult,
                        (_, code) => Log.Error("Error on player device get Merge result " + code), out _);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // An unreadable reply has to count as a failed merge here. If the exception
                    // left this callback, the task would not be completed and the caller would
                    // keep waiting.
                    Log.Error("Error on player device get Merge result: the reply could not be read: " + e.Message);
                    failed = true;
                }
                done.TrySetResult(!failed);
            },
            _ => done.TrySetResult(false));
        return done.Task;
    }

    /// <summary>Reads a cloud function's reply into a map and checks it; true when the reply failed (none counts as failed).</summary>
    public static bool ProcessAzureFailResponseCoreDeserialize(string? responseData, Action<bool, string>? callbackFunction, out Dictionary<string, object?> parsedResponse)
    {
        parsedResponse = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(responseData))
        {
            // An empty or blank reply is reported with an empty code, and the out map stays empty
            // but not null.
            callbackFunction?.Invoke(false, "");
            return true;
        }
        var tree = Json.GetPropertyTreeFromJson(responseData);
        // Plain values are copied first and nested trees second, so a name present in both ends up
        // holding the tree.
        foreach (var (key, value) in tree.Properties)
            parsedResponse[key] = value.Value;
        foreach (var (key, value) in tree.PropertyTrees)
            parsedResponse[key] = value;
        return ProcessAzureFailCheck(parsedResponse, callbackFunction);
    }

    /// <summary>True when the map's "success" is not true; the callback then gets (false, "nkErrorCode").</summary>
    public static bool ProcessAzureFailCheck(IReadOnlyDictionary<string, object?> data, Action<bool, string>? callbackFunction)
    {
        // Only the boolean true, or text that bool.TryParse reads as true in any letter case,
        // counts as success. A missing entry, null or a number such as 1 counts as failure. For
        // example, "success" = "True" makes the method return false (not failed), while "success"
        // = 1 with "nkErrorCode" = 7 calls back with (false, "7") and returns true.
        var success = data.TryGetValue("success", out var value) && value switch
        {
            bool flag => flag,
            string text => bool.TryParse(text, out var parsed) && parsed,
            _ => false,
        };
        if (!success && callbackFunction is not null)
        {
            // The invariant culture keeps a numeric code's text the same on each device; a missing
            // code becomes an empty string.
            var code = data.TryGetValue("nkErrorCode", out var error) ? Convert.ToString(error, CultureInfo.InvariantCulture) ?? "" : "";
            callbackFunction(false, code);
        }
        return !success;
    }

    /// <summary>The merge's arguments, in the order the function reads them.</summary>
    [Serializable]
    private sealed class MergeParameters
    {
        public string AccountFrom = "";
        public string AccountTo = "";
        public string GameTitleId = "";
        public string Reason = "";
    }
}
