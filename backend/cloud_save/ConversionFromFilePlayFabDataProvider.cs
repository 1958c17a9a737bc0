/*
 * Supplies the load and save steps that the shared cloud provider base runs around a login.
 * Initialize calls BeforeLogin, then Load fills the inherited data map once a login result is
 * there; PersistAll later reaches Send, one request at a time. Loading from the entity file
 * uploads nothing by itself: the container moves to user data with the next save that succeeds,
 * and later loads then find it there.
 */
using Veltrane.Data;
using Veltrane.GameBackend;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>
/// Moves a container from the entity file of <see cref="PlayFabDataProvider"/> to user data: reads plain
/// "CombinedData", or the entity file when that is missing or empty, and always writes "CombinedData" alone.
/// </summary>
public class ConversionFromFilePlayFabDataProvider : CombinedDataPlayFabDataProvider, IPlayFabDataProvider
{
    private PlayFabDataService? playFabDataService;

    public EntityKey? EntityKey { get; protected set; }

    protected override string ProviderName => "ConversionFromFilePlayFabDataProvider";

    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) => AnswerProfileNotSupported(callback);

    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        Log.Error("Profile not supported");
        callback?.Invoke(new PlayFabDataOperationResult(false, DataErrorCodes.OperationNotSupported, "Profile not supported"));
    }

    protected override void BeforeLogin() => EntityKey = null;

    protected override void OnDeinitialize()
    {
        base.OnDeinitialize();
        playFabDataService = null;
    }

    protected override void Load(ILoginResult loginResult, Action<IDataOperationResult> done)
    {
        // Set before LoadFile, which hands this provider, and so its EntityKey, to the file
        // service.
        EntityKey ??= ReplyOf(loginResult)?.EntityToken?.Entity;
        if (UserDataOf(loginResult) is not { } userData)
        {
            done(UserDataEmpty());
            return;
        }
        if (ClaimCombinedData() is { } refused)
        {
            done(refused);
            return;
        }
        if (userData.TryGetValue(CombinedDataKey, out var record) && !string.IsNullOrEmpty(record?.Value))
        {
            if (!CloudSaveText.TryReadObject(record.Value, out var map, out var why))
            {
                // Text that is present but unreadable fails the load instead of falling back to
                // the file, and data is not assigned from it.
                done(Unreadable(CombinedDataKey, why));
                return;
            }
            data = map;
            done(PlayFabDataOperationResult.Succeeded);
            return;
        }
        LoadFile(done);
    }

    protected override void Send(Action<IDataOperationResult> done)
    {
        // Data is not null here: PersistAll and the queued follow-up save both check it before
        // StartSave.
        var text = CloudSaveText.WriteObject(data!);
        // A text of exactly SplitDataSize still goes out; one character more is refused before any
        // request.
        if (text.Length > SplitDataSize)
        {
            // The reader takes "CombinedData" alone.
            done(TooLong(text.Length, SplitDataSize));
            return;
        }
        SendUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?>(StringComparer.Ordinal) { [CombinedDataKey] = text } }, done);
    }

    /// <summary>
    /// A service that is not found is looked up again on the next load; LoadEntityFile answers null
    /// with InitializationFailed.
    /// </summary>
    private void LoadFile(Action<IDataOperationResult> done) => LoadEntityFile(this, playFabDataService ??= Core.GetService<PlayFabDataService>(), done);
}
