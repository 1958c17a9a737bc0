using Veltrane.Platform;

namespace Veltrane.Data;

/// <summary>
/// The local provider over the engine's persistent key-value preferences. Changes are staged in the preferences and
/// made durable by their save; a failed save reaches the caller as a failed result (the staged changes stay and go
/// out with the next save).
/// </summary>
public sealed class PlayerPrefsDataProvider : KeysStoringDictionaryDataProvider
{
    private readonly IPreferences? preferences;

    public PlayerPrefsDataProvider()
    {
    }

    /// <summary>A provider over a given store instead of the bound engine's preferences.</summary>
    public PlayerPrefsDataProvider(IPreferences preferences)
    {
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    public override bool IsAvailable => true;

    private IPreferences Preferences => preferences ?? EngineBinding.Preferences;

    public override void CanSave(Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Success);

    public override string? GetString(string key) => Preferences.GetString(key, "");

    public override void SetString(string key, string value) => Preferences.SetString(key, value);

    public override void DeleteKey(string key) => Preferences.DeleteKey(key);

    public override void PersistAll(Action<IDataOperationResult>? callback)
    {
        bool saved;
        string? problem = null;
        try
        {
            saved = Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
            problem = e.Message;
        }
        if (saved)
        {
            callback?.Invoke(DataOperationResult.Success);
            return;
        }
        var details = $"Could not write the preferences for data '{DataIdentifier}'" + (problem is null ? "" : ": " + problem)
            + ". The changes are kept and written by the next save.";
        Log.Error("[PlayerPrefsDataProvider] " + details);
        callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.CannotSaveData, details));
    }

    public override void PersistSelectedKeys(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback) => PersistAll(callback);

    public override void PersistKey(string key, Action<IDataOperationResult>? callback) => PersistAll(callback);
}
