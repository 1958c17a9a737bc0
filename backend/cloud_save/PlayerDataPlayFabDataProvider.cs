using Veltrane.Data;
using Veltrane.GameBackend;
using Veltrane.PlayFab.Configuration;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>The container as one plain JSON text in user data "CombinedData" and its numbered parts.</summary>
public class PlayerDataPlayFabDataProvider : CombinedDataPlayFabDataProvider
{
    protected override string ProviderName => "PlayerDataPlayFabDataProvider";

    /// <summary>How many numbered parts after "CombinedData" are read and cleared.</summary>
    protected virtual int Parts => PlayFabDataProviderConfigNode.Current.MaxSplitDataPartsPlayerData;

    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) => AnswerProfileNotSupported(callback);

    /// <summary>Removes the stored text and its parts, without waiting for the answer.</summary>
    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        Log.Error("Profile not supported");
        var keys = new List<string> { CombinedDataKey };
        for (var i = 0; i < Parts; i++)
            keys.Add(PartKey(CombinedDataKey, i));
        if (Client is not { } client)
        {
            callback?.Invoke(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.PlayFabRequestError, "The PlayFab client is not running."));
            return;
        }
        client.UpdateUserData(new UpdateUserDataRequest { KeysToRemove = keys }, _ => callback?.Invoke(PlayFabDataOperationResult.Succeeded), error =>
        {
            Log.Error($"[{ProviderName}] Removing the stored container failed: {error.GenerateErrorReport()}");
            callback?.Invoke(PlayFabDataOperationResult.RequestFailed(error));
        });
    }

    protected override void Load(ILoginResult loginResult, Action<IDataOperationResult> done)
    {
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
        var text = ReadSplit(userData, Parts, out var emptyRecord);
        if (emptyRecord)
        {
            done(UserDataRecordEmpty(CombinedDataKey));
            return;
        }
        if (!ReadStored(text, out var map, out var why))
        {
            done(Unreadable(CombinedDataKey, why));
            return;
        }
        data = map;
        done(PlayFabDataOperationResult.Succeeded);
    }

    /// <summary>The entries of a stored text (an empty text: none); false with the reason when it cannot be read.
    /// Null entries: initialized without data, so nothing overwrites what could not be read.</summary>
    protected virtual bool ReadStored(string text, out Dictionary<string, string>? map, out string? why)
    {
        why = null;
        if (text.Length == 0)
        {
            map = new Dictionary<string, string>(StringComparer.Ordinal);
            return true;
        }
        var ok = CloudSaveText.TryReadObject(text, out var read, out why);
        map = read;
        return ok;
    }

    /// <summary>The text to store for the entries as they are now.</summary>
    protected virtual string StoredText(Dictionary<string, string> entries) => CloudSaveText.WriteObject(entries);

    protected override void Send(Action<IDataOperationResult> done) => SendSplit(StoredText(data!), Parts, done);
}

/// <summary>The container in "CombinedData" and its parts as the envelope {"ENC", "DATA"} with the text gzip-packed;
/// reads the plain provider's texts too.</summary>
public class PlayerDataPlayFabCompressedDataProvider : PlayerDataPlayFabDataProvider
{
    private static bool? compressionSupported;

    protected override string ProviderName => "PlayerDataPlayFabCompressedDataProvider";

    protected override int Parts => PlayFabDataProviderConfigNode.Current.MaxSplitDataPartsPlayerDataCompressed;

    /// <summary>Whether gzip works here; asked once for the class.</summary>
    public static bool IsSupported => compressionSupported ??= CloudSaveEnvelope.GzipProbe();

    /// <summary>Lets the next <see cref="IsSupported"/> ask again (tests change the probe).</summary>
    internal static void ForgetCompressionSupport() => compressionSupported = null;

    /// <summary>The UTF-8 text of Base64 gzip content.</summary>
    public static string GetDecompressedContent(string compressedString) =>
        CloudSaveEnvelope.TryDecompress(compressedString, out var text, out var error) ? text! : throw new InvalidDataException(error);

    protected override bool ReadStored(string text, out Dictionary<string, string>? map, out string? why)
    {
        map = null;
        if (text.Length == 0)
            return base.ReadStored(text, out map, out why);
        if (!CloudSaveEnvelope.TryRead(text, out var members, out var compressed, out var content, out why))
            return false;
        if (compressed is null)
        {
            map = members;
            return true;
        }
        if (compressed == true)
        {
            if (!IsSupported)
            {
                // Kept without entries: every save is refused, so the copy that cannot be read here stays.
                Log.Error("Data encrypted when not supported");
                return true;
            }
            if (!CloudSaveEnvelope.TryDecompress(content!, out content, out why))
                return false;
        }
        if (!CloudSaveText.TryReadObject(content!, out var entries, out why))
        {
            why = "its \"DATA\": " + why;
            return false;
        }
        map = entries;
        return true;
    }

    protected override string StoredText(Dictionary<string, string> entries) => CloudSaveEnvelope.Create(CloudSaveText.WriteObject(entries), IsSupported);
}
