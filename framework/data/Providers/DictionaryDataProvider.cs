namespace Veltrane.Data;

/// <summary>
/// The base of every provider: a flat string store whose keys carry the profile prefix ("profile#key"), loaded into
/// and saved from a <see cref="IDictionaryProviderFormatter"/>.
/// </summary>
public abstract class DictionaryDataProvider : IDataProvider<IDictionaryProviderFormatter>
{
    public const string ProfileStringSeparator = "#";

    public virtual event Action DataUpdated { add { } remove { } }

    public virtual event Action<string> PropertyDataUpdated { add { } remove { } }

    public virtual event Action WillCheckDataConflict { add { } remove { } }

    public virtual event Action DataConflictChecked { add { } remove { } }

    public virtual event DataProviderConflict DataUpdateConflict { add { } remove { } }

    public virtual event Action<bool, string> DataConflictResolutionFinished { add { } remove { } }

    public bool IsInitialized { get; protected set; }

    public abstract bool IsAvailable { get; }

    public IDictionaryProviderFormatter? Formatter { get; set; }

    public object? FormatterObject
    {
        get => Formatter;
        set
        {
            if (value is IDictionaryProviderFormatter formatter)
            {
                Formatter = formatter;
                return;
            }
            Formatter = null;
            Exceptions.Throw(new InvalidOperationException("Invalid formatter type. Formatter has to implement IDictionaryProviderFormatter interface"));
        }
    }

    public string? DataIdentifier { get; set; }

    public string? ProfileIdentifier { get; set; }

    public SerializationFormat SerializationFormat { get; set; }

    protected IDictionaryProviderFormatter RequiredFormatter =>
        Formatter ?? throw new InvalidOperationException($"{GetType().Name} has no formatter; set up its container first.");

    public static string CreateProfileString(string baseString, string? profileIdentifier) =>
        string.IsNullOrEmpty(profileIdentifier) ? baseString : profileIdentifier + ProfileStringSeparator + baseString;

    public string CreateProfileString(string baseString) => CreateProfileString(baseString, ProfileIdentifier);

    public string StripProfileString(string profileString) =>
        string.IsNullOrEmpty(ProfileIdentifier) ? profileString : profileString[(ProfileIdentifier.Length + 1)..];

    public virtual void Initialize(Action<IDataOperationResult>? callback)
    {
        IsInitialized = true;
        callback?.Invoke(DataOperationResult.Success);
    }

    public virtual void Initialize(bool readOnly, Action<IDataOperationResult>? callback) => Initialize(callback);

    public virtual void Deinitialize() => IsInitialized = false;

    public abstract void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback);

    public abstract void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback);

    public abstract void CanSave(Action<IDataOperationResult>? callback);

    public void LoadAll()
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in GetAllDataKeys() ?? [])
            data[key] = GetString(CreateProfileString(key)) ?? "";
        RequiredFormatter.SetAllData(data);
    }

    public void Load(string key) => RequiredFormatter.SetData(key, GetString(CreateProfileString(key)) ?? "");

    public virtual void SaveAll(Action<IDataOperationResult>? callback)
    {
        SetAllData();
        PersistAll(callback);
    }

    public virtual void SaveProperties(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback)
    {
        foreach (var key in keys)
            SetProfileString(key, RequiredFormatter.GetData(key) ?? "");
        PersistSelectedKeys(keys.Select(CreateProfileString).ToList(), callback);
    }

    public virtual void SaveProperty(string key, Action<IDataOperationResult>? callback)
    {
        SetProfileString(key, RequiredFormatter.GetData(key) ?? "");
        PersistKey(CreateProfileString(key), callback);
    }

    public virtual void DeleteAll(Action<IDataOperationResult>? callback)
    {
        foreach (var key in GetAllDataKeys() ?? [])
            DeleteProfileKey(key);
        PersistAll(callback);
    }

    /// <summary>The stored base keys of the container (without profile prefix).</summary>
    public abstract List<string>? GetAllDataKeys();

    /// <summary>The stored value, empty or null when missing; never fails.</summary>
    public abstract string? GetString(string key);

    public abstract void SetString(string key, string value);

    public virtual void SetProfileString(string key, string value) => SetString(CreateProfileString(key), value);

    public void SetStringWithProfileKey(string key, string value) => SetString(CreateProfileString(key), value);

    public abstract void DeleteKey(string key);

    public virtual void DeleteProfileKey(string key) => DeleteKey(CreateProfileString(key));

    public void DeleteStringWithProfileKey(string key) => DeleteKey(CreateProfileString(key));

    public abstract void PersistAll(Action<IDataOperationResult>? callback);

    public abstract void PersistSelectedKeys(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback);

    public abstract void PersistKey(string key, Action<IDataOperationResult>? callback);

    /// <summary>Writes every formatter entry and deletes the keys the formatter dropped.</summary>
    protected void SetAllData()
    {
        var formatter = RequiredFormatter;
        foreach (var (key, value) in formatter.GetAllData())
            SetProfileString(key, value);
        foreach (var key in formatter.KeysToRemove)
            DeleteProfileKey(key);
        formatter.KeysToRemove.Clear();
    }
}
