using Veltrane.GameBackend;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

// Link and unlink of the controller's identity, and the account link conflict a link can meet.
public abstract partial class PlayFabLoginController
{
    public const string LinkingInProgressMessage =
        "PlayFab Login Controller Linking already in progress. Failing link request as two link requests cannot be started at the same time.";
    public const string ConflictResolutionFailedMessage = "Resolving conflict resolution failed by user.";
    private const string MissingCallbackFormat = "Account link conflict occured, but the '{0}' parameter is null. Make sure to pass '{0}' when calling LinkAccount method.";
    private const string MissingResolvedCallbackFormat = "Account link conflict occured, but the '{0}' parameter is null. Make sure to pass '{0}'when calling LinkAccount method.";

    private TaskCompletionSource<AccountLinkResult>? linkCompletionSource;
    private TaskCompletionSource<AccountLinkResult>? unlinkCompletionSource;
    private AccountLinkConflict? pendingAccountLinkConflict;
    private Action<IAccountLinkConflict>? linkConflictCallback;
    private Action<IAccountLinkConflictResolutionStatus>? linkConflictResolvedCallback;

    public bool IsLinking { get; private set; }

    public bool IsUnlinking { get; private set; }

    /// <summary>The conflict waiting for its resolution, or null.</summary>
    public IAccountLinkConflict? PendingAccountLinkConflict => pendingAccountLinkConflict;

    /// <summary>
    /// Links this identity to the logged-in account. A link that meets another account raises a conflict through
    /// <paramref name="conflictCallback"/> and completes only once the conflict is resolved.
    /// </summary>
    public Task<AccountLinkResult> LinkAccount(Action<IAccountLinkConflict>? conflictCallback, Action<IAccountLinkConflictResolutionStatus>? conflictResolvedCallback)
    {
        if (IsLinking)
            return Task.FromResult(new AccountLinkResult { PlayFabLinkError = ControllerError(LinkingInProgressMessage) });
        IsLinking = true;
        var completion = new TaskCompletionSource<AccountLinkResult>();
        linkCompletionSource = completion;
        linkConflictCallback = conflictCallback;
        linkConflictResolvedCallback = conflictResolvedCallback;
        Send(() => Link(false, LinkResultCallback, LinkErrorCallback), LinkErrorCallback);
        return completion.Task;
    }

    /// <summary>Unlinks this identity; an unlink asked for while one runs gets that unlink's result.</summary>
    public Task<AccountLinkResult> UnlinkAccount()
    {
        if (IsUnlinking && unlinkCompletionSource is { } running)
            return running.Task;
        IsUnlinking = true;
        var completion = new TaskCompletionSource<AccountLinkResult>();
        unlinkCompletionSource = completion;
        void Failed(PlayFabError error)
        {
            IsUnlinking = false;
            completion.TrySetResult(new AccountLinkResult { PlayFabLinkError = error });
        }
        Send(() => Unlink(_ => SetLinkedState(false, _ =>
        {
            IsUnlinking = false;
            completion.TrySetResult(new AccountLinkResult { IsSuccessful = true });
        }), Failed), Failed);
        return completion.Task;
    }

    public void LinkResultCallback(PlayFabResultCommon result) => SetLinkedState(true, _ => FinishLinking());

    public void FinishLinking()
    {
        IsLinking = false;
        linkCompletionSource?.TrySetResult(new AccountLinkResult { IsSuccessful = true });
    }

    public void LinkErrorCallback(PlayFabError error)
    {
        if (error.Error is PlayFabErrorCode.AccountAlreadyLinked or PlayFabErrorCode.LinkedAccountAlreadyClaimed or PlayFabErrorCode.LinkedIdentifierAlreadyClaimed)
        {
            RaiseConflict(error);
            return;
        }
        EndLink(error);
    }

    /// <summary>Keeps the current account: the identity is linked to it by force.</summary>
    public void UseCurrentAccountOnConflict() => Send(() => Link(true, _ => SetLinkedState(true, _ =>
    {
        LinkConflictResolved(true, false);
        FinishLinking();
    }), LinkErrorCallback), LinkErrorCallback);

    /// <summary>Switches to the account that owns the identity: its flag is set, so the next start logs in to it.</summary>
    public void UseAlternativeAccountOnConflict() => SetLinkedState(true, _ =>
    {
        LinkConflictResolved(true, true);
        FinishLinking();
    });

    public void FailConflictResolution()
    {
        LinkConflictResolved(false, false);
        LinkErrorCallback(ControllerError(ConflictResolutionFailedMessage));
    }

    /// <summary>The conflict was settled elsewhere (the accounts were merged): the link ends well, the flag untouched.</summary>
    public void ExternalConflictResolution()
    {
        LinkConflictResolved(true, false);
        FinishLinking();
    }

    /// <summary>Reports the outcome of the pending conflict to the link's caller.</summary>
    public void LinkConflictResolved(bool success, bool restart)
    {
        if (pendingAccountLinkConflict is null)
            return;
        var callback = linkConflictResolvedCallback;
        pendingAccountLinkConflict = null;
        linkConflictResolvedCallback = null;
        if (callback is null)
        {
            Log.ErrorFormat(MissingResolvedCallbackFormat, "linkConflictResolvedCallback");
            return;
        }
        callback(new AccountLinkConflictResolutionStatus { IsSuccessful = success, IsCoreRestartRequired = restart });
    }

    private void RaiseConflict(PlayFabError error)
    {
        var conflict = new AccountLinkConflict
        {
            AlternativePlayLoginController = this,
            UseCurrentAccountAction = UseCurrentAccountOnConflict,
            UseAlternativeAccountAction = UseAlternativeAccountOnConflict,
            FailConflictResolutionAction = FailConflictResolution,
            ExternalConflictResolutionAction = ExternalConflictResolution,
            ControllerName = name,
            ControllerLoginType = ControllerBackendLoginType,
        };
        pendingAccountLinkConflict = conflict;
        if (linkConflictCallback is { } callback)
        {
            callback(conflict);
            return;
        }
        // Nobody can resolve it: the link ends now instead of holding the link flags forever.
        Log.ErrorFormat(MissingCallbackFormat, "linkConflictCallback");
        pendingAccountLinkConflict = null;
        EndLink(error);
    }

    private void EndLink(PlayFabError error)
    {
        IsLinking = false;
        linkCompletionSource?.TrySetResult(new AccountLinkResult { PlayFabLinkError = error });
    }

    /// <summary>Runs a request, turning an exception of the subclass into the error path.</summary>
    private void Send(Action request, Action<PlayFabError> errorCallback)
    {
        try
        {
            request();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errorCallback(ControllerError($"The request of login controller '{name}' could not be sent: {e.Message}"));
        }
    }
}
