/*
 * Acts as a dictionary store that cannot be reached: key reads find nothing, key writes throw
 * InvalidOperationException, and persisting reports CannotSaveData. Callbacks run before the
 * method returns, and a null callback is skipped. PersistSelectedKeys and PersistKey answer
 * through PersistAll, so changing its result changes theirs.
 */
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>A store that is never available on this device, as a cloud store before sign-in.</summary>
public sealed class UnavailableProvider : DictionaryDataProvider
{
    public override bool IsAvailable => false;

    /// <summary>
    /// The second argument is the emptiness answer, so a caller that reads only that one sees an
    /// empty profile.
    /// </summary>
    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) => callback?.Invoke(false, true);

    /// <summary>
    /// Reports success without touching anything, unlike the persist calls.
    /// </summary>
    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Success);

    public override void CanSave(Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.CannotSaveData));

    public override List<string>? GetAllDataKeys() => [];

    public override string? GetString(string key) => null;

    public override void SetString(string key, string value) => throw new InvalidOperationException("unavailable");

    public override void DeleteKey(string key) => throw new InvalidOperationException("unavailable");

    public override void PersistAll(Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.CannotSaveData));

    public override void PersistSelectedKeys(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback) => PersistAll(callback);

    public override void PersistKey(string key, Action<IDataOperationResult>? callback) => PersistAll(callback);
}
