using Runtime.Logging;

namespace Runtime.Storage;

/// <summary>
/// The persistent key-value preferences: one file in the persistent-data root holding typed entries (string, int,
/// float). Loaded on first use with its checksum verified (an unusable file falls back to the previous copy, and
/// the report says so); <see cref="Save"/> writes atomically and keeps the previous copy. A value read as another
/// type than it was set with gives the default.
/// </summary>
public sealed class Preferences
{
    /// <summary>File name of the preferences in the persistent-data root.</summary>
    public const string FileName = "preferences.dat";

    private readonly object gate = new();
    private readonly FileStorage storage;
    private readonly EngineLog log;
    private readonly PreferencesFile.Encoder encoder = new();
    private Dictionary<string, PreferenceValue>? entries;
    private PreferencesLoadReport? report;
    // The current file failed its check: the next save sets it aside instead of making it the previous copy.
    private bool currentUnusable;

    public Preferences(FileStorage storage, EngineLog log)
    {
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string FilePath => System.IO.Path.Combine(storage.PersistentDataPath, FileName);

    /// <summary>The file roots the preferences live in.</summary>
    internal FileStorage Storage => storage;

    public string PreviousFilePath => FilePath + ".previous";

    /// <summary>Where the next save sets aside a current file that failed its check at load.</summary>
    public string UnusableFilePath => FilePath + ".unusable";

    /// <summary>Where a save sets the old previous copy aside; the next save deletes it.</summary>
    public string DiscardedFilePath => FilePath + ".discarded";

    /// <summary>Changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Raised after every <see cref="Save"/>, with its result, on the thread that saved.</summary>
    public event Action<StorageResult>? Saved;

    /// <summary>What the load found (loads now if it has not happened yet).</summary>
    public PreferencesLoadReport LoadReport
    {
        get
        {
            lock (gate)
            {
                EnsureLoaded();
                return report!;
            }
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
                return EnsureLoaded().Keys.ToArray();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return EnsureLoaded().ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text ?? "" : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceKind.String, value, 0, 0));
    }

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, null, value, 0));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            if (EnsureLoaded().Remove(key))
                IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            var all = EnsureLoaded();
            if (all.Count == 0)
                return;
            all.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the preferences when they changed: the new file goes to a temporary file that is flushed and then
    /// put in place of the current one, which is kept as the previous copy (the copy before it is deleted by the
    /// next save). A failure is returned (and the changes stay pending), never swallowed.
    /// </summary>
    public StorageResult Save()
    {
        var result = Write();
        Saved?.Invoke(result);
        return result;
    }

    private StorageResult Write()
    {
        lock (gate)
        {
            var all = EnsureLoaded();
            if (!IsDirty)
                return StorageResult.Success;
            var temp = FilePath + ".tmp";
            var fs = storage.FileSystem;
            Task? discarding = null;
            try
            {
                storage.EnsureParent(FilePath);
                // The copy the last save set aside is deleted while this one is written: freeing a large file's
                // blocks takes the disk a few milliseconds, which need not come after the write.
                if (fs.FileExists(DiscardedFilePath))
                    discarding = Task.Run(() => storage.TryDelete(DiscardedFilePath));
                // Encoded straight into the file: a large body goes to the disk while the rest of it is encoded.
                using (var file = fs.CreateInParts(temp))
                {
                    encoder.Encode(all, file);
                    file.FlushToDisk();
                }
                Finish(ref discarding);
                if (currentUnusable && fs.FileExists(FilePath))
                    fs.MoveFile(FilePath, UnusableFilePath, overwrite: true);
                currentUnusable = false;
                if (fs.FileExists(FilePath))
                    ReplaceKeepingPrevious(temp);
                else
                    fs.MoveFile(temp, FilePath, overwrite: false);
                IsDirty = false;
                return StorageResult.Success;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                storage.TryDelete(temp);
                return StorageResult.Failure($"Cannot save the preferences to '{FilePath}': {e.Message}", e);
            }
            catch
            {
                storage.TryDelete(temp);
                throw;
            }
            finally
            {
                // Nothing of a save goes on after it returns.
                Finish(ref discarding);
            }
        }
    }

    private void Finish(ref Task? discarding)
    {
        try
        {
            discarding?.Wait();
        }
        catch (AggregateException e)
        {
            log.Warning($"Cannot delete the old preferences copy '{DiscardedFilePath}' (the next save tries again): {e.InnerException?.Message}");
        }
        discarding = null;
    }

    /// <summary>
    /// Puts the new file in place and makes the current one the previous copy. The old previous copy is renamed aside
    /// (which frees nothing) rather than deleted, and the next save deletes it while it writes; a failed replace puts
    /// it back.
    /// </summary>
    private void ReplaceKeepingPrevious(string temp)
    {
        var fs = storage.FileSystem;
        var aside = fs.FileExists(PreviousFilePath);
        if (aside)
            fs.MoveFile(PreviousFilePath, DiscardedFilePath, overwrite: true);
        try
        {
            fs.ReplaceFile(temp, FilePath, PreviousFilePath);
        }
        catch (Exception e) when (aside && e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                if (!fs.FileExists(PreviousFilePath))
                    fs.MoveFile(DiscardedFilePath, PreviousFilePath, overwrite: false);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Cannot put the previous preferences copy back from '{DiscardedFilePath}': {again.Message}");
            }
            throw;
        }
    }

    /// <summary>Drops what is in memory, unsaved changes included, and loads the file again.</summary>
    public PreferencesLoadReport Reload()
    {
        lock (gate)
        {
            entries = null;
            IsDirty = false;
            EnsureLoaded();
            return report!;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return EnsureLoaded().TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var all = EnsureLoaded();
            if (all.TryGetValue(key, out var old) && old.Equals(value))
            {
                // Nothing to save, but the caller's text is kept: a saver that hands the same text again next time
                // (and the encoder, which knows the text it last wrote) then finds it without comparing it.
                if (!ReferenceEquals(old.Text, value.Text))
                    all[key] = value;
                return;
            }
            all[key] = value;
            IsDirty = true;
        }
    }

    private Dictionary<string, PreferenceValue> EnsureLoaded()
    {
        if (entries is not null)
            return entries;
        var (current, currentProblem) = Read(FilePath);
        if (current is not null)
        {
            report = new PreferencesLoadReport(PreferencesSource.Current, null);
            return entries = current;
        }
        currentUnusable = currentProblem is not null;
        var (previous, previousProblem) = Read(PreviousFilePath);
        if (currentProblem is null && previous is null && previousProblem is null)
        {
            report = new PreferencesLoadReport(PreferencesSource.None, null);
            return entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
        if (previous is not null)
        {
            var problem = $"Preferences file '{FilePath}' is unusable ({currentProblem ?? "missing"}); loaded the previous copy '{PreviousFilePath}'.";
            report = new PreferencesLoadReport(PreferencesSource.Previous, problem);
            log.Warning(problem);
            // The next save must write the recovered state even if nothing changes.
            IsDirty = true;
            return entries = previous;
        }
        var failure = $"Preferences file '{FilePath}' is unusable ({currentProblem ?? "missing"}) and so is its previous copy ({previousProblem ?? "missing"}); starting with empty preferences.";
        report = new PreferencesLoadReport(PreferencesSource.Empty, failure);
        log.Error(failure);
        return entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private (Dictionary<string, PreferenceValue>? Entries, string? Problem) Read(string path)
    {
        try
        {
            if (!storage.FileSystem.FileExists(path))
                return (null, null);
            var bytes = storage.FileSystem.ReadAllBytes(path);
            return PreferencesFile.TryDecode(bytes, out var read, out var problem) ? (read, null) : (null, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot be read: {e.Message}");
        }
    }
}
